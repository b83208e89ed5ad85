-- Level 4: Stars fall past the hole in the middle.
return {
  name = "Little hole",
  moves = 18,
  -- Points to win (one star), then two and three stars.
  stars = { 1450, 1900, 2200 },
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
