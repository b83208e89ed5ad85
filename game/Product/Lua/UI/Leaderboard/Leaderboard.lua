-- The leaderboard window: asks the server each time it opens and lists what comes back; when the server
-- cannot be reached it lists the copy kept from the last time, and says so.
local Window = require("UI/Common/Window")
local Board = require("StarMatch/Leaderboard")
local Log = Zorbit.Log

local Leaderboard = {}
Leaderboard.__index = Leaderboard

function Leaderboard.new(controller)
  return setmetatable({}, Leaderboard)
end

function Leaderboard:OnInit(controller)
  Window.onClick(self.close, function() Window.close(self, "Leaderboard") end)
  self.rows = {}
  self.list:Init(0, function(list, index)
    local item = list:NewItem("Row")
    local row = self.rows[index + 1]
    local node = item.RectNode
    node:Find("Rank"):GetComponent("Orvex.UI.Text").Value = tostring(row.rank)
    node:Find("Name"):GetComponent("Orvex.UI.Text").Value = row.name
    node:Find("Score"):GetComponent("Orvex.UI.Text").Value = tostring(row.score)
    return item
  end)
end

function Leaderboard:OnOpenBase()
  Window.showIn(self, "Leaderboard")
  self.notice.Value = "Loading..."
  self.opened = (self.opened or 0) + 1
  local opened = self.opened
  Board.fetch(function(rows, fresh)
    -- A window closed and opened again meanwhile waits for its own answer.
    if opened ~= self.opened then return end
    self:show(rows or {}, fresh, rows ~= nil)
  end)
end

function Leaderboard:show(rows, fresh, kept)
  self.rows = rows
  self.list:SetItemCount(#rows, true)
  if fresh then
    self.notice.Value = string.format("%d players", #rows)
  elseif kept then
    self.notice.Value = "Offline: the list from your last visit"
  else
    self.notice.Value = "Offline: no list yet, try again later"
  end
  Log.Info("Leaderboard shown: {0} rows, {1}", #rows, fresh and "fresh" or (kept and "kept copy" or "none"))
end

function Leaderboard:OnBaseClose()
  Log.Info("Leaderboard closed")
end

return Leaderboard
