/*
 * Plays the whole player inside the test process: Product writes a small product to disk, Run
 * parses the arguments and executes a PlayerRun, and the tests look at the exit code, the two
 * texts and the files left behind. Product, device folder and outputs all lie below one temporary
 * root for each test. Some tests run twice because the second run depends on what the first left,
 * such as a package or a screen feed. Dispose restores the working folder and then deletes the
 * root.
 */
using Orvex;

namespace Zorbit.Player.Tests;

/// <summary>Whole headless runs of the player on a small product: packing, the device, the first scene, screenshots, start-up errors.</summary>
public sealed class PlayerRunTests : IDisposable
{
    /// <summary>
    /// The box is anchored from 0 to 0.5 on both axes with no size added, so it fills a quarter of
    /// the canvas: 100 x 50 pixels of a 200 x 100 window. Anchors count from the bottom and image
    /// rows from the top, so it covers the columns 0 to 99 and the rows 50 to 99.
    /// </summary>
    const string Scene = """
        roots:
          - name: UI
            components:
              - class: Orvex.UI.Canvas
            children:
              - name: Box
                rect: { anchorMin: [0, 0], anchorMax: [0.5, 0.5], sizeDelta: [0, 0] }
                components:
                  - class: Orvex.UI.Image
                    color: "#FF0000"
        """;

    readonly string _root = Directory.CreateTempSubdirectory("zorbit-player-run-").FullName;
    /// <summary>
    /// Read when the test instance is created, before a run can change it, so that Dispose can put
    /// it back.
    /// </summary>
    readonly string _workingFolder = Environment.CurrentDirectory;

    /// <summary>
    /// The second scene is there so that a run has to choose between two and start with Main.
    /// Calling this again in one test rewrites the same files with the same text, which leaves the
    /// product unchanged.
    /// </summary>
    string Product(string scene = Scene, string sceneFile = "Scenes/Main.scene")
    {
        string product = Path.Combine(_root, "Product");
        Write(product, "AppConfigs.ini", "[ZorbitSuite.Lua]\nLuaPath = Lua\n");
        Write(product, "Lua/Game.lua", "return {}\n");
        Write(product, sceneFile, scene);
        Write(product, "Scenes/Other.scene", "roots:\n  - name: Elsewhere\n");
        return product;
    }

