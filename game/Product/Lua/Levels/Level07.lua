-- Level 7: Four pillars break the lines.
return {
  name = "Pillars",
  moves = 16,
  -- Points to win (one star), then two and three stars.
  stars = { 1600, 2000, 2300 },
  kinds = 6,
  -- "." a cell, "#" blocked.
  board = {
    "........",
    ".#....#.",
    "........",
    "........",
    "........",
    "........",
    ".#....#.",
    "........",
  },
}
