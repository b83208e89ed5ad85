-- Plays a level with the game's own rules and no screen, for measuring how hard it is: a random player picks
-- any valid swap, a greedy one tries every swap on a copy of the board and keeps the one that does most for the
-- goals. The copy refills from its own numbers, so the greedy player cannot see what will drop in.
local Board = require("StarMatch/Board")
local Goals = require("StarMatch/Goals")
local Random = require("StarMatch/Random")

local Simulator = {}

-- How much a move did for the goals, each goal's share of what it needs, so goals of any size weigh the same;
-- points break ties. A crate hit that does not break it and a moon that came down count for a little.
local function worth(goals, before, phases, board)
  local value = 0
  for i, g in ipairs(goals.list) do
    value = value + (before[i] - goals:left(i)) / math.max(1, g.need)
    if g.what == Goals.Crates then
      for _, phase in ipairs(phases) do
        for _, hit in ipairs(phase.hits) do
          if hit.left > 0 then value = value + 0.4 / math.max(1, g.need) end
        end
      end
    elseif g.what == Goals.Items then
      for r = 1, board.height do
        for c = 1, board.width do
          local t = board:tile(r, c)
          if t and t.item then value = value + 0.5 * r / board.height / math.max(1, g.need) end
        end
      end
    end
  end
  local points = 0
  for _, phase in ipairs(phases) do points = points + phase.points end
  return value + points * 1e-5
end

local function copyGoals(goals)
  local list = {}
  for i, g in ipairs(goals.list) do list[i] = { what = g.what, kind = g.kind, need = g.need, got = g.got } end
  return setmetatable({ list = list }, Goals)
end

local function lefts(goals)
  local left = {}
  for i = 1, #goals.list do left[i] = goals:left(i) end
  return left
end

-- The players: each picks a move, { r1, c1, r2, c2 }, from the board's valid ones.
Simulator.players = {
  random = function(board, _, moves, rng)
    return moves[rng:int(#moves)]
  end,
  greedy = function(board, goals, moves, rng)
    local best, bestWorth
    local before = lefts(goals)
    for _, m in ipairs(moves) do
      local trial = board:copy(Random.new(rng:next32()))
      local counted = copyGoals(goals)
      local phases = trial:swap(m[1], m[2], m[3], m[4])
      for _, phase in ipairs(phases) do counted:add(phase) end
      local w = worth(counted, before, phases, trial)
      if not bestWorth or w > bestWorth then best, bestWorth = m, w end
    end
    return best
  end,
}

-- Plays one attempt at level (as Levels.get gives it) from seed with the named player. Returns whether it was
-- won, the moves it took (all of them when lost) and the points, the moves left over going off at the end.
function Simulator.play(level, seed, player)
  local choose = Simulator.players[player] or error("no player named " .. tostring(player))
  local board = Board.new(level.board, level.kinds, Random.new(seed))
  local goals = Goals.new(level, board)
  local rng = Random.new(seed * 31 + 7)
  local points = 0
  for move = 1, level.moves do
    local m = choose(board, goals, board:moves(), rng)
    local phases, got = board:swap(m[1], m[2], m[3], m[4])
    points = points + got
    for _, phase in ipairs(phases) do goals:add(phase) end
    if goals:done() then
      for left = 1, level.moves - move do
        local _, _, more = board:fireLeftover(left % 2 == 1 and Board.Row or Board.Column)
        points = points + (more or 0)
      end
      return true, move, points
    end
  end
  return false, level.moves, points
end

-- Plays boards attempts at a level with a player, the seeds the game would give them; returns the share won
-- (0 to 1), the average moves a won attempt took and the middle score of the won attempts (both nil when none
-- was won).
function Simulator.rate(level, player, boards)
  local won, moves, scores = 0, 0, {}
  for attempt = 1, boards do
    local ok, used, points = Simulator.play(level, level.number * 7919 + attempt * 104729, player)
    if ok then
      won, moves = won + 1, moves + used
      scores[#scores + 1] = points
    end
  end
  table.sort(scores)
  return won / boards, won > 0 and moves / won or nil, scores[(#scores + 1) // 2]
end

return Simulator
