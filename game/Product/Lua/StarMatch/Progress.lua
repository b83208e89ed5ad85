-- What the player has done, kept in the stored settings and saved at every change so that a kill loses
-- nothing: the levels open, the best stars and score of each, the attempts (which pick each board's seed),
-- and the levels finished (which space the interstitials).
local Prefs = Orvex.Prefs
local Levels = require("StarMatch/Levels")

local Progress = {}

local OpenKey = "StarMatch.Open"
local FinishedKey = "StarMatch.Finished"

local function levelKey(what, n) return string.format("StarMatch.%s.%d", what, n) end

-- The highest level the player may play.
function Progress.open()
  return math.min(Prefs.GetInt(OpenKey, 1), Levels.Count)
end

function Progress.stars(n) return Prefs.GetInt(levelKey("Stars", n), 0) end

function Progress.best(n) return Prefs.GetInt(levelKey("Best", n), 0) end

-- All stars earned on the map.
function Progress.totalStars()
  local total = 0
  for n = 1, Levels.Count do total = total + Progress.stars(n) end
  return total
end

-- The best scores of all levels added up: the player's score on the leaderboard.
function Progress.totalBest()
  local total = 0
  for n = 1, Levels.Count do total = total + Progress.best(n) end
  return total
end

-- The seed of the next attempt at level n; every attempt gets its own board, the same on every device.
function Progress.nextSeed(n)
  local attempt = Prefs.GetInt(levelKey("Attempts", n), 0) + 1
  Prefs.SetInt(levelKey("Attempts", n), attempt)
  Prefs.Save()
  return n * 7919 + attempt * 104729
end

-- Keeps the best stars and score of a win, opening nothing. Returns true when the stars are a new best.
function Progress.keepBest(n, stars, score)
  local better = stars > Progress.stars(n)
  if better then Prefs.SetInt(levelKey("Stars", n), stars) end
  if score > Progress.best(n) then Prefs.SetInt(levelKey("Best", n), score) end
  Prefs.Save()
  return better
end

-- Keeps a win: the best stars and score, and opens the next level. Returns true when the stars are a new best.
function Progress.won(n, stars, score)
  local better = Progress.keepBest(n, stars, score)
  if n + 1 > Prefs.GetInt(OpenKey, 1) then Prefs.SetInt(OpenKey, math.min(n + 1, Levels.Count)) end
  Prefs.Save()
  return better
end

-- Counts a finished level (won, or lost and left); returns how many have been finished in all.
function Progress.finished()
  local count = Prefs.GetInt(FinishedKey, 0) + 1
  Prefs.SetInt(FinishedKey, count)
  Prefs.Save()
  return count
end

return Progress
