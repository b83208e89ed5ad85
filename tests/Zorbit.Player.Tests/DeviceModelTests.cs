/*
 * Checks the table of emulated devices and the code that builds on it: sizes, insets and cut-outs
 * for both orientations, DeviceScreen's choice of orientation and shape, the orientation setting,
 * the --device-model option and the written guide. Most tests take a DeviceModel from DeviceModels
 * and compare its figures with numbers given here or with rules that hold for the whole table.
 * Nothing starts a player process; the command line is tested by running PlayerCommand and
 * PlayerRun directly. Box coordinates count from the top-left corner, while the engine's safe area
 * counts from the lower left.
 */
using Orvex;
using Zorbit.Player.Devices;

namespace Zorbit.Player.Tests;

/// <summary>The device models' table, their safe areas in both orientations, and how the device turns.</summary>
public sealed class DeviceModelTests
{
    // Name, orientation, the screen, and its safe area as x0, y0, x1, y1 from the top-left corner.
    public static TheoryData<string, ScreenOrientation, int, int, int, int, int, int> SafeAreas => new()
    {
        { "phone-16x9", ScreenOrientation.Portrait, 720, 1280, 0, 0, 720, 1280 },
        { "phone-16x9", ScreenOrientation.Landscape, 1280, 720, 0, 0, 1280, 720 },
        { "notch-19.5x9", ScreenOrientation.Portrait, 1170, 2532, 0, 141, 1170, 2430 },
        { "notch-19.5x9", ScreenOrientation.Landscape, 2532, 1170, 141, 0, 2391, 1107 },
        { "punch-hole-20x9", ScreenOrientation.Portrait, 1080, 2400, 0, 110, 1080, 2337 },
        { "punch-hole-20x9", ScreenOrientation.Landscape, 2400, 1080, 110, 0, 2400, 1017 },
        { "tall-21x9", ScreenOrientation.Portrait, 1080, 2520, 0, 130, 1080, 2454 },
        { "foldable-open", ScreenOrientation.Landscape, 2176, 1812, 110, 0, 2176, 1764 },
        { "tablet-4x3", ScreenOrientation.Portrait, 1536, 2048, 0, 0, 1536, 2008 },
    };

    [Theory]
    [MemberData(nameof(SafeAreas))]
    public void Each_model_has_its_screen_and_safe_area_in_each_orientation(string name, ScreenOrientation orientation, int width, int height, int x0, int y0, int x1, int y1)
    {
        DeviceModel model = DeviceModels.Find(name)!;
        Assert.Equal((width, height), model.Size(orientation));
        // The engine counts the safe area from the lower-left corner.
        Rect safe = model.Insets(orientation).SafeArea(width, height);
        // Flips the vertical axis: for the upright notch-19.5x9, y is 2532 - 2430 = 102 and the
        // height 2430 - 141 = 2289.
        Assert.Equal(new Rect(x0, height - y1, x1 - x0, y1 - y0), safe);
    }

