-- Level 11: Collect through the narrow waist.
return {
  name = "Hourglass",
  moves = 27,
  -- Points for one, two and three stars; meeting the goals wins at least one.
  stars = { 2000, 4000, 5100 },
  kinds = 6,
  goals = { { collect = 2, count = 14 }, { collect = 3, count = 14 } },
  -- "." a cell, "#" blocked, "x" a crate, "X" a banded crate (two matches), "i" a moon.
  board = {
    "........",
    "#......#",
    "##....##",
    "###..###",
    "###..###",
    "##....##",
    "#......#",
    "........",
  },
}
