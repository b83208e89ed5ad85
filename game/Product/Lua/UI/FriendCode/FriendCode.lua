-- The friend code: shows the player's code as a QR image, and scans a friend's code with the rear camera. A
-- challenge, or a friend code that carries the friend's last win, closes the window and plays that board; any
-- other code (a web address, another game's, a damaged one) shows a toast and the scanning goes on.
local Window = require("UI/Common/Window")
local Player = require("Player")
local Challenge = require("StarMatch/Challenge")
local Levels = require("StarMatch/Levels")
local Log = Zorbit.Log

local FriendCode = {}
FriendCode.__index = FriendCode

local ShowHint = "Let a friend scan this code"
local ScanHint = "Point the camera at a friend's code"

function FriendCode.new(controller)
  return setmetatable({}, FriendCode)
end

function FriendCode:OnInit(controller)
  Window.onClick(self.scan, function()
    if self.scanning then
      self:showCode()
    else
      self:startScan()
    end
  end)
  Window.onClick(self.close, function() self:leave() end)
end

function FriendCode:OnOpenBase()
  self.id = Player.id()
  self.code.Texture = QRCode.BuildText(Challenge.encodeFriend(self.id, Player.lastChallenge()))
  self:showCode()
  Window.showIn(self, "FriendCode")
  Log.Info("Friend code {0} shown", self.id)
end

function FriendCode:OnBaseClose()
  self.scanner:Close()
  Log.Info("Friend code closed")
end

-- Back while scanning goes back to the player's own code.
function FriendCode:OnBack()
  if self.scanning then
    self:showCode()
  else
    self:leave()
  end
end

function FriendCode:leave()
  self.scanner:Close()
  Window.close(self, "FriendCode")
end

function FriendCode:showCode()
  self.scanner:Close()
  self.scanning = false
  self.camera:SetActive(false)
  self.code.SceneObject:SetActive(true)
  self.codeText.Value = self.id
  self.hint.Value = ShowHint
  self.scanLabel.Value = "Scan"
end

function FriendCode:startScan()
  self.refused = nil
  local opened = self.scanner:Open(function(ok, text)
    if ok then self:scanned(text) end
  end)
  self.scanner:OnForeignCode(function(text) self:refuse(text, "That is not a Star Match code") end)
  if not opened then
    -- Open keeps the callback even without a camera.
    self.scanner:Close()
    Log.Info("No rear camera to scan with")
    Window.toast("No camera on this phone")
    return
  end
  self.scanning = true
  self.code.SceneObject:SetActive(false)
  self.camera:SetActive(true)
  self.codeText.Value = "Scanning..."
  self.hint.Value = ScanHint
  self.scanLabel.Value = "My code"
  Log.Info("Scanning for a friend's code")
end

-- A code the game cannot play: said once while it stays in view, and the camera keeps looking.
function FriendCode:refuse(text, why)
  if self.refused == text then return end
  self.refused = text
  Log.Info("Scanned a code that is no challenge: {0}", text)
  Window.toast(why)
end

function FriendCode:scanned(text)
  local friend = Challenge.decodeFriend(text)
  local challenge = Challenge.decode(text) or (friend and friend.challenge)
  if friend and not friend.challenge then
    self:refuse(text, friend.id .. " has not won a level yet")
    return
  end
  if not challenge then
    self:refuse(text, "That is not a Star Match code")
    return
  end
  if challenge.level < 1 or challenge.level > Levels.Count then
    self:refuse(text, "That challenge needs a newer Star Match")
    return
  end
  Log.Info("Scanned code: {0}", text)
  self:showCode()
  Window.close(self, "FriendCode")
  if friend then
    Log.Info("Friend {0}'s last win", friend.id)
    Window.toast(string.format("%s's board: beat %d", friend.id, challenge.score))
  end
  Log.Info("Challenge: level {0}, seed {1}, score to beat {2}", challenge.level, challenge.seed, challenge.score)
  Zorbit.UI.UIModule.Instance:OpenWindow("Play", { challenge.level, challenge.seed, challenge.score })
end

return FriendCode
