-- The settings: the music volume and mute switch. The audio manager stores both in the prefs itself.
local Log = Zorbit.Log

local Settings = {}
Settings.__index = Settings

local function audio()
  return Orvex.AudioManager.Instance
end

function Settings.new(controller)
  return setmetatable({}, Settings)
end

function Settings:OnInit(controller)
  self.music.OnValueChanged:AddListener(function(value)
    audio().BGMVolume = value
  end)
  self.mute.OnValueChanged:AddListener(function(on)
    audio().BGMMute = on
    Log.Info("Music muted: {0}", on)
  end)
  self.close.OnClick:AddListener(function()
    Zorbit.UI.UIModule.Instance:CloseWindow("Settings")
  end)
end

function Settings:OnOpenBase()
  self.music:SetValueWithoutNotify(audio().BGMVolume)
  self.mute:SetIsOnWithoutNotify(audio().BGMMute)
  Log.Info("Settings opened")
end

function Settings:OnBaseClose()
  Log.Info("Settings closed")
end

return Settings
