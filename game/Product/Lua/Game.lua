-- The game table: the shell calls Start once with the table and the entry, then every frame Update and, in a
-- frame in which the back key went down, OnBackKey.
local Log = Zorbit.Log
local TimerHelper = ZorbitSuite.TimerHelper
local Settings = require("GameSettings")

local Game = {}

function Game:Start(entry)
  self.frames = 0
  self.quitArmed = false
  Log.Info("Game started")
  TimerHelper.add(Settings.WelcomeDelayMs, function(sn)
    Log.Info("Welcome timer {0} fired after {1} ms", sn, Settings.WelcomeDelayMs)
  end)
end

function Game:Update()
  self.frames = self.frames + 1
  if self.frames == 1 then
    Log.Info("First frame of the game")
  end
end

-- A first press asks for confirmation (a window, once windows exist); a second press in time quits.
function Game:OnBackKey()
  if self.quitArmed then
    Log.Info("Back key pressed again: quitting")
    TimerHelper.del(self.quitTimer)
    Orvex.Application.Quit()
    return
  end
  self.quitArmed = true
  Log.Info("Press back again within {0} ms to quit", Settings.QuitConfirmMs)
  self.quitTimer = TimerHelper.add(Settings.QuitConfirmMs, function()
    self.quitArmed = false
    Log.Info("Quit not confirmed")
  end)
end

return Game
