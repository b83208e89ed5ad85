-- The board's juice, apart from its rules: sparks from every cleared star, the points rising from where they were
-- won, the flash of a special star going off, a shake on big blasts and the combo plate. None of it changes the
-- board; the sparks and the points are made once a board and used in turn, so a cascade makes and destroys no
-- objects for its effects.
local Board = require("StarMatch/Board")
local Sounds = require("StarMatch/Sounds")
local Pieces = require("UI/Play/Pieces")
local Log = Zorbit.Log
local Tweens = Orvex.Tweening.Tweens
local Ease = Orvex.Tweening.Ease
local Vector2 = Orvex.Vector2
local Vector3 = Orvex.Vector3

local Effects = {}

local Cell = Pieces.Cell
-- The colour of each kind's sparks.
local KindColors = { { 1, 0.35, 0.4 }, { 1, 0.6, 0.25 }, { 1, 0.9, 0.3 }, { 0.4, 0.9, 0.45 }, { 0.35, 0.65, 1 }, { 0.75, 0.45, 1 } }
local SparksPerStar = 1
local MostSparks = 24
-- Points that rise at once: a cascade's phases overlap by a little.
local Popups = 3

-- The pools of sparks and rising points of a new board, on the board's effects layer.
function Effects.make(play)
  local function pool(proto, count, component)
    local list = { next = 0 }
    for i = 1, count do
      local obj = Orvex.EngineObject.Instantiate(proto, play.effects)
      obj:SetActive(false)
      list[i] = { obj = obj, rect = obj.Node, graphic = obj:GetComponent(component) }
    end
    return list
  end
  play.sparks = pool(play.sparkProto, MostSparks, "Orvex.UI.Image")
  play.popups = pool(play.pointsProto, Popups, "Orvex.UI.Text")
end

-- The next effect of a pool, its tweens stopped and shown.
local function take(list)
  list.next = list.next % #list + 1
  local e = list[list.next]
  Tweens.Kill(e.rect, false)
  Tweens.Kill(e.graphic, false)
  e.obj:SetActive(true)
  return e
end

-- Sparks fly from every star that went, and the phase's points rise from the middle of them.
function Effects.burst(play, phase)
  local sx, sy, n = 0, 0, 0
  local sparks = 0
  for _, t in ipairs(phase.cleared) do
    local at = Pieces.spot(play, t.r, t.c)
    sx, sy, n = sx + at.x, sy + at.y, n + 1
    local color = KindColors[t.kind]
    for k = 1, SparksPerStar do
      if sparks >= MostSparks then break end
      sparks = sparks + 1
      local spark = take(play.sparks)
      local image = spark.graphic
      spark.rect.AnchoredPosition = at
      image.Color = color and Orvex.Color.New(color[1], color[2], color[3], 1) or Orvex.Color.New(1, 1, 1, 1)
      -- Spread by the star's id, so a replay shows the same burst.
      local angle = (t.id * 2.399 + k * 3.1) % (2 * math.pi)
      local reach = Cell * (0.45 + 0.15 * k)
      Tweens.AnchoredMove(spark.rect, Vector2.New(at.x + math.cos(angle) * reach, at.y + math.sin(angle) * reach), 0.35):SetEase(Ease.OutQuad)
      Tweens.Fade(image, 0, 0.35):SetEase(Ease.InQuad):OnComplete(function() spark.obj:SetActive(false) end)
    end
  end
  if n == 0 then return end
  local popup = take(play.popups)
  local rect, text = popup.rect, popup.graphic
  text.Value = "+" .. phase.points
  local c = text.Color
  text.Color = Orvex.Color.New(c.r, c.g, c.b, 1)
  rect.AnchoredPosition = Vector2.New(sx / n, sy / n)
  rect.LocalScale = Vector3.New(0.6, 0.6, 1)
  Tweens.Scale(rect, 1, 0.2):SetEase(Ease.OutBack)
  Tweens.AnchoredMove(rect, Vector2.New(sx / n, sy / n + Cell * 0.8), 0.7):SetEase(Ease.OutQuad)
  Tweens.Fade(text, 0, 0.3):SetDelay(0.45):OnComplete(function() popup.obj:SetActive(false) end)
end

-- A row, a column or a 3x3 lights up where a special star went off.
function Effects.flash(play, blast)
  local obj = Orvex.EngineObject.Instantiate(play.flashProto, play.effects)
  obj:SetActive(true)
  local rect = obj.Node
  local centre = Pieces.spot(play, blast.r, blast.c)
  if blast.special == Board.Row then
    rect.AnchoredPosition = Vector2.New(0, centre.y)
    rect.SizeDelta = Vector2.New(play.width, Cell)
  elseif blast.special == Board.Column then
    rect.AnchoredPosition = Vector2.New(centre.x, 0)
    rect.SizeDelta = Vector2.New(Cell, play.height)
  else
    local size = blast.size or 3
    rect.AnchoredPosition = centre
    rect.SizeDelta = Vector2.New(Cell * size, Cell * size)
  end
  Tweens.Fade(obj:GetComponent("Orvex.UI.Image"), 0, 0.35):OnComplete(function() Orvex.EngineObject.Destroy(obj) end)
  Sounds.play("Blast")
  Log.Info("A {0} star went off at ({1},{2})", blast.special, blast.r, blast.c)
end

-- A burst, a pair of specials or a chain of blasts is big enough to shake the board.
function Effects.shakes(phase)
  if #phase.blasts >= 2 then return true end
  local blast = phase.blasts[1]
  return blast ~= nil and blast.special == Board.Burst
end

-- The board jumps aside and springs back to where it rests (play.home).
function Effects.shake(play)
  local rect = play.boardRect
  Tweens.Kill(rect, false)
  rect.AnchoredPosition = Vector2.New(play.home.x + 12, play.home.y - 6)
  Tweens.AnchoredMove(rect, play.home, 0.35):SetEase(Ease.OutElastic)
end

-- The combo plate pops above the board, bigger the longer the combo, and fades.
function Effects.showCombo(play, combo)
  local text = "Combo x" .. combo
  local node = play.combo
  node.SceneObject:SetActive(true)
  Tweens.Kill(node, false)
  node.LocalScale = Vector3.New(0.5, 0.5, 1)
  Tweens.Scale(node, 1 + 0.08 * math.min(combo, 5), 0.25):SetEase(Ease.OutBack)
  play.comboText.Value, play.comboShadow.Value = text, text
  for _, graphic in ipairs({ play.comboText, play.comboShadow, play.comboPlate }) do
    Tweens.Kill(graphic, false)
    local c = graphic.Color
    graphic.Color = Orvex.Color.New(c.r, c.g, c.b, graphic == play.comboPlate and 0.94 or 1)
    Tweens.Fade(graphic, 0, 0.3):SetDelay(0.5)
  end
end

return Effects
