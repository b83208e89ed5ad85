-- Level 13: Stairs at two corners.
return {
  name = "Stairs",
  moves = 16,
  -- Points to win (one star), then two and three stars.
  stars = { 1500, 2300, 3100 },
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
