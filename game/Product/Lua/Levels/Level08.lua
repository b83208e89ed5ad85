-- Level 8: Only the cross is in play.
return {
  name = "Crossroads",
  moves = 18,
  -- Points to win (one star), then two and three stars.
  stars = { 1900, 2350, 2750 },
  kinds = 6,
  -- "." a cell, "#" blocked.
  board = {
    "##....##",
    "##....##",
    "........",
    "........",
    "........",
    "........",
    "##....##",
    "##....##",
  },
}
