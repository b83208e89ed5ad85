-- Level 11: Fences with gaps cut the board in three.
return {
  name = "Fences",
  moves = 18,
  -- Points to win (one star), then two and three stars.
  stars = { 1400, 2100, 2800 },
  kinds = 6,
  -- "." a cell, "#" blocked.
  board = {
    "........",
    "........",
    "##.##.##",
    "........",
    "........",
    "##.##.##",
    "........",
    "........",
  },
}
