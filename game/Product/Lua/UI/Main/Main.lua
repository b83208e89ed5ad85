-- The main menu: Play and Settings.
local Window = require("UI/Common/Window")
local Log = Zorbit.Log

local Main = {}
Main.__index = Main

function Main.new(controller)
  return setmetatable({}, Main)
end

function Main:OnInit(controller)
  Window.onClick(self.play, function()
    Log.Info("Play pressed")
    Window.toast("Levels are on their way!")
  end)
  Window.onClick(self.settings, function()
    Zorbit.UI.UIModule.Instance:OpenWindow("Settings", {})
  end)
end

function Main:OnOpenBase()
  Window.showIn(self)
  Log.Info("Main menu opened")
end

return Main
