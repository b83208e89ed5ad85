-- Level 17: The diamond, harder.
return {
  name = "Sharp gem",
  moves = 16,
  -- Points to win (one star), then two and three stars.
  stars = { 2100, 2550, 3050 },
  kinds = 6,
  -- "." a cell, "#" blocked.
  board = {
    "###..###",
    "##....##",
    "#......#",
    "........",
    "........",
    "#......#",
    "##....##",
    "###..###",
  },
}
