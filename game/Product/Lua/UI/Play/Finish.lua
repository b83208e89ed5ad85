-- The end of a won level: each move left turns a plain star into a striped one that goes off, the counter going
-- down with it; then the win, with the points of all of them.
local Board = require("StarMatch/Board")
local Levels = require("StarMatch/Levels")
local Pieces = require("UI/Play/Pieces")
local Hud = require("UI/Play/Hud")
local Log = Zorbit.Log
local Tweens = Orvex.Tweening.Tweens
local LoopType = Orvex.Tweening.LoopType

local Finish = {}

-- How long a leftover star grows before it goes off (and as long again to shrink).
local LeftoverTime = 0.12

-- Fires the next move left, bonus being the points the ones before won; with none left, opens the win window.
function Finish.leftover(play, bonus)
  local level = play.level
  if play.movesLeft > 0 then
    local special = play.movesLeft % 2 == 1 and Board.Row or Board.Column
    local star, phases, points = play.board:fireLeftover(special)
    if star then
      play.movesLeft = play.movesLeft - 1
      Hud.showMoves(play)
      Log.Info("A leftover move turned the star at ({0},{1}) into a {2} star", star.r, star.c, special)
      local v = play.views[star.id]
      if v then
        Pieces.dress(play, v, star)
        Tweens.Scale(v.rect, 1.3, LeftoverTime):SetLoops(2, LoopType.Yoyo)
      end
      play:after(LeftoverTime * 2, function()
        play:playPhases(phases, function() Finish.leftover(play, bonus + points) end)
      end)
      return
    end
  end
  play:logBoard()
  local stars = Levels.starsWon(level, play.points)
  Log.Info("Level {0} won with {1} points ({2} from the moves left), {3} stars", level.number, play.points, bonus, stars)
  play:after(0.5, function()
    Zorbit.UI.UIModule.Instance:OpenWindow("Win", { level.number, play.seed, play.points, stars, play.beat })
  end)
end

return Finish
