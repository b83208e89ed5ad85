-- What the board teaches: a tip under the board on the first levels (each special star is taught before a level
-- needs it), a hand that shows the first move of a guided level with the rest of the board dimmed, and the hint
-- that lights a good swap when the player waits.
local Board = require("StarMatch/Board")
local Hint = require("StarMatch/Hint")
local Pieces = require("UI/Play/Pieces")
local Log = Zorbit.Log
local Tweens = Orvex.Tweening.Tweens
local Ease = Orvex.Tweening.Ease
local LoopType = Orvex.Tweening.LoopType

local Tutorial = {}

-- Seconds without a touch before the hint shows.
Tutorial.HintAfter = 5
local Tips = {
  [1] = "Swap two stars to line up three of a kind",
  [2] = "Moves left at the goal go off as striped stars",
  [3] = "Line up four for a striped star: it clears its line",
  [4] = "Match next to a crate to break it",
  [5] = "Line up an L or a T for a burst star",
  [6] = "Clear the stars under the moon to bring it down",
  [7] = "Swap two special stars together for a big blast",
  [9] = "A banded crate takes two matches",
}
-- The levels whose first move the hand shows, and the special star a level's suggested swap makes.
local Guided = { [1] = true, [3] = true, [4] = true, [5] = true, [6] = true }
local Teach = { [3] = Board.Row, [5] = Board.Burst }

-- The tip under the board of level number ("" for none).
function Tutorial.tip(number)
  return Tips[number] or ""
end

-- Whether the hand shows level number's first move.
function Tutorial.guides(number)
  return Guided[number] == true
end

-- The swap the game suggests for the board as it stands.
function Tutorial.suggest(play)
  return Hint.pick(play.board, play.goals, play.seed + play.movesLeft, Teach[play.level.number])
end

-- The suggested two stars breathe, each over a glow, until the board is touched.
function Tutorial.showHint(play)
  local r1, c1, r2, c2 = Tutorial.suggest(play)
  if not r1 then return end
  play.hint = {}
  for _, p in ipairs({ { r1, c1 }, { r2, c2 } }) do
    local v = play.views[play.board:tile(p[1], p[2]).id]
    local glow = Pieces.glowAt(play, p[1], p[2])
    Tweens.Scale(v.rect, 1.15, 0.35):SetLoops(-1, LoopType.Yoyo):SetEase(Ease.InOutSine)
    Tweens.Scale(glow.Node, 1.15, 0.35):SetLoops(-1, LoopType.Yoyo):SetEase(Ease.InOutSine)
    play.hint[#play.hint + 1] = { view = v, glow = glow }
  end
  Log.Info("Hint: ({0},{1}) with ({2},{3})", r1, c1, r2, c2)
end

-- Puts the hint away, if one shows.
function Tutorial.hideHint(play)
  if play.hint then
    for _, lit in ipairs(play.hint) do Pieces.unlight(lit.view, lit.glow) end
    play.hint = nil
  end
end

-- The tutorial's first move: every star but the suggested two dims, and a hand drags one onto the other until
-- the player touches the board.
function Tutorial.guide(play)
  if play.state ~= "idle" or play.guided then return end
  local r1, c1, r2, c2 = Tutorial.suggest(play)
  if not r1 then return end
  local keep = { [play.board:tile(r1, c1).id] = true, [play.board:tile(r2, c2).id] = true }
  local dim = Orvex.Color.New(0.38, 0.38, 0.5, 1)
  for id, v in pairs(play.views) do
    if not keep[id] then v.image.Color = dim end
  end
  play.guided = true
  local hand = play.hand
  hand.SceneObject:SetActive(true)
  hand.AnchoredPosition = Pieces.spot(play, r1, c1)
  Tweens.AnchoredMove(hand, Pieces.spot(play, r2, c2), 0.8):SetLoops(-1, LoopType.Restart):SetEase(Ease.InOutQuad)
  Log.Info("Tutorial: swap ({0},{1}) with ({2},{3})", r1, c1, r2, c2)
end

-- The hand goes and the board lights up again.
function Tutorial.unguide(play)
  if not play.guided then return end
  play.guided = false
  Tweens.Kill(play.hand, false)
  play.hand.SceneObject:SetActive(false)
  local lit = Orvex.Color.New(1, 1, 1, 1)
  for _, v in pairs(play.views) do v.image.Color = lit end
end

return Tutorial
