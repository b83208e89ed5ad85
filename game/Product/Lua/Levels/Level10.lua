-- Level 10: The middle is only two stars wide.
return {
  name = "Hourglass",
  moves = 20,
  -- Points to win (one star), then two and three stars.
  stars = { 1900, 2300, 2650 },
  kinds = 6,
  -- "." a cell, "#" blocked.
  board = {
    "........",
    "#......#",
    "##....##",
    "###..###",
    "###..###",
    "##....##",
    "#......#",
    "........",
  },
}
