/*
 * Drives the game's Lua board module directly and compares what it reports with boards worked out
 * by hand. The constructor loads the modules into a Lua state and defines make, which builds a
 * board from rows of digits; each test then sends a chunk through Run and checks the single value
 * it returns. Most chunks look only at the first phase of a swap, since later phases depend on
 * seeded refills. Rows and columns count from 1, as in Lua.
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
    /// xUnit constructs the class anew for each test case, so globals set by one chunk never reach
    /// another case.
    /// </summary>
    readonly LuaEnvironment _lua = new();

    public StarMatchBoardTests()
    {
        string scripts = Path.Combine(SampleGameRun.ProductFolder(), "Lua");
        // With two dollar signs only double braces are filled in by C#, which leaves single braces
        // to Lua. The replacement require reads modules from the product's Lua folder and keeps
        // each result, so modules that require one another share one table. In make, "4#5" becomes
        // the layout ".#.", then the cells the board filled itself are overwritten with kinds 4
        // and 5, and the blocked one with false.
        _lua.DoString($$"""
            local root = [[{{scripts}}]]
            local loaded = {}
            function require(name)
              if not loaded[name] then
                local f = assert(io.open(root .. "/" .. name .. ".lua", "rb"))
                local text = f:read("a")
                f:close()
                loaded[name] = assert(load(text, "@" .. name))()
              end
              return loaded[name]
            end
            Board = require("StarMatch/Board")
            Random = require("StarMatch/Random")
            -- A board of the given rows: digits are kinds, "#" blocked; refills come from the seed.
            function make(rows, seed)
              local layout = {}
              for r, row in ipairs(rows) do layout[r] = row:gsub("%d", ".") end
              local b = Board.new(layout, 6, Random.new(seed or 1))
              for r, row in ipairs(rows) do
                for c = 1, #row do
                  local k = tonumber(row:sub(c, c))
                  b.cells[r][c] = k and b:newTile(k) or false
                end
              end
              return b
            end
            """, "=board-test");
    }

    /// <summary>
    /// Only the first returned value is kept, so a chunk that checks several things packs them into
    /// one string. Its locals end with it; Board, Random and make are globals and stay.
    /// </summary>
    object? Run(string chunk) => _lua.DoString(chunk, "=case")[0];

    /// <summary>
    /// In the first case the 2 at (1, 3) trades places with the 1 below it: row 1 turns from 11213
    /// into 11113, and the special star is expected at (1, 3), where that 1 arrived.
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
        // Quotes and joins the rows into the inside of a Lua table, such as "11213", "34156".
        string cells = string.Join(", ", rows.Select(r => $"\"{r}\""));
        var made = Run($$"""
            local b = make({ {{cells}} })
            local phases = assert(b:swap({{r1}}, {{c1}}, {{r2}}, {{c2}}), "the swap was refused")
            local s = phases[1].created[1]
            return s and string.format("%s %d %d", s.special, s.r, s.c) or "none"
            """);
        Assert.Equal($"{special} {atR} {atC}", made);
    }

    [Fact]
    public void A_swap_that_makes_no_line_is_refused_and_changes_nothing()
    {
        // The first swap is diagonal, so the cells are not neighbours; the second joins neighbours
        // but turns 1234 into 2134, which lines up nothing. Both must return nil and leave the
        // description as it was.
        var result = Run("""
            local b = make({ "1234", "5612", "3456" })
            local before = b:describe()
            local far = b:swap(1, 1, 2, 2)
            local none = b:swap(1, 1, 1, 2)
            return tostring(far) .. " " .. tostring(none) .. " " .. tostring(before == b:describe())
            """);
        Assert.Equal("nil nil true", result);
    }

    [Fact]
    public void A_striped_star_in_a_line_clears_its_whole_row_and_the_tiles_above_fall_in()
    {
        // Swapping the 1 at (1, 5) with the 2 below turns row 2 into 34111. The line covers only
        // columns 3 to 5, so a count of 5 cleared in that row proves the stripe took the other
        // two.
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

    [Theory]
    // Two stripes: the row and the column through where the moved star went.
    [InlineData("row", "column", 9, "row column")]
    // A stripe and a burst: three rows and three columns.
    [InlineData("column", "burst", 21, "row column row column row column")]
    // Two bursts: the 5x5 around.
    [InlineData("burst", "burst", 25, "burst")]
    public void Two_special_stars_swapped_together_go_off_as_one(string moved, string other, int cleared, string blasts)
    {
        // Counts on the 5x5 board, centred on (3, 3): a row and a column share one cell, 5 + 5 - 1
        // = 9; three rows give 15 and three columns add 2 cells each, 21; the 5x5 area is all 25.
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

    [Fact]
    public void A_blocked_cell_holds_up_the_stars_above_it_and_the_cells_below_it_refill_from_there()
    {
        // Each fall reads column:from>to, and sorting makes the result independent of the order in
        // which the board lists them. Columns 1 and 3 drop three stars by one row; column 2
        // reports none, and its gap in row 4 is filled from row 3, the blocked row.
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

    [Fact]
    public void A_new_board_has_no_line_has_a_move_and_repeats_from_its_seed()
    {
        // Copies a and b are compared after the same move, so the refills must match as well as
        // the first layout. The final "#" is the blocked top left corner.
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

    [Fact]
    public void After_a_move_every_cell_is_filled_and_cascades_count_up()
    {
        // The fixed seed makes all 40 moves repeatable. Combos must number the phases from 1, so a
        // best combo above 1 means that at least one move cascaded.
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

    public void Dispose() => _lua.Dispose();
}
