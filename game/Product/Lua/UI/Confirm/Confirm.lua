-- Asks before the game quits, or a question of the game's (see StarMatch/Ask); the first argument of the open
-- is the question.
local Window = require("UI/Common/Window")
local Ask = require("StarMatch/Ask")
local Log = Zorbit.Log

local Confirm = {}
Confirm.__index = Confirm

function Confirm.new(controller)
  return setmetatable({}, Confirm)
end

function Confirm:OnInit(controller)
  Window.onClick(self.yes, function() self:answer(true) end)
  Window.onClick(self.no, function() self:answer(false) end)
end

function Confirm:OnOpenBase(question)
  self.question.Value = question or "Quit?"
  Window.showIn(self, "Confirm")
  Log.Info("Confirm opened: {0}", self.question.Value)
end

function Confirm:answer(yes)
  local asker = Ask.take()
  if asker then
    Log.Info("Answered {0}: {1}", self.question.Value, yes and "yes" or "no")
    Window.close(self, "Confirm")
    asker(yes)
  elseif yes then
    Log.Info("Quit confirmed")
    Orvex.Application.Quit()
  else
    Window.close(self, "Confirm")
  end
end

-- Back is a no.
function Confirm:OnBack()
  self:answer(false)
end

function Confirm:OnBaseClose()
  Log.Info("Confirm closed")
end

return Confirm
