-- The leaderboard: fetched from the address in AppConfigs ([StarMatch] LeaderboardUrl) through the shell's web
-- loader, one "name,score" a line. The last copy that arrived is kept in the stored settings and shown, with a
-- notice, when a fetch fails.
local Prefs = Orvex.Prefs
local Log = Zorbit.Log

local Leaderboard = {}

local CopyKey = "StarMatch.Leaderboard"
local CopyTimeKey = "StarMatch.LeaderboardTime"
Leaderboard.MaxRows = 100

-- The rows of a leaderboard text, best first; lines that are not "name,score" are left out.
function Leaderboard.parse(text)
  local rows = {}
  for line in tostring(text):gmatch("[^\r\n]+") do
    local name, score = line:match("^%s*([^,]-)%s*,%s*(%d+)%s*$")
    if name and name ~= "" and #rows < Leaderboard.MaxRows then
      rows[#rows + 1] = { name = name, score = tonumber(score) }
    end
  end
  table.sort(rows, function(a, b) return a.score > b.score end)
  for i, row in ipairs(rows) do row.rank = i end
  return rows
end

function Leaderboard.address()
  return Zorbit.AppEngine.GetConfig("StarMatch", "LeaderboardUrl", false)
end

-- The copy kept from the last fetch that worked: its rows and when it came (UTC milliseconds), or nil.
function Leaderboard.copy()
  local text = Prefs.GetString(CopyKey, "")
  if text == "" then return nil end
  return Leaderboard.parse(text), tonumber(Prefs.GetString(CopyTimeKey, "0"))
end

-- Fetches the board; done(rows, fresh) gets the fresh rows, or the kept copy with fresh false (rows nil when
-- there is no copy either).
function Leaderboard.fetch(done)
  local url = Leaderboard.address()
  if not url then
    Log.Info("Leaderboard: no address in AppConfigs")
    done(Leaderboard.copy(), false)
    return
  end
  Log.Info("Leaderboard: fetching {0}", url)
  local loader
  loader = Zorbit.ZWWWLoader.Load(url, function(ok)
    local text = ok and loader.Text or nil
    local rows = text and Leaderboard.parse(text)
    if rows and #rows > 0 then
      Prefs.SetString(CopyKey, text)
      Prefs.SetString(CopyTimeKey, tostring(Zorbit.ZTool.GetUtcMilliseconds()))
      Prefs.Save()
      Log.Info("Leaderboard: {0} rows fetched", #rows)
      loader:Release()
      done(rows, true)
    else
      Log.Info("Leaderboard: fetch failed ({0}); showing the kept copy", loader.Error or "no rows")
      loader:Release()
      done(Leaderboard.copy(), false)
    end
  end)
end

return Leaderboard
