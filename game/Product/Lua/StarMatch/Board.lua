-- The rules of the board, with no screen in them: tiles, swaps, matches, special stars, blockers, items to bring
-- down, falling, refills, cascades, hints and reshuffles. A move returns the phases a screen plays one after
-- another; the board itself is already in its final state. Rows count from the top, columns from the left.
local Specials = require("StarMatch/Specials")
local Lines = require("StarMatch/Lines")

local Board = {}
Board.__index = Board

-- What a special star clears when it goes (see Specials).
Board.Row = Specials.Row
Board.Column = Specials.Column
Board.Burst = Specials.Burst

Board.PointsPerStar = 20
Board.PointsPerSpecial = 60
Board.PointsPerCrate = 40
Board.PointsPerItem = 200

-- What the characters of a layout mean: a cell, a blocked cell, a crate that takes one match next to it, one
-- that takes two, and an item to bring down to the bottom row.
local Layout = { ["."] = true, ["#"] = true, x = true, X = true, i = true }

-- layout: a list of strings, one a row (see Layout); kinds: how many kinds of stars.
function Board.new(layout, kinds, rng)
  local b = setmetatable({ height = #layout, width = #layout[1], kinds = kinds, rng = rng, nextId = 0 }, Board)
  b.blocked, b.cells, b.crates = {}, {}, {}
  for r = 1, b.height do
    b.blocked[r], b.cells[r], b.crates[r] = {}, {}, {}
    local line = layout[r]
    if #line ~= b.width then
      error(string.format("board row %d is %d cells wide, not %d: '%s'", r, #line, b.width, line))
    end
    for c = 1, b.width do
      local ch = line:sub(c, c)
      if not Layout[ch] then
        error(string.format("board row %d has '%s' at column %d; a cell is '.', '#', 'x', 'X' or 'i'", r, ch, c))
      end
      b.blocked[r][c] = ch == "#"
      b.crates[r][c] = ch == "x" and 1 or (ch == "X" and 2 or 0)
      b.cells[r][c] = ch == "i" and b:newItem() or false
    end
  end
  b:fill()
  return b
end

function Board:newTile(kind, special)
  self.nextId = self.nextId + 1
  return { id = self.nextId, kind = kind, special = special }
end

-- An item matches nothing and no blast takes it; it leaves the board from the bottom row.
function Board:newItem()
  self.nextId = self.nextId + 1
  return { id = self.nextId, item = true }
end

function Board:isCell(r, c)
  return r >= 1 and r <= self.height and c >= 1 and c <= self.width and not self.blocked[r][c]
end

-- A cell a tile can be in: on the board, not blocked and no crate on it.
function Board:isOpen(r, c)
  return self:isCell(r, c) and self.crates[r][c] == 0
end

function Board:crateAt(r, c)
  return self:isCell(r, c) and self.crates[r][c] or 0
end

function Board:tile(r, c)
  if not self:isCell(r, c) then return nil end
  return self.cells[r][c] or nil
end

function Board:kindAt(r, c)
  local t = self:tile(r, c)
  return t and t.kind
end

-- How many crates and items are on the board.
function Board:count()
  local crates, items = 0, 0
  for r = 1, self.height do
    for c = 1, self.width do
      if self:crateAt(r, c) > 0 then crates = crates + 1 end
      local t = self:tile(r, c)
      if t and t.item then items = items + 1 end
    end
  end
  return crates, items
end

-- True when the tile at (r, c) stands in a line of three or more of its kind.
function Board:inLine(r, c)
  local kind = self:kindAt(r, c)
  if not kind then return false end
  local function count(dr, dc)
    local n, rr, cc = 0, r + dr, c + dc
    while self:kindAt(rr, cc) == kind do
      n, rr, cc = n + 1, rr + dr, cc + dc
    end
    return n
  end
  return count(0, -1) + count(0, 1) >= 2 or count(-1, 0) + count(1, 0) >= 2
end

-- Fills every open cell that holds no item so that nothing matches yet and at least one move exists.
function Board:fill()
  repeat
    for r = 1, self.height do
      for c = 1, self.width do
        local t = self.cells[r][c]
        if self:isOpen(r, c) and not (t and t.item) then
          local kind
          repeat
            kind = self.rng:int(self.kinds)
            self.cells[r][c] = { kind = kind }
          until not self:inLine(r, c)
          self.cells[r][c] = self:newTile(kind)
        end
      end
    end
  until self:findMove()
end

local function adjacent(r1, c1, r2, c2)
  return math.abs(r1 - r2) + math.abs(c1 - c2) == 1
end

function Board:swapCells(r1, c1, r2, c2)
  self.cells[r1][c1], self.cells[r2][c2] = self.cells[r2][c2], self.cells[r1][c1]
end

-- True when swapping the two cells would make a line (a moon may be swapped with a star that lines up).
function Board:makesLine(r1, c1, r2, c2)
  if not (adjacent(r1, c1, r2, c2) and self:tile(r1, c1) and self:tile(r2, c2)) then return false end
  self:swapCells(r1, c1, r2, c2)
  local ok = self:inLine(r1, c1) or self:inLine(r2, c2)
  self:swapCells(r1, c1, r2, c2)
  return ok
end

-- True when the swap makes a line, or when both are special stars (they go off together).
function Board:isValidSwap(r1, c1, r2, c2)
  if self:makesLine(r1, c1, r2, c2) then return true end
  local a, z = self:tile(r1, c1), self:tile(r2, c2)
  return adjacent(r1, c1, r2, c2) and a ~= nil and z ~= nil and a.special ~= nil and z.special ~= nil
end

-- The first move that makes a line, scanning from the top left: r1, c1, r2, c2; nil when there is none. A board
-- always keeps one (a pair of special stars does not count), so a player never depends on finding a pair.
function Board:findMove()
  for r = 1, self.height do
    for c = 1, self.width do
      if self:makesLine(r, c, r, c + 1) then return r, c, r, c + 1 end
      if self:makesLine(r, c, r + 1, c) then return r, c, r + 1, c end
    end
  end
  return nil
end

-- Every valid swap, each { r1, c1, r2, c2 }, pairs of special stars included.
function Board:moves()
  local list = {}
  for r = 1, self.height do
    for c = 1, self.width do
      if self:isValidSwap(r, c, r, c + 1) then list[#list + 1] = { r, c, r, c + 1 } end
      if self:isValidSwap(r, c, r + 1, c) then list[#list + 1] = { r, c, r + 1, c } end
    end
  end
  return list
end

-- A copy of the board that plays on with its own random numbers, for trying a move without making it.
function Board:copy(rng)
  local b = setmetatable({ height = self.height, width = self.width, kinds = self.kinds, rng = rng, nextId = self.nextId,
    blocked = self.blocked, cells = {}, crates = {} }, Board)
  for r = 1, self.height do
    local cells, crates, from, fromCrates = {}, {}, self.cells[r], self.crates[r]
    for c = 1, self.width do
      cells[c], crates[c] = from[c], fromCrates[c]
    end
    b.cells[r], b.crates[r] = cells, crates
  end
  return b
end

local function key(r, c) return r * 100 + c end

-- The lines of three or more, gathered into groups of touching lines of one kind (see Lines).
function Board:findGroups()
  return Lines.groups(self)
end

-- Clears the cells marked first (the groups' cells, or what a pair of special stars reaches) and whatever special
-- stars they set off; spent special stars have gone off already. Crates next to a cleared cell, or in a blast's
-- reach, take one hit each. Returns the cleared tiles, the blasts, the crates hit ({ r, c, left }) and the points
-- before the combo and the created stars.
function Board:clearFrom(first, blasts, spent)
  local clear, order, struck, hits = {}, {}, {}, {}
  local function strike(r, c)
    local k = key(r, c)
    if self:crateAt(r, c) > 0 and not struck[k] then
      struck[k] = true
      hits[#hits + 1] = { r = r, c = c }
    end
  end
  local function mark(r, c)
    local k = key(r, c)
    local t = self:tile(r, c)
    if t and not t.item and not clear[k] then
      clear[k] = true
      order[#order + 1] = { r = r, c = c }
    end
  end
  for _, cell in ipairs(first) do
    mark(cell.r, cell.c)
    strike(cell.r, cell.c)
  end
  -- Special stars in the way go off too, and may set off others.
  local i = 1
  while i <= #order do
    local cell = order[i]
    local t = self.cells[cell.r][cell.c]
    if t.special and not spent[key(cell.r, cell.c)] then
      blasts[#blasts + 1] = { r = cell.r, c = cell.c, special = t.special }
      for _, hit in ipairs(Specials.reach(t.special, cell.r, cell.c, self.width, self.height)) do
        mark(hit.r, hit.c)
        strike(hit.r, hit.c)
      end
    end
    i = i + 1
  end
  local cleared = {}
  for _, cell in ipairs(order) do
    local t = self.cells[cell.r][cell.c]
    cleared[#cleared + 1] = { id = t.id, r = cell.r, c = cell.c, kind = t.kind, special = t.special }
    self.cells[cell.r][cell.c] = false
    strike(cell.r - 1, cell.c)
    strike(cell.r + 1, cell.c)
    strike(cell.r, cell.c - 1)
    strike(cell.r, cell.c + 1)
  end
  for _, hit in ipairs(hits) do
    self.crates[hit.r][hit.c] = self.crates[hit.r][hit.c] - 1
    hit.left = self.crates[hit.r][hit.c]
  end
  return cleared, blasts, hits, #cleared * Board.PointsPerStar + #hits * Board.PointsPerCrate
end

-- Clears the groups (and whatever special stars they set off), makes the new special stars, and returns the
-- phase's cleared and created tiles, blasts, crates hit and its points before the combo.
function Board:clearGroups(groups, preferred)
  local first, created = {}, {}
  for _, g in ipairs(groups) do
    for k in pairs(g.cells) do first[#first + 1] = { r = k // 100, c = k % 100 } end
    local special, r, c = Specials.of(g, preferred)
    if special then created[#created + 1] = { r = r, c = c, kind = g.kind, special = special } end
  end
  local cleared, blasts, hits, points = self:clearFrom(first, {}, {})
  for _, s in ipairs(created) do
    local t = self:newTile(s.kind, s.special)
    self.cells[s.r][s.c] = t
    s.id = t.id
  end
  return cleared, created, blasts, hits, points + #created * Board.PointsPerSpecial
end

-- Sets off the two special stars just swapped: the moved one now at (r, c), the other at (r2, c2).
function Board:clearMix(r, c, r2, c2)
  local a, z = self.cells[r][c].special, self.cells[r2][c2].special
  local cells, blasts = Specials.mix(a, z, r, c, self.width, self.height)
  cells[#cells + 1] = { r = r2, c = c2 }
  local cleared, all, hits, points = self:clearFrom(cells, blasts, { [key(r, c)] = true, [key(r2, c2)] = true })
  return cleared, {}, all, hits, points
end

-- One settling of the tiles into the gaps below them, with new ones dropped in. A blocked cell or a crate holds
-- up what is above it: each open run of cells in a column settles on its own, and is refilled from its own top.
-- A spawned tile's from is where it starts, rows above the top of its run (top); tiles under a block appear there.
function Board:settle(fallen, spawned)
  for c = 1, self.width do
    local bottom = self.height
    while bottom >= 1 do
      if self:isOpen(bottom, c) then
        local top = bottom
        while self:isOpen(top - 1, c) do top = top - 1 end
        local into = bottom
        for r = bottom, top, -1 do
          local t = self.cells[r][c]
          if t then
            self.cells[r][c] = false
            self.cells[into][c] = t
            if into ~= r then fallen[#fallen + 1] = { id = t.id, r = into, c = c, from = r } end
            into = into - 1
          end
        end
        local above = 0
        for r = into, top, -1 do
          local tile = self:newTile(self.rng:int(self.kinds))
          self.cells[r][c] = tile
          above = above + 1
          spawned[#spawned + 1] = { id = tile.id, kind = tile.kind, r = r, c = c, from = top - above, top = top }
        end
        bottom = top - 1
      else
        bottom = bottom - 1
      end
    end
  end
end

-- The items standing on a cell with no cell under it (the bottom row, or over a blocked cell) leave the board;
-- returns them, { id, r, c }.
function Board:takeItems()
  local taken = {}
  for r = 1, self.height do
    for c = 1, self.width do
      local t = self.cells[r][c]
      if t and t.item and not self:isCell(r + 1, c) then
        taken[#taken + 1] = { id = t.id, r = r, c = c }
        self.cells[r][c] = false
      end
    end
  end
  return taken
end

-- Lets the tiles fall and drop new ones in until no item is left on a bottom cell. Returns the tiles fallen (each
-- tile once, at its last place; an item that left is not among them), the ones spawned, and the items collected on
-- the way.
function Board:collapse()
  local fallen, spawned, collected = {}, {}, {}
  self:settle(fallen, spawned)
  local taken = self:takeItems()
  while #taken > 0 do
    for _, t in ipairs(taken) do collected[#collected + 1] = t end
    local more = {}
    self:settle(more, spawned)
    -- A tile that moved again keeps one entry: where it started, and where it is now.
    for _, f in ipairs(more) do
      local known
      for _, list in ipairs({ fallen, spawned }) do
        for _, e in ipairs(list) do
          if e.id == f.id then known = e end
        end
      end
      if known then known.r = f.r else fallen[#fallen + 1] = f end
    end
    taken = self:takeItems()
  end
  -- An item that fell and left is no longer on the board: it is collected, not fallen.
  if #collected > 0 then
    local gone = {}
    for _, t in ipairs(collected) do gone[t.id] = true end
    for i = #fallen, 1, -1 do
      if gone[fallen[i].id] then table.remove(fallen, i) end
    end
  end
  return fallen, spawned, collected
end

-- Clears what is lined up after a first clearing, phase after phase, until the board stands still; the combo
-- counts on from combo. Returns the phases and their points.
function Board:cascade(phases, combo)
  local total = 0
  local groups = self:findGroups()
  while #groups > 0 do
    combo = combo + 1
    local cleared, created, blasts, hits, points = self:clearGroups(groups, {})
    total = total + self:addPhase(phases, combo, cleared, created, blasts, hits, points)
    groups = self:findGroups()
  end
  return total
end

-- Settles the board after a clearing and adds the phase; returns its points, the combo counted in.
function Board:addPhase(phases, combo, cleared, created, blasts, hits, points)
  local fallen, spawned, collected = self:collapse()
  points = (points + #collected * Board.PointsPerItem) * combo
  phases[#phases + 1] = { combo = combo, cleared = cleared, created = created, blasts = blasts, hits = hits,
    fallen = fallen, spawned = spawned, collected = collected, points = points }
  return points
end

-- Mixes the board again when no move is left, marking the last phase.
function Board:keepMoving(phases)
  if not self:findMove() then
    self:reshuffle()
    phases[#phases].shuffled = true
  end
end

-- Plays the swap of two neighbours. An invalid swap changes nothing and returns nil; a valid one returns the
-- phases, each { combo, cleared, created, blasts, hits, fallen, spawned, collected, points }, and the points of
-- the whole move; the last phase may carry shuffled = true when the board had no move left and was mixed again.
function Board:swap(r1, c1, r2, c2)
  if not self:isValidSwap(r1, c1, r2, c2) then return nil end
  local mixed = self:tile(r1, c1).special and self:tile(r2, c2).special
  self:swapCells(r1, c1, r2, c2)
  local phases, total = {}, 0
  local cleared, created, blasts, hits, points
  if mixed then
    cleared, created, blasts, hits, points = self:clearMix(r2, c2, r1, c1)
  else
    cleared, created, blasts, hits, points = self:clearGroups(self:findGroups(), { { r = r2, c = c2 }, { r = r1, c = c1 } })
  end
  total = self:addPhase(phases, 1, cleared, created, blasts, hits, points)
  total = total + self:cascade(phases, 1)
  self:keepMoving(phases)
  return phases, total
end

-- A plain star picked at random, r and c; nil when the board has none.
function Board:randomStar()
  local stars = {}
  for r = 1, self.height do
    for c = 1, self.width do
      local t = self:tile(r, c)
      if t and t.kind and not t.special then stars[#stars + 1] = key(r, c) end
    end
  end
  if #stars == 0 then return nil end
  local k = stars[self.rng:int(#stars)]
  return k // 100, k % 100
end

-- A move left over at the goal: a plain star picked at random turns into a striped one and goes off, with what
-- it sets off falling in. Returns the star ({ id, r, c, special }), the phases as a swap returns them and their
-- points; nil when no plain star is left.
function Board:fireLeftover(special)
  local r, c = self:randomStar()
  if not r then return nil end
  local t = self.cells[r][c]
  t.special = special
  local phases = {}
  local cleared, blasts, hits, points = self:clearFrom({ { r = r, c = c } }, {}, {})
  local total = self:addPhase(phases, 1, cleared, {}, blasts, hits, points)
  total = total + self:cascade(phases, 1)
  self:keepMoving(phases)
  return { id = t.id, r = r, c = c, special = special }, phases, total
end

-- The hammer: the star at (r, c) goes (a special one goes off), or the crate there takes a hit, with what falls in
-- after. Returns the phases as a swap returns them and their points; nil when there is nothing to smash there.
function Board:smash(r, c)
  local t = self:tile(r, c)
  if not ((t and not t.item) or self:crateAt(r, c) > 0) then return nil end
  local phases = {}
  local cleared, blasts, hits, points = self:clearFrom({ { r = r, c = c } }, {}, {})
  local total = self:addPhase(phases, 1, cleared, {}, blasts, hits, points)
  total = total + self:cascade(phases, 1)
  self:keepMoving(phases)
  return phases, total
end

-- Mixes the stars until no line stands and a move exists; crates and items stay where they are. A board that
-- cannot be mixed into one is filled anew.
function Board:reshuffle()
  local cells, tiles = {}, {}
  for r = 1, self.height do
    for c = 1, self.width do
      local t = self:tile(r, c)
      if t and not t.item then
        cells[#cells + 1] = { r = r, c = c }
        tiles[#tiles + 1] = t
      end
    end
  end
  for _ = 1, 200 do
    self.rng:shuffle(tiles)
    for i, cell in ipairs(cells) do self.cells[cell.r][cell.c] = tiles[i] end
    if #self:findGroups() == 0 and self:findMove() then return end
  end
  self:fill()
end

-- One text for the log: the rows from the top, "/" between them, a digit per star kind, "#" per blocked cell,
-- "x" and "X" for crates of one and two hits, "i" for an item.
function Board:describe()
  local rows = {}
  for r = 1, self.height do
    local line = {}
    for c = 1, self.width do
      local t = self:tile(r, c)
      local crate = self:crateAt(r, c)
      line[c] = self.blocked[r][c] and "#" or (crate == 2 and "X") or (crate == 1 and "x")
        or (t and t.item and "i") or tostring(t and t.kind or 0)
    end
    rows[r] = table.concat(line)
  end
  return table.concat(rows, "/")
end

return Board
