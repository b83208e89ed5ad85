-- Level 15: Few moves: make every one count.
return {
  name = "Quick",
  moves = 12,
  -- Points to win (one star), then two and three stars.
  stars = { 1650, 2200, 2800 },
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
