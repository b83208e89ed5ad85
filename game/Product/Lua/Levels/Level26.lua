-- Level 26: A big score in a narrow sea.
return {
  name = "High tide",
  moves = 18,
  -- Points for one, two and three stars; meeting the goals wins at least one.
  stars = { 2600, 4450, 5700 },
  kinds = 6,
  goals = { { score = 2600 } },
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
