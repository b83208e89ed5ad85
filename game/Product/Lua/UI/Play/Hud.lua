-- The board screen's head-up display: the moves left, each goal with what is left of it, and the score counting up
-- along its bar with the level's three stars.
local Goals = require("StarMatch/Goals")
local Pieces = require("UI/Play/Pieces")
local Vector2 = Orvex.Vector2

local Hud = {}

-- The goal slots of the screen's Goals panel, found once a screen.
function Hud.find(play)
  play.slots = {}
  for i = 1, 3 do
    local slot = play.goalSlots:Find("Slot" .. i)
    play.slots[i] = { obj = slot.SceneObject, icon = slot:Find("Icon"):GetComponent("Orvex.UI.Image"),
      count = slot:Find("Count"):GetComponent("Orvex.UI.Text"), done = slot:Find("Done").SceneObject }
  end
end

-- Each star sits on the bar where its score is.
function Hud.placeStars(play)
  local level = play.level
  for i, mark in ipairs({ play.barStar1, play.barStar2, play.barStar3 }) do
    local at = Vector2.New(level.stars[i] / level.stars[3], 0.5)
    mark.RectNode.AnchorMin, mark.RectNode.AnchorMax = at, at
    mark.RectNode.AnchoredPosition = Vector2.New(i == 3 and -14 or 0, 0)
  end
end

-- Each goal's slot: its icon and what is left, a tick once it is done; one goal stands in the middle, two side
-- by side.
function Hud.showGoals(play)
  local list = play.goals.list
  for i, slot in ipairs(play.slots) do
    local g = list[i]
    slot.obj:SetActive(g ~= nil)
    if g then
      local sprite
      if g.what == Goals.Collect then sprite = play.sprites[Pieces.KindSprites[g.kind]]
      elseif g.what == Goals.Crates then sprite = play.sprites.Crate
      elseif g.what == Goals.Items then sprite = play.sprites.Moon
      else sprite = play.sprites.Star end
      slot.icon.Sprite = sprite
      local left = play.goals:left(i)
      slot.count.Value = tostring(left)
      slot.count.SceneObject:SetActive(left > 0)
      slot.done:SetActive(left == 0)
      slot.obj.Node.AnchoredPosition = Vector2.New((i - (#list + 1) / 2) * 110, 10)
    end
  end
end

-- The moves left, red when few are.
function Hud.showMoves(play)
  play.moves.Value = tostring(play.movesLeft)
  play.moves.Color = play.movesLeft <= 3 and Orvex.Color.New(1, 0.45, 0.4, 1) or Orvex.Color.New(1, 1, 1, 1)
end

-- The score counts up to the points won.
function Hud.countScore(play, dt)
  if play.shownPoints == play.points then return end
  local step = math.max(10, math.floor((play.points - play.shownPoints) * math.min(1, dt * 8)))
  play.shownPoints = math.min(play.points, play.shownPoints + step)
  Hud.showScore(play)
end

function Hud.showScore(play)
  local level = play.level
  play.score.Value = tostring(play.shownPoints)
  -- The fill is a pill at least as wide as it is high: never a sliver with pointed ends.
  local share = math.min(1, play.shownPoints / level.stars[3])
  local fill = play.bar.RectNode
  local full = fill.Parent.Size.x - 6
  play.bar.SceneObject:SetActive(share > 0)
  fill.SizeDelta = Vector2.New(math.max(fill.Size.y, full * share), fill.SizeDelta.y)
  local marks = { play.barStar1, play.barStar2, play.barStar3 }
  for i, mark in ipairs(marks) do
    mark.Sprite = play.shownPoints >= level.stars[i] and play.sprites.Star or play.sprites.StarEmpty
  end
end

return Hud
