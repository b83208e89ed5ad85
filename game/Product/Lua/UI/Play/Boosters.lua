-- The board's boosters, bought with free stars: the hammer smashes the star or crate of the next press on the
-- board, the shuffle mixes the stars where they stand. Neither costs a move.
local Sounds = require("StarMatch/Sounds")
local Player = require("Player")
local Window = require("UI/Common/Window")
local Tutorial = require("UI/Play/Tutorial")
local Log = Zorbit.Log
local Tweens = Orvex.Tweening.Tweens
local LoopType = Orvex.Tweening.LoopType
local Vector3 = Orvex.Vector3

local Boosters = {}

-- What a booster costs in free stars.
local Price = 1

-- A booster is bought with free stars; without them the player learns where stars come from.
local function buy(play, what)
  if play.state ~= "idle" or play.paused then return false end
  if not Player.spendStars(Price) then
    Window.toast("Watch a video on the menu for free stars")
    Log.Info("Booster {0}: no free star to pay with", what)
    return false
  end
  Log.Info("Booster {0} bought: {1} free stars left", what, Player.stars())
  return true
end

-- A booster's button pulses while it waits for the board.
local function light(button, on)
  local node = button.SceneObject.Node
  Tweens.Kill(node, false)
  node.LocalScale = Vector3.New(1, 1, 1)
  if on then Tweens.Scale(node, 1.12, 0.3):SetLoops(-1, LoopType.Yoyo) end
end

-- The hammer waits for the next press on the board (play.hammering); pressed again, it is put back and paid back.
function Boosters.hammer(play)
  if play.hammering then
    play.hammering = false
    Player.addStars(Price)
    light(play.hammer, false)
    return
  end
  if not buy(play, "hammer") then return end
  play.hammering = true
  play:touched()
  light(play.hammer, true)
  play.tip.Value = "Tap a star or a crate to smash it"
end

-- The hammer comes down on (r, c); nothing happens where there is nothing to smash.
function Boosters.smash(play, r, c)
  local phases = play.board:smash(r, c)
  if not phases then return end
  play.hammering = false
  light(play.hammer, false)
  play.tip.Value = Tutorial.tip(play.level.number)
  play:touched()
  play.state = "busy"
  Sounds.play("Blast")
  Log.Info("Booster hammer used at ({0},{1})", r, c)
  play:playPhases(phases)
end

-- The shuffle mixes the stars where they stand.
function Boosters.shuffle(play)
  if play.hammering or not buy(play, "shuffle") then return end
  play:touched()
  play.state = "busy"
  play.board:reshuffle()
  Log.Info("Booster shuffle used")
  play:reshuffled(function()
    play.tip.Value = Tutorial.tip(play.level.number)
    play:settled()
  end, "Shuffled!")
end

return Boosters
