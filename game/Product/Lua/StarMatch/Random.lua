-- The game's own random numbers: a 32-bit xorshift generator with an explicit seed, so a board and all its
-- refills repeat exactly from the seed on every device and every run.
local Random = {}
Random.__index = Random

local Mask = 0xFFFFFFFF

-- A zero state would stay zero forever; any seed is mixed into a non-zero one.
function Random.new(seed)
  local state = (math.tointeger(seed) or 0) & Mask
  state = (state ~ 0x9E3779B9) & Mask
  if state == 0 then state = 0x2545F491 end
  return setmetatable({ state = state, seed = seed }, Random)
end

function Random:next32()
  local x = self.state
  x = (x ~ (x << 13)) & Mask
  x = x ~ (x >> 17)
  x = (x ~ (x << 5)) & Mask
  self.state = x
  return x
end

-- A whole number from 1 to n.
function Random:int(n)
  return self:next32() % n + 1
end

-- Shuffles list in place (Fisher-Yates).
function Random:shuffle(list)
  for i = #list, 2, -1 do
    local j = self:int(i)
    list[i], list[j] = list[j], list[i]
  end
end

return Random
