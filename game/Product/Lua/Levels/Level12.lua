-- Level 12: Four stones stand in the way.
return {
  name = "Ring road",
  moves = 16,
  -- Points to win (one star), then two and three stars.
  stars = { 1500, 2000, 2300 },
  kinds = 6,
  -- "." a cell, "#" blocked.
  board = {
    "........",
    "........",
    "..#..#..",
    "........",
    "........",
    "..#..#..",
    "........",
    "........",
  },
}
