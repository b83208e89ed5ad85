-- Level 2: Lines of four make striped stars.
return {
  name = "Twin stars",
  moves = 18,
  -- Points to win (one star), then two and three stars.
  stars = { 800, 1300, 1800 },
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
