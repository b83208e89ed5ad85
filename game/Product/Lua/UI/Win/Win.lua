-- The win screen: confetti, up to three stars popping in, the score, whether a friend's score was beaten, and
-- behind "Challenge a friend" a QR code that carries the level, the board's seed and the score so that a friend
-- can play the same board.
local Window = require("UI/Common/Window")
local Levels = require("StarMatch/Levels")
local Progress = require("StarMatch/Progress")
local Challenge = require("StarMatch/Challenge")
local Session = require("StarMatch/Session")
local Player = require("Player")
local Log = Zorbit.Log
local Tweens = Orvex.Tweening.Tweens
local Ease = Orvex.Tweening.Ease
local Vector3 = Orvex.Vector3
local Vector2 = Orvex.Vector2

local Win = {}
Win.__index = Win

local function canShare()
  local platform = Orvex.Application.Platform
  return platform == Orvex.DevicePlatform.Android or platform == Orvex.DevicePlatform.Editor
end

function Win.new(controller)
  return setmetatable({}, Win)
end

function Win:OnInit(controller)
  local stars = Zorbit.AssetFileLoader.Load("UI/Stars.atlas", nil, Zorbit.LoaderMode.Sync).Asset
  self.lit, self.dim = stars:GetSprite("BigStar"), stars:GetSprite("BigStarEmpty")
  Window.onClick(self.next, function() self:goNext() end)
  Window.onClick(self.map, function() self:OnBack() end)
  Window.onClick(self.share, function() self:shareScreen() end)
  Window.onClick(self.challenge, function() self:showCode() end)
  self.shareCell:SetActive(canShare())
end

function Win:OnOpenBase(number, seed, points, stars, beat)
  self.number, self.points, self.seed, self.beatScore = number, points, seed, beat
  -- A friend's board is theirs: winning it opens no level and keeps nothing for a level not yet open.
  self.challenged = beat ~= nil and beat > 0
  local newBest = false
  if not self.challenged then
    newBest = Progress.won(number, stars, points)
    Player.setLastChallenge(number, seed, points)
  elseif number <= Progress.open() then
    newBest = Progress.keepBest(number, stars, points)
  end
  Window.showIn(self, "Win")
  self.title.Value = string.format("Level %d complete!", number)
  self.score.Value = tostring(points)
  if self.challenged and number > Progress.open() then
    self.best.Value = "A friend's board"
  else
    self.best.Value = newBest and "New best!" or ("Best " .. Progress.best(number))
  end
  if beat and beat > 0 then
    self.beat.Value = points > beat and string.format("You beat your friend's %d!", beat)
      or string.format("Your friend's %d still stands", beat)
  else
    self.beat.Value = ""
  end
  for i, image in ipairs({ self.star1, self.star2, self.star3 }) do
    local node = image.SceneObject.Node
    image.Sprite = i <= stars and self.lit or self.dim
    if i <= stars then
      node.LocalScale = Vector3.New(0, 0, 1)
      Tweens.Scale(node, 1, 0.35):SetDelay(0.2 + 0.25 * i):SetEase(Ease.OutBack)
    else
      node.LocalScale = Vector3.New(1, 1, 1)
    end
  end
  self:dressShare()
  local code = Challenge.encode(number, seed, points)
  self.code.Texture = QRCode.BuildText(code)
  self.card:SetActive(false)
  self.challenge.SceneObject:SetActive(true)
  self:celebrate(stars)
  -- A friend's board is played again; any other win goes on to the next level.
  self.nextLabel.Value = self.challenged and "Again" or (number < Levels.Count and "Next" or "Map")
  Log.Info("Win screen: level {0}, {1} stars, {2} points, challenge {3}", number, stars, points, code)
end

function Win:showCode()
  self.challenge.SceneObject:SetActive(false)
  self.card:SetActive(true)
  local node = self.card.Node
  node.LocalScale = Vector3.New(0.7, 0.7, 1)
  Tweens.Scale(node, 1, 0.25):SetEase(Ease.OutBack)
  Log.Info("Challenge code shown")
end

-- Confetti bursts from behind the stars and drifts down, more of it for more stars.
function Win:celebrate(stars)
  Zorbit.ZTool.DestroySceneObjectChildren(self.party.SceneObject)
  local colors = { { 1, 0.85, 0.3 }, { 1, 0.45, 0.5 }, { 0.45, 0.8, 1 }, { 0.6, 1, 0.55 }, { 0.85, 0.6, 1 } }
  for i = 1, 12 + 8 * stars do
    local piece = Orvex.EngineObject.Instantiate(self.confetti, self.party)
    piece:SetActive(true)
    local rect, image = piece.Node, piece:GetComponent("Orvex.UI.Image")
    local color = colors[i % #colors + 1]
    image.Color = Orvex.Color.New(color[1], color[2], color[3], 1)
    local angle = i * 2.399
    local reach = 140 + (i * 37) % 160
    local size = 0.5 + (i % 4) * 0.2
    rect.AnchoredPosition = Vector2.New(0, 330)
    rect.LocalScale = Vector3.New(size, size, 1)
    local out = Vector2.New(math.cos(angle) * reach * 1.4, 330 + math.sin(angle) * reach)
    Tweens.AnchoredMove(rect, out, 0.5):SetEase(Ease.OutQuad):SetDelay(0.15)
    Tweens.AnchoredMove(rect, Vector2.New(out.x, out.y - 260), 1.4):SetEase(Ease.InQuad):SetDelay(0.65)
    Tweens.Fade(image, 0, 0.6):SetDelay(1.4):OnComplete(function() Orvex.EngineObject.Destroy(piece) end)
  end
end

function Win:OnBaseClose()
  Log.Info("Win screen closed")
end

function Win:goNext()
  Window.close(self, "Win")
  Session.finished()
  if self.challenged and Session.play then
    Session.play:start(self.number, self.seed, self.beatScore)
  elseif self.number < Levels.Count and Session.play then
    Session.play:start(self.number + 1, 0, 0)
  elseif Session.play then
    Session.play:leave()
  end
end

-- Back, like Map, goes to the level map.
function Win:OnBack()
  Window.close(self, "Win")
  Session.finished()
  if Session.play then Session.play:leave() end
end

-- A Screenshot component shares once; a fresh one on the button takes the next share.
function Win:shareScreen()
  local shot = self.shot
  shot:ShareBtnPress(function(result)
    Log.Info("Result shared with {0}", result)
    local button = shot.SceneObject
    Orvex.EngineObject.Destroy(shot)
    self.shot = button:AddComponent("Screenshot")
    self:dressShare()
  end)
end

-- The win shares its score and the board to play, in words that fit a message.
function Win:dressShare()
  self.shot.chooserTitle = "Share your new score"
  self.shot.shareText = string.format("I scored %d on level %d of Star Match. Can you beat it?", self.points, self.number)
end

return Win
