-- Level 4: Crates break when stars are matched next to them.
return {
  name = "Boxed in",
  moves = 15,
  -- Points for one, two and three stars; meeting the goals wins at least one.
  stars = { 2100, 4200, 5350 },
  kinds = 6,
  goals = { { crates = true } },
  -- "." a cell, "#" blocked, "x" a crate, "X" a banded crate (two matches), "i" a moon.
  board = {
    "........",
    "........",
    "........",
    "..xxxx..",
    "........",
    "........",
    "........",
    "........",
  },
}
