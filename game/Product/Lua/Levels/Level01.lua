-- Level 1: A full board to learn the swaps on.
return {
  name = "First light",
  moves = 15,
  -- Points to win (one star), then two and three stars.
  stars = { 700, 1250, 1450 },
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
