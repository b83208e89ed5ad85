-- Level 1: A full board to learn the swaps on, collecting two colours.
return {
  name = "First light",
  moves = 14,
  -- Points for one, two and three stars; meeting the goals wins at least one.
  stars = { 1750, 3450, 4400 },
  kinds = 6,
  goals = { { collect = 1, count = 6 }, { collect = 5, count = 6 } },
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
