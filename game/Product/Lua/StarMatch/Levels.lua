-- The levels, one data file each under Lua/Levels: the board's shape with its crates and moons, the moves, the
-- goals, and the points for one, two and three stars.
local Goals = require("StarMatch/Goals")

local Levels = {}

Levels.Count = 40

local cache = {}

-- Checks a level's data and fills in what it leaves out; where names it in the errors.
function Levels.check(where, level, n)
  assert(type(level.moves) == "number" and level.moves > 0, where .. ": moves must be a positive number, not " .. tostring(level.moves))
  assert(type(level.stars) == "table" and #level.stars == 3, where .. ": stars must list three scores")
  assert(level.stars[1] < level.stars[2] and level.stars[2] < level.stars[3], where .. ": the star scores must rise")
  assert(type(level.board) == "table" and #level.board >= 3 and #level.board <= 8, where .. ": a board has 3 to 8 rows")
  for r, row in ipairs(level.board) do
    assert(#row == #level.board[1] and #row <= 8, string.format("%s: row %d is %d wide", where, r, #row))
  end
  level.kinds = level.kinds or 6
  assert(math.type(level.kinds) == "integer" and level.kinds >= 3 and level.kinds <= 6, where .. ": kinds must be 3 to 6, not " .. tostring(level.kinds))
  level.goals = Goals.read(level, where)
  for r, row in ipairs(level.board) do
    for c = 1, #row do
      local below = level.board[r + 1] and level.board[r + 1]:sub(c, c)
      assert(row:sub(c, c) ~= "i" or (below and below ~= "#"),
        string.format("%s: the moon at row %d, column %d has no cell under it to come down to", where, r, c))
    end
  end
  local layout = table.concat(level.board)
  for _, g in ipairs(level.goals) do
    assert(g.what ~= Goals.Crates or layout:find("[xX]"), where .. ": a crates goal needs crates ('x' or 'X') on the board")
    assert(g.what ~= Goals.Items or layout:find("i"), where .. ": an items goal needs moons ('i') on the board")
  end
  level.number = n
  return level
end

-- Level n (1 to Levels.Count).
function Levels.get(n)
  if not cache[n] then
    if n < 1 or n > Levels.Count then error("there is no level " .. tostring(n)) end
    local where = string.format("Levels/Level%02d", n)
    cache[n] = Levels.check(where, require(where), n)
  end
  return cache[n]
end

-- How many stars a score earns on a level: 0 to 3. A won level earns at least one (see Levels.starsWon).
function Levels.starsFor(level, score)
  local stars = 0
  for i, need in ipairs(level.stars) do
    if score >= need then stars = i end
  end
  return stars
end

-- The stars of a won attempt: its score's, and never fewer than one, since meeting the goals is the win.
function Levels.starsWon(level, score)
  return math.max(1, Levels.starsFor(level, score))
end

return Levels
