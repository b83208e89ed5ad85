-- Level 14: A heart of stars.
return {
  name = "Heart",
  moves = 20,
  -- Points to win (one star), then two and three stars.
  stars = { 1200, 1800, 2500 },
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
