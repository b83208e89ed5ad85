using SkiaSharp;

namespace Zorbit.Player.Tests;

/// <summary>
/// A Star Match friend challenge between two phones: the first wins level 1, shows the challenge's QR code on its
/// win screen and leaves it in a screen feed; the second scans that screen with its rear camera and gets the
/// same board, with the score to beat.
/// </summary>
public sealed class StarMatchChallengeTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("zorbit-star-match-challenge-").FullName;

    [Fact]
    public void A_friend_scanning_the_win_screen_plays_the_same_board_against_the_score()
    {
        string feed = Path.Combine(_root, "feed");
        (List<string> lines, int settled) = StarMatchPlay.WinLevelOne();
        lines.Add($"{settled + 100} tap 225 437     # Challenge a friend, which shows the code");
        string winner = Path.Combine(_root, "winner.txt");
        File.WriteAllLines(winner, lines);
        // The feed is written by a worker as fast as it can, so the win screen stays up a good while for it.
        SampleGameRun first = SampleGameRun.Play([.. StarMatchPlay.Arguments(Path.Combine(_root, "first"), winner, settled + 900), "--screen-feed", feed]);
        Assert.Equal(0, first.ExitCode);
        string code = Assert.Single(first.Infos, l => l.StartsWith("Win screen: level 1, ", StringComparison.Ordinal)).Split("challenge ")[1];
        string[] parts = code.Split(':');
        StarMatchPlay.BoardLine board = StarMatchPlay.Boards(first)[0];

        string friend = Path.Combine(_root, "friend.txt");
        File.WriteAllLines(friend, ["120 tap 346 599     # Friend code", "180 tap 137 637     # Scan"]);
        string shot = Path.Combine(_root, "challenge.png");
        SampleGameRun second = SampleGameRun.Play([.. StarMatchPlay.Arguments(Path.Combine(_root, "second"), friend, 300),
            "--rear-camera", "screen:" + feed, "--screenshot", shot + "@300"]);

        Assert.Equal(0, second.ExitCode);
        Assert.Empty(second.Errors);
        StarMatchShots.Keep(shot, "challenge-board");
        Assert.Contains($"Scanned code: {code}", second.Infos);
        Assert.Contains($"Challenge: level 1, seed {parts[2]}, score to beat {parts[3]}", second.Infos);
        StarMatchPlay.BoardLine same = Assert.Single(StarMatchPlay.Boards(second));
        Assert.Equal((board.Level, board.Seed, string.Join("/", board.Rows)), (same.Level, same.Seed, string.Join("/", same.Rows)));
        using SKBitmap screen = SKBitmap.Decode(shot);
        // The score to beat shows in orange under the star bar.
        Assert.True(Enumerable.Range(100, 250).Any(x => IsOrange(screen.GetPixel(x, 232))), "no orange text at y 232");
    }

    static bool IsOrange(SKColor c) => c.Red > 230 && c.Green is > 150 and < 210 && c.Blue is > 70 and < 140;

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
