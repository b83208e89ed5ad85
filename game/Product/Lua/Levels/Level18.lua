-- Level 18: Banded crates in the gem.
return {
  name = "Sharp gem",
  moves = 17,
  -- Points for one, two and three stars; meeting the goals wins at least one.
  stars = { 1550, 3100, 3950 },
  kinds = 6,
  goals = { { crates = true } },
  -- "." a cell, "#" blocked, "x" a crate, "X" a banded crate (two matches), "i" a moon.
  board = {
    "###..###",
    "##....##",
    "#..XX..#",
    "..X..X..",
    "..X..X..",
    "#..XX..#",
    "##....##",
    "###..###",
  },
}
