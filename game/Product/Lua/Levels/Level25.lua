-- Level 25: A vault of banded crates.
return {
  name = "Vault",
  moves = 27,
  -- Points for one, two and three stars; meeting the goals wins at least one.
  stars = { 3450, 6900, 8800 },
  kinds = 6,
  goals = { { crates = true } },
  -- "." a cell, "#" blocked, "x" a crate, "X" a banded crate (two matches), "i" a moon.
  board = {
    "........",
    "........",
    "..XXXX..",
    "..X..X..",
    "..X..X..",
    "..XXXX..",
    "........",
    "........",
  },
}
