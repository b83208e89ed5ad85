-- Level 29: A keep of crates, walls inside.
return {
  name = "Keep",
  moves = 30,
  -- Points for one, two and three stars; meeting the goals wins at least one.
  stars = { 3200, 6400, 8200 },
  kinds = 6,
  goals = { { crates = true } },
  -- "." a cell, "#" blocked, "x" a crate, "X" a banded crate (two matches), "i" a moon.
  board = {
    "........",
    ".XXXXXX.",
    ".X....X.",
    ".X.##.X.",
    ".X.##.X.",
    ".X....X.",
    ".XXXXXX.",
    "........",
  },
}
