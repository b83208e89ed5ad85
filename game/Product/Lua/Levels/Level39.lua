-- Level 39: Everything at once on a broken board.
return {
  name = "Last stand",
  moves = 30,
  -- Points for one, two and three stars; meeting the goals wins at least one.
  stars = { 3600, 7200, 9200 },
  kinds = 6,
  goals = { { crates = true }, { items = true }, { collect = 3, count = 16 } },
  -- "." a cell, "#" blocked, "x" a crate, "X" a banded crate (two matches), "i" a moon.
  board = {
    "#i....i#",
    "........",
    ".X....X.",
    "...##...",
    "...##...",
    ".X....X.",
    "........",
    "#......#",
  },
}
