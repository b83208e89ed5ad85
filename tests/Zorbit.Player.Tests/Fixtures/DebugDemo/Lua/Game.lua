local Game = { frames = 0 }

-- Busy work the profiler must name: a frame spends most of its Lua time here.
local function SlowSum(n)
  local total = 0
  for i = 1, n do total = total + (i % 7) * 0.5 end
  return total
end

function Game:Start(entry)
  Zorbit.UI.UIModule.Instance:OpenWindow("Hello", {})
end

function Game:Update()
  self.frames = self.frames + 1
  Game.sum = SlowSum(200000)
  if self.frames == 30 then
    local broken = nil
    Zorbit.Log.Info("frame 30: " .. broken.name)
  end
end

return Game
