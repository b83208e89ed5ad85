-- Level 20: The full board, and a high target.
return {
  name = "Grand finale",
  moves = 15,
  -- Points to win (one star), then two and three stars.
  stars = { 2400, 2950, 3550 },
  kinds = 6,
  -- "." a cell, "#" blocked.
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