    /// <summary>
    /// The file may include subfolders, which are created as needed; an existing file is
    /// overwritten.
    /// </summary>
    static void Write(string folder, string file, string text)
    {
        string path = Path.Combine(folder, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    (int Code, string Output, string Errors) Run(params string[] args)
    {
        // Parsing must succeed here, so a code other than zero comes from the run itself and not
        // from a mistyped argument. The run gets its own writers, which keeps its output apart
        // from its errors.
        var command = new PlayerCommand();
        System.CommandLine.ParseResult parse = command.Parse(args);
        Assert.Empty(parse.Errors);
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = new PlayerRun(command.Options(parse), output, errors).Execute();
        return (code, output.ToString(), errors.ToString());
    }

    public void Dispose()
    {
        // This comes first because Windows does not delete a folder that is the current one of a
        // process.
        Environment.CurrentDirectory = _workingFolder;
        Directory.Delete(_root, recursive: true);
    }

    [Theory]
    [InlineData("android")]
    [InlineData("editor")]
    [InlineData("windows")]
    [InlineData("macos")]
    public void A_headless_run_packs_the_product_loads_the_first_scene_and_writes_the_screenshot(string platform)
    {
        string shot = Path.Combine(_root, "shot.png");
        (int code, string output, string errors) = Run(
            "--headless", "--platform", platform, "--product", Product(), "--device", Path.Combine(_root, "device"),
            "--frames", "3", "--fixed-dt", "0.02", "--window", "200x100", "--screenshot", shot + "@2");

        Assert.True(code == 0, errors);
        Assert.Contains("playing the scene 'Main'", output);
        Assert.Contains("Ran 3 frames", output);
        // The mean is exactly the fixed step of 0.02 seconds, so it does not depend on the speed
        // of the machine.
        Assert.Contains("Frame time: mean 20.00 ms", output);
        ScreenImage image = ScreenImage.DecodeFile(File.ReadAllBytes(shot));
        Assert.Equal((200, 100), (image.Width, image.Height));
        // The first point lies inside the box, the second to its right and the third above it.
        // Together they catch a box that is stretched, mirrored or upside down, which the red
        // pixel alone would not.
        Assert.Equal(Color.Red, image.GetPixel(50, 75));
        Assert.Equal(Color.Black, image.GetPixel(150, 75));
        Assert.Equal(Color.Black, image.GetPixel(50, 25));
    }

    [Fact]
    public void A_run_with_a_screen_feed_leaves_its_screen_for_the_camera_of_the_next()
    {
        string feed = Path.Combine(_root, "feed");
        (int code, string output, string errors) = Run(
            "--headless", "--product", Product(), "--device", Path.Combine(_root, "device"),
            "--frames", "3", "--fixed-dt", "0.25", "--window", "200x100", "--screen-feed", feed);

        Assert.True(code == 0, errors);
        Assert.Contains($"writing the screen into {feed}", output);
        // The ordinal order of the file names is taken as the order of writing, so the last one is
        // the newest frame.
        string newest = Directory.GetFiles(feed, "screen-*.png").Order(StringComparer.Ordinal).Last();
        ScreenImage frame = ScreenImage.DecodeFile(File.ReadAllBytes(newest));
        Assert.Equal(Color.Red, frame.GetPixel(50, 75));

        (code, output, errors) = Run(
            "--headless", "--product", Product(), "--device", Path.Combine(_root, "device"),
            "--frames", "2", "--fixed-dt", "0.02", "--rear-camera", "screen:" + feed);
        // The second run gets the folder that the first filled as its rear camera; its message
        // shows that the source was accepted.
        Assert.True(code == 0, errors);
        Assert.Contains($"rear camera looking at the screen {feed}.", output);
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_fails_the_run_and_says_why()
    {
        // An ordinary file where a folder is needed makes the write fail on any system, whatever
        // rights the test runs with.
        string blocker = Path.Combine(_root, "taken");
        File.WriteAllText(blocker, "a file where the screenshot's folder should be");
        string shot = Path.Combine(blocker, "shot.png");

        (int code, string output, string errors) = Run(
            "--headless", "--product", Product(), "--device", Path.Combine(_root, "device"), "--frames", "3", "--fixed-dt", "0.02", "--screenshot", shot + "@2");

        // A failed screenshot does not stop the play: all 3 frames still run, and the failure
        // shows in the exit code and the errors.
        Assert.Equal(PlayerRun.RunFailed, code);
        Assert.Contains("Ran 3 frames", output);
        Assert.Contains($"the screenshot of frame 2 ({shot}) failed: The screenshot '{shot}' could not be written", errors);
    }

    [Fact]
    public void A_second_run_finds_the_package_up_to_date_and_keeps_the_persistent_folder_given()
    {
        string product = Product();
        string device = Path.Combine(_root, "device");
        string persistent = Path.Combine(_root, "save");
        // The first run packs the product and the second must find that package, so both need the
        // same product and device folders.
        Assert.Equal(0, Run("--headless", "--product", product, "--device", device, "--persistent", persistent, "--frames", "1", "--fixed-dt", "0.1").Code);
        (int code, string output, _) = Run("--headless", "--product", product, "--device", device, "--persistent", persistent, "--frames", "1", "--fixed-dt", "0.1");

        Assert.Equal(0, code);
        Assert.Contains("is up to date", output);
        // No platform is given, so this is the Android default, which installs a single package
        // file.
        Assert.True(File.Exists(Path.Combine(device, "data/app/com.zorbit.game/base.apk")));
        Assert.True(Directory.Exists(persistent));
    }

    [Fact]
    public void A_product_without_a_scene_runs_an_empty_one()
    {
        string product = Path.Combine(_root, "Empty");
        Write(product, "AppConfigs.ini", "[Zorbit]\nAssetBundleExt = .bytes\n");
        // The product needs some content but no scene; the run then plays an empty one and still
        // ends with 0.
        Write(product, "Data/Notes.txt", "hello");
        (int code, string output, _) = Run("--headless", "--product", product, "--device", Path.Combine(_root, "device"), "--frames", "2", "--fixed-dt", "0.1");
        Assert.Equal(0, code);
        Assert.Contains("holds no scene yet", output);
    }

    [Fact]
    public void A_product_that_cannot_be_packed_ends_the_start_with_its_errors_and_a_failure_code()
    {
        // The bracket and the brace are never closed, so the scene cannot be read as YAML and
        // packing fails before a first frame. The missing "Ran" line confirms that nothing was
        // played.
        string product = Product(scene: "roots: [ { name: Broken\n");
        (int code, string output, string errors) = Run("--headless", "--product", product, "--device", Path.Combine(_root, "device"));

        Assert.Equal(1, code);
        Assert.Contains("the game cannot start", errors);
        Assert.Contains("Main.scene", errors);
        Assert.DoesNotContain("Ran ", output);
    }

    [Fact]
    public void A_malformed_input_script_ends_the_start_naming_its_line()
    {
        string script = Path.Combine(_root, "input.txt");
        File.WriteAllText(script, "1 tap 10 10\n2 wave\n");
        (int code, _, string errors) = Run("--headless", "--product", Product(), "--device", Path.Combine(_root, "device"), "--input", script);
        Assert.Equal(1, code);
        Assert.Contains($"{script}:2: 'wave' is not an action", errors);
    }

    [Fact]
    public void A_damaged_scene_bundle_ends_the_start_naming_the_bundle()
    {
        string product = Product();
        string device = Path.Combine(_root, "device");
        // Windows is used because its product is installed as separate files, so the bundle can be
        // found and damaged on disk. The test relies on the next run playing this installed copy
        // instead of packing a new one.
        Assert.Equal(0, Run("--headless", "--platform", "windows", "--product", product, "--device", device, "--frames", "1", "--fixed-dt", "0.1").Code);
        // Single fails if there is no such bundle or more than one, so the damage cannot land in
        // the wrong place.
        string bundle = Directory.GetFiles(device, "main.scene.bytes", SearchOption.AllDirectories).Single();
        byte[] bytes = File.ReadAllBytes(bundle);
        // Overwrites a quarter of the file from its middle on, for example bytes 200 to 299 of
        // 400. The length, the beginning and the end stay as they were, so the damage has to be
        // noticed in the content.
        Array.Fill(bytes, (byte)0x5A, bytes.Length / 2, bytes.Length / 4);
        File.WriteAllBytes(bundle, bytes);

        (int code, _, string errors) = Run("--headless", "--platform", "windows", "--product", product, "--device", device, "--frames", "1", "--fixed-dt", "0.1");
        Assert.Equal(1, code);
        Assert.Contains("main.scene.bytes", errors);
    }
}
