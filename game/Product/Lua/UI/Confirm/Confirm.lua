-- Asks before the game quits; the first argument of the open is the question.
local Window = require("UI/Common/Window")
local Log = Zorbit.Log

local Confirm = {}
Confirm.__index = Confirm

function Confirm.new(controller)
  return setmetatable({}, Confirm)
end

function Confirm:OnInit(controller)
  Window.onClick(self.yes, function()
    Log.Info("Quit confirmed")
    Orvex.Application.Quit()
  end)
  Window.onClick(self.no, function() Window.close(self, "Confirm") end)
end

function Confirm:OnOpenBase(question)
  self.question.Value = question or "Quit?"
  Window.showIn(self, "Confirm")
  Log.Info("Confirm opened: {0}", self.question.Value)
end

function Confirm:OnBaseClose()
  Log.Info("Confirm closed")
end

return Confirm
