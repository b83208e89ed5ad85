-- The leaderboard window: asks the server each time it opens and lists what comes back, medals for the top three
-- and the player's own row among them; when the server cannot be reached it lists the copy kept from the last
-- time, says so, and offers to try again.
local Window = require("UI/Common/Window")
local Board = require("StarMatch/Leaderboard")
local Progress = require("StarMatch/Progress")
local Log = Zorbit.Log

local Leaderboard = {}
Leaderboard.__index = Leaderboard

-- Longer names end in "…" so they never run into the score.
local NameLength = 14
local MedalColors = { Orvex.Color.New(1, 0.82, 0.25, 1), Orvex.Color.New(0.82, 0.86, 0.92, 1), Orvex.Color.New(0.86, 0.55, 0.3, 1) }
local OwnName = Orvex.Color.New(1, 0.85, 0.4, 1)
local OtherName = Orvex.Color.New(1, 1, 1, 1)

-- name cut to NameLength characters with "…" as the last one; text that is no UTF-8 is cut by bytes.
function Leaderboard.shorten(name)
  local length = utf8.len(name)
  if not length then
    return #name > NameLength and (name:sub(1, NameLength - 1) .. "…") or name
  end
  if length <= NameLength then return name end
  return name:sub(1, utf8.offset(name, NameLength) - 1) .. "…"
end

-- The rows to show: the server's, with the player's own row where their score puts it, ranks counted again.
function Leaderboard.withOwn(rows, name, score)
  local shown, placed = {}, false
  for _, row in ipairs(rows) do
    if not placed and score > row.score then
      shown[#shown + 1] = { name = name, score = score, mine = true }
      placed = true
    end
    shown[#shown + 1] = { name = row.name, score = row.score }
  end
  if not placed then shown[#shown + 1] = { name = name, score = score, mine = true } end
  for i, row in ipairs(shown) do row.rank = i end
  return shown
end

function Leaderboard.new(controller)
  return setmetatable({}, Leaderboard)
end

function Leaderboard:OnInit(controller)
  Window.onClick(self.close, function() Window.close(self, "Leaderboard") end)
  Window.onClick(self.retry, function() self:fetch() end)
  self.rows = {}
  self.list:Init(0, function(list, index)
    local item = list:NewItem("Row")
    local row = self.rows[index + 1]
    local node = item.RectNode
    local medal = node:Find("Medal")
    local rank = node:Find("Rank"):GetComponent("Orvex.UI.Text")
    medal.SceneObject:SetActive(row.rank <= #MedalColors)
    if row.rank <= #MedalColors then medal:GetComponent("Orvex.UI.Image").Color = MedalColors[row.rank] end
    rank.Value = row.rank <= #MedalColors and "" or tostring(row.rank)
    local name = node:Find("Name"):GetComponent("Orvex.UI.Text")
    name.Value = Leaderboard.shorten(row.name)
    name.Color = row.mine and OwnName or OtherName
    node:Find("Score"):GetComponent("Orvex.UI.Text").Value = tostring(row.score)
    return item
  end)
end

function Leaderboard:OnOpenBase()
  Window.showIn(self, "Leaderboard")
  self:fetch()
end

function Leaderboard:fetch()
  self.notice.Value = "Loading..."
  self.retry.SceneObject:SetActive(false)
  self.opened = (self.opened or 0) + 1
  local opened = self.opened
  Board.fetch(function(rows, fresh)
    -- A window closed and opened again meanwhile waits for its own answer.
    if opened ~= self.opened then return end
    self:show(rows or {}, fresh, rows ~= nil)
  end)
end

function Leaderboard:show(rows, fresh, kept)
  self.rows = Leaderboard.withOwn(rows, "You", Progress.totalBest())
  self.list:SetItemCount(#self.rows, true)
  self.retry.SceneObject:SetActive(not fresh)
  self.close.SceneObject.Node.AnchoredPosition = Orvex.Vector2.New(fresh and 0 or 140, 95)
  if fresh then
    self.notice.Value = string.format("%d players", #rows)
  elseif kept then
    self.notice.Value = "Offline: the list from your last visit"
  else
    self.notice.Value = "Offline: no list yet, try again"
  end
  Log.Info("Leaderboard shown: {0} rows, {1}", #rows, fresh and "fresh" or (kept and "kept copy" or "none"))
end

function Leaderboard:OnBaseClose()
  Log.Info("Leaderboard closed")
end

return Leaderboard
