-- Level 17: The diamond, harder.
return {
  name = "Sharp gem",
  moves = 16,
  -- Points to win (one star), then two and three stars.
  stars = { 1300, 2000, 2700 },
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
