-- Frame updates for the screens that need them (the board's input and animations); the game table drives it.
local Ticker = {}

local handlers = {}
local order = {}

function Ticker.add(name, handler)
  if not handlers[name] then order[#order + 1] = name end
  handlers[name] = handler
end

function Ticker.remove(name)
  handlers[name] = nil
  for i = #order, 1, -1 do
    if order[i] == name then table.remove(order, i) end
  end
end

function Ticker.update(dt)
  for _, name in ipairs(order) do
    local handler = handlers[name]
    if handler then handler(dt) end
  end
end

return Ticker
