-- The board screen. It plays one attempt at a level: reads taps and drags over the board, asks the board's
-- rules what a swap does, and plays the answer back as tweens (the swap, the stars that go, the crates hit, the
-- moons brought down, the ones that fall and drop in), and counts the goals; once they are met the finish fires
-- the moves left. Opened with the level's number, the board's seed (0: the next attempt's) and a friend's score
-- to beat (0: none). Its parts live beside it: Pieces (what stands on the board), Effects (the juice), Hud,
-- Tutorial (tips, the hand, the hint), Boosters and Finish.
local Window = require("UI/Common/Window")
local Board = require("StarMatch/Board")
local Goals = require("StarMatch/Goals")
local Random = require("StarMatch/Random")
local Levels = require("StarMatch/Levels")
local Progress = require("StarMatch/Progress")
local Ticker = require("StarMatch/Ticker")
local Sounds = require("StarMatch/Sounds")
local Ask = require("StarMatch/Ask")
local Session = require("StarMatch/Session")
local Pieces = require("UI/Play/Pieces")
local Effects = require("UI/Play/Effects")
local Hud = require("UI/Play/Hud")
local Tutorial = require("UI/Play/Tutorial")
local Boosters = require("UI/Play/Boosters")
local Finish = require("UI/Play/Finish")
local Log = Zorbit.Log
local Tweens = Orvex.Tweening.Tweens
local Ease = Orvex.Tweening.Ease
local Vector3 = Orvex.Vector3
local Input = Orvex.Input

local Play = {}
Play.__index = Play

local Cell = Pieces.Cell
local ClearTime = Pieces.ClearTime
local SwapTime = 0.14
local ExtraMoves = 5

local function windows() return Zorbit.UI.UIModule.Instance end

function Play.new(controller)
  return setmetatable({}, Play)
end

function Play:OnInit(controller)
  Pieces.loadSprites(self)
  Hud.find(self)
  Window.onClick(self.map, function() self:OnBack() end)
  Window.onClick(self.hammer, function() Boosters.hammer(self) end)
  Window.onClick(self.shuffle, function() Boosters.shuffle(self) end)
end

function Play:OnOpenBase(number, seed, beat)
  Window.showIn(self, "Play", true)
  Session.play = self
  self:start(number, seed, beat)
  Ticker.add("Play", function(dt) self:tick(dt) end)
end

function Play:OnBaseClose()
  Ticker.remove("Play")
  if Session.play == self then Session.play = nil end
  Log.Info("Board closed")
end

-- Back asks before leaving the attempt.
function Play:OnBack()
  if self.state == "over" then return end
  self.paused = true
  Ask.question("Leave this level?", function(yes)
    self.paused = false
    if yes then self:leave() end
  end)
end

function Play:leave()
  self.state = "over"
  Window.close(self, "Play")
  windows():OpenWindow("LevelMap", {})
end

-- A new attempt at level number; seed 0 takes the next attempt's seed.
function Play:start(number, seed, beat)
  local level = Levels.get(number)
  if not seed or seed == 0 then seed = Progress.nextSeed(number) end
  self.level, self.seed, self.beat = level, seed, beat or 0
  self.rng = Random.new(seed)
  self.board = Board.new(level.board, level.kinds, self.rng)
  self.goals = Goals.new(level, self.board)
  self.movesLeft, self.points, self.shownPoints = level.moves, 0, 0
  self.extraUsed = false
  self.state, self.paused, self.hammering = "idle", false, false
  self.jobs, self.clock, self.idle = {}, 0, 0
  self.selected, self.press = nil, nil
  self.title.Value = string.format("Level %d  %s", number, level.name)
  self.challenge.Value = self.beat > 0 and string.format("Beat your friend's %d!", self.beat) or ""
  self.tip.Value = Tutorial.tip(number)
  Tutorial.unguide(self)
  -- Where the board rests; a shake moves it for a moment and brings it back here.
  Tweens.Kill(self.boardRect, false)
  if self.home then self.boardRect.AnchoredPosition = self.home end
  self.home = self.boardRect.AnchoredPosition
  Pieces.clear(self)
  Effects.make(self)
  Pieces.layout(self)
  self.combo.SceneObject:SetActive(false)
  Hud.placeStars(self)
  Hud.showScore(self)
  Hud.showMoves(self)
  Hud.showGoals(self)
  Log.Info("Level {0} started with seed {1}: {2}", number, seed, self.goals:describe())
  self:logBoard()
  self.hand.SceneObject:SetActive(false)
  if Tutorial.guides(number) then self:after(0.5, function() Tutorial.guide(self) end) end
end

-- Runs fn after seconds of game time (the board's own clock, so runs repeat on a fixed step).
function Play:after(seconds, fn)
  self.jobs[#self.jobs + 1] = { at = self.clock + seconds, fn = fn }
end

function Play:tick(dt)
  self.clock = self.clock + dt
  -- The due list is made only in a frame that has a job due, so an idle board leaves Lua no garbage.
  local due
  for i = #self.jobs, 1, -1 do
    if self.jobs[i].at <= self.clock then
      due = due or {}
      table.insert(due, 1, self.jobs[i])
      table.remove(self.jobs, i)
    end
  end
  if due then
    for _, job in ipairs(due) do job.fn() end
  end
  Hud.countScore(self, dt)
  if self.state == "idle" and not self.paused and Orvex.Application.IsFocused then
    self:readPointer()
    self.idle = self.idle + dt
    if self.idle >= Tutorial.HintAfter and not self.hint then Tutorial.showHint(self) end
  end
end

-- The cell under the pointer, or nil; the pointer's position comes from the lower left, in screen pixels.
function Play:cellAt(position)
  local scale = self.canvas.ScaleFactor
  local x = (position.x - Orvex.UI.Canvases.ScreenWidth / 2) / scale
  local y = (position.y - Orvex.UI.Canvases.ScreenHeight / 2) / scale
  local centre = self.home
  local left = x - centre.x + self.width / 2
  local down = centre.y + self.height / 2 - y
  local r, c = math.floor(down / Cell) + 1, math.floor(left / Cell) + 1
  if self.board:isCell(r, c) then return r, c, x, y end
  return nil, nil, x, y
end

-- A press picks a star; moving it half a cell swaps it that way; a press and release on the same star selects
-- it, and a second star next to it swaps the two. While the hammer waits, a press smashes what is there.
function Play:readPointer()
  if Input.GetPointerButtonDown(0) then
    local r, c, x, y = self:cellAt(Input.PointerPosition)
    if r and self.hammering then
      Boosters.smash(self, r, c)
    elseif r then
      self.press = { r = r, c = c, x = x, y = y }
      self:touched()
    end
  elseif self.press and Input.GetPointerButton(0) then
    local _, _, x, y = self:cellAt(Input.PointerPosition)
    local dx, dy = x - self.press.x, y - self.press.y
    if math.max(math.abs(dx), math.abs(dy)) >= Cell * 0.4 then
      local p = self.press
      self.press = nil
      local r2, c2 = p.r, p.c
      if math.abs(dx) > math.abs(dy) then c2 = c2 + (dx > 0 and 1 or -1) else r2 = r2 + (dy > 0 and -1 or 1) end
      self:select(nil)
      self:trySwap(p.r, p.c, r2, c2)
    end
  elseif self.press and Input.GetPointerButtonUp(0) then
    local p = self.press
    self.press = nil
    local s = self.selected
    if s and math.abs(s.r - p.r) + math.abs(s.c - p.c) == 1 then
      self:select(nil)
      self:trySwap(s.r, s.c, p.r, p.c)
    elseif s and s.r == p.r and s.c == p.c then
      self:select(nil)
    else
      self:select(p)
    end
  end
end

-- The selected star grows over a glow; nil puts the selection away.
function Play:select(cell)
  if self.selected then
    local t = self.board:tile(self.selected.r, self.selected.c)
    local v = t and self.views[t.id]
    if v then Pieces.unlight(v, self.selected.glow) end
  end
  self.selected = cell
  if cell then
    local v = self.views[self.board:tile(cell.r, cell.c).id]
    cell.glow = Pieces.glowAt(self, cell.r, cell.c)
    Tweens.Scale(v.rect, 1.12, 0.12):SetEase(Ease.OutQuad)
    Tweens.Scale(cell.glow.Node, 1.12, 0.12):SetEase(Ease.OutQuad)
  end
end

-- Any touch puts the hand and the hint away and starts the hint's wait again.
function Play:touched()
  self.idle = 0
  Tutorial.unguide(self)
  Tutorial.hideHint(self)
end

function Play:trySwap(r1, c1, r2, c2)
  local b = self.board
  if not (b:tile(r1, c1) and b:tile(r2, c2)) then return end
  self:touched()
  local a, z = self.views[b:tile(r1, c1).id], self.views[b:tile(r2, c2).id]
  self.state = "busy"
  Tweens.AnchoredMove(a.rect, Pieces.spot(self, r2, c2), SwapTime):SetEase(Ease.OutQuad)
  Tweens.AnchoredMove(z.rect, Pieces.spot(self, r1, c1), SwapTime):SetEase(Ease.OutQuad)
  local phases, points = b:swap(r1, c1, r2, c2)
  if not phases then
    -- No line: the two swing back.
    Sounds.play("Swap")
    Log.Info("Swap ({0},{1}) with ({2},{3}) makes no line", r1, c1, r2, c2)
    self:after(SwapTime, function()
      Tweens.AnchoredMove(a.rect, Pieces.spot(self, r1, c1), SwapTime):SetEase(Ease.OutQuad)
      Tweens.AnchoredMove(z.rect, Pieces.spot(self, r2, c2), SwapTime):SetEase(Ease.OutQuad)
    end)
    self:after(SwapTime * 2, function() self.state = "idle" end)
    return
  end
  Sounds.play("Swap")
  self.movesLeft = self.movesLeft - 1
  Hud.showMoves(self)
  Log.Info("Swap ({0},{1}) with ({2},{3}): {4} points in {5} steps", r1, c1, r2, c2, points, #phases)
  self:after(SwapTime, function() self:playPhases(phases) end)
end

-- Plays the phases of a move one after another, then runs done (the move's end when none is given).
function Play:playPhases(phases, done)
  self.phasesDone = done
  self:playPhase(phases, 1)
end

function Play:playPhase(phases, i)
  local phase = phases[i]
  if not phase then
    local done = self.phasesDone
    self.phasesDone = nil
    if done then done() else self:settled() end
    return
  end
  for _, t in ipairs(phase.cleared) do
    local v = self.views[t.id]
    if v then
      self.views[t.id] = nil
      Tweens.Scale(v.rect, 1.35, ClearTime):SetEase(Ease.OutQuad)
      Tweens.Fade(v.image, 0, ClearTime):OnComplete(function() Orvex.EngineObject.Destroy(v.obj) end)
      if v.mark.ActiveSelf then v.mark:SetActive(false) end
    end
  end
  for _, blast in ipairs(phase.blasts) do Effects.flash(self, blast) end
  Effects.burst(self, phase)
  if Effects.shakes(phase) then Effects.shake(self) end
  for _, hit in ipairs(phase.hits) do Pieces.hitCrate(self, hit) end
  for _, s in ipairs(phase.created) do
    local v = Pieces.makeView(self, s, s.r, s.c)
    v.rect.LocalScale = Vector3.New(0.2, 0.2, 1)
    Tweens.Scale(v.rect, 1, ClearTime):SetEase(Ease.OutBack)
    Log.Info("A {0} star made at ({1},{2})", s.special, s.r, s.c)
  end
  self.points = self.points + phase.points
  self.goals:add(phase)
  Hud.showGoals(self)
  -- Each combo step sounds a step higher.
  Sounds.play(phase.combo > 1 and "Combo" or "Match", 1 + 0.12 * math.min(phase.combo - 1, 6))
  if phase.combo > 1 then Effects.showCombo(self, phase.combo) end
  self:after(ClearTime, function()
    local longest = 0
    for _, t in ipairs(phase.collected) do Pieces.collect(self, t) end
    for _, f in ipairs(phase.fallen) do
      local v = self.views[f.id]
      local time = 0.12 + 0.05 * (f.r - f.from)
      longest = math.max(longest, time)
      Tweens.AnchoredMove(v.rect, Pieces.spot(self, f.r, f.c), time):SetEase(Ease.OutQuad)
    end
    for _, s in ipairs(phase.spawned) do
      local time = 0.12 + 0.05 * (s.r - s.from)
      longest = math.max(longest, time)
      if s.top == 1 then
        local v = Pieces.makeView(self, s, s.from, s.c)
        Tweens.AnchoredMove(v.rect, Pieces.spot(self, s.r, s.c), time):SetEase(Ease.OutQuad)
      else
        -- Under a block nothing can drop in from above: the new star grows in its cell.
        local v = Pieces.makeView(self, s, s.r, s.c)
        v.rect.LocalScale = Vector3.New(0.1, 0.1, 1)
        Tweens.Scale(v.rect, 1, time):SetEase(Ease.OutBack)
      end
    end
    self:after(longest + 0.03, function()
      if phase.shuffled then
        self:reshuffled(function() self:playPhase(phases, i + 1) end)
      else
        self:playPhase(phases, i + 1)
      end
    end)
  end)
end

-- The tiles move to their new, mixed places.
function Play:reshuffled(done, tip)
  if not tip then Log.Info("No moves left: the board is mixed again") end
  local b = self.board
  for r = 1, b.height do
    for c = 1, b.width do
      local t = b:tile(r, c)
      if t then
        local v = self.views[t.id]
        Tweens.AnchoredMove(v.rect, Pieces.spot(self, r, c), 0.35):SetEase(Ease.InOutQuad)
      end
    end
  end
  self.tip.Value = tip or "No moves left: shuffled!"
  self:after(0.4, done)
end

-- The board stands still after a move: the goals met start the finish, no move left loses, else it waits.
function Play:settled()
  self:logBoard()
  local level = self.level
  if self.goals:done() then
    self.state = "over"
    Log.Info("Level {0}: goals met with {1} moves left", level.number, self.movesLeft)
    Sounds.play("Win")
    self:after(0.4, function() Finish.leftover(self, 0) end)
  elseif self.movesLeft <= 0 then
    self.state = "over"
    Log.Info("Level {0}: out of moves at {1} points ({2})", level.number, self.points, self.goals:describe())
    Sounds.play("Lose")
    self:after(0.5, function()
      windows():OpenWindow("OutOfMoves", { level.number, self.points, level.stars[1], not self.extraUsed })
    end)
  else
    self.state = "idle"
  end
end

-- The moves a video bought: once an attempt.
function Play:addMoves()
  if self.extraUsed then return false end
  self.extraUsed = true
  self.movesLeft = self.movesLeft + ExtraMoves
  self.state = "idle"
  Hud.showMoves(self)
  local node = self.movesBadge
  node.LocalScale = Vector3.New(1, 1, 1)
  Tweens.Scale(node, 1.25, 0.15):SetLoops(2, Orvex.Tweening.LoopType.Yoyo)
  Log.Info("{0} more moves: {1} left", ExtraMoves, self.movesLeft)
  self:logBoard()
  return true
end

-- In a development build, the board as one line, with where it is on the screen, for tests and bug reports.
function Play:logBoard()
  if not Orvex.Application.IsDevelopmentBuild then return end
  local scale = self.canvas.ScaleFactor
  local centre = self.home
  local left = Orvex.UI.Canvases.ScreenWidth / 2 + (centre.x - self.width / 2) * scale
  local top = Orvex.UI.Canvases.ScreenHeight / 2 - (centre.y + self.height / 2) * scale
  Log.Info("Board of level {0} (seed {1}, moves {2}, score {3}, frame {4}, at {5} {6} cell {7}): {8}", self.level.number,
    self.seed, self.movesLeft, self.points, Orvex.Time.FrameCount, string.format("%.1f", left), string.format("%.1f", top),
    string.format("%.2f", Cell * scale), self.board:describe())
end

return Play
