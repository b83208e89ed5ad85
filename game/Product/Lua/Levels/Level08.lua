-- Level 8: Points around four pillars.
return {
  name = "Pillars",
  moves = 16,
  -- Points for one, two and three stars; meeting the goals wins at least one.
  stars = { 1800, 3750, 4800 },
  kinds = 6,
  goals = { { score = 1800 } },
  -- "." a cell, "#" blocked, "x" a crate, "X" a banded crate (two matches), "i" a moon.
  board = {
    "........",
    ".#....#.",
    "........",
    "........",
    "........",
    "........",
    ".#....#.",
    "........",
  },
}
