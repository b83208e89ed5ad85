-- Level 7: Crates on the edges of a gem.
return {
  name = "Gem",
  moves = 30,
  -- Points for one, two and three stars; meeting the goals wins at least one.
  stars = { 2650, 5250, 6750 },
  kinds = 6,
  goals = { { crates = true }, { collect = 6, count = 8 } },
  -- "." a cell, "#" blocked, "x" a crate, "X" a banded crate (two matches), "i" a moon.
  board = {
    "###..###",
    "##....##",
    "#x....x#",
    "x......x",
    "x......x",
    "#x....x#",
    "##....##",
    "###..###",
  },
}
