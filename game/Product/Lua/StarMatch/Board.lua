-- The rules of the board, with no screen in them: tiles, swaps, matches, special stars, falling, refills,
-- cascades, hints and reshuffles. A move returns the phases a screen plays one after another; the board itself
-- is already in its final state. Rows count from the top, columns from the left.
local Board = {}
Board.__index = Board

-- What a special star clears when it goes.
Board.Row = "row"       -- made by four in a row across: clears its row
Board.Column = "column" -- made by four in a column: clears its column
Board.Burst = "burst"   -- made by an L, a T or five in a line: clears the 3x3 around it

Board.PointsPerStar = 20
Board.PointsPerSpecial = 60

-- layout: a list of strings, one a row, "." a cell and "#" a blocked one; kinds: how many kinds of stars.
function Board.new(layout, kinds, rng)
  local b = setmetatable({ height = #layout, width = #layout[1], kinds = kinds, rng = rng, nextId = 0 }, Board)
  b.blocked, b.cells = {}, {}
  for r = 1, b.height do
    b.blocked[r], b.cells[r] = {}, {}
    local line = layout[r]
    if #line ~= b.width then
      error(string.format("board row %d is %d cells wide, not %d: '%s'", r, #line, b.width, line))
    end
    for c = 1, b.width do
      local ch = line:sub(c, c)
      if ch ~= "." and ch ~= "#" then
        error(string.format("board row %d has '%s' at column %d; a cell is '.' or '#'", r, ch, c))
      end
      b.blocked[r][c] = ch == "#"
      b.cells[r][c] = false
    end
  end
  b:fill()
  return b
end

function Board:newTile(kind, special)
  self.nextId = self.nextId + 1
  return { id = self.nextId, kind = kind, special = special }
end

function Board:isCell(r, c)
  return r >= 1 and r <= self.height and c >= 1 and c <= self.width and not self.blocked[r][c]
end

function Board:tile(r, c)
  if not self:isCell(r, c) then return nil end
  return self.cells[r][c] or nil
end

function Board:kindAt(r, c)
  local t = self:tile(r, c)
  return t and t.kind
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

-- Fills every cell so that nothing matches yet and at least one move exists.
function Board:fill()
  repeat
    for r = 1, self.height do
      for c = 1, self.width do
        if self:isCell(r, c) then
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

-- True when swapping the two cells would make a line.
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

local function key(r, c) return r * 100 + c end

-- The lines of three or more, gathered into groups of touching lines of one kind.
function Board:findGroups()
  local runs = {}
  local function scan(outer, inner, at, across)
    for o = 1, outer do
      local i = 1
      while i <= inner do
        local r, c = at(o, i)
        local kind = self:kindAt(r, c)
        local j = i + 1
        if kind then
          while j <= inner do
            local r2, c2 = at(o, j)
            if self:kindAt(r2, c2) ~= kind then break end
            j = j + 1
          end
          if j - i >= 3 then
            local cells = {}
            for k = i, j - 1 do
              local rr, cc = at(o, k)
              cells[#cells + 1] = { r = rr, c = cc }
            end
            runs[#runs + 1] = { cells = cells, across = across, kind = kind }
          end
        end
        i = j
      end
    end
  end
  scan(self.height, self.width, function(o, i) return o, i end, true)
  scan(self.width, self.height, function(o, i) return i, o end, false)

  -- Runs that share a cell belong to one group.
  local groups, groupOf = {}, {}
  for _, run in ipairs(runs) do
    local joined
    for _, cell in ipairs(run.cells) do
      local g = groupOf[key(cell.r, cell.c)]
      if g and g ~= joined then
        if joined then
          for _, other in ipairs(g.runs) do joined.runs[#joined.runs + 1] = other end
          for k in pairs(g.cells) do joined.cells[k] = true; groupOf[k] = joined end
          g.merged = true
        else
          joined = g
        end
      end
    end
    if not joined then
      joined = { runs = {}, cells = {}, kind = run.kind }
      groups[#groups + 1] = joined
    end
    joined.runs[#joined.runs + 1] = run
    for _, cell in ipairs(run.cells) do
      joined.cells[key(cell.r, cell.c)] = true
      groupOf[key(cell.r, cell.c)] = joined
    end
  end
  local live = {}
  for _, g in ipairs(groups) do
    if not g.merged then live[#live + 1] = g end
  end
  return live
end

-- The special star a group makes and where: nil for a plain line of three.
local function specialOf(group, preferred)
  local longest, across, down = 0, false, false
  for _, run in ipairs(group.runs) do
    longest = math.max(longest, #run.cells)
    if run.across then across = true else down = true end
  end
  local special
  if longest >= 5 or (across and down) then
    special = Board.Burst
  elseif longest == 4 then
    special = group.runs[1].across and Board.Row or Board.Column
  else
    return nil
  end
  for _, p in ipairs(preferred) do
    if group.cells[key(p.r, p.c)] then return special, p.r, p.c end
  end
  -- Where the lines cross, or the second star of the line.
  if across and down then
    local seen = {}
    for _, run in ipairs(group.runs) do
      for _, cell in ipairs(run.cells) do
        local k = key(cell.r, cell.c)
        if seen[k] then return special, cell.r, cell.c end
        seen[k] = true
      end
    end
  end
  local cell = group.runs[1].cells[2]
  return special, cell.r, cell.c
end

-- The cells a special star at (r, c) clears.
function Board:reach(special, r, c)
  local cells = {}
  if special == Board.Row then
    for cc = 1, self.width do cells[#cells + 1] = { r = r, c = cc } end
  elseif special == Board.Column then
    for rr = 1, self.height do cells[#cells + 1] = { r = rr, c = c } end
  elseif special == Board.Burst then
    for rr = r - 1, r + 1 do
      for cc = c - 1, c + 1 do cells[#cells + 1] = { r = rr, c = cc } end
    end
  end
  return cells
end

-- Two special stars swapped into each other go off as one, centred where the moved star went: two stripes clear
-- their row and column, a stripe and a burst three rows and three columns, two bursts the 5x5 around.
function Board:mixReach(a, z, r, c)
  local cells, blasts = {}, {}
  local function add(special, rr, cc)
    for _, hit in ipairs(self:reach(special, rr, cc)) do cells[#cells + 1] = hit end
    blasts[#blasts + 1] = { r = rr, c = cc, special = special }
  end
  local bursts = (a == Board.Burst and 1 or 0) + (z == Board.Burst and 1 or 0)
  if bursts == 2 then
    for rr = r - 2, r + 2 do
      for cc = c - 2, c + 2 do cells[#cells + 1] = { r = rr, c = cc } end
    end
    blasts[1] = { r = r, c = c, special = Board.Burst, size = 5 }
  elseif bursts == 1 then
    for _, d in ipairs({ 0, -1, 1 }) do
      if r + d >= 1 and r + d <= self.height then add(Board.Row, r + d, c) end
      if c + d >= 1 and c + d <= self.width then add(Board.Column, r, c + d) end
    end
  else
    add(Board.Row, r, c)
    add(Board.Column, r, c)
  end
  return cells, blasts
end

-- Clears the cells marked first (the groups' cells, or what a pair of special stars reaches) and whatever special
-- stars they set off; spent special stars have gone off already. Returns the cleared tiles, the blasts and the
-- points before the combo and the created stars.
function Board:clearFrom(first, blasts, spent)
  local clear, order = {}, {}
  local function mark(r, c)
    local k = key(r, c)
    if self:tile(r, c) and not clear[k] then
      clear[k] = true
      order[#order + 1] = { r = r, c = c }
    end
  end
  for _, cell in ipairs(first) do mark(cell.r, cell.c) end
  -- Special stars in the way go off too, and may set off others.
  local i = 1
  while i <= #order do
    local cell = order[i]
    local t = self.cells[cell.r][cell.c]
    if t.special and not spent[key(cell.r, cell.c)] then
      blasts[#blasts + 1] = { r = cell.r, c = cell.c, special = t.special }
      for _, hit in ipairs(self:reach(t.special, cell.r, cell.c)) do mark(hit.r, hit.c) end
    end
    i = i + 1
  end
  local cleared = {}
  for _, cell in ipairs(order) do
    local t = self.cells[cell.r][cell.c]
    cleared[#cleared + 1] = { id = t.id, r = cell.r, c = cell.c, kind = t.kind, special = t.special }
    self.cells[cell.r][cell.c] = false
  end
  return cleared, blasts, #cleared * Board.PointsPerStar
end

-- Clears the groups (and whatever special stars they set off), makes the new special stars, and returns the
-- phase's cleared and created tiles and its points before the combo.
function Board:clearGroups(groups, preferred)
  local first, created = {}, {}
  for _, g in ipairs(groups) do
    for k in pairs(g.cells) do first[#first + 1] = { r = k // 100, c = k % 100 } end
    local special, r, c = specialOf(g, preferred)
    if special then created[#created + 1] = { r = r, c = c, kind = g.kind, special = special } end
  end
  local cleared, blasts, points = self:clearFrom(first, {}, {})
  for _, s in ipairs(created) do
    local t = self:newTile(s.kind, s.special)
    self.cells[s.r][s.c] = t
    s.id = t.id
  end
  return cleared, created, blasts, points + #created * Board.PointsPerSpecial
end

-- Sets off the two special stars just swapped: the moved one now at (r, c), the other at (r2, c2).
function Board:clearMix(r, c, r2, c2)
  local a, z = self.cells[r][c].special, self.cells[r2][c2].special
  local cells, blasts = self:mixReach(a, z, r, c)
  cells[#cells + 1] = { r = r2, c = c2 }
  local cleared, all, points = self:clearFrom(cells, blasts, { [key(r, c)] = true, [key(r2, c2)] = true })
  return cleared, {}, all, points
end

-- Lets the tiles fall into the gaps below them and drops new ones in. A blocked cell holds up what is above it:
-- each open run of cells in a column settles on its own, and is refilled from its own top. A spawned tile's
-- from is where it starts, rows above the top of its run (top); tiles under a block appear there.
function Board:collapse()
  local fallen, spawned = {}, {}
  for c = 1, self.width do
    local bottom = self.height
    while bottom >= 1 do
      if self:isCell(bottom, c) then
        local top = bottom
        while self:isCell(top - 1, c) do top = top - 1 end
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
  return fallen, spawned
end

-- Plays the swap of two neighbours. An invalid swap changes nothing and returns nil; a valid one returns the
-- phases, each { combo, cleared, created, blasts, fallen, spawned, points }, and the points of the whole move;
-- the last phase may carry shuffled = true when the board had no move left and was mixed again.
function Board:swap(r1, c1, r2, c2)
  if not self:isValidSwap(r1, c1, r2, c2) then return nil end
  local mixed = self:tile(r1, c1).special and self:tile(r2, c2).special
  self:swapCells(r1, c1, r2, c2)
  local phases, total = {}, 0
  local preferred = { { r = r2, c = c2 }, { r = r1, c = c1 } }
  local groups = self:findGroups()
  local combo = 0
  while mixed or #groups > 0 do
    combo = combo + 1
    local cleared, created, blasts, points
    if mixed then
      cleared, created, blasts, points = self:clearMix(r2, c2, r1, c1)
      mixed = false
    else
      cleared, created, blasts, points = self:clearGroups(groups, preferred)
    end
    local fallen, spawned = self:collapse()
    points = points * combo
    total = total + points
    phases[#phases + 1] = { combo = combo, cleared = cleared, created = created, blasts = blasts,
      fallen = fallen, spawned = spawned, points = points }
    preferred = {}
    groups = self:findGroups()
  end
  if not self:findMove() then
    self:reshuffle()
    phases[#phases].shuffled = true
  end
  return phases, total
end

-- Mixes the tiles until no line stands and a move exists; a board that cannot be mixed into one is filled anew.
function Board:reshuffle()
  local cells, tiles = {}, {}
  for r = 1, self.height do
    for c = 1, self.width do
      if self:isCell(r, c) then
        cells[#cells + 1] = { r = r, c = c }
        tiles[#tiles + 1] = self.cells[r][c]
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

-- One text for the log: the rows from the top, "/" between them, a digit per star kind and "#" per blocked cell.
function Board:describe()
  local rows = {}
  for r = 1, self.height do
    local line = {}
    for c = 1, self.width do
      local t = self:tile(r, c)
      line[c] = self.blocked[r][c] and "#" or tostring(t and t.kind or 0)
    end
    rows[r] = table.concat(line)
  end
  return table.concat(rows, "/")
end

return Board
