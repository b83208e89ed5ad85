-- What the game keeps about the player from run to run, in the stored settings: the free stars earned, the
-- friend code and the challenge of the last win.
local Prefs = Orvex.Prefs

local Player = {}

local StarsKey = "Stars"
local IdKey = "PlayerId"
-- Letters and digits no one mistakes for one another when reading a code aloud.
local IdLetters = "23456789ABCDEFGHJKLMNPQRSTUVWXYZ"
local IdLength = 6

function Player.stars()
  return Prefs.GetInt(StarsKey, 0)
end

-- Adds count stars, saved at once so that a crash cannot take an earned star back; returns the new total.
function Player.addStars(count)
  local total = Player.stars() + count
  Prefs.SetInt(StarsKey, total)
  Prefs.Save()
  return total
end

-- Spends count stars when the player has them; returns whether they were spent.
function Player.spendStars(count)
  local stars = Player.stars()
  if stars < count then return false end
  Prefs.SetInt(StarsKey, stars - count)
  Prefs.Save()
  return true
end

local LastKey = "StarMatch.LastChallenge"

-- The challenge of the player's last win, { level, seed, score }, or nil before the first win.
function Player.lastChallenge()
  local level, seed, score = Prefs.GetString(LastKey, ""):match("^(%d+):(%d+):(%d+)$")
  if not level then return nil end
  return { level = tonumber(level), seed = tonumber(seed), score = tonumber(score) }
end

function Player.setLastChallenge(level, seed, score)
  Prefs.SetString(LastKey, string.format("%d:%d:%d", level, seed, score))
  Prefs.Save()
end

-- The player's friend code, "ZB-" and six letters, made on first use.
function Player.id()
  local id = Prefs.GetString(IdKey, "")
  if id == "" then
    local letters = {}
    for i = 1, IdLength do
      local n = math.random(#IdLetters)
      letters[i] = IdLetters:sub(n, n)
    end
    id = "ZB-" .. table.concat(letters)
    Prefs.SetString(IdKey, id)
    Prefs.Save()
  end
  return id
end

return Player
