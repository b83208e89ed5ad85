-- The board screen. It plays one attempt at a level: reads taps and drags over the board, asks the board's
-- rules what a swap does, and plays the answer back as tweens (the swap, the stars that go, the crates hit, the
-- moons brought down, the ones that fall and drop in, the combo), and counts the goals. Once they are met the
-- moves left go off as striped stars, one by one, before the win. Opened with the level's number, the board's seed (0: the next attempt's) and
-- a friend's score to beat (0: none).
local Window = require("UI/Common/Window")
local Board = require("StarMatch/Board")
local Goals = require("StarMatch/Goals")
local Hint = require("StarMatch/Hint")
local Random = require("StarMatch/Random")
local Levels = require("StarMatch/Levels")
local Progress = require("StarMatch/Progress")
local Ticker = require("StarMatch/Ticker")
local Sounds = require("StarMatch/Sounds")
local Ask = require("StarMatch/Ask")
local Session = require("StarMatch/Session")
local Player = require("Player")
local Log = Zorbit.Log
local Tweens = Orvex.Tweening.Tweens
local Ease = Orvex.Tweening.Ease
local LoopType = Orvex.Tweening.LoopType
local Vector2 = Orvex.Vector2
local Vector3 = Orvex.Vector3
local Input = Orvex.Input

local Play = {}
Play.__index = Play

local Cell = 84
local SwapTime = 0.14
local ClearTime = 0.2
local HintAfter = 5
-- What a booster costs in free stars.
local BoosterPrice = 1
local ExtraMoves = 5
local LeftoverTime = 0.12
local KindSprites = { "StarRed", "StarOrange", "StarYellow", "StarGreen", "StarBlue", "StarPurple" }
local MarkSprites = { [Board.Row] = "StripeRow", [Board.Column] = "StripeColumn", [Board.Burst] = "BurstMark" }
local CrateSprites = { "Crate", "CrateStrong" }
-- The colour of each kind's sparks.
local KindColors = { { 1, 0.35, 0.4 }, { 1, 0.6, 0.25 }, { 1, 0.9, 0.3 }, { 0.4, 0.9, 0.45 }, { 0.35, 0.65, 1 }, { 0.75, 0.45, 1 } }
local SparksPerStar = 1
local MostSparks = 24
-- Points that rise at once: a cascade's phases overlap by a little.
local Popups = 3
-- What the first levels teach, under the board; each special star is taught before a level needs it.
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

local function windows() return Zorbit.UI.UIModule.Instance end

function Play.new(controller)
  return setmetatable({}, Play)
end

function Play:OnInit(controller)
  local atlas = Zorbit.AssetFileLoader.Load("UI/Stars.atlas", nil, Zorbit.LoaderMode.Sync).Asset
  self.sprites = {}
  for _, name in ipairs(KindSprites) do self.sprites[name] = atlas:GetSprite(name) end
  for _, name in pairs(MarkSprites) do self.sprites[name] = atlas:GetSprite(name) end
  self.sprites.Star = Zorbit.AssetFileLoader.Load("UI/Common.atlas", nil, Zorbit.LoaderMode.Sync).Asset:GetSprite("Star")
  self.sprites.StarEmpty = atlas:GetSprite("StarEmpty")
  for _, name in ipairs({ "Crate", "CrateStrong", "Moon" }) do self.sprites[name] = atlas:GetSprite(name) end
  self.slots = {}
  for i = 1, 3 do
    local slot = self.goalSlots:Find("Slot" .. i)
    self.slots[i] = { obj = slot.SceneObject, icon = slot:Find("Icon"):GetComponent("Orvex.UI.Image"),
      count = slot:Find("Count"):GetComponent("Orvex.UI.Text"), done = slot:Find("Done").SceneObject }
  end
  Window.onClick(self.map, function() self:OnBack() end)
  Window.onClick(self.hammer, function() self:useHammer() end)
  Window.onClick(self.shuffle, function() self:useShuffle() end)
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
  self.tip.Value = Tips[number] or ""
  self:unguide()
  -- Where the board rests; a shake moves it for a moment and brings it back here.
  Tweens.Kill(self.boardRect, false)
  if self.home then self.boardRect.AnchoredPosition = self.home end
  self.home = self.boardRect.AnchoredPosition
  self:layout()
  -- Each star sits on the bar where its score is.
  for i, mark in ipairs({ self.barStar1, self.barStar2, self.barStar3 }) do
    local at = Vector2.New(level.stars[i] / level.stars[3], 0.5)
    mark.RectNode.AnchorMin, mark.RectNode.AnchorMax = at, at
    mark.RectNode.AnchoredPosition = Vector2.New(i == 3 and -14 or 0, 0)
  end
  self:showScore()
  self:showMoves()
  self:showGoals()
  Log.Info("Level {0} started with seed {1}: {2}", number, seed, self.goals:describe())
  self:logBoard()
  self.hand.SceneObject:SetActive(false)
  if Guided[number] then self:after(0.5, function() self:guide() end) end
end

-- The board's cells and stars, made afresh for the level's shape.
function Play:layout()
  Zorbit.ZTool.DestroySceneObjectChildren(self.cells.SceneObject)
  Zorbit.ZTool.DestroySceneObjectChildren(self.tiles.SceneObject)
  Zorbit.ZTool.DestroySceneObjectChildren(self.effects.SceneObject)
  Zorbit.ZTool.DestroySceneObjectChildren(self.glows.SceneObject)
  self:makeEffects()
  local b = self.board
  self.crates = {}
  self.width, self.height = b.width * Cell, b.height * Cell
  self.frame.SizeDelta = Vector2.New(self.width + 28, self.height + 28)
  self.views = {}
  for r = 1, b.height do
    for c = 1, b.width do
      if b:isCell(r, c) then
        local cell = Orvex.EngineObject.Instantiate(self.cellProto, self.cells)
        cell:SetActive(true)
        cell.Node.AnchoredPosition = self:spot(r, c)
        local t = b:tile(r, c)
        if t then self:makeView(t, r, c) else self:makeCrate(r, c) end
      end
    end
  end
  self.combo.SceneObject:SetActive(false)
end

-- Where the centre of cell (r, c) is on the board; r may be above the top for stars dropping in.
function Play:spot(r, c)
  return Vector2.New((c - 0.5) * Cell - self.width / 2, self.height / 2 - (r - 0.5) * Cell)
end

-- A crate stands on its cell above the cells' layer; it is no tile and never moves.
function Play:makeCrate(r, c)
  local obj = Orvex.EngineObject.Instantiate(self.tileProto, self.cells)
  obj:SetActive(true)
  obj.Node.AnchoredPosition = self:spot(r, c)
  local image = obj:GetComponent("Orvex.UI.Image")
  image.Sprite = self.sprites[CrateSprites[self.board:crateAt(r, c)]]
  self.crates[r * 100 + c] = { obj = obj, rect = obj.Node, image = image }
end

function Play:makeView(t, r, c)
  local obj = Orvex.EngineObject.Instantiate(self.tileProto, self.tiles)
  obj:SetActive(true)
  local view = { obj = obj, rect = obj.Node, image = obj:GetComponent("Orvex.UI.Image") }
  local mark = obj.Node:Find("Mark").SceneObject
  view.mark = mark
  view.markImage = mark:GetComponent("Orvex.UI.Image")
  view.rect.AnchoredPosition = self:spot(r, c)
  self:dress(view, t)
  self.views[t.id] = view
  return view
end

function Play:dress(view, t)
  view.image.Sprite = t.item and self.sprites.Moon or self.sprites[KindSprites[t.kind]]
  if t.special then
    view.markImage.Sprite = self.sprites[MarkSprites[t.special]]
    view.mark:SetActive(true)
    -- A special star breathes, so it stands out from the plain ones.
    Tweens.Scale(view.mark.Node, 1.18, 0.45):SetLoops(-1, LoopType.Yoyo):SetEase(Ease.InOutSine)
  else
    view.mark:SetActive(false)
  end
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
  self:countScore(dt)
  if self.state == "idle" and not self.paused and Orvex.Application.IsFocused then
    self:readPointer()
    self.idle = self.idle + dt
    if self.idle >= HintAfter and not self.hint then self:showHint() end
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
  if self:isCell(r, c) then return r, c, x, y end
  return nil, nil, x, y
end

function Play:isCell(r, c) return self.board:isCell(r, c) end

-- A press picks a star; moving it half a cell swaps it that way; a press and release on the same star selects
-- it, and a second star next to it swaps the two.
function Play:readPointer()
  if Input.GetPointerButtonDown(0) then
    local r, c, x, y = self:cellAt(Input.PointerPosition)
    if r and self.hammering then
      self:smash(r, c)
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

-- A glow under the star at (r, c), on its own layer so the board's edge never cuts it.
function Play:glowAt(r, c)
  local obj = Orvex.EngineObject.Instantiate(self.glowProto, self.glows)
  obj:SetActive(true)
  obj.Node.AnchoredPosition = self:spot(r, c)
  return obj
end

-- Puts a star back to its size and takes its glow away.
function Play:unlight(v, glow)
  if Orvex.EngineObject.Exists(v.obj) then
    Tweens.Kill(v.rect, false)
    v.rect.LocalScale = Vector3.New(1, 1, 1)
  end
  if Orvex.EngineObject.Exists(glow) then
    Tweens.Kill(glow.Node, false)
    Orvex.EngineObject.Destroy(glow)
  end
end

function Play:select(cell)
  if self.selected then
    local t = self.board:tile(self.selected.r, self.selected.c)
    local v = t and self.views[t.id]
    if v then self:unlight(v, self.selected.glow) end
  end
  self.selected = cell
  if cell then
    local v = self.views[self.board:tile(cell.r, cell.c).id]
    cell.glow = self:glowAt(cell.r, cell.c)
    Tweens.Scale(v.rect, 1.12, 0.12):SetEase(Ease.OutQuad)
    Tweens.Scale(cell.glow.Node, 1.12, 0.12):SetEase(Ease.OutQuad)
  end
end

-- Any touch puts the hint away and starts its wait again.
function Play:touched()
  self.idle = 0
  self:unguide()
  if self.hint then
    for _, lit in ipairs(self.hint) do self:unlight(lit.view, lit.glow) end
    self.hint = nil
  end
end

-- The swap the game suggests for the board as it stands.
function Play:suggest()
  return Hint.pick(self.board, self.goals, self.seed + self.movesLeft, Teach[self.level.number])
end

function Play:showHint()
  local r1, c1, r2, c2 = self:suggest()
  if not r1 then return end
  self.hint = {}
  for _, p in ipairs({ { r1, c1 }, { r2, c2 } }) do
    local v = self.views[self.board:tile(p[1], p[2]).id]
    local glow = self:glowAt(p[1], p[2])
    Tweens.Scale(v.rect, 1.15, 0.35):SetLoops(-1, LoopType.Yoyo):SetEase(Ease.InOutSine)
    Tweens.Scale(glow.Node, 1.15, 0.35):SetLoops(-1, LoopType.Yoyo):SetEase(Ease.InOutSine)
    self.hint[#self.hint + 1] = { view = v, glow = glow }
  end
  Log.Info("Hint: ({0},{1}) with ({2},{3})", r1, c1, r2, c2)
end

-- The tutorial's first move: every star but the suggested two dims, and a hand drags one onto the other until
-- the player touches the board.
function Play:guide()
  if self.state ~= "idle" or self.guided then return end
  local r1, c1, r2, c2 = self:suggest()
  if not r1 then return end
  local keep = { [self.board:tile(r1, c1).id] = true, [self.board:tile(r2, c2).id] = true }
  local dim = Orvex.Color.New(0.38, 0.38, 0.5, 1)
  for id, v in pairs(self.views) do
    if not keep[id] then v.image.Color = dim end
  end
  self.guided = true
  local hand = self.hand
  hand.SceneObject:SetActive(true)
  hand.AnchoredPosition = self:spot(r1, c1)
  Tweens.AnchoredMove(hand, self:spot(r2, c2), 0.8):SetLoops(-1, LoopType.Restart):SetEase(Ease.InOutQuad)
  Log.Info("Tutorial: swap ({0},{1}) with ({2},{3})", r1, c1, r2, c2)
end

function Play:unguide()
  if not self.guided then return end
  self.guided = false
  Tweens.Kill(self.hand, false)
  self.hand.SceneObject:SetActive(false)
  local lit = Orvex.Color.New(1, 1, 1, 1)
  for _, v in pairs(self.views) do v.image.Color = lit end
end

-- A booster is bought with free stars; without them the player learns where stars come from.
function Play:buy(what)
  if self.state ~= "idle" or self.paused then return false end
  if not Player.spendStars(BoosterPrice) then
    Window.toast("Watch a video on the menu for free stars")
    Log.Info("Booster {0}: no free star to pay with", what)
    return false
  end
  Log.Info("Booster {0} bought: {1} free stars left", what, Player.stars())
  return true
end

-- The hammer waits for the next press on the board, which smashes what is there.
function Play:useHammer()
  if self.hammering then
    self.hammering = false
    Player.addStars(BoosterPrice)
    self:light(self.hammer, false)
    return
  end
  if not self:buy("hammer") then return end
  self.hammering = true
  self:touched()
  self:light(self.hammer, true)
  self.tip.Value = "Tap a star or a crate to smash it"
end

function Play:light(button, on)
  local node = button.SceneObject.Node
  Tweens.Kill(node, false)
  node.LocalScale = Vector3.New(1, 1, 1)
  if on then Tweens.Scale(node, 1.12, 0.3):SetLoops(-1, LoopType.Yoyo) end
end

function Play:smash(r, c)
  local phases = self.board:smash(r, c)
  if not phases then return end
  self.hammering = false
  self:light(self.hammer, false)
  self.tip.Value = Tips[self.level.number] or ""
  self:touched()
  self.state = "busy"
  Sounds.play("Blast")
  Log.Info("Booster hammer used at ({0},{1})", r, c)
  self:playPhases(phases)
end

-- The shuffle mixes the stars where they stand; it costs no move.
function Play:useShuffle()
  if self.hammering or not self:buy("shuffle") then return end
  self:touched()
  self.state = "busy"
  self.board:reshuffle()
  Log.Info("Booster shuffle used")
  self:reshuffled(function()
    self.tip.Value = Tips[self.level.number] or ""
    self:settled()
  end, "Shuffled!")
end

function Play:trySwap(r1, c1, r2, c2)
  local b = self.board
  if not (b:tile(r1, c1) and b:tile(r2, c2)) then return end
  self:touched()
  local a, z = self.views[b:tile(r1, c1).id], self.views[b:tile(r2, c2).id]
  self.state = "busy"
  Tweens.AnchoredMove(a.rect, self:spot(r2, c2), SwapTime):SetEase(Ease.OutQuad)
  Tweens.AnchoredMove(z.rect, self:spot(r1, c1), SwapTime):SetEase(Ease.OutQuad)
  local phases, points = b:swap(r1, c1, r2, c2)
  if not phases then
    -- No line: the two swing back.
    Sounds.play("Swap")
    Log.Info("Swap ({0},{1}) with ({2},{3}) makes no line", r1, c1, r2, c2)
    self:after(SwapTime, function()
      Tweens.AnchoredMove(a.rect, self:spot(r1, c1), SwapTime):SetEase(Ease.OutQuad)
      Tweens.AnchoredMove(z.rect, self:spot(r2, c2), SwapTime):SetEase(Ease.OutQuad)
    end)
    self:after(SwapTime * 2, function() self.state = "idle" end)
    return
  end
  Sounds.play("Swap")
  self.movesLeft = self.movesLeft - 1
  self:showMoves()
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
  for _, blast in ipairs(phase.blasts) do self:flash(blast) end
  self:burst(phase)
  if self:shakes(phase) then self:shake() end
  for _, hit in ipairs(phase.hits) do self:hitCrate(hit) end
  for _, s in ipairs(phase.created) do
    local v = self:makeView(s, s.r, s.c)
    v.rect.LocalScale = Vector3.New(0.2, 0.2, 1)
    Tweens.Scale(v.rect, 1, ClearTime):SetEase(Ease.OutBack)
    Log.Info("A {0} star made at ({1},{2})", s.special, s.r, s.c)
  end
  self.points = self.points + phase.points
  self.goals:add(phase)
  self:showGoals()
  -- Each combo step sounds a step higher.
  Sounds.play(phase.combo > 1 and "Combo" or "Match", 1 + 0.12 * math.min(phase.combo - 1, 6))
  if phase.combo > 1 then self:showCombo(phase.combo) end
  self:after(ClearTime, function()
    local longest = 0
    for _, t in ipairs(phase.collected) do self:collect(t) end
    for _, f in ipairs(phase.fallen) do
      local v = self.views[f.id]
      local time = 0.12 + 0.05 * (f.r - f.from)
      longest = math.max(longest, time)
      Tweens.AnchoredMove(v.rect, self:spot(f.r, f.c), time):SetEase(Ease.OutQuad)
    end
    for _, s in ipairs(phase.spawned) do
      local time = 0.12 + 0.05 * (s.r - s.from)
      longest = math.max(longest, time)
      if s.top == 1 then
        local v = self:makeView(s, s.from, s.c)
        Tweens.AnchoredMove(v.rect, self:spot(s.r, s.c), time):SetEase(Ease.OutQuad)
      else
        -- Under a block nothing can drop in from above: the new star grows in its cell.
        local v = self:makeView(s, s.r, s.c)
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

-- A row, a column or a 3x3 lights up where a special star went off.
function Play:flash(blast)
  local b = self.board
  local obj = Orvex.EngineObject.Instantiate(self.flashProto, self.effects)
  obj:SetActive(true)
  local rect = obj.Node
  local centre = self:spot(blast.r, blast.c)
  if blast.special == Board.Row then
    rect.AnchoredPosition = Vector2.New(0, centre.y)
    rect.SizeDelta = Vector2.New(self.width, Cell)
  elseif blast.special == Board.Column then
    rect.AnchoredPosition = Vector2.New(centre.x, 0)
    rect.SizeDelta = Vector2.New(Cell, self.height)
  else
    local size = blast.size or 3
    rect.AnchoredPosition = centre
    rect.SizeDelta = Vector2.New(Cell * size, Cell * size)
  end
  Tweens.Fade(obj:GetComponent("Orvex.UI.Image"), 0, 0.35):OnComplete(function() Orvex.EngineObject.Destroy(obj) end)
  Sounds.play("Blast")
  Log.Info("A {0} star went off at ({1},{2})", blast.special, blast.r, blast.c)
end

-- A crate hit: a banded one loses its bands, a plain one breaks and goes.
function Play:hitCrate(hit)
  local k = hit.r * 100 + hit.c
  local crate = self.crates[k]
  if not crate then return end
  Tweens.Kill(crate.rect, false)
  crate.rect.LocalScale = Vector3.New(1, 1, 1)
  if hit.left > 0 then
    crate.image.Sprite = self.sprites[CrateSprites[hit.left]]
    Tweens.Scale(crate.rect, 1.15, 0.08):SetLoops(2, LoopType.Yoyo)
  else
    self.crates[k] = nil
    Tweens.Scale(crate.rect, 1.4, ClearTime):SetEase(Ease.OutQuad)
    Tweens.Fade(crate.image, 0, ClearTime):OnComplete(function() Orvex.EngineObject.Destroy(crate.obj) end)
  end
  Log.Info("A crate hit at ({0},{1}), {2} left on it", hit.r, hit.c, hit.left)
end

-- A moon that reached the bottom row drops out of the board.
function Play:collect(t)
  local v = self.views[t.id]
  if not v then return end
  self.views[t.id] = nil
  local spot = self:spot(t.r, t.c)
  Tweens.AnchoredMove(v.rect, Vector2.New(spot.x, spot.y - Cell), 0.3):SetEase(Ease.InQuad)
  Tweens.Fade(v.image, 0, 0.3):OnComplete(function() Orvex.EngineObject.Destroy(v.obj) end)
  Log.Info("A moon brought down at column {0}", t.c)
end

-- Each goal's slot: its icon and what is left, a tick once it is done; one goal stands in the middle, two side
-- by side.
function Play:showGoals()
  local list = self.goals.list
  for i, slot in ipairs(self.slots) do
    local g = list[i]
    slot.obj:SetActive(g ~= nil)
    if g then
      local sprite
      if g.what == Goals.Collect then sprite = self.sprites[KindSprites[g.kind]]
      elseif g.what == Goals.Crates then sprite = self.sprites.Crate
      elseif g.what == Goals.Items then sprite = self.sprites.Moon
      else sprite = self.sprites.Star end
      slot.icon.Sprite = sprite
      local left = self.goals:left(i)
      slot.count.Value = tostring(left)
      slot.count.SceneObject:SetActive(left > 0)
      slot.done:SetActive(left == 0)
      slot.obj.Node.AnchoredPosition = Vector2.New((i - (#list + 1) / 2) * 110, 10)
    end
  end
end

-- The sparks and the rising points are made once a board and used in turn, so a cascade makes and destroys
-- no objects for its effects.
function Play:makeEffects()
  local function pool(proto, count, component)
    local list = { next = 0 }
    for i = 1, count do
      local obj = Orvex.EngineObject.Instantiate(proto, self.effects)
      obj:SetActive(false)
      list[i] = { obj = obj, rect = obj.Node, graphic = obj:GetComponent(component) }
    end
    return list
  end
  self.sparks = pool(self.sparkProto, MostSparks, "Orvex.UI.Image")
  self.popups = pool(self.pointsProto, Popups, "Orvex.UI.Text")
end

-- The next effect of a pool, its tweens stopped and shown.
local function take(list)
  list.next = list.next % #list + 1
  local e = list[list.next]
  Tweens.Kill(e.rect, false)
  Tweens.Kill(e.graphic, false)
  e.obj:SetActive(true)
  return e
end

-- Sparks fly from every star that went, and the phase's points rise from the middle of them.
function Play:burst(phase)
  local sx, sy, n = 0, 0, 0
  local sparks = 0
  for _, t in ipairs(phase.cleared) do
    local at = self:spot(t.r, t.c)
    sx, sy, n = sx + at.x, sy + at.y, n + 1
    local color = KindColors[t.kind]
    for k = 1, SparksPerStar do
      if sparks >= MostSparks then break end
      sparks = sparks + 1
      local spark = take(self.sparks)
      local image = spark.graphic
      spark.rect.AnchoredPosition = at
      image.Color = color and Orvex.Color.New(color[1], color[2], color[3], 1) or Orvex.Color.New(1, 1, 1, 1)
      -- Spread by the star's id, so a replay shows the same burst.
      local angle = (t.id * 2.399 + k * 3.1) % (2 * math.pi)
      local reach = Cell * (0.45 + 0.15 * k)
      Tweens.AnchoredMove(spark.rect, Vector2.New(at.x + math.cos(angle) * reach, at.y + math.sin(angle) * reach), 0.35):SetEase(Ease.OutQuad)
      Tweens.Fade(image, 0, 0.35):SetEase(Ease.InQuad):OnComplete(function() spark.obj:SetActive(false) end)
    end
  end
  if n == 0 then return end
  local popup = take(self.popups)
  local rect, text = popup.rect, popup.graphic
  text.Value = "+" .. phase.points
  local c = text.Color
  text.Color = Orvex.Color.New(c.r, c.g, c.b, 1)
  rect.AnchoredPosition = Vector2.New(sx / n, sy / n)
  rect.LocalScale = Vector3.New(0.6, 0.6, 1)
  Tweens.Scale(rect, 1, 0.2):SetEase(Ease.OutBack)
  Tweens.AnchoredMove(rect, Vector2.New(sx / n, sy / n + Cell * 0.8), 0.7):SetEase(Ease.OutQuad)
  Tweens.Fade(text, 0, 0.3):SetDelay(0.45):OnComplete(function() popup.obj:SetActive(false) end)
end

-- A burst, a pair of specials or a chain of blasts is big enough to shake the board.
function Play:shakes(phase)
  if #phase.blasts >= 2 then return true end
  local blast = phase.blasts[1]
  return blast ~= nil and blast.special == Board.Burst
end

function Play:shake()
  local rect = self.boardRect
  Tweens.Kill(rect, false)
  rect.AnchoredPosition = Vector2.New(self.home.x + 12, self.home.y - 6)
  Tweens.AnchoredMove(rect, self.home, 0.35):SetEase(Ease.OutElastic)
end

function Play:showCombo(combo)
  local text = "Combo x" .. combo
  local node = self.combo
  node.SceneObject:SetActive(true)
  Tweens.Kill(node, false)
  node.LocalScale = Vector3.New(0.5, 0.5, 1)
  Tweens.Scale(node, 1 + 0.08 * math.min(combo, 5), 0.25):SetEase(Ease.OutBack)
  self.comboText.Value, self.comboShadow.Value = text, text
  for _, graphic in ipairs({ self.comboText, self.comboShadow, self.comboPlate }) do
    Tweens.Kill(graphic, false)
    local c = graphic.Color
    graphic.Color = Orvex.Color.New(c.r, c.g, c.b, graphic == self.comboPlate and 0.94 or 1)
    Tweens.Fade(graphic, 0, 0.3):SetDelay(0.5)
  end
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
        Tweens.AnchoredMove(v.rect, self:spot(r, c), 0.35):SetEase(Ease.InOutQuad)
      end
    end
  end
  self.tip.Value = tip or "No moves left: shuffled!"
  self:after(0.4, done)
end

function Play:settled()
  self:logBoard()
  local level = self.level
  if self.goals:done() then
    self.state = "over"
    Log.Info("Level {0}: goals met with {1} moves left", level.number, self.movesLeft)
    Sounds.play("Win")
    self:after(0.4, function() self:leftover(0) end)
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

-- The finish: each move left turns a star into a striped one that goes off, the counter going down with it;
-- then the win, with the points of all of them.
function Play:leftover(bonus)
  local level = self.level
  if self.movesLeft > 0 then
    local special = self.movesLeft % 2 == 1 and Board.Row or Board.Column
    local star, phases, points = self.board:fireLeftover(special)
    if star then
      self.movesLeft = self.movesLeft - 1
      self:showMoves()
      Log.Info("A leftover move turned the star at ({0},{1}) into a {2} star", star.r, star.c, special)
      local v = self.views[star.id]
      if v then
        self:dress(v, star)
        Tweens.Scale(v.rect, 1.3, LeftoverTime):SetLoops(2, LoopType.Yoyo)
      end
      self:after(LeftoverTime * 2, function()
        self:playPhases(phases, function() self:leftover(bonus + points) end)
      end)
      return
    end
  end
  self:logBoard()
  local stars = Levels.starsWon(level, self.points)
  Log.Info("Level {0} won with {1} points ({2} from the moves left), {3} stars", level.number, self.points, bonus, stars)
  self:after(0.5, function()
    windows():OpenWindow("Win", { level.number, self.seed, self.points, stars, self.beat })
  end)
end

-- The moves a video bought: once an attempt.
function Play:addMoves()
  if self.extraUsed then return false end
  self.extraUsed = true
  self.movesLeft = self.movesLeft + ExtraMoves
  self.state = "idle"
  self:showMoves()
  local node = self.movesBadge
  node.LocalScale = Vector3.New(1, 1, 1)
  Tweens.Scale(node, 1.25, 0.15):SetLoops(2, LoopType.Yoyo)
  Log.Info("{0} more moves: {1} left", ExtraMoves, self.movesLeft)
  self:logBoard()
  return true
end

function Play:showMoves()
  self.moves.Value = tostring(self.movesLeft)
  self.moves.Color = self.movesLeft <= 3 and Orvex.Color.New(1, 0.45, 0.4, 1) or Orvex.Color.New(1, 1, 1, 1)
end

-- The score counts up to the points won.
function Play:countScore(dt)
  if self.shownPoints == self.points then return end
  local step = math.max(10, math.floor((self.points - self.shownPoints) * math.min(1, dt * 8)))
  self.shownPoints = math.min(self.points, self.shownPoints + step)
  self:showScore()
end

function Play:showScore()
  local level = self.level
  self.score.Value = tostring(self.shownPoints)
  -- The fill is a pill at least as wide as it is high: never a sliver with pointed ends.
  local share = math.min(1, self.shownPoints / level.stars[3])
  local fill = self.bar.RectNode
  local full = fill.Parent.Size.x - 6
  self.bar.SceneObject:SetActive(share > 0)
  fill.SizeDelta = Vector2.New(math.max(fill.Size.y, full * share), fill.SizeDelta.y)
  local marks = { self.barStar1, self.barStar2, self.barStar3 }
  for i, mark in ipairs(marks) do
    mark.Sprite = self.shownPoints >= level.stars[i] and self.sprites.Star or self.sprites.StarEmpty
  end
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
