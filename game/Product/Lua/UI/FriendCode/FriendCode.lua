-- The friend code: shows the player's code as a QR image, and scans a friend's code with the rear camera. The
-- first code read closes the window: a Star Match challenge starts the friend's board, any other code shows
-- as a toast of what it says.
local Window = require("UI/Common/Window")
local Player = require("Player")
local Challenge = require("StarMatch/Challenge")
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
  self.code.Texture = QRCode.BuildText(self.id)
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
  local opened = self.scanner:Open(function(ok, text)
    if ok then self:scanned(text) end
  end)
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

function FriendCode:scanned(text)
  Log.Info("Scanned code: {0}", text)
  self:showCode()
  Window.close(self, "FriendCode")
  local challenge = Challenge.decode(text)
  if challenge and challenge.level >= 1 and challenge.level <= require("StarMatch/Levels").Count then
    Log.Info("Challenge: level {0}, seed {1}, score to beat {2}", challenge.level, challenge.seed, challenge.score)
    Zorbit.UI.UIModule.Instance:OpenWindow("Play", { challenge.level, challenge.seed, challenge.score })
  else
    Window.toast("Scanned: " .. text)
  end
end

return FriendCode
