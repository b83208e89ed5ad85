-- Level 34: Every colour you can catch.
return {
  name = "Mosaic",
  moves = 26,
  -- Points for one, two and three stars; meeting the goals wins at least one.
  stars = { 3650, 7350, 9350 },
  kinds = 6,
  goals = { { collect = 2, count = 20 }, { collect = 3, count = 20 }, { collect = 4, count = 20 } },
  -- "." a cell, "#" blocked, "x" a crate, "X" a banded crate (two matches), "i" a moon.
  board = {
    "#......#",
    "........",
    "........",
    "........",
    "........",
    "........",
    "........",
    "#......#",
  },
}
