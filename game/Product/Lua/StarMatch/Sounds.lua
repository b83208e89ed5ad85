-- The board's sound effects, loaded once and played through the audio manager (so the effects volume and
-- mute of the settings apply).
local Sounds = {}

local Files = {
  Swap = "Audio/swap.wav", Match = "Audio/match.wav", Combo = "Audio/combo.wav",
  Blast = "Audio/blast.wav", Win = "Audio/win.wav", Lose = "Audio/lose.wav",
}
local loaders = {}

function Sounds.play(name)
  local path = Files[name] or error("no sound named " .. tostring(name))
  loaders[name] = loaders[name] or Zorbit.AssetFileLoader.Load(path, nil, Zorbit.LoaderMode.Sync)
  local clip = loaders[name].Asset
  if clip then Orvex.AudioManager.Instance:PlaySFX(clip) end
end

return Sounds
