-- Level 9: A crate with bands takes two matches.
return {
  name = "Double boxes",
  moves = 17,
  -- Points for one, two and three stars; meeting the goals wins at least one.
  stars = { 2450, 4950, 6300 },
  kinds = 6,
  goals = { { crates = true } },
  -- "." a cell, "#" blocked, "x" a crate, "X" a banded crate (two matches), "i" a moon.
  board = {
    "........",
    "........",
    "...XX...",
    "........",
    "........",
    "..x..x..",
    "........",
    "........",
  },
}
