-- Level 28: Two colours round the cross.
return {
  name = "Crossfire",
  moves = 27,
  -- Points for one, two and three stars; meeting the goals wins at least one.
  stars = { 2850, 5650, 7250 },
  kinds = 6,
  goals = { { collect = 2, count = 20 }, { collect = 6, count = 20 } },
  -- "." a cell, "#" blocked, "x" a crate, "X" a banded crate (two matches), "i" a moon.
  board = {
    "##....##",
    "##....##",
    "........",
    "........",
    "........",
    "........",
    "##....##",
    "##....##",
  },
}
