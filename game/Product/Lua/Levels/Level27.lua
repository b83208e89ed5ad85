-- Level 27: Moons and crates on a full board.
return {
  name = "Lanterns",
  moves = 35,
  -- Points for one, two and three stars; meeting the goals wins at least one.
  stars = { 3900, 7850, 10050 },
  kinds = 6,
  goals = { { items = true }, { crates = true } },
  -- "." a cell, "#" blocked, "x" a crate, "X" a banded crate (two matches), "i" a moon.
  board = {
    "#......#",
    "#......#",
    "#......#",
    "#......#",
    "#xx..xx#",
    "#.i..i.#",
    "#......#",
    "#......#",
  },
}
