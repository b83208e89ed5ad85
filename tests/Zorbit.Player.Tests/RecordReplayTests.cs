using Orvex;

namespace Zorbit.Player.Tests;

/// <summary>
/// A windowed run with --record writes what a person did as an input script; played back with the same
/// --fixed-dt it reaches the same screen. The person is the test, clicking into the window through the X server.
/// </summary>
public sealed class RecordReplayTests : IDisposable
{
    const int Frames = 240;
    const string FixedDt = "0.02";

    // The Settings button of the sample's main menu, in window points (the window is the 450 x 800 screen).
    const int SettingsX = 225;
    const int SettingsY = 512;

    readonly string _root = Directory.CreateTempSubdirectory("zorbit-record-").FullName;

    string[] Run(string device, string shot, params string[] more) =>
        ["--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--fixed-dt", FixedDt, "--fail-on-error",
         "--device", Path.Combine(_root, device), "--screenshot", $"{shot}@{Frames}", .. more];

    [VirtualDisplayFact]
    public void A_recorded_click_replays_to_the_same_screen()
    {
        using VirtualDisplay display = VirtualDisplay.Start();
        var environment = new Dictionary<string, string> { ["DISPLAY"] = display.Name };
        string script = Path.Combine(_root, "played.txt");
        string recordedShot = Path.Combine(_root, "recorded.png");
        string replayedShot = Path.Combine(_root, "replayed.png");
        string untouchedShot = Path.Combine(_root, "untouched.png");

        SampleGameRun.Running recording = SampleGameRun.Start(environment, Run("recorded", recordedShot, "--record", script));
        (int x, int y) = display.WaitForWindow("Zorbit (android)", TimeSpan.FromSeconds(60));
        // The main menu is up within the first frames; a second leaves the window time to open it.
        Thread.Sleep(1000);
        Assert.False(recording.HasExited, "The recorded run ended before the click.");
        display.Click(x + SettingsX, y + SettingsY, TimeSpan.FromMilliseconds(120));
        SampleGameRun recorded = recording.Wait();
        Assert.True(recorded.ExitCode == 0, recorded.ErrorOutput);

        string[] lines = File.ReadAllLines(script);
        Assert.StartsWith("# Recorded by the Zorbit player", lines[0]);
        string press = Assert.Single(lines, static l => l.Contains(" tap ", StringComparison.Ordinal) || l.Contains(" press ", StringComparison.Ordinal));
        Assert.EndsWith($"{SettingsX} {SettingsY}", press);

        SampleGameRun replayed = SampleGameRun.Start(environment, Run("replayed", replayedShot, "--input", script)).Wait();
        SampleGameRun untouched = SampleGameRun.Start(environment, Run("untouched", untouchedShot)).Wait();
        Assert.True(replayed.ExitCode == 0, replayed.ErrorOutput);
        Assert.True(untouched.ExitCode == 0, untouched.ErrorOutput);

        ScreenImage expected = ScreenImage.DecodeFile(File.ReadAllBytes(recordedShot));
        ScreenImage actual = ScreenImage.DecodeFile(File.ReadAllBytes(replayedShot));
        ScreenImage without = ScreenImage.DecodeFile(File.ReadAllBytes(untouchedShot));
        Assert.Equal(0, Differing(expected, actual));
        // The click did something: without it the screen is another.
        Assert.True(Differing(expected, without) > 1000, "The recorded click did not change the screen.");
    }

    static int Differing(ScreenImage a, ScreenImage b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int count = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                if (a.GetPixel(x, y) != b.GetPixel(x, y))
                {
                    count++;
                }
            }
        }
        return count;
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
