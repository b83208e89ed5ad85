-- The game's ads: the rewarded video that buys more moves, and the interstitial shown after every third
-- finished level.
local Log = Zorbit.Log

local AdBreaks = {}

AdBreaks.LevelsPerInterstitial = 3

-- Plays a rewarded video; onReward runs once when the video has earned its reward. Returns false when no
-- video is ready. The facade reports a video once, with 1, when it has started on screen; that report is
-- the reward until the ads report how a video ended, and this is the one place to switch to "watched to
-- the end".
function AdBreaks.playForReward(what, onReward)
  local started = AdsMgr.PlayRewardVideoAds(function(result)
    if result ~= 1 then
      Log.Info("Reward video for {0} ended with {1}: no reward", what, result)
      return
    end
    Log.Info("Reward video for {0} earned", what)
    onReward()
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
  local shown = AdsMgr.PlayInterstitialAds(nil)
  Log.Info("Interstitial after {0} levels: {1}", count, shown and "shown" or "none ready")
  return shown
end

return AdBreaks
