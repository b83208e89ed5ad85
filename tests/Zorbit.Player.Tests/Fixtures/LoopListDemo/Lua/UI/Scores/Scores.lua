-- A leaderboard: a header and 20 players, 20 more loaded each time the list reaches its end.
local Log = Zorbit.Log

local Scores = {}

local medals = { "#F2C230", "#C8CDD2", "#D08A4A" }

local function player(rank)
  return { name = "player " .. rank, score = 100000 - rank * 37 }
end

function Scores:OnInit(controller)
  self.players = {}
  for rank = 1, 20 do self.players[rank] = player(rank) end
  local list = self.list
  list.OnReachEnd = function(l)
    local count = #self.players
    for rank = count + 1, count + 20 do self.players[rank] = player(rank) end
    Log.Info("Scores: loaded {0} players", #self.players)
    l:SetItemCount(#self.players + 1)
  end
  self.shownFirst = -1
  list.OnMove = function(l)
    if l.FirstShownIndex ~= self.shownFirst then
      self.shownFirst = l.FirstShownIndex
      Log.Info("Scores: first shown {0}", l.FirstShownIndex)
    end
  end
  -- Index 0 is the header; index i shows the player of rank i.
  list:Init(#self.players + 1, function(l, index)
    if index == 0 then
      return l:NewItem("Header")
    end
    local p = self.players[index]
    local item = l:NewItem("Row")
    local node = item.RectNode
    node:Find("Rank"):GetComponent("Orvex.UI.Text").Value = tostring(index)
    node:Find("Name"):GetComponent("Orvex.UI.Text").Value = p.name
    node:Find("Score"):GetComponent("Orvex.UI.Text").Value = tostring(p.score)
    local colour = medals[index] or (index % 2 == 0 and "#FFFFFF" or "#E4ECF5")
    item:GetComponent("Orvex.UI.Image").Color = Scores.colour(colour)
    return item
  end)
  Log.Info("Scores: {0} items, {1} to {2} shown", list.ItemCount, list.FirstShownIndex, list.LastShownIndex)
end

function Scores.colour(hex)
  local r, g, b = hex:match("#(%x%x)(%x%x)(%x%x)")
  return Orvex.Color.New(tonumber(r, 16) / 255, tonumber(g, 16) / 255, tonumber(b, 16) / 255, 1)
end

function Scores:OnOpenBase()
end

function Scores:OnBaseClose()
end

return Scores
