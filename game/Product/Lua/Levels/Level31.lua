-- Level 31: A wall of crates to break.
return {
  name = "Bricks",
  moves = 29,
  -- Points for one, two and three stars; meeting the goals wins at least one.
  stars = { 3800, 7650, 9800 },
  kinds = 6,
  goals = { { crates = true }, { collect = 1, count = 12 } },
  -- "." a cell, "#" blocked, "x" a crate, "X" a banded crate (two matches), "i" a moon.
  board = {
    "........",
    "........",
    "xxxxxxxx",
    "........",
    "XXXXXXXX",
    "........",
    "........",
    "........",
  },
}
