-- Level 13: Stairs at two corners.
return {
  name = "Stairs",
  moves = 16,
  -- Points to win (one star), then two and three stars.
  stars = { 2200, 2800, 3600 },
  kinds = 6,
  -- "." a cell, "#" blocked.
  board = {
    "#.......",
    "##......",
    "........",
    "........",
    "........",
    "........",
    "......##",
    ".......#",
  },
}
