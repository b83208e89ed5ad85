-- Level 10: Three moons down a narrow board.
return {
  name = "Long road",
  moves = 21,
  -- Points for one, two and three stars; meeting the goals wins at least one.
  stars = { 1950, 3900, 5000 },
  kinds = 6,
  goals = { { items = true }, { collect = 1, count = 8 } },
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
