-- The level map: a winding path of the levels, each with its best stars; the levels past the open one are
-- locked. A tap on an open level plays it.
local Window = require("UI/Common/Window")
local Levels = require("StarMatch/Levels")
local Progress = require("StarMatch/Progress")
local Log = Zorbit.Log
local Vector2 = Orvex.Vector2

local LevelMap = {}
LevelMap.__index = LevelMap

local Swing = 70
-- A row's height and the gap to the next, and how far a card's middle is right of its badge.
local RowStep = 140
local BadgeInCard = 194

-- Where level n's badge is across the map.
local function badgeX(n)
  return math.sin(n * 0.9) * Swing - BadgeInCard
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
  local card = item.RectNode:Find("Card")
  row = {
    card = card,
    image = card:GetComponent("Orvex.UI.Image"),
    number = card:Find("Badge/Number"):GetComponent("Orvex.UI.Text"),
    lock = card:Find("Badge/Lock").SceneObject,
    name = card:Find("Name"):GetComponent("Orvex.UI.Text"),
    best = card:Find("Best"):GetComponent("Orvex.UI.Text"),
    stars = {},
    dots = {},
  }
  for i = 1, 3 do row.dots[i] = item.RectNode:Find("Dot" .. i) end
  for i = 1, 3 do row.stars[i] = card:Find("Stars/Star" .. i):GetComponent("Orvex.UI.Image") end
  Window.onClick(card:GetComponent("Orvex.UI.Button"), function() self:choose(row.level) end)
  self.rows[id] = row
  return row
end

function LevelMap:fill(list, n)
  local item = list:NewItem("Row")
  local row = self:row(item)
  local open = self.open or Progress.open()
  local level = Levels.get(n)
  local locked = n > open
  row.level = n
  -- The path winds from side to side, its dots leading from this level's badge down to the next one's.
  row.card.AnchoredPosition = Vector2.New(badgeX(n) + BadgeInCard, 0)
  for i, dot in ipairs(row.dots) do
    local f = i / 4
    dot.SceneObject:SetActive(n < Levels.Count)
    dot.AnchoredPosition = Vector2.New(badgeX(n) + (badgeX(n + 1) - badgeX(n)) * f, -RowStep * f)
  end
  row.number.Value = tostring(n)
  row.number.Color = locked and Orvex.Color.New(0.75, 0.75, 0.85, 1) or Orvex.Color.New(1, 1, 1, 1)
  row.lock:SetActive(locked)
  -- The level to play next breathes, so the player sees where they are.
  local badge = row.number.SceneObject.Node.Parent
  Orvex.Tweening.Tweens.Kill(badge, false)
  badge.LocalScale = Orvex.Vector3.New(1, 1, 1)
  if n == open then
    Orvex.Tweening.Tweens.Scale(badge, 1.12, 0.5):SetLoops(-1, Orvex.Tweening.LoopType.Yoyo):SetEase(Orvex.Tweening.Ease.InOutSine)
  end
  row.name.Value = level.name
  local stars = Progress.stars(n)
  for i = 1, 3 do row.stars[i].Sprite = i <= stars and self.lit or self.dim end
  local best = Progress.best(n)
  row.best.Value = best > 0 and ("Best " .. best) or ""
  row.image.Color = locked and Orvex.Color.New(0.6, 0.6, 0.7, 0.8)
    or (n == open and Orvex.Color.New(1, 0.95, 0.7, 1) or Orvex.Color.New(1, 1, 1, 1))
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
