/*
 * Drives the Star Match Lua modules from C#: the constructor loads them as globals of one Lua
 * state and adds a `make` helper, and each test sends `Run` a chunk that builds a board, plays
 * moves and returns one short value. The chunks boil a move down to counts, coordinates and marks,
 * so the C# side compares a single string or boolean. A move comes back as a list of phases, the
 * first being the direct effect of the swap and later ones its cascades. Rows and columns count
 * from 1, row first. A refill depends on the seed, so changing a seed can change an outcome.
 */
using Orvex.Lua;

namespace Zorbit.Player.Tests;

/// <summary>
/// The rules of Star Match's board, run as the game runs them (its own Lua files, no screen): matches, special
/// stars, invalid swaps, falling and refilling, and boards that repeat from their seed.
/// </summary>
public sealed class StarMatchBoardTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own Lua
    /// state and no board, global or random sequence carries over to the next.
    /// </summary>
    readonly LuaEnvironment _lua = new();

    /// <summary>
    /// InstallRequire has to come first, because the chunk calls `require` as soon as it runs. What
    /// the chunk assigns without `local`, `make` included, becomes a global, which is how later
    /// chunks in the same state can use it.
    /// </summary>
    public StarMatchBoardTests()
    {
        StarMatchLua.InstallRequire(_lua);
        // `make` lets Board.new lay out the cells, then overwrites them: a digit becomes a tile of
        // that kind, and "#", "x" and "X" set the cell to false, as no star sits there. An "i" is
        // skipped, so the moon Board.new placed stays. The starting stars therefore come from the
        // rows, and the seed matters only for what is drawn later.
        _lua.DoString("""
            Board = require("StarMatch/Board")
            Random = require("StarMatch/Random")
            Goals = require("StarMatch/Goals")
            Levels = require("StarMatch/Levels")
            -- A board of the given rows: digits are kinds, "#" blocked, "x" and "X" crates, "i" moons; refills come
            -- from the seed.
            function make(rows, seed)
              local layout = {}
              for r, row in ipairs(rows) do layout[r] = row:gsub("%d", ".") end
              local b = Board.new(layout, 6, Random.new(seed or 1))
              for r, row in ipairs(rows) do
                for c = 1, #row do
                  local k = tonumber(row:sub(c, c))
                  if k then b.cells[r][c] = b:newTile(k) elseif row:sub(c, c) ~= "i" then b.cells[r][c] = false end
                end
              end
              return b
            end
            """, "=board-test");
    }

    /// <summary>
    /// Only the chunk's first return value is kept, so a chunk with several results joins them into
    /// one string. The globals set up in the constructor are visible here; a chunk's own locals end
    /// with it.
    /// </summary>
    object? Run(string chunk) => _lua.DoString(chunk, "=case")[0];

    /// <summary>
    /// In the first case the 2 at row 1, column 3 trades places with the 1 below it, so row 1 reads
    /// 1 1 1 1 3 and the new star stands at 1,3. In the L case the 1 moves up to 3,1, ending a
    /// column of three and starting a row of three.
    /// </summary>
    [Theory]
    // Four across: a star that clears its row, made where the moved star went.
    [InlineData(new[] { "11213", "34156" }, 1, 3, 2, 3, "row", 1, 3)]
    // Four down: one that clears its column.
    [InlineData(new[] { "12", "13", "51", "14", "35" }, 3, 1, 3, 2, "column", 3, 1)]
    // An L: a burst star where the lines meet.
    [InlineData(new[] { "12345", "13456", "51134", "16256" }, 3, 1, 4, 1, "burst", 3, 1)]
    // Five across: a burst as well.
    [InlineData(new[] { "11211", "34163", "56345" }, 1, 3, 2, 3, "burst", 1, 3)]
    public void A_long_line_or_a_corner_makes_its_special_star(string[] rows, int r1, int c1, int r2, int c2, string special, int atR, int atC)
    {
        // Turns the rows into the items of a Lua table: "12" and "13" become two quoted strings
        // with a comma between them.
        string cells = string.Join(", ", rows.Select(r => $"\"{r}\""));
        // With two dollar signs, double braces insert a C# value while single braces stay as Lua's
        // own table braces. If no special star was made the chunk returns "none", so the
        // comparison fails with a readable value instead of a Lua error on nil.
        var made = Run($$"""
            local b = make({ {{cells}} })
            local phases = assert(b:swap({{r1}}, {{c1}}, {{r2}}, {{c2}}), "the swap was refused")
            local s = phases[1].created[1]
            return s and string.format("%s %d %d", s.special, s.r, s.c) or "none"
            """);
        Assert.Equal($"{special} {atR} {atC}", made);
    }

    /// <summary>
    /// The first pair is diagonal and the second side by side, and neither brings three alike
    /// together. A refusal shows as nil, and the board's text is compared after both attempts, so a
    /// swap left half done would show up.
    /// </summary>
    [Fact]
    public void A_swap_that_makes_no_line_is_refused_and_changes_nothing()
    {
        var result = Run("""
            local b = make({ "1234", "5612", "3456" })
            local before = b:describe()
            local far = b:swap(1, 1, 2, 2)
            local none = b:swap(1, 1, 1, 2)
            return tostring(far) .. " " .. tostring(none) .. " " .. tostring(before == b:describe())
            """);
        Assert.Equal("nil nil true", result);
    }

    /// <summary>
    /// The swap brings the 1 down to 2,5, so row 2 reads 3 4 1 1 1 with the striped star at column
    /// 3. The line alone would clear three cells; five cleared in row 2 shows that the stripe took
    /// the other two.
    /// </summary>
    [Fact]
    public void A_striped_star_in_a_line_clears_its_whole_row_and_the_tiles_above_fall_in()
    {
        var result = Run("""
            local b = make({ "23451", "34112", "45623", "56234" })
            b.cells[2][3] = b:newTile(1, Board.Row)
            -- The swap lines up the striped 1 with two more; its row goes with it.
            local phases = assert(b:swap(1, 5, 2, 5))
            local first = phases[1]
            local rows = {}
            for _, t in ipairs(first.cleared) do rows[t.r] = (rows[t.r] or 0) + 1 end
            return string.format("%d %d", rows[2] or 0, #first.spawned > 0 and 1 or 0)
            """);
        Assert.Equal("5 1", result);
    }

    /// <summary>
    /// The counts follow from the 5x5 board with each cell counted once: a row and a column share
    /// their crossing, 5 + 5 - 1 = 9, and three rows with three columns share nine cells, 15 + 15 -
    /// 9 = 21. The centre is 3,3, where the moved star lands, not 3,2 where it started.
    /// </summary>
    [Theory]
    // Two stripes: the row and the column through where the moved star went.
    [InlineData("row", "column", 9, "row column")]
    // A stripe and a burst: three rows and three columns.
    [InlineData("column", "burst", 21, "row column row column row column")]
    // Two bursts: the 5x5 around.
    [InlineData("burst", "burst", 25, "burst")]
    public void Two_special_stars_swapped_together_go_off_as_one(string moved, string other, int cleared, string blasts)
    {
        var result = Run($$"""
            -- No line anywhere, and the swap makes none: only the pair sets it off.
            local b = make({ "12312", "34534", "61261", "23423", "56156" })
            b.cells[3][2] = b:newTile(1, "{{moved}}")
            b.cells[3][3] = b:newTile(2, "{{other}}")
            assert(b:isValidSwap(3, 2, 3, 3), "the pair's swap was refused")
            local first = assert(b:swap(3, 2, 3, 3))[1]
            local kinds = {}
            for _, blast in ipairs(first.blasts) do kinds[#kinds + 1] = blast.special end
            local centre = first.blasts[1]
            return string.format("%d %s at %d %d", #first.cleared, table.concat(kinds, " "), centre.r, centre.c)
            """);
        Assert.Equal($"{cleared} {blasts} at 3 3", result);
    }

    /// <summary>
    /// Each fall reads column:from&gt;to, sorted so that the order of the list doesn't matter. In
    /// column 2 the block at row 3 shuts off the two stars above, so the hole at row 4 gets a new
    /// star whose `from` is 3, one row above the open cells, and whose `top` is 4, the first of
    /// them.
    /// </summary>
    [Fact]
    public void A_blocked_cell_holds_up_the_stars_above_it_and_the_cells_below_it_refill_from_there()
    {
        var result = Run("""
            local b = make({ "213", "324", "4#5", "161", "213" })
            -- The 1 from below completes row 4; the column with the block keeps its two stars above the block.
            local first = assert(b:swap(4, 2, 5, 2))[1]
            local moved = {}
            for _, f in ipairs(first.fallen) do moved[#moved + 1] = string.format("%d:%d>%d", f.c, f.from, f.r) end
            local born = {}
            for _, s in ipairs(first.spawned) do
              if s.c == 2 then born[#born + 1] = string.format("%d from %d top %d", s.r, s.from, s.top) end
            end
            table.sort(moved)
            return table.concat(moved, " ") .. " | " .. table.concat(born, " ")
            """);
        Assert.Equal("1:1>2 1:2>3 1:3>4 3:1>2 3:2>3 3:3>4 | 4 from 3 top 4", result);
    }

    /// <summary>
    /// findMove returns the four coordinates that swap takes, so a move found on one copy can be
    /// played on the other. Equal boards after that move show that the refills, too, come only from
    /// the seed. The last mark checks that the blocked corner stays blocked.
    /// </summary>
    [Fact]
    public void A_new_board_has_no_line_has_a_move_and_repeats_from_its_seed()
    {
        var result = Run("""
            local layout = { "#......#", "........", "........", "...##...", "........", "........", "........", "#......#" }
            local a = Board.new(layout, 6, Random.new(42))
            local b = Board.new(layout, 6, Random.new(42))
            local c = Board.new(layout, 6, Random.new(43))
            local ok = #a:findGroups() == 0 and a:findMove() ~= nil
            -- Playing the same move on both copies gives the same refills.
            local r1, c1, r2, c2 = a:findMove()
            a:swap(r1, c1, r2, c2)
            b:swap(r1, c1, r2, c2)
            return string.format("%s %s %s %s", tostring(ok), tostring(a:describe() == b:describe()),
              tostring(a:describe() ~= c:describe()), a:describe():sub(1, 1))
            """);
        Assert.Equal("true true true #", result);
    }

    /// <summary>
    /// The checks inside the loop run after each of the 40 moves, so they cover boards that have
    /// already been refilled: a move must still exist, no cell may read 0, and no line may remain.
    /// `most &gt; 1` needs at least one cascade among the moves, which depends on seed 7.
    /// </summary>
    [Fact]
    public void After_a_move_every_cell_is_filled_and_cascades_count_up()
    {
        var result = Run("""
            local layout = {}
            for r = 1, 8 do layout[r] = "........" end
            local b = Board.new(layout, 6, Random.new(7))
            local most, points = 0, 0
            for _ = 1, 40 do
              local r1, c1, r2, c2 = b:findMove()
              assert(r1, "no move after a move")
              local phases, total = b:swap(r1, c1, r2, c2)
              for i, p in ipairs(phases) do
                assert(p.combo == i, "combo " .. p.combo .. " in phase " .. i)
                most = math.max(most, p.combo)
              end
              points = points + total
              assert(not b:describe():find("0"), "an empty cell after a move: " .. b:describe())
              assert(#b:findGroups() == 0, "a line left standing: " .. b:describe())
            end
            return most > 1 and points > 0
            """);
        Assert.Equal(true, result);
    }

    /// <summary>
    /// In the first two cases the swap makes row 3 read 1 1 1, directly under the crate at 2,1. In
    /// the last, the line forms in row 4, three rows below the crate at 1,1. `left` is the number
    /// of hits a crate still needs, so "1:0" means one crate hit and broken.
    /// </summary>
    [Theory]
    // A crate next to the line takes its one hit and goes; the stars above it fall into its cell.
    [InlineData(new[] { "123", "x41", "112" }, 3, 3, 2, 3, 2, 1, "1:0", "digit")]
    // A banded crate takes two: after one match it is a plain crate.
    [InlineData(new[] { "123", "X41", "112" }, 3, 3, 2, 3, 2, 1, "1:1", "x")]
    // A crate away from the line is not touched.
    [InlineData(new[] { "x23", "456", "234", "112", "451" }, 4, 3, 5, 3, 1, 1, "0:", "x")]
    public void A_crate_takes_a_hit_from_a_match_next_to_it(string[] rows, int r1, int c1, int r2, int c2, int crateR, int crateC, string hits, string after)
    {
        string cells = string.Join(", ", rows.Select(r => $"\"{r}\""));
        // The hits come from the first phase, but the mark is read from the board after the whole
        // move. describe puts a slash between rows, so the pattern skips crateR - 1 rows and
        // captures the next one, where each cell is one character.
        var result = Run($$"""
            local b = make({ {{cells}} })
            local first = assert(b:swap({{r1}}, {{c1}}, {{r2}}, {{c2}}), "the swap was refused")[1]
            local lefts = {}
            for _, hit in ipairs(first.hits) do lefts[#lefts + 1] = hit.left end
            local row = b:describe():match(string.rep("[^/]*/", {{crateR - 1}}) .. "([^/]*)")
            local mark = row:sub({{crateC}}, {{crateC}})
            return string.format("%d:%s %s", #first.hits, table.concat(lefts, " "), mark:match("%d") and "digit" or mark)
            """);
        Assert.Equal($"{hits} {after}", result);
    }

    /// <summary>
    /// In the single column the swap gives 5, X, 1, 1, 1, 2, so rows 3 to 5 clear right below the
    /// crate; any fall from row 1 or 2 would mean that something passed it. On the second board the
    /// line is in row 3 and the crate in row 1, too far for a match to touch, so its hit can come
    /// only from the column blast.
    /// </summary>
    [Fact]
    public void A_crate_holds_up_the_stars_above_it_until_it_breaks_and_a_blast_hits_it_too()
    {
        var result = Run("""
            -- The line under the banded crate clears; the crate loses a band and the 5 above it stays put.
            local b = make({ "5", "X", "1", "1", "2", "1" }, 3)
            local first = assert(b:swap(5, 1, 6, 1), "the swap was refused")[1]
            local held = "5/x"
            for _, f in ipairs(first.fallen) do if f.from < 3 then held = "fell" end end
            if first.hits[1].left ~= 1 then held = "not hit" end
            -- A striped star in reach of the crate hits it as it goes off.
            local s = make({ "2x3", "456", "611", "152" }, 3)
            s.cells[3][2] = s:newTile(1, Board.Column)
            local first = assert(s:swap(4, 1, 3, 1))[1]
            return held .. " " .. #first.hits .. " " .. tostring(s:crateAt(2, 1))
            """);
        Assert.Equal("5/x 1 0", result);
    }

    /// <summary>
    /// Moons are added up over all phases, since one may leave in a cascade rather than at once. On
    /// the second board column 1 becomes i, 1, 1, 1, #, so the moon drops from row 1 to row 4 and
    /// leaves above the block. A moon has no `kind`, which is how the last check would spot one
    /// among the cleared tiles.
    /// </summary>
    [Fact]
    public void A_moon_comes_down_as_stars_under_it_clear_and_leaves_from_the_bottom_row_or_over_a_block()
    {
        var result = Run("""
            -- The line under the moon clears; it falls to the bottom row and leaves, and the column fills up.
            local b = make({ "423", "i51", "112" }, 5)
            local phases = assert(b:swap(3, 3, 2, 3))
            local got = 0
            for _, p in ipairs(phases) do got = got + #p.collected end
            local full = not b:describe():find("[0i]")
            -- Over a blocked cell is as far as a moon can go: it leaves there.
            local h = make({ "i4", "12", "15", "61", "#3" }, 5)
            local left = assert(h:swap(4, 1, 4, 2))
            local over = 0
            for _, p in ipairs(left) do over = over + #p.collected end
            -- A blast does not take a moon: the column star's reach passes over it.
            local m = make({ "3i3", "155", "241" }, 5)
            m.cells[2][2] = m:newTile(1, Board.Column)
            local first = assert(m:swap(3, 3, 2, 3))[1]
            local taken = false
            for _, t in ipairs(first.cleared) do if not t.kind then taken = true end end
            return string.format("%d %s %d %s", got, tostring(full), over, taken and "gone" or "kept")
            """);
        Assert.Equal("1 true 1 kept", result);
    }

    [Theory]
    // Down to the bottom row and out in the same move.
    [InlineData(new[] { "423", "i51", "112" }, 3, 3, 2, 3)]
    // Down onto a blocked cell and out there.
    [InlineData(new[] { "i4", "12", "15", "61", "#3" }, 4, 1, 4, 2)]
    public void A_moon_that_falls_and_leaves_in_one_move_is_collected_and_not_among_the_fallen(string[] rows, int r1, int c1, int r2, int c2)
    {
        // The board screen moves every fallen tile's star; one for a moon already gone would stop the move halfway.
        string cells = string.Join(", ", rows.Select(r => $"\"{r}\""));
        // The moon's id is noted before the swap, because afterwards it is off the board and can
        // be recognised in the phase lists only by that id.
        var result = Run($$"""
            local b = make({ {{cells}} }, 5)
            local moon
            for r = 1, b.height do for c = 1, b.width do
              local t = b:tile(r, c)
              if t and t.item then moon = t.id end
            end end
            local collected, fallen = 0, 0
            for _, p in ipairs(assert(b:swap({{r1}}, {{c1}}, {{r2}}, {{c2}}))) do
              for _, t in ipairs(p.collected) do if t.id == moon then collected = collected + 1 end end
              for _, f in ipairs(p.fallen) do if f.id == moon then fallen = fallen + 1 end end
            end
            return string.format("collected %d, fallen %d", collected, fallen)
            """);
        Assert.Equal("collected 1, fallen 0", result);
    }

    /// <summary>
    /// Goals.new must see the board before the swap, as the crate and moon totals are taken from
    /// what stands on it. The swap makes 1 1 1 in row 3, beside the crate at 3,4 and under the
    /// moon, so one move meets all three goals. The second level lists no goals and is met by 10
    /// points, its first star limit.
    /// </summary>
    [Fact]
    public void Goals_count_the_kinds_cleared_the_crates_broken_the_moons_down_and_the_points()
    {
        var result = Run("""
            local level = { stars = { 10, 20, 30 }, kinds = 6,
              goals = { { collect = 1, count = 3 }, { crates = true }, { items = true } } }
            level.goals = Goals.read(level, "test")
            local b = make({ "4235", "i514", "112x" }, 5)
            local goals = Goals.new(level, b)
            local before = goals:describe()
            for _, p in ipairs(assert(b:swap(3, 3, 2, 3))) do goals:add(p) end
            local score = { stars = { 10, 20, 30 } }
            score.goals = Goals.read(score, "test")
            local points = Goals.new(score, b)
            points:add({ cleared = {}, hits = {}, collected = {}, points = 10 })
            return before .. " | " .. goals:describe() .. " | " .. tostring(goals:done()) .. " " .. tostring(points:done())
            """);
        Assert.Equal("collect 1: 3, crates: 1, items: 1 | collect 1: 0, crates: 0, items: 0 | true true", result);
    }

    [Theory]
    [InlineData("goals = { { crates = true } }", "Level: a crates goal needs crates ('x' or 'X') on the board")]
    [InlineData("goals = { { collect = 7, count = 5 } }", "Level: goal 1: collect names a star kind from 1 to the level's kinds, not 7")]
    [InlineData("goals = { { moons = 3 } }", "Level: goal 1 is none of collect, crates, items or score")]
    public void A_level_with_a_goal_it_cannot_have_is_refused_with_the_reason(string goals, string message)
    {
        var result = Run($$"""
            local ok, err = pcall(Levels.check, "Level", { moves = 10, stars = { 1, 2, 3 }, kinds = 6, {{goals}},
              board = { "...", "...", "..." } }, 1)
            return tostring(err)
            """);
        // Lua puts the place of an error in front of its message, so only the end is compared. If
        // the level were accepted, the chunk would return "nil" and the check would fail.
        Assert.EndsWith(message, (string)result!);
    }

    /// <summary>
    /// Each level's board is seeded with its own number, so a failure can be repeated. The numbers
    /// of failing levels follow the count, which is why the expected text ends in a space: the list
    /// is empty.
    /// </summary>
    [Fact]
    public void Every_level_loads_and_its_first_board_has_a_move_and_goals_to_meet()
    {
        var result = Run("""
            local bad = {}
            for n = 1, Levels.Count do
              local level = Levels.get(n)
              local b = Board.new(level.board, level.kinds, Random.new(n))
              local goals = Goals.new(level, b)
              if not b:findMove() or goals:done() then bad[#bad + 1] = n end
            end
            return Levels.Count .. " " .. table.concat(bad, ",")
            """);
        Assert.Equal("40 ", result);
    }

    /// <summary>
    /// On a 6x6 board with no blocks, a striped row holds six stars, so six cleared tiles in the
    /// star's row means that the whole line went. The board must also be left with a move to play.
    /// </summary>
    [Fact]
    public void A_move_left_at_the_goal_turns_a_plain_star_striped_and_it_clears_its_line()
    {
        var result = Run("""
            local layout = {}
            for r = 1, 6 do layout[r] = "......" end
            local b = Board.new(layout, 6, Random.new(11))
            local star, phases, points = b:fireLeftover(Board.Row)
            local first = phases[1]
            local inRow = 0
            for _, t in ipairs(first.cleared) do if t.r == star.r then inRow = inRow + 1 end end
            return string.format("%s %d %s %s", star.special, inRow, tostring(points > 0), tostring(b:findMove() ~= nil))
            """);
        Assert.Equal("row 6 true true", result);
    }

    /// <summary>
    /// smash answers with phases as swap does, and with nil when it refuses. The banded crate has
    /// one hit left after the blow.
    /// </summary>
    [Fact]
    public void The_hammer_smashes_one_star_or_hits_a_crate_and_refuses_a_moon_or_a_blocked_cell()
    {
        var result = Run("""
            local b = make({ "1i3", "X45", "612", "2#3" }, 9)
            local star = b:smash(1, 3)
            local crate = b:smash(2, 1)
            return string.format("%d %d %s %s", #star[1].cleared, crate[1].hits[1].left,
              tostring(b:smash(1, 2)), tostring(b:smash(4, 2)))
            """);
        Assert.Equal("1 1 nil nil", result);
    }

    public void Dispose() => _lua.Dispose();
}
