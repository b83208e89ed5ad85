-- Level 24: Three colours in short order.
return {
  name = "Colour storm",
  moves = 19,
  -- Points for one, two and three stars; meeting the goals wins at least one.
  stars = { 2800, 5600, 7150 },
  kinds = 6,
  goals = { { collect = 1, count = 14 }, { collect = 3, count = 14 }, { collect = 5, count = 14 } },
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
