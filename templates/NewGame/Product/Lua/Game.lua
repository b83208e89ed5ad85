-- The game table: the shell calls Start once, Update every frame and OnBackKey in a frame in which the
-- back key went down (Escape on the desktop).
local Log = Zorbit.Log

local Game = {}

local function windows()
  return Zorbit.UI.UIModule.Instance
end

function Game:Start(entry)
  Log.Info("{{Name}} started")
  windows():OpenWindow("Menu", {})
end

function Game:Update()
end

function Game:OnBackKey()
  if windows():IsOpen("Settings") then
    windows():CloseWindow("Settings")
  else
    Log.Info("Back on the menu: quitting")
    Orvex.Application.Quit()
  end
end

return Game
