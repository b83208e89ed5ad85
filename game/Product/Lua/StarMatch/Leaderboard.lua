-- The leaderboard: fetched from the address in AppConfigs ([StarMatch] LeaderboardUrl) through the shell's web
-- loader, one "name,score" a line. The rows shown, and only those, are kept in the stored settings and shown,
-- with a notice, when a fetch fails. A server's answer is read in time linear in its length and only so far:
-- at most MaxLines lines, each of at most MaxLineLength bytes; longer lines are left out unread.
local Prefs = Orvex.Prefs
local Log = Zorbit.Log

local Leaderboard = {}

local CopyKey = "StarMatch.Leaderboard"
local CopyTimeKey = "StarMatch.LeaderboardTime"
Leaderboard.MaxRows = 100
Leaderboard.MaxLines = 1000
Leaderboard.MaxLineLength = 200
Leaderboard.MaxNameLength = 40

-- The text between the first and the last character that is not a space; nil when there is none.
-- Two scans at most: no pattern here can go back over what it read.
local function trim(text, from, to)
  local first = text:find("%S", from)
  if not first or first > to then return nil end
  local last = to
  while text:find("^%s", last) do last = last - 1 end
  return text:sub(first, last)
end

-- One "name,score" line of text[from..to], or nil.
local function row(text, from, to)
  local comma = text:find(",", from, true)
  if not comma or comma > to then return nil end
  local name = trim(text, from, comma - 1)
  local score = trim(text, comma + 1, to)
  if not name or #name > Leaderboard.MaxNameLength or not score or not score:find("^%d+$") then return nil end
  return { name = name, score = tonumber(score) }
end

-- The rows of a leaderboard text, best first, at most MaxRows; lines that are not "name,score" are left out.
function Leaderboard.parse(text)
  text = tostring(text)
  local rows = {}
  local at, lines = 1, 0
  while at <= #text and lines < Leaderboard.MaxLines do
    local stop = text:find("[\r\n]", at) or #text + 1
    if stop > at then
      lines = lines + 1
      if stop - at <= Leaderboard.MaxLineLength then
        rows[#rows + 1] = row(text, at, stop - 1)
      end
    end
    at = stop + 1
  end
  table.sort(rows, function(a, b) return a.score > b.score end)
  for i = #rows, Leaderboard.MaxRows + 1, -1 do rows[i] = nil end
  for i, r in ipairs(rows) do r.rank = i end
  return rows
end

-- The rows as the text kept in the stored settings: "name,score" a line, best first.
function Leaderboard.format(rows)
  local lines = {}
  for i, r in ipairs(rows) do lines[i] = r.name .. "," .. r.score end
  return table.concat(lines, "\n")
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
      Prefs.SetString(CopyKey, Leaderboard.format(rows))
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
