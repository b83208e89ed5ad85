-- Level 36: Moons and a tight score.
return {
  name = "Eclipse",
  moves = 30,
  -- Points for one, two and three stars; meeting the goals wins at least one.
  stars = { 1950, 3900, 4950 },
  kinds = 6,
  goals = { { items = true }, { score = 2500 } },
  -- "." a cell, "#" blocked, "x" a crate, "X" a banded crate (two matches), "i" a moon.
  board = {
    "........",
    "........",
    "...##...",
    "..####..",
    "..####..",
    "..i##i..",
    "........",
    "........",
  },
}
