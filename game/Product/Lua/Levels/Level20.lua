-- Level 20: The full board, and a high target.
return {
  name = "Grand finale",
  moves = 15,
  -- Points to win (one star), then two and three stars.
  stars = { 2200, 3200, 4200 },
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
