-- The levels, one data file each under Lua/Levels: the board's shape, the moves, and the points for one, two
-- and three stars.
local Levels = {}

Levels.Count = 20

local cache = {}

local function check(n, level)
  local where = string.format("Levels/Level%02d", n)
  assert(type(level.moves) == "number" and level.moves > 0, where .. ": moves must be a positive number, not " .. tostring(level.moves))
  assert(type(level.stars) == "table" and #level.stars == 3, where .. ": stars must list three scores")
  assert(level.stars[1] < level.stars[2] and level.stars[2] < level.stars[3], where .. ": the star scores must rise")
  assert(type(level.board) == "table" and #level.board >= 3 and #level.board <= 8, where .. ": a board has 3 to 8 rows")
  for r, row in ipairs(level.board) do
    assert(#row == #level.board[1] and #row <= 8, string.format("%s: row %d is %d wide", where, r, #row))
  end
  level.kinds = level.kinds or 6
  level.number = n
  return level
end

-- Level n (1 to Levels.Count).
function Levels.get(n)
  if not cache[n] then
    if n < 1 or n > Levels.Count then error("there is no level " .. tostring(n)) end
    cache[n] = check(n, require(string.format("Levels/Level%02d", n)))
  end
  return cache[n]
end

-- How many stars a score earns on a level: 0 to 3.
function Levels.starsFor(level, score)
  local stars = 0
  for i, need in ipairs(level.stars) do
    if score >= need then stars = i end
  end
  return stars
end

return Levels
