-- Level 3: The corners are out of play.
return {
  name = "Corner glow",
  moves = 18,
  -- Points to win (one star), then two and three stars.
  stars = { 1400, 2000, 2300 },
  kinds = 6,
  -- "." a cell, "#" blocked.
  board = {
    "#......#",
    "........",
    "........",
    "........",
    "........",
    "........",
    "........",
    "#......#",
  },
}
