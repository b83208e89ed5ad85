-- Level 16: The hole again, with fewer moves.
return {
  name = "Deep hole",
  moves = 14,
  -- Points to win (one star), then two and three stars.
  stars = { 1550, 1900, 2300 },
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
