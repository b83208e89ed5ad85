-- Level 2: Lines of four make striped stars.
return {
  name = "Twin stars",
  moves = 16,
  -- Points to win (one star), then two and three stars.
  stars = { 1000, 1550, 1800 },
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
