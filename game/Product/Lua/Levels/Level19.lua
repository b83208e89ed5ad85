-- Level 19: The fences with fewer moves.
return {
  name = "Tight fences",
  moves = 14,
  -- Points to win (one star), then two and three stars.
  stars = { 1500, 1800, 2100 },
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
