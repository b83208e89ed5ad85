/*
 * Checks how PlayerCommand turns command-line words into PlayerOptions, without playing anything.
 * Two helpers give opposite ways in: Parse demands a command line without errors and returns its
 * options, and Error demands at least one error and returns the messages. The malformed values
 * also go through the command's own Run, to check its exit code and what it writes. Options that
 * name existing files or folders are checked while parsing, so those tests create them first and
 * delete them afterwards.
 */
using Orvex;

namespace Zorbit.Player.Tests;

public sealed class PlayerCommandTests
{
    /// <summary>
    /// The errors are checked before the options are built, so a mistake in a test's arguments
    /// fails here with the parser's messages.
    /// </summary>
    static PlayerOptions Parse(params string[] args)
    {
        var command = new PlayerCommand();
        System.CommandLine.ParseResult parse = command.Parse(args);
        Assert.Empty(parse.Errors);
        return command.Options(parse);
    }

    /// <summary>
    /// Joining the messages lets a test look for its text without knowing which error came first.
    /// </summary>
    static string Error(params string[] args)
    {
        System.CommandLine.ParseResult parse = new PlayerCommand().Parse(args);
        Assert.NotEmpty(parse.Errors);
        return string.Join(" | ", parse.Errors.Select(e => e.Message));
    }

    [Fact]
    public void Without_options_the_player_opens_a_450_by_800_android_window_until_it_closes()
    {
        // A null FrameLimit means no limit, and a null FixedDeltaTime means that no fixed step was
        // asked for.
        PlayerOptions options = Parse();
        Assert.Equal(DevicePlatform.Android, options.Platform);
        Assert.False(options.Headless);
        Assert.Null(options.FrameLimit);
        Assert.Null(options.FixedDeltaTime);
        Assert.Equal(new WindowSize(450, 800), options.Window);
        Assert.Equal(60, options.FrameRate);
        Assert.Empty(options.Screenshots);
        Assert.False(options.DebugBuild);
    }

    [Fact]
    public void Cameras_and_the_screen_feed_take_their_sources_with_paths_made_absolute()
    {
        // The image and folder sources must exist or parsing refuses them, so real temporary ones
        // are made. The prefix in capitals also shows that its case does not matter, while the
        // path after it is kept as written.
        string picture = Path.GetTempFileName();
        string folder = Directory.CreateTempSubdirectory().FullName;
        try
        {
            PlayerOptions options = Parse("--rear-camera", "IMAGE:" + picture, "--front-camera", "folder:" + folder, "--screen-feed", "feed");
            Assert.Equal(new CameraSource(CameraSource.Kind.Image, picture), options.RearCamera);
            Assert.Equal(new CameraSource(CameraSource.Kind.Folder, folder), options.FrontCamera);
            Assert.Equal(Path.GetFullPath("feed"), options.ScreenFeedFolder);

            // The other player may not have written its first frame yet.
            Assert.Equal(new CameraSource(CameraSource.Kind.Screen, Path.GetFullPath("not-yet")), Parse("--rear-camera", "screen:not-yet").RearCamera);
            Assert.Null(Parse().RearCamera);
        }
        finally
        {
            File.Delete(picture);
            // The delete is not recursive, so it throws if anything was put into the folder;
            // parsing must leave it empty.
            Directory.Delete(folder);
        }
    }

    [Theory]
    [InlineData("android", DevicePlatform.Android)]
    [InlineData("editor", DevicePlatform.Editor)]
    [InlineData("Windows", DevicePlatform.Windows)]
    [InlineData("MACOS", DevicePlatform.MacOS)]
    public void Platforms_are_named_in_any_case(string name, DevicePlatform platform) =>
        Assert.Equal(platform, Parse("--platform", name).Platform);

    [Fact]
    public void A_headless_run_without_frames_plays_the_default_number()
    {
        // The default applies only when --frames is absent, and an explicit number also limits a
        // run with a window. The refusal of frame 121 in
        // Bad_options_are_refused_with_a_message_naming_the_value ties this default to 120.
        Assert.Equal(PlayerOptions.DefaultHeadlessFrames, Parse("--headless").FrameLimit);
        Assert.Equal(7, Parse("--headless", "--frames", "7").FrameLimit);
        Assert.Equal(7, Parse("--frames", "7").FrameLimit);
    }

