-- The special stars: which one a group of matched stars makes and where, and what each clears when it goes off,
-- alone or swapped into another. No screen and no board state beyond its size.
local Specials = {}

Specials.Row = "row"       -- made by four in a row across: clears its row
Specials.Column = "column" -- made by four in a column: clears its column
Specials.Burst = "burst"   -- made by an L, a T or five in a line: clears the 3x3 around it

local function key(r, c) return r * 100 + c end

-- The special star a group makes and where: nil for a plain line of three. preferred lists the cells a swap
-- moved, where the star is made when the group holds one.
function Specials.of(group, preferred)
  local longest, across, down = 0, false, false
  for _, run in ipairs(group.runs) do
    longest = math.max(longest, #run.cells)
    if run.across then across = true else down = true end
  end
  local special
  if longest >= 5 or (across and down) then
    special = Specials.Burst
  elseif longest == 4 then
    special = group.runs[1].across and Specials.Row or Specials.Column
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

-- The cells a special star at (r, c) clears on a board of width by height (cells off the board are left for
-- the board to skip).
function Specials.reach(special, r, c, width, height)
  local cells = {}
  if special == Specials.Row then
    for cc = 1, width do cells[#cells + 1] = { r = r, c = cc } end
  elseif special == Specials.Column then
    for rr = 1, height do cells[#cells + 1] = { r = rr, c = c } end
  elseif special == Specials.Burst then
    for rr = r - 1, r + 1 do
      for cc = c - 1, c + 1 do cells[#cells + 1] = { r = rr, c = cc } end
    end
  end
  return cells
end

-- Two special stars swapped into each other go off as one, centred where the moved star went: two stripes clear
-- their row and column, a stripe and a burst three rows and three columns, two bursts the 5x5 around. Returns
-- the cells and the blasts to show.
function Specials.mix(a, z, r, c, width, height)
  local cells, blasts = {}, {}
  local function add(special, rr, cc)
    for _, hit in ipairs(Specials.reach(special, rr, cc, width, height)) do cells[#cells + 1] = hit end
    blasts[#blasts + 1] = { r = rr, c = cc, special = special }
  end
  local bursts = (a == Specials.Burst and 1 or 0) + (z == Specials.Burst and 1 or 0)
  if bursts == 2 then
    for rr = r - 2, r + 2 do
      for cc = c - 2, c + 2 do cells[#cells + 1] = { r = rr, c = cc } end
    end
    blasts[1] = { r = r, c = c, special = Specials.Burst, size = 5 }
  elseif bursts == 1 then
    for _, d in ipairs({ 0, -1, 1 }) do
      if r + d >= 1 and r + d <= height then add(Specials.Row, r + d, c) end
      if c + d >= 1 and c + d <= width then add(Specials.Column, r, c + d) end
    end
  else
    add(Specials.Row, r, c)
    add(Specials.Column, r, c)
  end
  return cells, blasts
end

return Specials
