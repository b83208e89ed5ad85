-- The level map: a winding path of the levels, each with its best stars; the levels past the open one are
-- locked. A tap on an open level plays it.
local Window = require("UI/Common/Window")
local Levels = require("StarMatch/Levels")
local Progress = require("StarMatch/Progress")
local Log = Zorbit.Log
local Vector2 = Orvex.Vector2

local LevelMap = {}
LevelMap.__index = LevelMap

local RowHeight = 140
local Swing = 70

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
  self.rows = {}
  for n = 1, Levels.Count do
    local obj = Orvex.EngineObject.Instantiate(self.rowProto, self.content)
    obj:SetActive(true)
    local node = obj.Node
    node.AnchoredPosition = Vector2.New(math.sin(n * 0.9) * Swing, -20 - (n - 1) * RowHeight)
    local row = {
      obj = obj,
      button = obj:GetComponent("Orvex.UI.Button"),
      image = obj:GetComponent("Orvex.UI.Image"),
      number = node:Find("Badge/Number"):GetComponent("Orvex.UI.Text"),
      lock = node:Find("Badge/Lock").SceneObject,
      name = node:Find("Name"):GetComponent("Orvex.UI.Text"),
      best = node:Find("Best"):GetComponent("Orvex.UI.Text"),
      stars = {},
    }
    for i = 1, 3 do row.stars[i] = node:Find("Stars/Star" .. i):GetComponent("Orvex.UI.Image") end
    Window.onClick(row.button, function() self:choose(n) end)
    self.rows[n] = row
  end
  self.content.SizeDelta = Vector2.New(0, 40 + Levels.Count * RowHeight)
end

function LevelMap:OnOpenBase()
  Window.showIn(self, "LevelMap")
  self:refresh()
end

function LevelMap:refresh()
  local open = Progress.open()
  for n, row in ipairs(self.rows) do
    local level = Levels.get(n)
    local locked = n > open
    row.number.Value = tostring(n)
    row.number.SceneObject:SetActive(not locked)
    row.lock:SetActive(locked)
    row.name.Value = locked and "Locked" or level.name
    local stars = Progress.stars(n)
    for i = 1, 3 do row.stars[i].Sprite = i <= stars and self.lit or self.dim end
    local best = Progress.best(n)
    row.best.Value = best > 0 and ("Best " .. best) or ""
    row.image.Color = locked and Orvex.Color.New(0.6, 0.6, 0.7, 0.8) or (n == open and Orvex.Color.New(1, 0.95, 0.7, 1) or Orvex.Color.New(1, 1, 1, 1))
  end
  self.total.Value = tostring(Progress.totalStars())
  -- The open level sits near the top of the view.
  self.content.AnchoredPosition = Vector2.New(0, math.max(0, (open - 3) * RowHeight))
  Log.Info("Level map opened: {0} of {1} levels open, {2} stars", open, Levels.Count, Progress.totalStars())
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
