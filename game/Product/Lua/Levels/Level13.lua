-- Level 13: Moons around the ring.
return {
  name = "Ring road",
  moves = 35,
  -- Points for one, two and three stars; meeting the goals wins at least one.
  stars = { 2450, 4900, 6250 },
  kinds = 6,
  goals = { { items = true } },
  -- "." a cell, "#" blocked, "x" a crate, "X" a banded crate (two matches), "i" a moon.
  board = {
    "#......#",
    "#......#",
    "#.#..#.#",
    "#......#",
    "#..ii..#",
    "#.#..#.#",
  },
}
