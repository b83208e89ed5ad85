-- Level 30: Moons across the whole sky.
return {
  name = "Night sky",
  moves = 35,
  -- Points for one, two and three stars; meeting the goals wins at least one.
  stars = { 4600, 9150, 11700 },
  kinds = 6,
  goals = { { items = true }, { collect = 4, count = 16 } },
  -- "." a cell, "#" blocked, "x" a crate, "X" a banded crate (two matches), "i" a moon.
  board = {
    "........",
    "........",
    "........",
    "........",
    "........",
    "..i..i..",
    "........",
    "........",
  },
}
