-- Level 23: Four moons down the river.
return {
  name = "Moon river",
  moves = 35,
  -- Points for one, two and three stars; meeting the goals wins at least one.
  stars = { 3750, 7450, 9500 },
  kinds = 6,
  goals = { { items = true } },
  -- "." a cell, "#" blocked, "x" a crate, "X" a banded crate (two matches), "i" a moon.
  board = {
    "#......#",
    "#......#",
    "#......#",
    "##....##",
    "##....##",
    "#.i..i.#",
    "#......#",
    "#......#",
  },
}
