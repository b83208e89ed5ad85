-- A friend challenge as the text of a QR code: the level, the board's seed and the score to beat.
local Challenge = {}

local Prefix = "STARMATCH"

function Challenge.encode(level, seed, score)
  return string.format("%s:%d:%d:%d", Prefix, level, seed, score)
end

-- The challenge a scanned text holds, or nil when it is no challenge of this game.
function Challenge.decode(text)
  local level, seed, score = tostring(text):match("^" .. Prefix .. ":(%d+):(%d+):(%d+)$")
  if not level then return nil end
  return { level = tonumber(level), seed = tonumber(seed), score = tonumber(score) }
end

return Challenge
