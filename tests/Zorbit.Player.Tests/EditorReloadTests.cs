/*
 * Runs the player inside the test process on a temporary copy of the sample product and edits two
 * source files while it plays. Console messages drive the steps: the opened menu triggers the
 * template edit, the first reload triggers the image edit, and the second reload adds a component
 * that takes a screenshot and quits. The test then checks the exit code, the reload count, the
 * output and the pixels. The message handler must be attached before the run starts, or the first
 * step is missed.
 */
using Orvex;
using SkiaSharp;

namespace Zorbit.Player.Tests;

/// <summary>
/// The editor profile while the sample game runs: a template saved on disk, then an image of the atlas the
/// window uses, each show in the open window without a restart.
/// </summary>
public sealed class EditorReloadTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("zorbit-editor-reload-").FullName;
    readonly string _product;
    readonly string _shot;
    readonly List<string> _lines = new();
    /// <summary>
    /// Step of the run: 0 until the menu opens, -1 once the template edit has begun, then the
    /// number of reloads seen, which should end at 2.
    /// </summary>
    int _reloads;

    public EditorReloadTests()
    {
        string repository = Repository();
        _product = Path.Combine(_root, "Product");
        // The edits write into the product folder, so they go to a copy and leave the repository's
        // own files alone.
        CopyFolder(Path.Combine(repository, "game", "Product"), _product, skip: "Bundles");
        // The font package the product names, found above the product folder as npm puts it.
        string fonts = Path.Combine(repository, "game", "node_modules", "@expo-google-fonts", "inter");
        string fontsCopy = Path.Combine(_root, "node_modules", "@expo-google-fonts", "inter");
        Directory.CreateDirectory(Path.Combine(fontsCopy, "400Regular"));
        File.Copy(Path.Combine(fonts, "package.json"), Path.Combine(fontsCopy, "package.json"));
        File.Copy(Path.Combine(fonts, "400Regular", "Inter_400Regular.ttf"), Path.Combine(fontsCopy, "400Regular", "Inter_400Regular.ttf"));
        _shot = Path.Combine(_root, "reloaded.png");
    }

    static string Repository()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Zorbit.slnx")))
            {
                return folder.FullName;
            }
        }
        throw new DirectoryNotFoundException("The repository holding Zorbit.slnx was not found above " + AppContext.BaseDirectory);
    }

    static void CopyFolder(string from, string to, string skip)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
        // The name is compared at each level of the recursion, so a nested folder called Bundles
        // is left out too.
        foreach (string folder in Directory.GetDirectories(from).Where(f => Path.GetFileName(f) != skip))
        {
            CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)), skip);
        }
    }

    void Edit(string path, string from, string to)
    {
        string full = Path.Combine(_product, path);
        string text = File.ReadAllText(full);
        // Without a match, Replace would write the text back unchanged, and the test would fail
        // later for a less obvious reason.
        Assert.Contains(from, text);
        File.WriteAllText(full, text.Replace(from, to));
    }

    // Called on the game's thread: each step waits for the one before to show.
    void OnMessage(string message, string stackTrace, LogType type)
    {
        // Keeps what stands before the first blank line, so the EndsWith checks still match when
        // more text follows the message.
        string text = message.Split("\n\n")[0];
        lock (_lines)
        {
            _lines.Add($"{type}: {text}");
        }
        if (text.EndsWith("Main menu opened", StringComparison.Ordinal) && _reloads == 0)
        {
            // Moves off 0 before editing, so a menu that logs its opening again after a reload
            // does not start the edit a second time.
            _reloads = -1;
            Edit("UI/Main.uitpl", "color: \"#F2E5BF\"", "color: \"#FF2020\"");
        }
        else if (text.EndsWith("Reloaded the window Main", StringComparison.Ordinal))
        {
            // The first reload turns -1 into 1 and the next gives 2. A third would give 3 and fail
            // the test's check of the count.
            _reloads = _reloads < 0 ? 1 : _reloads + 1;
            if (_reloads == 1)
            {
                Edit("Art/Star.svg", "#FFD93D", "#2060FF");
            }
            else
            {
                new SceneObject("Finish").AddComponent<ShotAndQuit>().File = _shot;
            }
        }
    }

    [Fact]
    public void A_saved_template_and_then_a_saved_image_are_packed_again_and_reload_the_open_window()
    {
        var command = new PlayerCommand();
        // The 3600 frames are an upper bound: if a reload never comes, the run still ends and the
        // checks below fail instead of the test hanging.
        System.CommandLine.ParseResult parse = command.Parse([
            "--headless", "--platform", "editor", "--product", _product, "--device", Path.Combine(_root, "device"), "--frames", "3600"]);
        Assert.Empty(parse.Errors);

        Orvex.Console.MessageLogged += OnMessage;
        var output = new StringWriter();
        int code;
        try
        {
            code = new PlayerRun(command.Options(parse), TextWriter.Synchronized(output), new StringWriter()).Execute();
        }
        finally
        {
            // The event is static and outlives this test, so the handler must go even when the run
            // throws.
            Orvex.Console.MessageLogged -= OnMessage;
        }

        Assert.Equal(0, code);
        Assert.Equal(2, _reloads);
        Assert.Equal(2, output.ToString().Split('\n').Count(l => l.StartsWith("Zorbit player: a source changed, packed again", StringComparison.Ordinal)));
        Assert.DoesNotContain(_lines, l => l.StartsWith("Error", StringComparison.Ordinal) || l.StartsWith("Exception", StringComparison.Ordinal));
        using SKBitmap shot = SKBitmap.Decode(_shot);
        // The title in its new red, and the star in its new blue.
        bool red = Enumerable.Range(0, shot.Width).SelectMany(x => Enumerable.Range(150, 70).Select(y => shot.GetPixel(x, y))).Any(c => c.Red > 200 && c.Green < 80 && c.Blue < 80);
        // The new colour #FF2020 is red 255, green 32, blue 32 and passes; the old #F2E5BF has
        // green 229 and cannot. The search covers the full width of rows 150 to 219, so the
        // title's exact place does not matter.
        Assert.True(red, "no red title");
        // One pixel inside the star is enough: #2060FF has red 32 and blue 255, while the old
        // #FFD93D has red 255 and blue 61.
        SKColor star = shot.GetPixel(225, 308);
        Assert.True(star.Blue > 200 && star.Red < 80, $"{star}");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>Lets the reloaded window finish its opening fade (under a second), takes the screenshot, then ends the game.</summary>
    sealed class ShotAndQuit : Behaviour
    {
        public string File = "";
        int _frames;

        protected override void Update()
        {
            _frames++;
            if (_frames == 45)
            {
                ScreenCapture.CaptureScreenshot(File);
            }
            else if (_frames == 50)
            {
                // Quits five updates after asking for the screenshot, so the run does not end in
                // the frame that requests it.
                Application.Quit();
            }
        }
    }
}
