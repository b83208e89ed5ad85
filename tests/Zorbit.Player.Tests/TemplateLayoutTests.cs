using Orvex;
using Zorbit.Player.Devices;

namespace Zorbit.Player.Tests;

/// <summary>
/// A game made from the new-game template passes the layout check on every device model, on its menu and its
/// settings. Each run keeps its screenshots in the test output, in "layout-shots/MODEL" beside the tests'
/// assembly, to look at.
/// </summary>
public sealed class TemplateLayoutTests(NewGameTests.MadeGame game) : IClassFixture<NewGameTests.MadeGame>
{
    public static TheoryData<string> Models => new(DeviceModels.All.Select(static m => m.Name));

    /// <summary>Where the runs leave their screenshots: one folder per model.</summary>
    public static string ShotsFolder(string model) => Path.Combine(AppContext.BaseDirectory, "layout-shots", model);

    [Theory]
    [MemberData(nameof(Models))]
    public void The_template_passes_the_layout_check_on_every_model(string model)
    {
        Assert.True(game.ExitCode == 0, game.Output);
        string shots = ShotsFolder(model);
        Directory.CreateDirectory(shots);
        string menu = Path.Combine(shots, "menu.png");
        string settings = Path.Combine(shots, "settings.png");
        // Settings is tapped where the menu shows it on this shape: the middle of the safe area, 100 canvas units down.
        (int width, int height) = DeviceModels.Find(model)!.Size(ScreenOrientation.Portrait);
        string script = Path.Combine(game.Root, model + ".input");
        File.WriteAllText(script, $"30 tap {SettingsButton(model).X} {SettingsButton(model).Y}\n");

        SampleGameRun run = SampleGameRun.Play("--product", game.Product, "--device", Path.Combine(game.Root, "device-" + model), "--headless",
            "--device-model", model, "--fixed-dt", "0.05", "--frames", "50", "--input", script, "--fail-on-error", "--check-layout",
            "--screenshot", menu + "@25", "--screenshot", settings + "@45");

        Assert.True(run.ExitCode == 0, run.Output + run.ErrorOutput);
        Assert.Contains("Settings opened", run.Infos);
        Assert.Equal(3, run.Output.Split('\n').Count(l => l.Contains($"on the {model} portrait: no faults.", StringComparison.Ordinal)));
        ScreenImage shot = ScreenImage.DecodeFile(File.ReadAllBytes(settings));
        Assert.Equal((width, height), (shot.Width, shot.Height));
    }

    [Fact]
    public void The_settings_slider_knob_keeps_the_round_shape_of_its_sprite()
    {
        string shot = Path.Combine(ShotsFolder("phone-16x9"), "knob.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        SampleGameRun run = SampleGameRun.Play("--product", game.Product, "--device", Path.Combine(game.Root, "device-knob"), "--headless",
            "--device-model", "phone-16x9", "--fixed-dt", "0.05", "--frames", "50", "--input", Path.Combine(game.Folder, "tests", "settings.input"),
            "--screenshot", shot + "@45");
        Assert.True(run.ExitCode == 0, run.Output + run.ErrorOutput);

        // The knob is the near-white disc at the track's right end (x 420..700, y 560..680 of the 720 x 1280 screen).
        ScreenImage image = ScreenImage.DecodeFile(File.ReadAllBytes(shot));
        int x0 = int.MaxValue, x1 = -1, y0 = int.MaxValue, y1 = -1;
        for (int y = 560; y < 680; y++)
        {
            for (int x = 420; x < 700; x++)
            {
                Color c = image.GetPixel(x, y);
                if (c.R > 0.9f && c.G > 0.9f && c.B > 0.9f)
                {
                    (x0, x1, y0, y1) = (Math.Min(x0, x), Math.Max(x1, x), Math.Min(y0, y), Math.Max(y1, y));
                }
            }
        }
        Assert.True(x1 > x0, "No knob was found.");
        int w = x1 - x0 + 1, h = y1 - y0 + 1;
        Assert.True(Math.Abs(w - h) <= 2 && w > 40, $"The knob's disc is {w}x{h} pixels.");
    }

    // In a square desktop window the phone keeps its shape with bars at the sides; a click on the scaled
    // screen reaches the game at the phone's own pixels, and the screenshot has them.
    [VirtualDisplayFact]
    public void In_a_square_window_a_device_model_shows_scaled_with_bars_and_takes_clicks_at_its_own_pixels()
    {
        using VirtualDisplay display = VirtualDisplay.Start();
        var environment = new Dictionary<string, string> { ["DISPLAY"] = display.Name };
        string shot = Path.Combine(ShotsFolder("tall-21x9"), "window.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);

        SampleGameRun.Running running = SampleGameRun.Start(environment, "--product", game.Product, "--device", Path.Combine(game.Root, "device-window"),
            "--device-model", "tall-21x9", "--window", "800x800", "--frames", "150", "--fail-on-error", "--screenshot", shot + "@150");
        (int x, int y) = display.WaitForWindow("Zorbit (android, tall-21x9)", TimeSpan.FromSeconds(60));
        Thread.Sleep(1000);
        Assert.False(running.HasExited, "The run ended before the click.");
        // 2520 pixels high in 800 points: 343 points wide, from 228 of the 800.
        (int buttonX, int buttonY) = SettingsButton("tall-21x9");
        display.Click(x + 228 + (int)Math.Round(buttonX * 343.0 / 1080), y + (int)Math.Round(buttonY * 800.0 / 2520), TimeSpan.FromMilliseconds(120));
        SampleGameRun run = running.Wait();

        Assert.True(run.ExitCode == 0, run.Output + run.ErrorOutput);
        Assert.Contains("Settings opened", run.Infos);
        Assert.Contains("window 800x800, tall-21x9 screen 1080x2520", run.Output);
        ScreenImage image = ScreenImage.DecodeFile(File.ReadAllBytes(shot));
        Assert.Equal((1080, 2520), (image.Width, image.Height));
    }

    // Without a model a window still shows a phone-shaped screen: 450 x 800 in an 800 x 800 window, not a square.
    [VirtualDisplayFact]
    public void In_a_square_window_the_free_screen_keeps_the_phones_shape()
    {
        using VirtualDisplay display = VirtualDisplay.Start();
        var environment = new Dictionary<string, string> { ["DISPLAY"] = display.Name };
        string shot = Path.Combine(game.Root, "square.png");

        SampleGameRun run = SampleGameRun.Start(environment, "--product", game.Product, "--device", Path.Combine(game.Root, "device-square"),
            "--window", "800x800", "--frames", "3", "--fail-on-error", "--screenshot", shot + "@3").Wait();

        Assert.True(run.ExitCode == 0, run.Output + run.ErrorOutput);
        ScreenImage image = ScreenImage.DecodeFile(File.ReadAllBytes(shot));
        Assert.Equal((450, 800), (image.Width, image.Height));
    }

    // The menu's Settings button in screen pixels from the top-left: the canvas scales by the geometric mean of
    // the width and height ratios to 720 x 1280 (matchWidthOrHeight 0.5), and the button sits 100 units below
    // the middle of the safe area.
    static (int X, int Y) SettingsButton(string name)
    {
        DeviceModel model = DeviceModels.Find(name)!;
        ScreenInsets insets = model.PortraitInsets;
        double scale = Math.Sqrt(model.Width / 720.0 * (model.Height / 1280.0));
        double middle = insets.Top + (model.Height - insets.Top - insets.Bottom) / 2.0;
        return ((int)Math.Round(model.Width / 2.0), (int)Math.Round(middle + 100 * scale));
    }
}
