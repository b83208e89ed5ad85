-- Level 14: A high score on the stairs.
return {
  name = "Stairs",
  moves = 18,
  -- Points for one, two and three stars; meeting the goals wins at least one.
  stars = { 2200, 4500, 5750 },
  kinds = 6,
  goals = { { score = 2200 } },
  -- "." a cell, "#" blocked, "x" a crate, "X" a banded crate (two matches), "i" a moon.
  board = {
    "#.......",
    "##......",
    "........",
    "........",
    "........",
    "........",
    "......##",
    ".......#",
  },
}
