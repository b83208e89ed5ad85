-- Level 22: Crates in a checker pattern.
return {
  name = "Checkers",
  moves = 17,
  -- Points for one, two and three stars; meeting the goals wins at least one.
  stars = { 2350, 4700, 6050 },
  kinds = 6,
  goals = { { crates = true } },
  -- "." a cell, "#" blocked, "x" a crate, "X" a banded crate (two matches), "i" a moon.
  board = {
    "........",
    ".x.x.x.x",
    "x.x.x.x.",
    "........",
    "........",
    "........",
    "........",
    "........",
  },
}
