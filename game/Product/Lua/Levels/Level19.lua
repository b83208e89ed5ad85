-- Level 19: Points on a narrow board.
return {
  name = "Narrow escape",
  moves = 16,
  -- Points for one, two and three stars; meeting the goals wins at least one.
  stars = { 2000, 3450, 4450 },
  kinds = 6,
  goals = { { score = 2000 } },
  -- "." a cell, "#" blocked, "x" a crate, "X" a banded crate (two matches), "i" a moon.
  board = {
    "#......#",
    "#......#",
    "#......#",
    "#......#",
    "#......#",
    "#......#",
    "#......#",
    "#......#",
  },
}
