-- The board's pieces as the player sees them: the cells, the stars (plain, special, moons) and the crates, where
-- each stands, and how a crate takes a hit and a moon leaves. The screen keeps them on itself (play.views,
-- play.crates); the rules that move them are the board's.
local Board = require("StarMatch/Board")
local Log = Zorbit.Log
local Tweens = Orvex.Tweening.Tweens
local Ease = Orvex.Tweening.Ease
local LoopType = Orvex.Tweening.LoopType
local Vector2 = Orvex.Vector2
local Vector3 = Orvex.Vector3

local Pieces = {}

-- A cell's side on the board, in the design's units.
Pieces.Cell = 84
-- How long a cleared star (or a broken crate) takes to go.
Pieces.ClearTime = 0.2
Pieces.KindSprites = { "StarRed", "StarOrange", "StarYellow", "StarGreen", "StarBlue", "StarPurple" }
local MarkSprites = { [Board.Row] = "StripeRow", [Board.Column] = "StripeColumn", [Board.Burst] = "BurstMark" }
local CrateSprites = { "Crate", "CrateStrong" }
local Cell = Pieces.Cell

-- The sprites of the stars, their marks, the crates and the moon, and the bar's stars, once a screen.
function Pieces.loadSprites(play)
  local atlas = Zorbit.AssetFileLoader.Load("UI/Stars.atlas", nil, Zorbit.LoaderMode.Sync).Asset
  play.sprites = {}
  for _, name in ipairs(Pieces.KindSprites) do play.sprites[name] = atlas:GetSprite(name) end
  for _, name in pairs(MarkSprites) do play.sprites[name] = atlas:GetSprite(name) end
  play.sprites.Star = Zorbit.AssetFileLoader.Load("UI/Common.atlas", nil, Zorbit.LoaderMode.Sync).Asset:GetSprite("Star")
  play.sprites.StarEmpty = atlas:GetSprite("StarEmpty")
  for _, name in ipairs({ "Crate", "CrateStrong", "Moon" }) do play.sprites[name] = atlas:GetSprite(name) end
end

-- Takes away every piece and effect of the board before.
function Pieces.clear(play)
  Zorbit.ZTool.DestroySceneObjectChildren(play.cells.SceneObject)
  Zorbit.ZTool.DestroySceneObjectChildren(play.tiles.SceneObject)
  Zorbit.ZTool.DestroySceneObjectChildren(play.effects.SceneObject)
  Zorbit.ZTool.DestroySceneObjectChildren(play.glows.SceneObject)
end

-- The board's cells and stars, made for the level's shape.
function Pieces.layout(play)
  local b = play.board
  play.crates = {}
  play.width, play.height = b.width * Cell, b.height * Cell
  play.frame.SizeDelta = Vector2.New(play.width + 28, play.height + 28)
  play.views = {}
  for r = 1, b.height do
    for c = 1, b.width do
      if b:isCell(r, c) then
        local cell = Orvex.EngineObject.Instantiate(play.cellProto, play.cells)
        cell:SetActive(true)
        cell.Node.AnchoredPosition = Pieces.spot(play, r, c)
        local t = b:tile(r, c)
        if t then Pieces.makeView(play, t, r, c) else Pieces.makeCrate(play, r, c) end
      end
    end
  end
end

-- Where the centre of cell (r, c) is on the board; r may be above the top for stars dropping in.
function Pieces.spot(play, r, c)
  return Vector2.New((c - 0.5) * Cell - play.width / 2, play.height / 2 - (r - 0.5) * Cell)
end

-- A crate stands on its cell above the cells' layer; it is no tile and never moves.
function Pieces.makeCrate(play, r, c)
  local obj = Orvex.EngineObject.Instantiate(play.tileProto, play.cells)
  obj:SetActive(true)
  obj.Node.AnchoredPosition = Pieces.spot(play, r, c)
  local image = obj:GetComponent("Orvex.UI.Image")
  image.Sprite = play.sprites[CrateSprites[play.board:crateAt(r, c)]]
  play.crates[r * 100 + c] = { obj = obj, rect = obj.Node, image = image }
