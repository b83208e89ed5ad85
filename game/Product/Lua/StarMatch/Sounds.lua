-- The board's sound effects, loaded once and played through the audio manager (so the effects volume and
-- mute of the settings apply).
local Sounds = {}

local Files = {
  Swap = "Audio/swap.wav", Match = "Audio/match.wav", Combo = "Audio/combo.wav",
  Blast = "Audio/blast.wav", Win = "Audio/win.wav", Lose = "Audio/lose.wav",
}
local loaders = {}

-- Plays the named sound; pitch (1 when left out) raises or lowers it, for sounds that climb.
function Sounds.play(name, pitch)
  local path = Files[name] or error("no sound named " .. tostring(name))
  loaders[name] = loaders[name] or Zorbit.AssetFileLoader.Load(path, nil, Zorbit.LoaderMode.Sync)
  local clip = loaders[name].Asset
  if clip then Orvex.AudioManager.Instance:PlaySFX(clip, 1, pitch or 1) end
end

return Sounds
