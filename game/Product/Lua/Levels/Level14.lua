-- Level 14: A heart of stars.
return {
  name = "Heart",
  moves = 20,
  -- Points to win (one star), then two and three stars.
  stars = { 2450, 2950, 3400 },
  kinds = 6,
  -- "." a cell, "#" blocked.
  board = {
    "#..##..#",
    "........",
    "........",
    "........",
    "#......#",
    "##....##",
    "###..###",
    "###..###",
  },
}
