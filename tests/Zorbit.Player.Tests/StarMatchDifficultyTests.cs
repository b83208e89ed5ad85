using System.Globalization;
using Orvex.Lua;
using Xunit.Abstractions;

namespace Zorbit.Player.Tests;

/// <summary>
/// How hard each Star Match level is, measured by the game's own simulator: a random player and a greedy one
/// play 30 boards of every level with the seeds the game gives its attempts. No level may be won by every random
/// attempt (it could not be lost) or by no greedy one (it could not be won), past the first levels good moves
/// must win more than random ones, and the curve must rise.
/// </summary>
public sealed class StarMatchDifficultyTests(ITestOutputHelper output) : IDisposable
{
    const int Boards = 30;

    readonly LuaEnvironment _lua = new();

    [Fact]
    public void Every_level_can_be_lost_by_random_play_and_won_by_good_play_and_the_curve_rises()
    {
        StarMatchLua.InstallRequire(_lua);
        string table = (string)_lua.DoString($$"""
            local Levels = require("StarMatch/Levels")
            local Simulator = require("StarMatch/Simulator")
            local rows = {}
            for n = 1, Levels.Count do
              local level = Levels.get(n)
              local random, randomMoves = Simulator.rate(level, "random", {{Boards}})
              local greedy, greedyMoves = Simulator.rate(level, "greedy", {{Boards}})
              rows[n] = string.format("%d %d %.4f %.4f %.1f %.1f", n, level.moves, random, greedy, randomMoves or 0, greedyMoves or 0)
            end
            return table.concat(rows, "\n")
            """, "=difficulty")[0]!;
        var levels = table.Split('\n').Select(l => l.Split(' ')).Select(p => (Level: int.Parse(p[0], CultureInfo.InvariantCulture),
            Moves: int.Parse(p[1], CultureInfo.InvariantCulture), Random: double.Parse(p[2], CultureInfo.InvariantCulture),
            Greedy: double.Parse(p[3], CultureInfo.InvariantCulture), RandomMoves: p[4], GreedyMoves: p[5])).ToList();
        output.WriteLine("| level | moves | random wins | greedy wins | moves to win (random / greedy) |");
        output.WriteLine("| ---: | ---: | ---: | ---: | ---: |");
        foreach (var l in levels)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {l.Level} | {l.Moves} | {l.Random:P0} | {l.Greedy:P0} | {l.RandomMoves} / {l.GreedyMoves} |"));
        }

        Assert.Equal(40, levels.Count);
        Assert.All(levels, l => Assert.True(l.Random < 1, $"level {l.Level} is won by every random attempt: it cannot be lost"));
        Assert.All(levels, l => Assert.True(l.Greedy > 0, $"level {l.Level} is won by no greedy attempt: it cannot be won"));
        Assert.All(levels.Where(l => l.Level > 3), l => Assert.True(l.Greedy >= l.Random, $"level {l.Level}: random play ({l.Random:P0}) does better than greedy ({l.Greedy:P0})"));
        // Most random attempts win the first levels; the last ten need good moves.
        Assert.All(levels.Take(5), l => Assert.True(l.Random >= 0.6, $"level {l.Level} is hard from the start: {l.Random:P0} of random attempts win"));
        Assert.True(levels.TakeLast(10).Average(l => l.Random) < levels.Take(10).Average(l => l.Random) / 2,
            "the last ten levels are not much harder than the first ten for random play");
    }

    public void Dispose() => _lua.Dispose();
}
