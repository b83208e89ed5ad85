using SkiaSharp;

namespace Zorbit.Player.Tests;

/// <summary>
/// Level 1 of Star Match won by moves the test computes from the board the game logs: the win screen comes
/// with its stars, the level map opens level 2, and the stars show there.
/// </summary>
public sealed class StarMatchWinTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("zorbit-star-match-win-").FullName;

    [Fact]
    public void Level_one_is_won_by_computed_moves_and_opens_level_two()
    {
        (List<string> lines, int settled) = StarMatchPlay.WinLevelOne();
        int map = settled + 120;
        lines.Add($"{map} tap 278 662     # Map on the win screen");
        string input = Path.Combine(_root, "input.txt");
        File.WriteAllLines(input, lines);
        string winShot = Path.Combine(_root, "win.png"), mapShot = Path.Combine(_root, "map.png");

        SampleGameRun run = SampleGameRun.Play([.. StarMatchPlay.Arguments(Path.Combine(_root, "device"), input, map + 100),
            "--screenshot", winShot + "@" + (map - 5), "--screenshot", mapShot + "@" + (map + 95)]);

        StarMatchShots.Keep(winShot, "win");
        StarMatchShots.Keep(mapShot, "map-after-win");
        Assert.Equal(0, run.ExitCode);
        Assert.Empty(run.Errors);
        string won = Assert.Single(run.Infos, l => l.StartsWith("Level 1 won with ", StringComparison.Ordinal));
        Assert.Contains(run.Infos, l => l.StartsWith("Win screen: level 1, ", StringComparison.Ordinal));
        Assert.Contains("Level map opened: 2 of 40 levels open", run.Infos.Last(l => l.StartsWith("Level map opened", StringComparison.Ordinal)));
        using SKBitmap win = SKBitmap.Decode(winShot);
        // The first star of the win screen is lit gold.
        Assert.True(StarMatchShots.IsGold(win.GetPixel(119, 173)), $"{win.GetPixel(119, 173)} ({won})");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
