-- Level 38: Four colours in a rush.
return {
  name = "Supernova",
  moves = 21,
  -- Points for one, two and three stars; meeting the goals wins at least one.
  stars = { 3050, 6100, 7800 },
  kinds = 6,
  goals = { { collect = 1, count = 17 }, { collect = 2, count = 17 }, { collect = 6, count = 17 } },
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
