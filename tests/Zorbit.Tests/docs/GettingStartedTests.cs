using System.Globalization;
using System.Text.RegularExpressions;
using Orvex;
using Orvex.Android;
using Orvex.UI;
using Zorbit.Pack;
using ZorbitSuite;
using ZorbitSuite.Tests;

namespace Zorbit.Tests.Docs;

/// <summary>
/// docs/getting-started.md stays true: its files make a product that is packed and played, and every snippet
/// runs in that game (or, for the phone's share sheet, on an Android device) and logs exactly the lines the
/// guide shows after it.
/// </summary>
public sealed partial class GettingStartedTests : LoaderTest
{
    const float Step = 0.05f;

    static readonly Lazy<Guide> s_guide = new(() => Guide.Read(Path.Combine(FindRepository(), "docs", "getting-started.md")));

    public static TheoryData<string> Snippets => new(s_guide.Value.Runs.Select(r => r.Section));

    [Fact]
    public void The_guide_has_a_product_and_a_snippet_for_each_service()
    {
        Assert.Contains("Scenes/Main.scene", s_guide.Value.Files.Keys);
        Assert.Contains("Lua/Game.lua", s_guide.Value.Files.Keys);
        Assert.Equal(
            ["Windows and outlets", "Resources", "Timers", "Step chains", "Stored settings", "Audio", "Ads", "Sharing", "QR codes", "List views", "Web requests"],
            s_guide.Value.Runs.Select(r => r.Section));
    }

    [Theory]
    [MemberData(nameof(Snippets))]
    public void A_snippet_logs_what_the_guide_shows(string section)
    {
        Run run = s_guide.Value.Runs.Single(r => r.Section == section);
        if (run.OnPhone)
        {
            StartPhone();
        }
        else
        {
            StartGame();
        }
        ClearLogs();

        LuaModule.Instance.ENV.DoString(run.Code, "getting-started: " + section);
        foreach (string step in run.Steps)
        {
            Play(step);
        }
        // Bundles load on worker threads: a window may need a little more real time than its frames took.
        DateTime deadline = DateTime.UtcNow.AddSeconds(10);
        while (GuideLines().Count < run.Expected.Count && DateTime.UtcNow < deadline)
        {
            Engine!.RunFrames(1, Step);
            Thread.Sleep(1);
        }

        Assert.True(run.Expected.SequenceEqual(GuideLines()),
            $"The guide shows:\n{string.Join("\n", run.Expected)}\nThe snippet logged, with the engine's lines:\n{string.Join("\n", Logs.Select(l => l.Type + ": " + Unwrap(l.Message)))}");
        Assert.DoesNotContain(Logs, l => l.Type is LogType.Error or LogType.Exception);
    }

    // The lines the snippet logged through Zorbit.Log, without their time stamps.
    List<string> GuideLines() =>
        Logs.Where(l => l.Type == LogType.Info && LineShape().IsMatch(l.Message)).Select(l => Unwrap(l.Message)).ToList();

    void Play(string step)
    {
        if (step == "back")
        {
            Engine!.Input.PressKey(KeyCode.Escape);
            Engine.RunFrames(1, Step);
            Engine.Input.ReleaseKey(KeyCode.Escape);
            Engine.RunFrames(1, Step);
        }
        else if (step.StartsWith("pick ", StringComparison.Ordinal))
        {
            ShareSheet sheet = ShareSheet.Current ?? throw new InvalidOperationException("No share sheet is open to pick from.");
            sheet.Pick(step[5..]);
        }
        else
        {
            int frames = (int)Math.Round(double.Parse(step, CultureInfo.InvariantCulture) / Step);
            for (int i = 0; i < frames; i++)
            {
                Engine!.RunFrames(1, Step);
                Thread.Sleep(1);
            }
        }
    }