    [Fact]
    public void The_table_holds_the_shapes_phones_and_tablets_have_today()
    {
        // The order counts as well, and the list output further down relies on it when it expects
        // the 19.5:9 model at index 3.
        Assert.Equal(["16:9", "18:9", "19:9", "19.5:9", "20:9", "21:9", "6:5", "4:3", "16:10"], DeviceModels.All.Select(m => m.Aspect));
        Assert.Equal(DeviceModels.All.Count, DeviceModels.All.Select(m => m.Name).Distinct().Count());
        Assert.Equal((720, 1280), DeviceModels.Find("PHONE-16x9")!.Size(ScreenOrientation.Portrait));
        Assert.Null(DeviceModels.Find("galaxy"));
        foreach (DeviceModel model in DeviceModels.All)
        {
            // The named aspect is the screen's, within a rounding.
            string[] sides = model.Aspect.Split(':');
            // For 19.5:9 the named ratio is about 2.167 and the screen's 2532 / 1170 about 2.164,
            // well within the three percent allowed.
            double named = double.Parse(sides[0], System.Globalization.CultureInfo.InvariantCulture) / double.Parse(sides[1], System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange((double)model.Height / model.Width, named * 0.97, named * 1.03);
            Assert.Contains(model.Name, model.Line());
        }
    }

    // The camera lies wholly in the insets in both orientations, so a game inside the safe area is never under it.
    [Fact]
    public void Every_cut_out_lies_outside_the_safe_area_in_both_orientations()
    {
        foreach (DeviceModel model in DeviceModels.All.Where(m => m.Cutout.Kind != CutoutKind.None))
        {
            foreach (ScreenOrientation orientation in new[] { ScreenOrientation.Portrait, ScreenOrientation.Landscape })
            {
                (int width, int height) = model.Size(orientation);
                (int x, int y, int w, int h) = model.CutoutBox(orientation);
                Assert.True(x >= 0 && y >= 0 && x + w <= width && y + h <= height, $"{model.Name} {orientation}: the cut-out {x},{y} {w}x{h} leaves the screen.");
                ScreenInsets insets = model.Insets(orientation);
                // Upright, the cut-out must end within the top inset; turned, the same edge is on
                // the left, so its right side must end within the left inset. The notch gives 0 +
                // 96 <= 141 both ways.
                bool clear = orientation == ScreenOrientation.Portrait ? y + h <= insets.Top : x + w <= insets.Left;
                Assert.True(clear, $"{model.Name} {orientation}: the cut-out {x},{y} {w}x{h} reaches into the safe area ({insets}).");
            }
        }
    }

    /// <summary>
    /// On a 400x800 screen the first row leaves 800 - 100 - 50 = 650 of height, starting 50 above
    /// the bottom. In the last row the side insets add up to 600, more than the width, and the area
    /// becomes 0 wide instead of negative.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 0, 50, 0, 50, 400, 650)]
    [InlineData(20, 0, 30, 0, 20, 0, 350, 800)]
    [InlineData(300, 0, 300, 0, 300, 0, 0, 800)]
    public void Insets_leave_the_safe_area_counted_from_the_lower_left(int left, int top, int right, int bottom, float x, float y, float w, float h) =>
        Assert.Equal(new Rect(x, y, w, h), new ScreenInsets(left, top, right, bottom).SafeArea(400, 800));

    [Fact]
    public void The_cut_out_turns_with_the_device_to_the_left_edge()
    {
        DeviceModel notch = DeviceModels.Find("notch-19.5x9")!;
        // The notch is centred: (1170 - 630) / 2 = 270 on each side, so turning it swaps x with y
        // and width with height.
        Assert.Equal((270, 0, 630, 96), notch.CutoutBox(ScreenOrientation.Portrait));
        // Top-left corner of the upright screen goes to the lower-left: the notch hangs from the left edge, centred.
        Assert.Equal((0, 270, 96, 630), notch.CutoutBox(ScreenOrientation.Landscape));
        DeviceModel fold = DeviceModels.Find("foldable-open")!;
        // Its camera in the top right ends at the top left when turned.
        (int x, int y, _, _) = fold.CutoutBox(ScreenOrientation.Landscape);
        // The camera's distance from the upright top edge becomes x, 28, and its distance from the
        // right edge becomes y, 80.
        Assert.Equal((28, 80), (x, y));
    }

    [Theory]
    [InlineData("portrait", ScreenOrientation.Portrait, false)]
    [InlineData("landscape", ScreenOrientation.Landscape, false)]
    [InlineData("both", ScreenOrientation.Portrait, true)]
    public void A_device_starts_the_way_its_product_allows_and_turns_only_when_it_allows_both(string allowed, ScreenOrientation starts, bool turns)
    {
        var screen = new DeviceScreen(DeviceModels.Find("punch-hole-20x9"), WindowSize.Default, headless: true);
        // Allow comes first, since it sets the starting orientation and decides whether Turn may
        // change it.
        screen.Allow(OrientationSetting.Parse(allowed, out _)!.Value);
        Assert.Equal(starts, screen.Orientation);
        Assert.Equal(turns, screen.Turn());
        ScreenOrientation now = turns ? ScreenOrientation.Landscape : starts;
        Assert.Equal(now, screen.Orientation);
        Assert.Equal(now == ScreenOrientation.Portrait ? (1080, 2400) : (2400, 1080), screen.Shape);
        // The camera's 110-pixel inset is at the top only while the device is upright; turned, it
        // moves to the left and the top inset is 0.
        Assert.Equal(now == ScreenOrientation.Portrait ? 110 : 0, screen.Insets.Top);
    }

    [Fact]
    public void A_free_screen_is_the_window_headless_and_a_phone_shape_in_a_window()
    {
        var headless = new DeviceScreen(null, new WindowSize(800, 600), headless: true);
        headless.Allow(AllowedOrientations.Portrait);
        // Without a model, a headless screen keeps the requested size even where only portrait is
        // allowed and 800x600 is wider than high.
        Assert.Equal((800, 600), headless.Shape);
        Assert.True(headless.FixedPixels);

        var windowed = new DeviceScreen(null, new WindowSize(800, 800), headless: false);
        windowed.Allow(AllowedOrientations.Both);
        // In a window the free screen takes a 9:16 shape that fits the window: 800 high gives 800
        // * 9 / 16 = 450 wide. Turning swaps the two.
        Assert.Equal((450, 800), windowed.Shape);
        Assert.False(windowed.FixedPixels);
        Assert.True(windowed.Turn());
        Assert.Equal((800, 450), windowed.Shape);
    }

    /// <summary>
    /// A missing setting means portrait, and neither spaces around the word nor its case matter.
    /// </summary>
    [Theory]
    [InlineData(null, "Portrait")]
    [InlineData(" Landscape ", "Landscape")]
    [InlineData("both", "Both")]
    public void The_orientation_setting_reads_three_words(string? text, string allowed) =>
        Assert.Equal(allowed, OrientationSetting.Parse(text, out _).ToString());

    [Fact]
    public void A_wrong_orientation_setting_is_named_with_its_value()
    {
        // A wrong word gives null and an error text instead of an exception, so the caller has to
        // check the result before using it.
        Assert.Null(OrientationSetting.Parse("sideways", out string? error));
        Assert.Equal("AppConfigs [Zorbit.Screen] Orientation must be portrait, landscape or both, not 'sideways'.", error);
    }

    [Fact]
    public void The_command_line_lists_the_models_one_a_line_and_names_them_when_one_is_unknown()
    {
        var command = new PlayerCommand();
        var output = new StringWriter();
        // With "list" the run prints the table and returns 0 without needing a product.
        int code = new PlayerRun(command.Options(command.Parse(["--device-model", "list"])), output, new StringWriter()).Execute();
        Assert.Equal(0, code);
        string[] lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The writer ends lines the platform's way, so a carriage return may be left after the
        // split.
        Assert.Equal(DeviceModels.All.Select(m => m.Line()), lines.Select(l => l.TrimEnd('\r')));
        Assert.StartsWith("notch-19.5x9       1170x2532 (19.5:9), 460 dpi, corners 150 px, notch 630x96, safe insets portrait L0 T141 R0 B102", lines[3]);

        Assert.Equal("tall-21x9", command.Options(command.Parse(["--device-model", "Tall-21x9"])).DeviceModel?.Name);
        // An unknown model is an error of the parse itself, found before any options are built
        // from it.
        var parse = command.Parse(["--device-model", "galaxy"]);
        Assert.Equal($"--device-model must be list or one of {DeviceModels.Names}, not 'galaxy'.", Assert.Single(parse.Errors).Message);
    }

    // The guide's table is written by hand: it must say what the player emulates.
    [Fact]
    public void The_devices_guide_lists_every_model_with_its_figures()
    {
        // The guide's docs folder lies two levels above the product folder.
        string guide = File.ReadAllText(Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(SampleGameRun.ProductFolder()))!, "docs", "devices.md"));
        foreach (DeviceModel model in DeviceModels.All)
        {
            DeviceCutout c = model.Cutout;
            // A punch-hole is given by its centre, though the model stores the corner of its box:
            // with a width of 80, a corner at (500, 30) is written as (540, 70).
            string cutout = c.Kind switch
            {
                CutoutKind.Notch => $"notch {c.Width}×{c.Height}",
                CutoutKind.PunchHole => $"punch-hole ⌀{c.Width} at ({c.X + c.Width / 2}, {c.Y + c.Height / 2})",
                _ => "none",
            };
            // The whole row must match, down to spaces and the multiplication sign, so a changed
            // figure in the table needs the same change in the guide.
            string row = $"| `{model.Name}` | {model.Aspect} | {model.Width} × {model.Height} | {model.Dpi} | {model.CornerRadius} | {cutout} | "
                + $"{Insets(model.PortraitInsets)} | {Insets(model.LandscapeInsets)} |";
            Assert.Contains(row, guide);
        }
    }

    /// <summary>
    /// Writes insets as the guide does, leaving out sides of zero: the upright notch-19.5x9 gives
    /// "top 141, bottom 102", and no insets at all give "none".
    /// </summary>
    static string Insets(ScreenInsets i)
    {
        string text = string.Join(", ", new[] { ("left", i.Left), ("top", i.Top), ("right", i.Right), ("bottom", i.Bottom) }.Where(p => p.Item2 > 0).Select(p => $"{p.Item1} {p.Item2}"));
        return text.Length == 0 ? "none" : text;
    }
}
