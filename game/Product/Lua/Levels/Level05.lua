-- Level 5: An L or a T makes a burst star.
return {
  name = "Burst",
  moves = 16,
  -- Points to win (one star), then two and three stars.
  stars = { 1550, 2100, 2450 },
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
