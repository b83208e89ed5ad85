-- Level 33: Moons down a tall tower.
return {
  name = "Tower",
  moves = 30,
  -- Points for one, two and three stars; meeting the goals wins at least one.
  stars = { 2200, 4350, 5600 },
  kinds = 6,
  goals = { { items = true } },
  -- "." a cell, "#" blocked, "x" a crate, "X" a banded crate (two matches), "i" a moon.
  board = {
    "##....##",
    "##....##",
    "##....##",
    "##....##",
    "##....##",
    "##.ii.##",
    "##....##",
    "##....##",
  },
}
