-- The settings window: music and effect volumes and their mute switches, kept by the audio manager.
local Window = require("UI/Common/Window")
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
    Log.Info("Music volume {0}", string.format("%.2f", value))
  end)
  self.effects.OnValueChanged:AddListener(function(value)
    audio().SFXVolume = value
    Log.Info("Effects volume {0}", string.format("%.2f", value))
  end)
  self.musicMute.OnValueChanged:AddListener(function(on)
    audio().BGMMute = on
    Log.Info("Music muted: {0}", tostring(on))
  end)
  self.effectsMute.OnValueChanged:AddListener(function(on)
    audio().SFXMute = on
    Log.Info("Effects muted: {0}", tostring(on))
  end)
  Window.onClick(self.close, function() Window.close(self, "Settings") end)
end

function Settings:OnOpenBase()
  local a = audio()
  self.music:SetValueWithoutNotify(a.BGMVolume)
  self.effects:SetValueWithoutNotify(a.SFXVolume)
  self.musicMute:SetIsOnWithoutNotify(a.BGMMute)
  self.effectsMute:SetIsOnWithoutNotify(a.SFXMute)
  Window.showIn(self, "Settings")
  Log.Info("Settings opened")
end

function Settings:OnBaseClose()
  Log.Info("Settings closed")
end

return Settings
