-- The game's ads: the rewarded video that buys more moves, and the interstitial shown after every third
-- finished level.
local Log = Zorbit.Log

local AdBreaks = {}

AdBreaks.LevelsPerInterstitial = 3

-- Plays a rewarded video; onReward runs once the video has been watched to its end. A video closed early
-- earns nothing. Returns false when no video is ready.
function AdBreaks.playForReward(what, onReward)
  local started = AdsMgr.PlayRewardVideoAds(nil, function(ending)
    if ending == AdEnd.Watched then
      Log.Info("Reward video for {0} watched to the end", what)
      onReward()
    else
      Log.Info("Reward video for {0} ended without its reward ({1})", what, ending == AdEnd.ClosedEarly and "closed early" or "failed")
    end
  end)
  if started then
    Log.Info("Reward video for {0} asked for", what)
  else
    Log.Info("No reward video ready for {0}", what)
  end
  return started
end

-- Called with the count of finished levels; every third one shows the interstitial.
function AdBreaks.levelFinished(count)
  if count % AdBreaks.LevelsPerInterstitial ~= 0 then return false end
  local shown = AdsMgr.PlayInterstitialAds(nil, function(ending)
    Log.Info("Interstitial after {0} levels {1}", count, ending == AdEnd.Closed and "closed" or "failed")
  end)
  Log.Info("Interstitial after {0} levels: {1}", count, shown and "shown" or "none ready")
  return shown
end

return AdBreaks
