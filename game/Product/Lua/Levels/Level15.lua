-- Level 15: A heart of crates.
return {
  name = "Heart",
  moves = 19,
  -- Points for one, two and three stars; meeting the goals wins at least one.
  stars = { 1950, 3900, 5000 },
  kinds = 6,
  goals = { { crates = true }, { collect = 1, count = 14 } },
  -- "." a cell, "#" blocked, "x" a crate, "X" a banded crate (two matches), "i" a moon.
  board = {
    "#..##..#",
    "..x..x..",
    ".xxxxxx.",
    "..xxxx..",
    "#..xx..#",
    "##....##",
    "###..###",
    "###..###",
  },
}
