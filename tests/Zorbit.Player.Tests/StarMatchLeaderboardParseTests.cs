using System.Diagnostics;
using Orvex.Lua;

namespace Zorbit.Player.Tests;

/// <summary>
/// Star Match's reading of a leaderboard answer, run as the game runs it (its own Lua file, no screen): the rows
/// it keeps, and answers built to make a backtracking pattern take hours.
/// </summary>
public sealed class StarMatchLeaderboardParseTests : IDisposable
{
    readonly LuaEnvironment _lua = new();

    public StarMatchLeaderboardParseTests()
    {
        string scripts = Path.Combine(SampleGameRun.ProductFolder(), "Lua");
        _lua.DoString($$"""
            local f = assert(io.open([[{{scripts}}]] .. "/StarMatch/Leaderboard.lua", "rb"))
            local text = f:read("a")
            f:close()
            Orvex = { Prefs = {} }
            Zorbit = { Log = {} }
            Board = assert(load(text, "@StarMatch/Leaderboard"))()
            function shown(text)
              local out = {}
              for i, r in ipairs(Board.parse(text)) do out[i] = r.rank .. ":" .. r.name .. "=" .. r.score end
              return table.concat(out, " ")
            end
            """, "=leaderboard-test");
    }

    public void Dispose() => _lua.Dispose();

    string Shown(string text)
    {
        _lua.SetGlobal("answer", text);
        return (string)_lua.DoString("return shown(answer)", "=case")[0]!;
    }

    [Theory]
    [InlineData("Vega,5120\nNova,9300\nnot a row\nOrion,7000\n", "1:Nova=9300 2:Orion=7000 3:Vega=5120")]
    [InlineData("  Vega Star ,  5120  \r\n\r\n,12\nName,\nName,12x\n玩家一,300", "1:Vega Star=5120 2:玩家一=300")]
    [InlineData("a,1,2\n   ,4\nb , 0", "1:b=0")]
    [InlineData("", "")]
    public void Rows_are_name_comma_score_lines_best_first(string text, string expected) =>
        Assert.Equal(expected, Shown(text));

    [Fact]
    public void Lines_past_the_caps_and_rows_past_the_shown_ones_are_left_out()
    {
        string tooLong = new string('n', 300) + ",999999";
        string many = string.Join("\n", Enumerable.Range(1, 1500).Select(i => $"p{i},{i}"));

        Assert.Equal("", Shown(tooLong));
        string shown = Shown(many);
        // The first 1,000 lines are read; of them the best 100 are kept.
        Assert.StartsWith("1:p1000=1000 2:p999=999 ", shown);
        Assert.EndsWith(" 100:p901=901", shown);
        Assert.Equal("Vega,9\nNova,3", (string)_lua.DoString("return Board.format(Board.parse('Nova,3\\nVega,9'))", "=format")[0]!);
    }

    [Theory]
    [InlineData(2000, 2000, 1000)]
    [InlineData(100, 99, 999)]
    [InlineData(100_000, 100_000, 1)]
    public void Answers_made_to_backtrack_are_read_at_once(int spaces, int letters, int lines)
    {
        // Each line: spaces, then letters, and no comma; the old line pattern took 11 s on one such line of 4 KB
        // (those are now too long to be read), and a second on every 200 bytes of them.
        string line = new string(' ', spaces) + new string('x', letters);
        string text = string.Join("\n", Enumerable.Repeat(line, lines)) + "\nVega,5";
        var clock = Stopwatch.StartNew();

        string shown = Shown(text);

        Assert.Equal(lines < 1000 ? "1:Vega=5" : "", shown);
        // A hang check, not a speed target: anything but linear work runs for minutes here.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0, 10);
    }
}
