-- The lines of a board: runs of three or more stars of one kind across or down, and the groups they form where
-- they touch. A group's shape decides the special star it makes (see Specials).
local Lines = {}

local function key(r, c) return r * 100 + c end

-- The lines of three or more, gathered into groups of touching lines of one kind.
function Lines.groups(board)
  local runs = {}
  local function scan(outer, inner, at, across)
    for o = 1, outer do
      local i = 1
      while i <= inner do
        local r, c = at(o, i)
        local kind = board:kindAt(r, c)
        local j = i + 1
        if kind then
          while j <= inner do
            local r2, c2 = at(o, j)
            if board:kindAt(r2, c2) ~= kind then break end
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
  scan(board.height, board.width, function(o, i) return o, i end, true)
  scan(board.width, board.height, function(o, i) return i, o end, false)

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

return Lines
