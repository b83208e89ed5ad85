-- The game table: the shell calls Start once, then Update every frame and OnBackKey when back went down.
local Log = Zorbit.Log
local TimerHelper = ZorbitSuite.TimerHelper
local Settings = require("GameSettings")
local Window = require("UI/Common/Window")
local Ticker = require("StarMatch/Ticker")

local Game = {}

function Game:Start(entry)
  self.frames = 0
  Log.Info("Game started")
  TimerHelper.add(Settings.WelcomeDelayMs, function(sn)
    Log.Info("Welcome timer {0} fired after {1} ms", sn, Settings.WelcomeDelayMs)
  end)
  Zorbit.UI.UIModule.Instance:OpenWindow("Main", {})
  self.music = Zorbit.AssetFileLoader.Load(Settings.Music, function(ok, clip)
    if ok then
      Orvex.AudioManager.Instance:PlayBGM(clip)
    end
  end)
end

function Game:Update()
  self.frames = self.frames + 1
  if self.frames == 1 then
    Log.Info("First frame of the game")
  end
  Ticker.update(Orvex.Time.DeltaTime)
end

-- The back key closes the window opened last; over the bare menu it asks whether to quit.
function Game:OnBackKey()
  if Window.back() then
    return
  end
  Zorbit.UI.UIModule.Instance:OpenWindow("Confirm", { Settings.QuitQuestion })
end

return Game
