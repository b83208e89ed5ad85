using SkiaSharp;

namespace Zorbit.Player.Tests;

/// <summary>
/// A Star Match level lost: level 32 (reached through a friend's challenge code, so no progress is needed) is
/// played with the weakest moves until the moves run out; a rewarded video closed early buys nothing, one
/// watched to its end buys five more moves, and the game goes on.
/// </summary>
public sealed class StarMatchOutOfMovesTests : IDisposable
{
    const long Seed = 7;

    readonly string _root = Directory.CreateTempSubdirectory("zorbit-star-match-lose-").FullName;

    [Fact]
    public void Out_of_moves_a_video_watched_to_the_end_buys_five_more_moves_and_one_closed_early_does_not()
    {
        string camera = Path.Combine(_root, "camera.png");
        StarMatchChallengeCode.Write(camera, 32, Seed, 1);
        string[] ads = ["--rear-camera", "image:" + camera, "--ads", "duration=1"];
        string[] opening = ["120 tap 346 599     # Friend code", "180 tap 137 637     # Scan"];
        (List<string> lines, int settled) = StarMatchPlay.PlayUntil(_root, opening, 200, "Out of moves screen: level 32", StarMatchPlay.WeakestMove, 1, ads);

        // The video runs a second: closed after a third of it, then watched to the end and closed.
        int early = settled + 60, more = early + 160, close = more + 90;
        lines.Add($"{early} tap 225 375     # +5 moves");
        lines.Add($"{early + 20} tap 407 42     # the video's close control, early");
        lines.Add($"{more} tap 225 375     # +5 moves again");
        lines.Add($"{close} tap 407 42     # the close control once the video has ended");
        string input = Path.Combine(_root, "input.txt");
        File.WriteAllLines(input, lines);
        string loseShot = Path.Combine(_root, "lose.png"), adShot = Path.Combine(_root, "video.png"), backShot = Path.Combine(_root, "back.png");
        SampleGameRun run = SampleGameRun.Play([.. StarMatchPlay.Arguments(Path.Combine(_root, "device"), input, close + 60), .. ads,
            "--screenshot", loseShot + "@" + (more - 2), "--screenshot", adShot + "@" + (more + 30), "--screenshot", backShot + "@" + (close + 50)]);

        Assert.Equal(0, run.ExitCode);
        Assert.Empty(run.Errors);
        StarMatchShots.Keep(loseShot, "out-of-moves");
        StarMatchShots.Keep(adShot, "rewarded-video");
        StarMatchShots.Keep(backShot, "board-after-video");
        string[] expected = [
            "Challenge: level 32, seed 7, score to beat 1", "Out of moves screen: level 32, ",
            "Reward video for more moves asked for", "Reward video for more moves ended without its reward (closed early)",
            "Reward video for more moves asked for", "Reward video for more moves watched to the end", "5 more moves: 5 left", "Out of moves screen closed"];
        Assert.Equal(expected, run.Infos.Select(l => expected.FirstOrDefault(e => l.StartsWith(e, StringComparison.Ordinal))).OfType<string>());
        Assert.Contains("more moves offered: true", Assert.Single(run.Infos, l => l.StartsWith("Out of moves screen:", StringComparison.Ordinal)));
        StarMatchPlay.BoardLine after = StarMatchPlay.Boards(run)[^1];
        Assert.Equal((32, Seed, 5), (after.Level, after.Seed, after.Moves));

        using SKBitmap lose = SKBitmap.Decode(loseShot);
        using SKBitmap video = SKBitmap.Decode(adShot);
        using SKBitmap back = SKBitmap.Decode(backShot);
        // The offer's orange button (still there after the early close), then the video over everything, then the board
        // again with 5 moves.
        Assert.True(IsButton(lose.GetPixel(120, 375)), $"{lose.GetPixel(120, 375)}");
        Assert.True(IsVideo(video.GetPixel(120, 375)), $"{video.GetPixel(120, 375)}");
        Assert.False(IsButton(back.GetPixel(120, 375)), $"{back.GetPixel(120, 375)}");

        // The game goes on: the next swap is taken and counted against the five.
        lines.Add(after.Drag(close + 60, StarMatchPlay.WeakestMove(after.Rows)!.Value));
        File.WriteAllLines(input, lines);
        SampleGameRun on = SampleGameRun.Play([.. StarMatchPlay.Arguments(Path.Combine(_root, "on"), input, close + 300), .. ads]);
        Assert.Empty(on.Errors);
        Assert.Equal(4, StarMatchPlay.Boards(on)[^1].Moves);
    }

    static bool IsButton(SKColor c) => c.Red > 200 && c.Green is > 90 and < 200 && c.Blue is >= 60 and < 130;

    static bool IsVideo(SKColor c) => c.Red > 220 && c.Green is > 150 and < 200 && c.Blue < 60;

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
