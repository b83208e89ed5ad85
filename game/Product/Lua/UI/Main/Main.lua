-- The main menu: Play (the level map) and Settings, then a free star for watching a video, sharing the screen and the friend
-- code; the free stars earned show in the corner.
local Window = require("UI/Common/Window")
local Player = require("Player")
local AdBreaks = require("StarMatch/AdBreaks")
local Log = Zorbit.Log
local Tweens = Orvex.Tweening.Tweens
local LoopType = Orvex.Tweening.LoopType

local Main = {}
Main.__index = Main

local function windows()
  return Zorbit.UI.UIModule.Instance
end

-- Sharing goes through the phone's share sheet; the desktop players have none.
local function canShare()
  local platform = Orvex.Application.Platform
  return platform == Orvex.DevicePlatform.Android or platform == Orvex.DevicePlatform.Editor
end

function Main.new(controller)
  return setmetatable({}, Main)
end

function Main:OnInit(controller)
  Window.onClick(self.play, function()
    Log.Info("Play pressed")
    windows():OpenWindow("LevelMap", {})
  end)
  Window.onClick(self.settings, function()
    windows():OpenWindow("Settings", {})
  end)
  Window.onClick(self.freeStar, function() self:watchForStar() end)
  Window.onClick(self.share, function() self:shareScreen() end)
  Window.onClick(self.friendCode, function()
    windows():OpenWindow("FriendCode", {})
  end)
  self.shareCell:SetActive(canShare())
  self:dressShare()
  self:showStars()
end

function Main:OnOpenBase()
  Window.showIn(self)
  Log.Info("Main menu opened")
end

function Main:showStars()
  self.starCount.Value = tostring(Player.stars())
end

-- The star is earned by a video watched to its end; closing it early earns nothing.
function Main:watchForStar()
  local started = AdBreaks.playForReward("a free star", function()
    local total = Player.addStars(1)
    Log.Info("Star earned, {0} in all", total)
    self:showStars()
    self.starBadge.LocalScale = Orvex.Vector3.New(1, 1, 1)
    Tweens.Scale(self.starBadge, 1.3, 0.15):SetLoops(2, LoopType.Yoyo)
    Window.toast("You got a free star!")
  end)
  if not started then
    Window.toast("No video ready yet")
  end
end

-- The menu shares the game, not a score: its own words on the share sheet.
function Main:dressShare()
  self.shot.chooserTitle = "Share Star Match"
  self.shot.shareText = "Come and play Star Match with me! My friend code: " .. Player.id()
end

-- A Screenshot component shares once; a fresh one on the button takes the next share.
function Main:shareScreen()
  local shot = self.shot
  shot:ShareBtnPress(function(result)
    Log.Info("Share came back with {0}", result)
    local button = shot.SceneObject
    Orvex.EngineObject.Destroy(shot)
    self.shot = button:AddComponent("Screenshot")
    self:dressShare()
    Window.toast("Thanks for sharing!")
  end)
end

return Main
