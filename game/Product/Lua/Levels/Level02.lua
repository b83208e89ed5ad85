-- Level 2: Points only: every star lined up counts.
return {
  name = "Twin stars",
  moves = 11,
  -- Points for one, two and three stars; meeting the goals wins at least one.
  stars = { 1200, 3000, 3800 },
  kinds = 6,
  goals = { { score = 1200 } },
  -- "." a cell, "#" blocked, "x" a crate, "X" a banded crate (two matches), "i" a moon.
  board = {
    "........",
    "........",
    "........",
    "........",
    "........",
    "........",
    "........",
    "........",
  },
}
