-- Level 32: A fast score.
return {
  name = "Comet",
  moves = 13,
  -- Points for one, two and three stars; meeting the goals wins at least one.
  stars = { 3000, 4100, 5200 },
  kinds = 6,
  goals = { { score = 3000 } },
  -- "." a cell, "#" blocked, "x" a crate, "X" a banded crate (two matches), "i" a moon.
  board = {
    "........",
    "........",
    "........",
    "........",
    "........",
    "........",
    "........",
    "........",
  },
}
