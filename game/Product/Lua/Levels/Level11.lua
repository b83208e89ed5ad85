-- Level 11: Fences with gaps cut the board in three.
return {
  name = "Fences",
  moves = 18,
  -- Points to win (one star), then two and three stars.
  stars = { 1600, 1950, 2250 },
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
