using SkiaSharp;

namespace Zorbit.Player.Tests;

/// <summary>
/// Star Match's progress kept on the phone: the game is killed on its win screen, and on the next start the map
/// still opens level 2 and shows the stars won.
/// </summary>
public sealed class StarMatchProgressTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("zorbit-star-match-progress-").FullName;

    [Fact]
    public void The_level_map_keeps_the_stars_and_the_open_level_over_a_kill_and_a_restart()
    {
        string device = Path.Combine(_root, "device");
        (List<string> lines, int settled) = StarMatchPlay.WinLevelOne();
        string input = Path.Combine(_root, "win.txt");
        File.WriteAllLines(input, lines);
        // Killed on the win screen: nothing gets a chance to save on the way out.
        string output = KilledGameRun.KillAfter("Win screen: level 1, ", [.. StarMatchPlay.Arguments(device, input, settled + 100000)]);
        string won = output.Split('\n').Single(l => l.Contains("Win screen: level 1, ", StringComparison.Ordinal));
        int stars = int.Parse(won.Split("Win screen: level 1, ")[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);

        // A new start of the game on the same phone, straight to the map.
        string again = Path.Combine(_root, "again.txt");
        File.WriteAllLines(again, [StarMatchPlay.Opening[0]]);
        string mapShot = Path.Combine(_root, "map.png");
        SampleGameRun restart = SampleGameRun.Play([.. StarMatchPlay.Arguments(device, again, 200), "--screenshot", mapShot + "@200"]);

        Assert.Equal(0, restart.ExitCode);
        Assert.Empty(restart.Errors);
        Assert.Contains($"Level map opened: 2 of 40 levels open, {stars} stars", restart.Infos);
        StarMatchShots.Keep(mapShot, "map-after-restart");
        using SKBitmap map = SKBitmap.Decode(mapShot);
        // Level 1's first star is lit and level 2 shows its number, not a lock; level 3 is still locked.
        Assert.True(StarMatchShots.IsGold(map.GetPixel(200, 206)), $"{map.GetPixel(200, 206)}");
        Assert.False(StarMatchShots.IsGold(map.GetPixel(300, 344)), $"{map.GetPixel(300, 344)}");
        Assert.NotEqual(Badge(map, 325, 306), Badge(map, 225, 444));
    }

    // The pixels of a level's round node, where the number or the lock is drawn.
    static string Badge(SKBitmap screen, int x, int y)
    {
        var pixels = new System.Text.StringBuilder();
        for (int dy = -12; dy <= 12; dy += 3)
        {
            for (int dx = -12; dx <= 12; dx += 3)
            {
                SKColor c = screen.GetPixel(x + dx, y + dy);
                pixels.Append(c.Red > 200 && c.Green > 200 && c.Blue > 200 ? 'W' : '.');
            }
        }
        return pixels.ToString();
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
