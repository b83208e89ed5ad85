-- The attempt being played: the board screen registers itself here so that the result screens can carry on
-- from it (the next level, another try, more moves).
local Session = {}

-- The board screen's window table while it is open.
Session.play = nil

-- Counts a finished level and shows the interstitial when its turn has come.
function Session.finished()
  local AdBreaks = require("StarMatch/AdBreaks")
  local Progress = require("StarMatch/Progress")
  AdBreaks.levelFinished(Progress.finished())
end

return Session