    [Fact]
    public void Every_option_reaches_the_run_with_paths_made_absolute()
    {
        // The input script and the product folder must exist, while the device, persistent and
        // outbox folders may be missing and are only made absolute.
        string script = Path.GetTempFileName();
        string product = Directory.CreateTempSubdirectory().FullName;
        try
        {
            PlayerOptions options = Parse(
                "--platform", "editor", "--headless", "--frames", "90", "--fixed-dt", "0.02", "--fps", "30",
                "--screenshot", "a.png@1", "--screenshot", "shots/b@home.png@90", "--input", script, "--debug-build",
                "--product", product, "--device", "dev", "--persistent", "save", "--outbox", "sent", "--window", "360x640");

            Assert.Equal(DevicePlatform.Editor, options.Platform);
            Assert.True(options.Headless);
            Assert.Equal(90, options.FrameLimit);
            Assert.Equal(0.02, options.FixedDeltaTime);
            Assert.Equal(30, options.FrameRate);
            Assert.Equal(
                [new ScreenshotRequest(Path.GetFullPath("a.png"), 1), new ScreenshotRequest(Path.GetFullPath("shots/b@home.png"), 90)],
                options.Screenshots);
            Assert.Equal(script, options.InputScript);
            Assert.True(options.DebugBuild);
            Assert.Equal(product, options.ProductFolder);
            Assert.Equal(Path.GetFullPath("dev"), options.DeviceFolder);
            Assert.Equal(Path.GetFullPath("save"), options.PersistentFolder);
            Assert.Equal(Path.GetFullPath("sent"), options.OutboxFolder);
            Assert.Equal(new WindowSize(360, 640), options.Window);
        }
        finally
        {
            File.Delete(script);
            Directory.Delete(product);
        }
    }

    /// <summary>
    /// The arguments are split at single spaces, so no value in these cases may contain one. Each
    /// expected text is only a part of the message. Several cases sit right at a limit: frame 11 of
    /// a 10-frame run, and frame 121 of a headless run that ends after 120.
    /// </summary>
    [Theory]
    [InlineData("--platform ios", "--platform must be android, editor, windows or macos, not 'ios'")]
    [InlineData("--frames 0", "--frames must be at least 1, not 0")]
    [InlineData("--frames many", "--frames")]
    [InlineData("--fixed-dt 0", "--fixed-dt must be more than 0")]
    [InlineData("--fixed-dt 11", "at most 10 seconds")]
    [InlineData("--fps 0", "--fps must be between 1 and 1000, not 0")]
    [InlineData("--window 450", "--window takes WIDTHxHEIGHT")]
    [InlineData("--window 450x8", "each side runs from 16 to 8192")]
    [InlineData("--window -4x800", "--window takes WIDTHxHEIGHT")]
    [InlineData("--screenshot shot.png", "--screenshot takes FILE@FRAME")]
    [InlineData("--screenshot shot.png@0", "the frame must be a whole number of at least 1, not '0'")]
    [InlineData("--screenshot @5", "--screenshot takes FILE@FRAME")]
    [InlineData("--frames 10 --screenshot late.png@11", "late.png@11 would never be taken: the run ends after frame 10")]
    [InlineData("--headless --screenshot late.png@121", "the run ends after frame 120")]
    [InlineData("--input /no/such/script.txt", "/no/such/script.txt")]
    [InlineData("--product /no/such/product", "/no/such/product")]
    [InlineData("--speed 2", "--speed")]
    [InlineData("--rear-camera /some/file.png", "--rear-camera takes image:FILE, folder:DIR or screen:DIR, not '/some/file.png'")]
    [InlineData("--front-camera video:/x", "--front-camera takes image:FILE")]
    [InlineData("--rear-camera screen:", "--rear-camera takes image:FILE")]
    [InlineData("--rear-camera image:/no/such/picture.png", "the image file '/no/such/picture.png' does not exist")]
    [InlineData("--front-camera folder:/no/such/folder", "the folder '/no/such/folder' does not exist")]
    public void Bad_options_are_refused_with_a_message_naming_the_value(string args, string message) =>
        Assert.Contains(message, Error(args.Split(' ')));

