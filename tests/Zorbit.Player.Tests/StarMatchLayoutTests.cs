using System.Globalization;
using System.Text.RegularExpressions;

namespace Zorbit.Player.Tests;

/// <summary>
/// Star Match on every device model the player knows, upright: the menu, the level map, the board of level 1,
/// the settings and the friend code pass the layout check (nothing outside the safe area or off the screen, no text cut, no buttons on top of
/// each other).
/// </summary>
public sealed partial class StarMatchLayoutTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("zorbit-star-match-layout-").FullName;

    public static TheoryData<string> Models()
    {
        SampleGameRun list = SampleGameRun.Play("--device-model", "list");
        var models = new TheoryData<string>();
        foreach (Match m in ModelLine().Matches(list.Output))
        {
            models.Add(m.Value);
        }
        return models;
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void The_menu_the_map_and_the_board_pass_the_layout_check(string line)
    {
        (string model, double width, double height, double top, double bottom) = Shape(line);
        // The game's canvases fit their 720 x 1280 design into the screen: Play is 13 units over the middle of the
        // safe area, and level 1's node 280 units under its top, a little right of the middle.
        double scale = Math.Min(width / 720, height / 1280);
        string input = Path.Combine(_root, "input.txt");
        File.WriteAllLines(input, [
            string.Create(CultureInfo.InvariantCulture, $"20 tap {width / 2:0} {(top + height - bottom) / 2 - 13 * scale:0}     # Play"),
            string.Create(CultureInfo.InvariantCulture, $"60 tap {width / 2 + 55 * scale:0} {top + 280 * scale:0}     # level 1 on the map")]);
        string shots = Path.Combine(_root, model);

        SampleGameRun run = SampleGameRun.Play("--headless", "--platform", "android", "--product", SampleGameRun.ProductFolder(),
            "--device", Path.Combine(_root, "device"), "--device-model", model, "--debug-build", "--frames", "160", "--fixed-dt", "0.05",
            "--input", input, "--check-layout", "--screenshot", shots + "-menu.png@15", "--screenshot", shots + "-map.png@55",
            "--screenshot", shots + "-board.png@150");

        StarMatchShots.Keep(shots + "-board.png", "layout-" + model + "-board");
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains(run.Infos, l => l.StartsWith("Level 1 started with seed ", StringComparison.Ordinal));
        Assert.Equal(4, Regex.Matches(run.Output, @"layout check at .* portrait: no faults\.").Count);
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void The_settings_and_the_friend_code_windows_pass_the_layout_check(string line)
    {
        (string model, double width, double height, double top, double bottom) = Shape(line);
        // In design units from the middle of the safe area: Settings 180 under it, the settings' Done 289, the
        // menu's Friend code button 193 right and 317 under.
        double scale = Math.Min(width / 720, height / 1280), middle = (top + height - bottom) / 2;
        string Tap(int frame, double x, double y, string what) =>
            string.Create(CultureInfo.InvariantCulture, $"{frame} tap {width / 2 + x * scale:0} {middle + y * scale:0}     # {what}");
        string input = Path.Combine(_root, "windows.txt");
        File.WriteAllLines(input, [Tap(20, 0, 180, "Settings"), Tap(50, 0, 289, "Done"), Tap(70, 193, 317, "Friend code")]);
        string shots = Path.Combine(_root, model);

        SampleGameRun run = SampleGameRun.Play("--headless", "--platform", "android", "--product", SampleGameRun.ProductFolder(),
            "--device", Path.Combine(_root, "device"), "--device-model", model, "--debug-build", "--frames", "100", "--fixed-dt", "0.05",
            "--input", input, "--check-layout", "--screenshot", shots + "-settings.png@45", "--screenshot", shots + "-friend-code.png@95");

        StarMatchShots.Keep(shots + "-settings.png", "layout-" + model + "-settings");
        StarMatchShots.Keep(shots + "-friend-code.png", "layout-" + model + "-friend-code");
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Settings opened", run.Infos);
        Assert.Contains("Settings closed", run.Infos);
        Assert.Contains(run.Infos, l => l.StartsWith("Friend code ", StringComparison.Ordinal) && l.EndsWith(" shown", StringComparison.Ordinal));
        Assert.Equal(3, Regex.Matches(run.Output, @"layout check at .* portrait: no faults\.").Count);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>A model's name, its screen in pixels and its upright safe insets at the top and bottom, from its line in the list.</summary>
    static (string Model, double Width, double Height, double Top, double Bottom) Shape(string line)
    {
        Match m = ModelLine().Match(line);
        double Number(int group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
        return (m.Groups[1].Value, Number(2), Number(3), Number(4), Number(5));
    }

    [GeneratedRegex(@"^(\S+)\s+(\d+)x(\d+) .*safe insets portrait L\d+ T(\d+) R\d+ B(\d+),", RegexOptions.Multiline)]
    private static partial Regex ModelLine();
}
