-- Level 35: Banded crates and walls.
return {
  name = "Fortress",
  moves = 35,
  -- Points for one, two and three stars; meeting the goals wins at least one.
  stars = { 3000, 6000, 7700 },
  kinds = 6,
  goals = { { crates = true }, { items = true } },
  -- "." a cell, "#" blocked, "x" a crate, "X" a banded crate (two matches), "i" a moon.
  board = {
    "........",
    "........",
    "XX.##.XX",
    "........",
    "........",
    "XXi##iXX",
    "........",
    "........",
  },
}
