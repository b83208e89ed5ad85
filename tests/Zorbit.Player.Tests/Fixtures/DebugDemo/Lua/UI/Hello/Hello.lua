local Hello = {}

local greeting = "hello"

local function describe(player)
  local text = player.name .. " has " .. player.score
  return text
end

function Hello:OnInit(controller)
end

function Hello:OnOpenBase()
  local player = { name = "Ada", score = 42, tags = { "new" } }
  local line = describe(player)
  self.shown = line
  Zorbit.Log.Info("Hello: " .. line .. ", " .. greeting)
end

function Hello:OnBaseClose()
end

return Hello
