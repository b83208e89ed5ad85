-- Level 6: Clear the stars under a moon to bring it down to the bottom row.
return {
  name = "Moonfall",
  moves = 35,
  -- Points for one, two and three stars; meeting the goals wins at least one.
  stars = { 3000, 6000, 7650 },
  kinds = 6,
  goals = { { items = true } },
  -- "." a cell, "#" blocked, "x" a crate, "X" a banded crate (two matches), "i" a moon.
  board = {
    "#......#",
    "#......#",
    "#......#",
    "#......#",
    "#..i...#",
    "#......#",
  },
}
