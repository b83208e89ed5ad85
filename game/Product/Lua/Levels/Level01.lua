-- Level 1: A full board to learn the swaps on.
return {
  name = "First light",
  moves = 20,
  -- Points to win (one star), then two and three stars.
  stars = { 600, 1100, 1600 },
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
