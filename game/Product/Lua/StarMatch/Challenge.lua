-- A friend challenge as the text of a QR code: the level, the board's seed and the score to beat. A friend code
-- carries the player's code and, once they have won a level, the challenge of their last win, so a friend who
-- scans it gets that board to beat.
local Challenge = {}

local Prefix = "STARMATCH"
local FriendPrefix = "STARMATCH-FRIEND"
local FriendPattern = "^STARMATCH%-FRIEND:([%w%-]+)"

function Challenge.encode(level, seed, score)
  return string.format("%s:%d:%d:%d", Prefix, level, seed, score)
end

-- The challenge a scanned text holds, or nil when it is no challenge of this game.
function Challenge.decode(text)
  local level, seed, score = tostring(text):match("^" .. Prefix .. ":(%d+):(%d+):(%d+)$")
  if not level then return nil end
  return { level = tonumber(level), seed = tonumber(seed), score = tonumber(score) }
end

-- A friend code's text: the player's id, and their last challenge when there is one.
function Challenge.encodeFriend(id, last)
  if last then
    return string.format("%s:%s:%d:%d:%d", FriendPrefix, id, last.level, last.seed, last.score)
  end
  return string.format("%s:%s", FriendPrefix, id)
end

-- The friend a scanned text names, { id, challenge } with challenge nil when they have none; nil when the text
-- is no friend code.
function Challenge.decodeFriend(text)
  text = tostring(text)
  local id, level, seed, score = text:match(FriendPattern .. ":(%d+):(%d+):(%d+)$")
  if id then
    return { id = id, challenge = { level = tonumber(level), seed = tonumber(seed), score = tonumber(score) } }
  end
  id = text:match(FriendPattern .. "$")
  return id and { id = id } or nil
end

return Challenge
