/*
 * Plays Star Match through scripted taps in the sample game and judges the result mainly from the
 * lines the game logs. The crate test first lets StarMatchPlay.PlayUntil work out the taps that
 * win the level, then plays the whole script again with a tap on the map added. The booster test
 * uses one fixed script and compares the boards logged before and after a shuffle. Scripts,
 * pictures and device folders live under a temporary root, deleted after each test.
 */
namespace Zorbit.Player.Tests;

/// <summary>
/// Star Match's goals beyond points, played end to end: a crate level reached through a friend's challenge is
/// won by breaking its crates, the moves left go off before the win screen, and the friend's board opens no level.
/// </summary>
public sealed class StarMatchGoalTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("zorbit-star-match-goals-").FullName;

    [Fact]
    public void A_crate_level_from_a_challenge_is_won_by_breaking_its_crates_and_opens_no_level()
    {
        string camera = Path.Combine(_root, "challenge.png");
        StarMatchChallengeCode.Write(camera, 4, 424242, 1);
        // These taps open the scanner, so the rear camera must show the challenge picture in both
        // the search and the replay; that is why the same image is passed to each.
        string[] opening = ["120 tap 346 599     # Friend code", "180 tap 137 637     # Scan"];
        (List<string> lines, int settled) = StarMatchPlay.PlayUntil(_root, opening, 180, "Level 4 won", StarMatchPlay.CrateMove, 1,
            "--rear-camera", "image:" + camera);
        // The win screen gets 120 frames before the map tap. With settled at 1000, the tap falls
        // on frame 1120, the screenshot on 1115 while the win screen is still up, and the run is
        // given 1220 as its end.
        int map = settled + 120;
        lines.Add($"{map} tap 278 662     # Map on the win screen");
        string input = Path.Combine(_root, "input.txt");
        File.WriteAllLines(input, lines);
        string winShot = Path.Combine(_root, "win.png");

        SampleGameRun run = SampleGameRun.Play([.. StarMatchPlay.Arguments(Path.Combine(_root, "device"), input, map + 100),
            "--rear-camera", "image:" + camera, "--screenshot", winShot + "@" + (map - 5)]);

        StarMatchShots.Keep(winShot, "win-crates");
        Assert.Equal(0, run.ExitCode);
        Assert.Empty(run.Errors);
        Assert.Contains(run.Infos, l => l.StartsWith("Level 4 started with seed 424242: crates: 4", StringComparison.Ordinal));
        // A hit that leaves 0 on a crate is the one that breaks it, so this counts broken crates,
        // not hits, and must match the 4 in the goal line.
        Assert.Equal(4, run.Infos.Count(l => l.StartsWith("A crate hit at ", StringComparison.Ordinal) && l.EndsWith(", 0 left on it", StringComparison.Ordinal)));
        string met = Assert.Single(run.Infos, l => l.StartsWith("Level 4: goals met with ", StringComparison.Ordinal));
        // Split on spaces, "Level 4: goals met with N" has the number at index 5. A change to the
        // wording of that log line would break this parse.
        int left = int.Parse(met.Split(' ')[5], System.Globalization.CultureInfo.InvariantCulture);
        // Without a move left, the comparison below would pass as 0 = 0 and prove nothing.
        Assert.True(left > 0, met);
        // Each move left went off as a striped star of its own, before the win.
        int fired = run.Infos.SkipWhile(l => l != met).TakeWhile(l => !l.StartsWith("Level 4 won with ", StringComparison.Ordinal))
            .Count(l => l.StartsWith("A leftover ", StringComparison.Ordinal));
        Assert.Equal(left, fired);
        Assert.Contains(run.Infos, l => l.StartsWith("Win screen: level 4, ", StringComparison.Ordinal));
        // A friend's board is theirs: the map still has only level 1 open.
        Assert.Contains("Level map opened: 1 of 40 levels open", run.Infos.Last(l => l.StartsWith("Level map opened", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_free_star_buys_a_shuffle_that_costs_no_move_and_without_stars_the_hammer_says_where_they_come_from()
    {
        // The order matters: the star must be earned before the shuffle at 480 spends it, which
        // leaves none for the hammer at 560.
        string input = Path.Combine(_root, "boost.txt");
        File.WriteAllLines(input, [
            "150 tap 104 599     # Free star on the menu",
            "230 tap 407 42      # the video's close control, once it has played",
            "300 tap 50% 49%     # Play",
            "380 tap 260 175     # level 1 on the map",
            "480 tap 394 752     # Shuffle",
            "560 tap 56 752      # Hammer, with no star left"]);
        string shot = Path.Combine(_root, "boost.png");

        // The screenshot at frame 478 comes two frames before the shuffle tap, so it shows the
        // board with the star still unspent.
        SampleGameRun run = SampleGameRun.Play([.. StarMatchPlay.Arguments(Path.Combine(_root, "device"), input, 620), "--ads", "duration=1",
            "--screenshot", shot + "@478"]);

        StarMatchShots.Keep(shot, "boosters");
        Assert.Equal(0, run.ExitCode);
        Assert.Empty(run.Errors);
        string[] expected = ["Star earned, 1 in all", "Booster shuffle bought: 0 free stars left", "Booster shuffle used",
            "Toast Toast2: Watch a video on the menu for free stars", "Booster hammer: no free star to pay with"];
        // Filtering the log by the expected lines keeps its order and its repeats, so a line that
        // is missing, logged twice or out of order fails here.
        Assert.Equal(expected, run.Infos.Where(expected.Contains));
        List<StarMatchPlay.BoardLine> boards = StarMatchPlay.Boards(run);
        Assert.Equal(2, boards.Count);
        // Mixed: the same stars in other places, and still every move left.
        Assert.NotEqual(boards[0].Rows, boards[1].Rows);
        // Sorting all the characters of a board removes their places: rows "AB" and "CA" give
        // "AABC", as do "CA" and "BA". Equal results mean that no star was added, lost or changed.
        Assert.Equal(string.Concat(string.Concat(boards[0].Rows).Order()), string.Concat(string.Concat(boards[1].Rows).Order()));
        Assert.Equal(boards[0].Moves, boards[1].Moves);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