end

-- The view of tile t, standing at (r, c).
function Pieces.makeView(play, t, r, c)
  local obj = Orvex.EngineObject.Instantiate(play.tileProto, play.tiles)
  obj:SetActive(true)
  local view = { obj = obj, rect = obj.Node, image = obj:GetComponent("Orvex.UI.Image") }
  local mark = obj.Node:Find("Mark").SceneObject
  view.mark = mark
  view.markImage = mark:GetComponent("Orvex.UI.Image")
  view.rect.AnchoredPosition = Pieces.spot(play, r, c)
  Pieces.dress(play, view, t)
  play.views[t.id] = view
  return view
end

-- Shows what tile t is: its kind or a moon, and the mark of its special.
function Pieces.dress(play, view, t)
  view.image.Sprite = t.item and play.sprites.Moon or play.sprites[Pieces.KindSprites[t.kind]]
  if t.special then
    view.markImage.Sprite = play.sprites[MarkSprites[t.special]]
    view.mark:SetActive(true)
    -- A special star breathes, so it stands out from the plain ones.
    Tweens.Scale(view.mark.Node, 1.18, 0.45):SetLoops(-1, LoopType.Yoyo):SetEase(Ease.InOutSine)
  else
    view.mark:SetActive(false)
  end
end

-- A glow under the star at (r, c), on its own layer so the board's edge never cuts it.
function Pieces.glowAt(play, r, c)
  local obj = Orvex.EngineObject.Instantiate(play.glowProto, play.glows)
  obj:SetActive(true)
  obj.Node.AnchoredPosition = Pieces.spot(play, r, c)
  return obj
end

-- Puts a star back to its size and takes its glow away.
function Pieces.unlight(v, glow)
  if Orvex.EngineObject.Exists(v.obj) then
    Tweens.Kill(v.rect, false)
    v.rect.LocalScale = Vector3.New(1, 1, 1)
  end
  if Orvex.EngineObject.Exists(glow) then
    Tweens.Kill(glow.Node, false)
    Orvex.EngineObject.Destroy(glow)
  end
end

-- A crate hit: a banded one loses its bands, a plain one breaks and goes.
function Pieces.hitCrate(play, hit)
  local k = hit.r * 100 + hit.c
  local crate = play.crates[k]
  if not crate then return end
  Tweens.Kill(crate.rect, false)
  crate.rect.LocalScale = Vector3.New(1, 1, 1)
  if hit.left > 0 then
    crate.image.Sprite = play.sprites[CrateSprites[hit.left]]
    Tweens.Scale(crate.rect, 1.15, 0.08):SetLoops(2, LoopType.Yoyo)
  else
    play.crates[k] = nil
    Tweens.Scale(crate.rect, 1.4, Pieces.ClearTime):SetEase(Ease.OutQuad)
    Tweens.Fade(crate.image, 0, Pieces.ClearTime):OnComplete(function() Orvex.EngineObject.Destroy(crate.obj) end)
  end
  Log.Info("A crate hit at ({0},{1}), {2} left on it", hit.r, hit.c, hit.left)
end

-- A moon that reached the bottom row drops out of the board.
function Pieces.collect(play, t)
  local v = play.views[t.id]
  if not v then return end
  play.views[t.id] = nil
  local spot = Pieces.spot(play, t.r, t.c)
  Tweens.AnchoredMove(v.rect, Vector2.New(spot.x, spot.y - Cell), 0.3):SetEase(Ease.InQuad)
  Tweens.Fade(v.image, 0, 0.3):OnComplete(function() Orvex.EngineObject.Destroy(v.obj) end)
  Log.Info("A moon brought down at column {0}", t.c)
end

return Pieces
