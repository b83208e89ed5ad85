/*
 * Plays three levels in a row and checks that the ad appears once, when the third win screen is
 * left. The input script grows level by level: StarMatchPlay supplies the moves and the frame
 * where each level settled, and the taps between levels are placed relative to that frame. A last
 * run replays the whole script on a new device with ads switched on, and its log and screenshot
 * are judged.
 */
using SkiaSharp;

namespace Zorbit.Player.Tests;

/// <summary>Star Match shows the interstitial after every third finished level, and not before, and hears it close.</summary>
public sealed class StarMatchInterstitialTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("zorbit-star-match-interstitial-").FullName;

    [Fact]
    public void The_interstitial_comes_when_the_third_level_is_left()
    {
        (List<string> lines, int settled) = StarMatchPlay.WinLevelOne();
        foreach (int level in new[] { 2, 3 })
        {
            int next = settled + 120;
            // Adding to the list is harmless to other tests, because WinLevelOne hands out a copy
            // of its cached lines.
            lines.Add($"{next} tap 125 662     # Next on the win screen");
            (lines, settled) = StarMatchPlay.PlayUntil(_root, lines, next, $"Level {level} won", StarMatchPlay.BestMove, 1);
        }
        int third = settled + 120;
        lines.Add($"{third} tap 125 662     # Next after level 3");
        // The ad lasts one second, about 60 frames at the fixed step, so frame 30 shows it running
        // and frame 90 can close it.
        lines.Add($"{third + 90} tap 407 42     # the ad's close control, once its second is over");
        string input = Path.Combine(_root, "input.txt");
        File.WriteAllLines(input, lines);
        string adShot = Path.Combine(_root, "interstitial.png");

        SampleGameRun run = SampleGameRun.Play([.. StarMatchPlay.Arguments(Path.Combine(_root, "device"), input, third + 120),
            "--ads", "duration=1", "--screenshot", adShot + "@" + (third + 30)]);

        Assert.Equal(0, run.ExitCode);
        Assert.Empty(run.Errors);
        StarMatchShots.Keep(adShot, "interstitial");
        // Comparing the full list also rules out an ad after level 1 or 2.
        Assert.Equal(["Interstitial after 3 levels: shown", "Interstitial after 3 levels closed"], run.Infos.Where(l => l.StartsWith("Interstitial", StringComparison.Ordinal)));
        // Level 4's board is under the ad, which came after the third win screen was left.
        int ad = run.Infos.IndexOf("Interstitial after 3 levels: shown");
        Assert.True(ad > run.Infos.FindLastIndex(l => l.StartsWith("Win screen: level 3", StringComparison.Ordinal)));
        Assert.Contains(run.Infos.Skip(ad), l => l.StartsWith("Level 4 started", StringComparison.Ordinal));
        using SKBitmap shot = SKBitmap.Decode(adShot);
        // The ad's blue creative covers the middle of the board screen.
        Assert.True(IsCreative(shot.GetPixel(225, 400)), $"{shot.GetPixel(225, 400)}");
    }

    static bool IsCreative(SKColor c) => c.Red < 80 && c.Green is > 90 and < 150 && c.Blue > 200;

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
