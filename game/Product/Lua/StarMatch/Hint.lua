-- The move the game suggests: on a level that teaches a special star, a swap that makes one; otherwise the one
-- that does most for the goals, as the greedy player of the simulator picks it. Only rules: no screen.
local Board = require("StarMatch/Board")
local Random = require("StarMatch/Random")
local Simulator = require("StarMatch/Simulator")

local Hint = {}

local function makes(board, m, special, seed)
  local phases = board:copy(Random.new(seed)):swap(m[1], m[2], m[3], m[4])
  for _, s in ipairs(phases[1].created) do
    local stripe = s.special == Board.Row or s.special == Board.Column
    if s.special == special or (stripe and (special == Board.Row or special == Board.Column)) then return true end
  end
  return false
end

-- The suggested swap, r1, c1, r2, c2, or nil when the board has none. teach names the special star the level
-- teaches (nil for none); seed makes the same board give the same hint.
function Hint.pick(board, goals, seed, teach)
  local moves = board:moves()
  if #moves == 0 then return nil end
  if teach then
    for _, m in ipairs(moves) do
      if makes(board, m, teach, seed) then return m[1], m[2], m[3], m[4] end
    end
  end
  local m = Simulator.players.greedy(board, goals, moves, Random.new(seed))
  return m[1], m[2], m[3], m[4]
end

return Hint
