-- Level 6: A diamond leaves little room at the tips.
return {
  name = "Gem",
  moves = 20,
  -- Points to win (one star), then two and three stars.
  stars = { 1950, 2450, 2850 },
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
