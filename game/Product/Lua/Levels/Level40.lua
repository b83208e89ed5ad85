-- Level 40: The full board, and every goal.
return {
  name = "Grand finale",
  moves = 35,
  -- Points for one, two and three stars; meeting the goals wins at least one.
  stars = { 5400, 10800, 13800 },
  kinds = 6,
  goals = { { crates = true }, { items = true }, { collect = 4, count = 20 } },
  -- "." a cell, "#" blocked, "x" a crate, "X" a banded crate (two matches), "i" a moon.
  board = {
    "........",
    "........",
    "........",
    "XXXXXXXX",
    "........",
    "..i..i..",
    "........",
    "........",
  },
}
