-- Level 3: Four in a row makes a striped star; it clears its line.
return {
  name = "Corner glow",
  moves = 19,
  -- Points for one, two and three stars; meeting the goals wins at least one.
  stars = { 2650, 5300, 6750 },
  kinds = 6,
  goals = { { collect = 3, count = 9 } },
  -- "." a cell, "#" blocked, "x" a crate, "X" a banded crate (two matches), "i" a moon.
  board = {
    "#......#",
    "........",
    "........",
    "........",
    "........",
    "........",
    "........",
    "#......#",
  },
}
