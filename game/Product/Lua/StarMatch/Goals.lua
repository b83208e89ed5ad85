-- A level's goals and how far an attempt has come: collect stars of a kind, break every crate, bring every moon
-- down to the bottom row, or reach a score. The level is won once every goal is met. Only rules: the board
-- screen and the simulator both count through here.
local Goals = {}
Goals.__index = Goals

Goals.Collect = "collect"
Goals.Crates = "crates"
Goals.Items = "items"
Goals.Score = "score"

-- The goals a level lists, checked; where says which level file for the error. A level without goals plays for
-- its one-star score.
function Goals.read(level, where)
  local list = level.goals or { { score = level.stars[1] } }
  assert(type(list) == "table" and #list >= 1 and #list <= 3, where .. ": goals must list one to three goals")
  local read = {}
  for i, g in ipairs(list) do
    local what = string.format("%s: goal %d", where, i)
    if g.collect then
      assert(math.type(g.collect) == "integer" and g.collect >= 1 and g.collect <= (level.kinds or 6),
        what .. ": collect names a star kind from 1 to the level's kinds, not " .. tostring(g.collect))
      assert(math.type(g.count) == "integer" and g.count > 0, what .. ": count must be a positive whole number, not " .. tostring(g.count))
      read[i] = { what = Goals.Collect, kind = g.collect, need = g.count }
    elseif g.crates then
      read[i] = { what = Goals.Crates }
    elseif g.items then
      read[i] = { what = Goals.Items }
    elseif g.score then
      assert(math.type(g.score) == "integer" and g.score > 0, what .. ": score must be a positive whole number, not " .. tostring(g.score))
      read[i] = { what = Goals.Score, need = g.score }
    else
      error(what .. " is none of collect, crates, items or score")
    end
  end
  return read
end

-- A fresh count of the level's goals on its new board: the crates and moons to clear are those the board holds.
function Goals.new(level, board)
  local crates, items = board:count()
  local list = {}
  for i, g in ipairs(level.goals) do
    local need = g.need
    if g.what == Goals.Crates then need = crates elseif g.what == Goals.Items then need = items end
    list[i] = { what = g.what, kind = g.kind, need = need, got = 0 }
  end
  return setmetatable({ list = list }, Goals)
end

-- Counts what one phase of a move did.
function Goals:add(phase)
  for _, g in ipairs(self.list) do
    if g.what == Goals.Collect then
      for _, t in ipairs(phase.cleared) do
        if t.kind == g.kind then g.got = g.got + 1 end
      end
    elseif g.what == Goals.Crates then
      for _, hit in ipairs(phase.hits) do
        if hit.left == 0 then g.got = g.got + 1 end
      end
    elseif g.what == Goals.Items then
      g.got = g.got + #phase.collected
    elseif g.what == Goals.Score then
      g.got = g.got + phase.points
    end
  end
end

-- How much of goal i is left to do.
function Goals:left(i)
  local g = self.list[i]
  return math.max(0, g.need - g.got)
end

function Goals:done()
  for i = 1, #self.list do
    if self:left(i) > 0 then return false end
  end
  return true
end

-- What is left, for the log: "collect 1: 5, crates: 0".
function Goals:describe()
  local parts = {}
  for i, g in ipairs(self.list) do
    parts[i] = string.format("%s%s: %d", g.what, g.kind and (" " .. g.kind) or "", self:left(i))
  end
  return table.concat(parts, ", ")
end

return Goals
