-- Level 21: Every kind of goal at once.
return {
  name = "Grand middle",
  moves = 30,
  -- Points for one, two and three stars; meeting the goals wins at least one.
  stars = { 4000, 7950, 10200 },
  kinds = 6,
  goals = { { crates = true }, { items = true }, { collect = 5, count = 10 } },
  -- "." a cell, "#" blocked, "x" a crate, "X" a banded crate (two matches), "i" a moon.
  board = {
    "........",
    "........",
    "........",
    "x......x",
    "x......x",
    "...i....",
    "........",
    "........",
  },
}