    /// <summary>
    /// Two wordings are told apart: "takes" for text that cannot be read as the number, and "must
    /// be" for a number out of range. So -0.5 and 5000 get the second, while abc and 1.5 for whole
    /// frames per second get the first. 99999999999 does not fit a 32-bit integer and counts as
    /// unreadable, NaN is worded like text, and a comma adds the hint about the decimal point.
    /// </summary>
    [Theory]
    [InlineData("--fixed-dt abc", "--fixed-dt takes seconds as a number such as 0.016, more than 0 and at most 10, not 'abc'.")]
    [InlineData("--fixed-dt 1,5", "--fixed-dt takes seconds as a number such as 0.016, more than 0 and at most 10, not '1,5' (the decimal point is '.').")]
    [InlineData("--fixed-dt -0.5", "--fixed-dt must be more than 0 and at most 10 seconds, not -0.5.")]
    [InlineData("--fixed-dt NaN", "--fixed-dt takes seconds as a number")]
    [InlineData("--fps abc", "--fps takes a whole number from 1 to 1000, not 'abc'.")]
    [InlineData("--fps 1.5", "--fps takes a whole number from 1 to 1000, not '1.5'.")]
    [InlineData("--fps 5000", "--fps must be between 1 and 1000, not 5000.")]
    [InlineData("--frames many", "--frames takes a whole number of at least 1, not 'many'.")]
    [InlineData("--frames 1e3", "--frames takes a whole number of at least 1, not '1e3'.")]
    [InlineData("--frames 99999999999", "--frames takes a whole number of at least 1, not '99999999999'.")]
    [InlineData("--platform ios", "--platform must be android, editor, windows or macos, not 'ios'.")]
    [InlineData("--speed", "Unrecognized command or argument '--speed'.")]
    [InlineData("--window 450", "--window takes WIDTHxHEIGHT in pixels, such as 450x800, not '450'.")]
    [InlineData("--record run.txt --headless", "--record writes what a person does in the window, so it cannot be used with --headless.")]
    public void A_malformed_value_is_one_line_naming_the_option_and_value_with_a_pointer_to_help_and_exit_one(string args, string message)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var command = new PlayerCommand();
        // Replaces the action that would play the game. If a malformed line got past the checks,
        // this would throw and the two expected lines would not appear.
        command.Root.SetAction(new Func<System.CommandLine.ParseResult, int>(_ => throw new InvalidOperationException("a malformed command line must not run")));

        int code = command.Run(args.Split(' '), output, errors);

        Assert.Equal(1, code);
        // Without the trim, the final line break would give a third, empty line and the count
        // below would fail.
        string[] lines = errors.ToString().Replace("\r\n", "\n").TrimEnd().Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.StartsWith(message, lines[0]);
        Assert.Equal("Run with --help to see the options.", lines[1]);
        // A refusal goes to the error writer alone, so a caller reading the output gets nothing
        // from it.
        Assert.Equal("", output.ToString());
    }

    [Fact]
    public void Numbers_are_read_alike_in_every_culture()
    {
        System.Globalization.CultureInfo before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German uses the comma as decimal separator and the point for groups, so parsing by
            // the current culture would read 0.016 as 16 and accept 0,016.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal(0.016, Parse("--fixed-dt", "0.016").FixedDeltaTime);
            Assert.Contains("not '0,016'", Error("--fixed-dt", "0,016"));
        }
        finally
        {
            // The culture belongs to the thread and would otherwise carry over to tests that run
            // on it later.
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Fail_on_error_and_record_reach_the_run()
    {
        // The record file does not exist yet, because the run is what writes it; its path is only
        // made absolute.
        PlayerOptions options = Parse("--fail-on-error", "--record", "played.txt");
        Assert.True(options.FailOnError);
        Assert.Equal(Path.GetFullPath("played.txt"), options.RecordFile);
        Assert.False(Parse().FailOnError);
        Assert.Null(Parse().RecordFile);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var output = new StringWriter();
        var command = new PlayerCommand();
        // Help is itself an action of the parse result, so it is invoked here with a writer of the
        // test's own in place of the console.
        int code = command.Parse(["--help"]).Invoke(new System.CommandLine.InvocationConfiguration { Output = output });
        Assert.Equal(0, code);
        // The names are listed by hand, so a new option has to be added here for its help to be
        // checked.
        foreach (string option in new[] { "--platform", "--headless", "--frames", "--fixed-dt", "--screenshot", "--input", "--debug-build", "--product", "--persistent", "--outbox", "--window", "--device", "--fps", "--rear-camera", "--front-camera", "--screen-feed", "--fail-on-error", "--record" })
        {
            Assert.Contains(option, output.ToString());
        }
    }
}
