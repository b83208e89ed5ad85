using Orvex;
using SkiaSharp;

namespace Zorbit.Player.Tests;

/// <summary>
/// The sample game played headless by the player, as a person would: the menu comes up, Play opens the level
/// map and back closes it, Settings opens, the music slider is dragged down, back closes the settings, back again asks "Quit?" and Yes
/// ends the game.
/// On the fixed step the loads settle between frames, so the run takes the same frames every time.
/// </summary>
public sealed class SampleScreensTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("zorbit-sample-screens-").FullName;
    readonly List<string> _lines = new();

    void Record(string message, string stackTrace, LogType type)
    {
        lock (_lines)
        {
            _lines.Add($"{type}: {message.Split("\n\n")[0]}");
        }
    }

    [Fact]
    public void Settings_a_slider_and_the_back_key_work_through_the_windows_of_the_sample_game()
    {
        string input = Path.Combine(_root, "input.txt");
        File.WriteAllText(input, """
            120     tap 50% 49%               # Play
            160     back                      # closes the level map
            200     tap 50% 64%               # Settings
            280     drag 66% 39% 40% 39% 10   # the music slider, down to about a third
            400     back                      # closes the settings
            480     back                      # asks whether to quit
            600     tap 30% 58%               # Yes
            """);
        string settingsShot = Path.Combine(_root, "settings.png");
        string confirmShot = Path.Combine(_root, "confirm.png");
        var command = new PlayerCommand();
        System.CommandLine.ParseResult parse = command.Parse([
            "--headless", "--platform", "windows", "--product", SampleGameRun.ProductFolder(), "--device", Path.Combine(_root, "device"),
            "--frames", "900", "--fixed-dt", "0.0166667", "--input", input,
            "--screenshot", settingsShot + "@380", "--screenshot", confirmShot + "@580"]);
        Assert.Empty(parse.Errors);

        Orvex.Console.MessageLogged += Record;
        var output = new StringWriter();
        int code;
        try
        {
            code = new PlayerRun(command.Options(parse), output, new StringWriter()).Execute();
        }
        finally
        {
            Orvex.Console.MessageLogged -= Record;
        }

        Assert.Equal(0, code);
        Assert.Contains("Ran 602 frames", output.ToString());
        List<string> infos = _lines.Where(l => l.StartsWith("Info: [", StringComparison.Ordinal)).Select(l => l[(l.IndexOf(']') + 1)..]).ToList();
        string[] expected = ["Main menu opened", "Play pressed", "Level map opened: 1 of 40 levels open, 0 stars", "Settings opened", "Settings closed", "Confirm opened: Quit?", "Quit confirmed"];
        Assert.Equal(expected, infos.Where(expected.Contains));
        List<string> volumes = infos.Where(l => l.StartsWith("Music volume ", StringComparison.Ordinal)).ToList();
        Assert.True(volumes.Count >= 2, string.Join(", ", volumes));
        // The knob moves inside the track, half a knob from each end, so 40% of the screen is a third of the way.
        Assert.Equal("Music volume 0.34", volumes[^1]);
        Assert.True(infos.IndexOf(volumes[0]) > infos.IndexOf("Settings opened") && infos.IndexOf(volumes[^1]) < infos.IndexOf("Settings closed"));
        Assert.DoesNotContain(_lines, l => l.StartsWith("Error", StringComparison.Ordinal) || l.StartsWith("Exception", StringComparison.Ordinal));

        using SKBitmap settings = SKBitmap.Decode(settingsShot);
        using SKBitmap confirm = SKBitmap.Decode(confirmShot);
        Assert.Equal((450, 800), (settings.Width, settings.Height));
        // The music slider's fill reaches past its first quarter but stops before its middle; the effects slider is full.
        Assert.True(IsFill(settings.GetPixel(120, 312)), $"{settings.GetPixel(120, 312)}");
        Assert.False(IsFill(settings.GetPixel(300, 312)), $"{settings.GetPixel(300, 312)}");
        Assert.True(IsFill(settings.GetPixel(300, 443)), $"{settings.GetPixel(300, 443)}");
        // Over the dimmed menu: the question's panel with the orange Yes and the outlined No, which never look alike.
        Assert.True(IsButton(confirm.GetPixel(85, 463)) && !IsButton(confirm.GetPixel(262, 463)), $"{confirm.GetPixel(85, 463)} {confirm.GetPixel(262, 463)}");
        Assert.True(confirm.GetPixel(225, 80).Red < 40, $"{confirm.GetPixel(225, 80)}");
    }

    static bool IsFill(SKColor c) => c.Red > 200 && c.Green > 140 && c.Green < 220 && c.Blue < 120;

    static bool IsButton(SKColor c) => c.Red > 200 && c.Blue < 130;

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
