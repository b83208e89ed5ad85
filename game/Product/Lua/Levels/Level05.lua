-- Level 5: An L or a T makes a burst star.
return {
  name = "Burst",
  moves = 16,
  -- Points to win (one star), then two and three stars.
  stars = { 1200, 1900, 2600 },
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
