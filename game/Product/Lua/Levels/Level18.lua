-- Level 18: Six columns and few moves.
return {
  name = "Narrow escape",
  moves = 14,
  -- Points to win (one star), then two and three stars.
  stars = { 1900, 2400, 2800 },
  kinds = 6,
  -- "." a cell, "#" blocked.
  board = {
    "#......#",
    "#......#",
    "#......#",
    "#......#",
    "#......#",
    "#......#",
    "#......#",
    "#......#",
  },
}
