-- A message that shows for a moment and goes; each one is a dynamic window named by the caller.
local Window = require("UI/Common/Window")
local Log = Zorbit.Log

local Toast = {}
Toast.__index = Toast

local ShowMs = 1500

function Toast.new(controller)
  return setmetatable({}, Toast)
end

function Toast:OnInit(controller)
end

function Toast:OnOpenBase(name, text)
  self.message.Value = text
  Window.showIn(self)
  Log.Info("Toast {0}: {1}", name, text)
  ZorbitSuite.TimerHelper.add(ShowMs, function()
    Window.close(self, name)
  end)
end

return Toast
