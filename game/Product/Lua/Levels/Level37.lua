-- Level 37: Crates in a maze.
return {
  name = "Labyrinth",
  moves = 24,
  -- Points for one, two and three stars; meeting the goals wins at least one.
  stars = { 2150, 4300, 5500 },
  kinds = 6,
  goals = { { crates = true }, { collect = 5, count = 16 } },
  -- "." a cell, "#" blocked, "x" a crate, "X" a banded crate (two matches), "i" a moon.
  board = {
    "........",
    ".#xx#.x.",
    ".x..x.x.",
    ".x#.#x#.",
    ".x....x.",
    ".#xxxx#.",
    "........",
    "........",
  },
}
