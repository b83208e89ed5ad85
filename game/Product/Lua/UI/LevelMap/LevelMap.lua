-- The level map: a winding path of the levels, each with its best stars; the levels past the open one are
-- locked. A tap on an open level plays it.
local Window = require("UI/Common/Window")
local Levels = require("StarMatch/Levels")
local Progress = require("StarMatch/Progress")
local Log = Zorbit.Log
local Vector2 = Orvex.Vector2

local LevelMap = {}
LevelMap.__index = LevelMap

-- How far the path swings out from the middle, a row's height and how high in its row a node sits.
local Swing = 160
local RowStep = 220
local NodeY = 50
local NodeRadius = 65
-- How far from a node's middle its best score is written, on the side the path leaves free.
local BestOut = 135

-- Where level n's node is across the map: centre, right, centre, left, and again.
local function nodeX(n)
  return Swing * math.floor(math.sin((n - 1) * math.pi / 2) + 0.5)
end

-- The side (-1 or 1) of level n's node that no path runs past.
local function freeSide(n)
  local x = nodeX(n)
  if x ~= 0 then return x > 0 and 1 or -1 end
  return nodeX(n + 1) > 0 and -1 or 1
end

local function windows() return Zorbit.UI.UIModule.Instance end

function LevelMap.new(controller)
  return setmetatable({}, LevelMap)
end

function LevelMap:OnInit(controller)
  local common = Zorbit.AssetFileLoader.Load("UI/Common.atlas", nil, Zorbit.LoaderMode.Sync).Asset
  local stars = Zorbit.AssetFileLoader.Load("UI/Stars.atlas", nil, Zorbit.LoaderMode.Sync).Asset
  self.lit, self.dim = common:GetSprite("Star"), stars:GetSprite("StarEmpty")
  Window.onClick(self.back, function() Window.close(self, "LevelMap") end)
  Window.onClick(self.leaderboard, function() windows():OpenWindow("Leaderboard", {}) end)
  -- A row object shows different levels as it is reused; its button asks which one it shows now.
  self.rows = {}
  self.list:Init(Levels.Count, function(list, index) return self:fill(list, index + 1) end)
end

function LevelMap:OnOpenBase()
  Window.showIn(self, "LevelMap", true)
  self.open = Progress.open()
  self.list:RefreshAllShownItems()
  self.list:ScrollTo(math.max(0, self.open - 2), 0)
  -- Earned of all there are, so it reads as the levels' stars and not the menu's free ones.
  self.total.Value = string.format("%d/%d", Progress.totalStars(), Levels.Count * 3)
  Log.Info("Level map opened: {0} of {1} levels open, {2} stars", self.open, Levels.Count, Progress.totalStars())
end

function LevelMap:row(item)
  local id = item.RectNode.SceneObject.InstanceId
  local row = self.rows[id]
  if row then return row end
  local node = item.RectNode:Find("Node")
  row = {
    node = node,
    image = node:GetComponent("Orvex.UI.Image"),
    ring = item.RectNode:Find("Ring"),
    number = node:Find("Number"):GetComponent("Orvex.UI.Text"),
    lock = node:Find("Lock").SceneObject,
    starsBox = node:Find("Stars").SceneObject,
    best = item.RectNode:Find("Best"),
    stars = {},
    dots = {},
  }
  row.bestText = row.best:GetComponent("Orvex.UI.Text")
  for i = 1, 3 do row.dots[i] = item.RectNode:Find("Dot" .. i) end
  for i = 1, 3 do row.stars[i] = node:Find("Stars/Star" .. i):GetComponent("Orvex.UI.Image") end
  Window.onClick(node:GetComponent("Orvex.UI.Button"), function() self:choose(row.level) end)
  self.rows[id] = row
  return row
end

local Open = Orvex.Color.New(0.42, 0.55, 1, 1)
local Done = Orvex.Color.New(0.35, 0.78, 0.55, 1)
local Current = Orvex.Color.New(1, 0.62, 0.3, 1)
local Locked = Orvex.Color.New(0.5, 0.5, 0.6, 1)
local White = Orvex.Color.New(1, 1, 1, 1)
local Grey = Orvex.Color.New(0.78, 0.78, 0.86, 1)

function LevelMap:fill(list, n)
  local item = list:NewItem("Row")
  local row = self:row(item)
  local open = self.open or Progress.open()
  local locked = n > open
  local x, nextX = nodeX(n), nodeX(n + 1)
  row.level = n
  row.node.AnchoredPosition = Vector2.New(x, NodeY)
  row.ring.AnchoredPosition = Vector2.New(x, NodeY)
  -- The dots run between the two nodes' rims, down to the next row's node.
  local dx, dy = nextX - x, -RowStep
  local rim = NodeRadius / math.sqrt(dx * dx + dy * dy)
  for i, dot in ipairs(row.dots) do
    local f = rim + (1 - 2 * rim) * i / 4
    dot.SceneObject:SetActive(n < Levels.Count)
    dot.AnchoredPosition = Vector2.New(x + dx * f, NodeY + dy * f)
  end
  row.number.Value = tostring(n)
  row.number.Color = locked and Grey or White
  row.lock:SetActive(locked)
  row.image.Color = locked and Locked or (n == open and Current or (Progress.stars(n) > 0 and Done or Open))
  -- The level to play next wears a ring that breathes, so the player sees where they are.
  Orvex.Tweening.Tweens.Kill(row.ring, false)
  row.ring.LocalScale = Orvex.Vector3.New(1, 1, 1)
  row.ring.SceneObject:SetActive(n == open)
  if n == open then
    Orvex.Tweening.Tweens.Scale(row.ring, 1.06, 0.6):SetLoops(-1, Orvex.Tweening.LoopType.Yoyo):SetEase(Orvex.Tweening.Ease.InOutSine)
  end
  row.starsBox:SetActive(not locked)
  local stars = Progress.stars(n)
  for i = 1, 3 do row.stars[i].Sprite = i <= stars and self.lit or self.dim end
  local best = Progress.best(n)
  row.bestText.Value = best > 0 and ("Best\n" .. best) or ""
  row.best.AnchoredPosition = Vector2.New(x + freeSide(n) * BestOut, NodeY)
  return item
end

function LevelMap:choose(n)
  if n > Progress.open() then
    Log.Info("Level {0} is locked", n)
    Window.toast("Win level " .. (n - 1) .. " to open this one")
    return
  end
  Log.Info("Level {0} chosen", n)
  windows():OpenWindow("Play", { n, 0, 0 })
end

return LevelMap
