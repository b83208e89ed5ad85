-- Level 16: Few moves, two colours.
return {
  name = "Quick",
  moves = 22,
  -- Points for one, two and three stars; meeting the goals wins at least one.
  stars = { 3100, 6150, 7850 },
  kinds = 6,
  goals = { { collect = 4, count = 15 }, { collect = 6, count = 15 } },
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
