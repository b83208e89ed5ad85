-- Level 4: Stars fall past the hole in the middle.
return {
  name = "Little hole",
  moves = 18,
  -- Points to win (one star), then two and three stars.
  stars = { 1100, 1700, 2300 },
  kinds = 6,
  -- "." a cell, "#" blocked.
  board = {
    "........",
    "........",
    "........",
    "...##...",
    "...##...",
    "........",
    "........",
    "........",
  },
}
