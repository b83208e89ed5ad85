-- Level 17: Moons round a hole.
return {
  name = "Deep hole",
  moves = 35,
  -- Points for one, two and three stars; meeting the goals wins at least one.
  stars = { 3600, 7200, 9200 },
  kinds = 6,
  goals = { { items = true }, { collect = 3, count = 10 } },
  -- "." a cell, "#" blocked, "x" a crate, "X" a banded crate (two matches), "i" a moon.
  board = {
    "........",
    "........",
    "........",
    "...##...",
    "...##...",
    "........",
    "...ii...",
    "........",
  },
}
