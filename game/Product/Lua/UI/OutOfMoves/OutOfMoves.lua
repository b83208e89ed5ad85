-- Out of moves: five more moves for a rewarded video, once an attempt, or another try at the level.
local Window = require("UI/Common/Window")
local AdBreaks = require("StarMatch/AdBreaks")
local Session = require("StarMatch/Session")
local Log = Zorbit.Log

local OutOfMoves = {}
OutOfMoves.__index = OutOfMoves

function OutOfMoves.new(controller)
  return setmetatable({}, OutOfMoves)
end

function OutOfMoves:OnInit(controller)
  Window.onClick(self.more, function() self:watchForMoves() end)
  Window.onClick(self.retry, function() self:again() end)
  Window.onClick(self.map, function() self:OnBack() end)
end

function OutOfMoves:OnOpenBase(number, points, goal, canExtend)
  self.number = number
  self.score.Value = string.format("%d of %d", points, goal)
  self.moreCell:SetActive(canExtend == true)
  Window.showIn(self, "OutOfMoves")
  Log.Info("Out of moves screen: level {0}, {1} of {2}, more moves offered: {3}", number, points, goal, tostring(canExtend == true))
end

function OutOfMoves:OnBaseClose()
  Log.Info("Out of moves screen closed")
end

function OutOfMoves:watchForMoves()
  local started = AdBreaks.playForReward("more moves", function()
    Window.close(self, "OutOfMoves")
    if Session.play then Session.play:addMoves() end
  end)
  if not started then Window.toast("No video ready yet") end
end

function OutOfMoves:again()
  Window.close(self, "OutOfMoves")
  Session.finished()
  local play = Session.play
  if play then
    -- A friend's board is played again as it was; any other level gets a new board.
    if play.beat > 0 then play:start(self.number, play.seed, play.beat) else play:start(self.number, 0, 0) end
  end
end

function OutOfMoves:OnBack()
  Window.close(self, "OutOfMoves")
  Session.finished()
  if Session.play then Session.play:leave() end
end

return OutOfMoves
