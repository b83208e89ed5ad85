-- Level 5: An L or a T makes a burst star: it clears the 3x3 around it.
return {
  name = "Burst",
  moves = 20,
  -- Points for one, two and three stars; meeting the goals wins at least one.
  stars = { 2600, 5150, 6600 },
  kinds = 6,
  goals = { { collect = 2, count = 11 }, { collect = 4, count = 11 } },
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