    // The guide's product, packed for a desktop device as the player packs it, and its first scene played until the game has started.
    void StartGame()
    {
        LuaModule.ResetInstance();
        ZSGame.ResetInstance();
        TimerHelperCollection.Reset();
        StartDevice(DevicePlatform.Windows, development: false);
        // The player makes the device's data folder before the game starts; snippets may write into it.
        Directory.CreateDirectory(Application.PersistentDataPath);
        Engine!.Types.RegisterAssembly(typeof(Game).Assembly);
        string product = Path.Combine(Root, "guide-product");
        foreach ((string path, string text) in s_guide.Value.Files)
        {
            string file = Path.Combine(product, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }
        string packed = Application.StreamingAssetsPath;
        ProductPacker.Pack(new PackOptions
        {
            ProductFolder = product,
            Platform = PackPlatform.Windows,
            OutputFolder = packed,
            Assemblies = [typeof(Game).Assembly],
            ScriptTransform = LuaScriptPacking.ScriptTransform(s_guide.Value.Files["AppConfigs.ini"]),
        });
        Resources.SetContentFolder(Path.Combine(packed, "bin"));
        AppEngine.PreloadConfigs(forceReload: true);
        AssetBundle scene = AssetBundle.LoadFromMemory(File.ReadAllBytes(Path.Combine(packed, "Bundles", "Windows", "scenes", "main.scene.bytes")))!;
        Scenes.Load(Path.GetFileNameWithoutExtension(Assert.Single(scene.GetAllScenePaths())));
        RunUntil(() => GuideLines().Contains("Game started"), "the guide's game to start");
    }

    // An Android phone with the shell's Lua module, for what only a phone has.
    void StartPhone()
    {
        LuaModule.ResetInstance();
        StartDevice(DevicePlatform.Android, development: false);
        Engine!.Types.RegisterAssembly(typeof(Game).Assembly);
        Canvases.SetScreenSize(360, 640);
        Engine.RunFrames(1, Step);
    }

    static string FindRepository()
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

    /// <summary>A snippet of the guide: its section, whether it needs a phone, the code, what to play after it and the lines it logs.</summary>
    sealed record Run(string Section, bool OnPhone, string Code, IReadOnlyList<string> Steps, IReadOnlyList<string> Expected);

    /// <summary>The files and snippets of the guide, as its markers name them.</summary>
    sealed partial record Guide(IReadOnlyDictionary<string, string> Files, IReadOnlyList<Run> Runs)
    {
        public static Guide Read(string path)
        {
            string[] lines = File.ReadAllLines(path);
            var files = new Dictionary<string, string>(StringComparer.Ordinal);
            var runs = new List<Run>();
            string section = "";
            for (int i = 0; i < lines.Length; i++)
            {
                if (lines[i].StartsWith("## ", StringComparison.Ordinal))
                {
                    section = lines[i][3..];
                }
                else if (FileMarker().Match(lines[i]) is { Success: true } file)
                {
                    files[file.Groups[1].Value] = Block(lines, ref i);
                }
                else if (RunMarker().Match(lines[i]) is { Success: true } run)
                {
                    string code = Block(lines, ref i);
                    string expected = Block(lines, ref i);
                    string[] steps = run.Groups[2].Value.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
                    runs.Add(new Run(section, run.Groups[1].Success, code, steps, expected.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
                }
            }
            return new Guide(files, runs);
        }

        // The next fenced block after line i; i ends on its closing fence.
        static string Block(string[] lines, ref int i)
        {
            do
            {
                i++;
            }
            while (i < lines.Length && !lines[i].StartsWith("```", StringComparison.Ordinal));
            var body = new List<string>();
            for (i++; i < lines.Length && !lines[i].StartsWith("```", StringComparison.Ordinal); i++)
            {
                body.Add(lines[i]);
            }
            return string.Join("\n", body) + "\n";
        }

        [GeneratedRegex(@"^<!-- file: (.+) -->$")]
        private static partial Regex FileMarker();

        [GeneratedRegex(@"^<!-- run( \(phone\))?: (.+) -->$")]
        private static partial Regex RunMarker();
    }
}
