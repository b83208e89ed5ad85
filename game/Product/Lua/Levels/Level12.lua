-- Level 12: Crates on the fences.
return {
  name = "Fences",
  moves = 15,
  -- Points for one, two and three stars; meeting the goals wins at least one.
  stars = { 1100, 2200, 2800 },
  kinds = 6,
  goals = { { crates = true } },
  -- "." a cell, "#" blocked, "x" a crate, "X" a banded crate (two matches), "i" a moon.
  board = {
    "........",
    "........",
    "##x##x##",
    "........",
    "........",
    "##x##x##",
    "........",
    "........",
  },
}
