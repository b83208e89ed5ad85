-- Level 9: Six columns: fewer ways to match.
return {
  name = "Long road",
  moves = 16,
  -- Points to win (one star), then two and three stars.
  stars = { 1700, 2250, 2600 },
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
