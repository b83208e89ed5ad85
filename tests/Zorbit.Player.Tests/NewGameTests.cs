/*
 * Runs the new-game tool once in a class fixture and lets the tests share the result: the made
 * folder, the exit code and the printed text. The fixture only records the tool's outcome, so a
 * test that needs the made game asserts the exit code first and shows the tool's output if it
 * failed. From there the game is played through SampleGameRun, tested by its own script in bash,
 * or packed through PackCommand. One test takes its command lines from the guide's text, by way of
 * GuideCommands and ShellWords. The refusal tests use just the fixture's root, in subfolders of
 * their own, or call GameName.Parse with no folder at all.
 */
using System.Diagnostics;
using Zorbit.NewGame;
using Zorbit.Pack;

namespace Zorbit.Player.Tests;

/// <summary>
/// The new-game tool makes a game into a folder outside the repository that packs for every device profile and
/// plays its input script headless without an error, both through the player and through the game's own test
/// script; names that would break the template's files and folders that hold files are refused.
/// </summary>
public sealed class NewGameTests(NewGameTests.MadeGame game) : IClassFixture<NewGameTests.MadeGame>
{
    /// <summary>One game made by the tool for all tests: its fonts come from npm, which takes a moment.</summary>
    public sealed class MadeGame : IDisposable
    {
        /// <summary>
        /// Root is set by its property initializer, which runs before this body, so Folder can be
        /// built from it. A failed run does not throw here: the exit code is kept, and each
        /// dependent test reports it with Output.
        /// </summary>
        public MadeGame()
        {
            var output = new StringWriter();
            var errors = new StringWriter();
            Folder = Path.Combine(Root, "Star Hop");
            ExitCode = NewGameCommand.Run([Folder, "--name", "Star Hop"], output, errors);
            // Both streams in one string, so a failed assertion shows the tool's normal text
            // followed by its errors.
            Output = output + errors.ToString();
        }

        public string Root { get; } = Directory.CreateTempSubdirectory("zorbit-new-game-").FullName;

        public string Folder { get; }

        public string Product => Path.Combine(Folder, "Product");

        public int ExitCode { get; }

        public string Output { get; }

        /// <summary>
        /// Takes the game and whatever the tests wrote beneath Root with it, which is why their
        /// outputs go there.
        /// </summary>
        public void Dispose() => Directory.Delete(Root, recursive: true);
    }

    static string Player => Path.Combine(AppContext.BaseDirectory, "Zorbit.Player.dll");

    [Fact]
    public void The_made_game_plays_its_input_script_headless_without_an_error()
    {
        Assert.True(game.ExitCode == 0, game.Output);
        // Two levels up from the sample's product folder is the repository root; the made game
        // must lie outside it.
        Assert.False(game.Folder.StartsWith(Path.GetDirectoryName(Path.GetDirectoryName(SampleGameRun.ProductFolder()))!, StringComparison.Ordinal));
        string shot = Path.Combine(game.Root, "settings.png");

        // 80 frames of 0.05 s make 4 s of game time. The shot at frame 55, 2.75 s in, has to fall
        // while the settings window is open with the music muted, so a change to the input
        // script's timing may need another frame here.
        SampleGameRun run = SampleGameRun.Play("--product", game.Product, "--device", Path.Combine(game.Root, "device"), "--headless",
            "--fixed-dt", "0.05", "--frames", "80", "--input", Path.Combine(game.Folder, "tests", "settings.input"), "--fail-on-error",
            "--screenshot", shot + "@55");

        Assert.True(run.ExitCode == 0, run.Output + run.ErrorOutput);
        Assert.Empty(run.Errors);
        // Compares the order as well as the text, so an additional info line fails too; only the
        // OnApplication lines are left out.
        Assert.Equal(["Init: Lua 5.4", "Star Hop started", "Menu opened: Star Hop", "Settings opened", "Music muted: True", "Settings closed"],
            run.Infos.Where(l => !l.StartsWith("OnApplication", StringComparison.Ordinal)));
        // The mute switch's green tick, drawn in canvas units of 720 x 1280 onto the 450 x 800 screen.
        Orvex.Color tick = Orvex.ScreenImage.DecodeFile(File.ReadAllBytes(shot)).GetPixel(340, 333);
        // At 450/720 = 0.625 pixels a unit, pixel (340, 333) is about canvas point (544, 533).
        // Green must lead red and blue by 0.2, so a white or grey pixel, whose channels are equal,
        // does not pass.
        Assert.True(tick.G > 0.5f && tick.G > tick.R + 0.2f && tick.G > tick.B + 0.2f, $"The tick's pixel is {tick}.");
    }

    [Fact]
    public async Task The_made_games_test_script_passes()
    {
        Assert.True(game.ExitCode == 0, game.Output);
        if (OperatingSystem.IsWindows())
        {
            // On Windows the test ends here and counts as passed, without running the script.
            return;
        }
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(game.Folder, "test.sh"));
        // The script gets a whole command in this variable, not just a path: the dotnet host that
        // runs the tests if it is named, else the one on the PATH, then exec and the player's dll.
        start.Environment["ZORBIT_PLAYER"] = $"{Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet"} exec {Player}";
        using Process script = Process.Start(start)!;
        // Reading of the error stream starts before the output is awaited. Read one after the
        // other, a full error pipe could block the script while the test waits for its output to
        // end.
        Task<string> errors = script.StandardError.ReadToEndAsync();
        string output = await script.StandardOutput.ReadToEndAsync();
        await script.WaitForExitAsync(new CancellationTokenSource(TimeSpan.FromMinutes(2)).Token);

        Assert.True(script.ExitCode == 0, output + await errors);
        Assert.EndsWith("test.sh: passed", output.TrimEnd());
        Assert.True(new FileInfo(Path.Combine(game.Folder, "tests", "out", "settings.png")).Length > 0);
        // The menu's layout was checked on every device model.
        Assert.Equal(Devices.DeviceModels.All.Count, Directory.GetFiles(Path.Combine(game.Folder, "tests", "out", "devices"), "*.png").Length);
    }

    [Theory]
    [InlineData("android", "base.apk")]
    [InlineData("windows", "Bundles/Windows/Windows")]
    [InlineData("macos", "Bundles/MacOS/MacOS")]
    public void The_made_game_packs_for_a_device_profile(string platform, string written)
    {
        Assert.True(game.ExitCode == 0, game.Output);
        string output = Path.Combine(game.Root, "out-" + platform);
        var log = new StringWriter();

        int exit = PackCommand.Run(["--product", game.Product, "--platform", platform, "--out", output], log, log);

        Assert.True(exit == 0, log.ToString());
        Assert.True(File.Exists(Path.Combine(output, written)), log.ToString());
    }

    /// <summary>
    /// The guide's commands on the new game, with its folder in place of ~/games/StarHop and their outputs moved
    /// to the test's folder: the headless play of its input script and the pack for each device profile (the
    /// window runs are left to the player's own tests).
    /// </summary>
    [Fact]
    public void The_guides_commands_for_the_new_game_work_as_written()
    {
        Assert.True(game.ExitCode == 0, game.Output);
        List<(string Project, string[] Arguments)> commands = GuideCommands(game.Folder);
        // This command is only compared, not run: the fixture has already made the game with the
        // same arguments.
        Assert.Contains(commands, c => c.Project == "Zorbit.NewGame" && c.Arguments.SequenceEqual([game.Folder, "--name", "Star Hop"]));
        var run = commands.Where(c => c.Project == "Zorbit.Pack" || c.Arguments.Contains("--headless")).ToList();
        // The exact count keeps a command that is lost from the guide, or no longer recognised by
        // the parser, from going unnoticed.
        Assert.Equal(5, run.Count);

        foreach ((string project, string[] arguments) in run)
        {
            // The "or" belongs to the pattern, so a word is moved when the one before it is either
            // option. A relative value such as out/x becomes Root/out/x; the other words stay as
            // written.
            string[] args = [.. arguments.Select((a, i) => i > 0 && arguments[i - 1] is "--out" or "--screenshot" ? Path.Combine(game.Root, a) : a)];
            if (project == "Zorbit.Pack")
            {
                var log = new StringWriter();
                Assert.True(PackCommand.Run(args, log, log) == 0, string.Join(' ', args) + "\n" + log);
            }
            else
            {
                // A device folder of its own keeps this run apart from the state saved by the
                // input script test.
                SampleGameRun played = SampleGameRun.Play([.. args, "--device", Path.Combine(game.Root, "guide-device")]);
                Assert.True(played.ExitCode == 0, string.Join(' ', args) + "\n" + played.Output + played.ErrorOutput);
                Assert.Contains("Music muted: True", played.Infos);
            }
        }
        Assert.True(File.Exists(Path.Combine(game.Root, "settings.png")));
    }

    // The "dotnet run --project src/PROJECT -- ARGS" lines of docs/getting-started.md that name the new game,
    // with their continuation lines joined, split into words as a shell splits them.
    static List<(string Project, string[] Arguments)> GuideCommands(string folder)
    {
        const string Run = "dotnet run --project src/";
        string repository = Path.GetDirectoryName(Path.GetDirectoryName(SampleGameRun.ProductFolder()))!;
        // Line endings are made uniform first, so that a backslash at a line's end is found and
        // joined even in a checkout with CRLF.
        string text = File.ReadAllText(Path.Combine(repository, "docs", "getting-started.md")).ReplaceLineEndings("\n").Replace("\\\n", " ");
        var commands = new List<(string, string[])>();
        foreach (string line in text.Split('\n').Select(l => l.Trim()))
        {
            if (line.StartsWith(Run, StringComparison.Ordinal) && line.Contains("~/games/StarHop", StringComparison.Ordinal))
            {
                // The folder is quoted because its name, Star Hop, has a space. A path that goes
                // on after it, as in "/tmp/Star Hop"/Product, still comes out as one word.
                List<string> words = ShellWords(line.Replace("~/games/StarHop", "\"" + folder + "\"", StringComparison.Ordinal));
                // Words 0 to 3 are dotnet, run, --project and src/PROJECT; the arguments start
                // after the separator at 4.
                Assert.Equal("--", words[4]);
                commands.Add((words[3]["src/".Length..], [.. words.Skip(5)]));
            }
        }
        return commands;
    }

    /// <summary>
    /// Knows only spaces and double quotes; single quotes, backslashes and variables stay as plain
    /// characters. For example, a "b c"/d "" gives three words: a, b c/d and an empty one.
    /// </summary>
    static List<string> ShellWords(string line)
    {
        var words = new List<string>();
        var word = new System.Text.StringBuilder();
        bool quoted = false;
        bool started = false;
        foreach (char c in line)
        {
            if (c == '"')
            {
                quoted = !quoted;
                // A quote starts a word even if nothing follows inside it, so "" yields an empty
                // word, while a run of spaces yields none.
                started = true;
            }
            else if (c == ' ' && !quoted)
            {
                if (started)
                {
                    words.Add(word.ToString());
                }
                word.Clear();
                started = false;
            }
            else
            {
                word.Append(c);
                started = true;
            }
        }
        // The last word has no space after it to end it, so it is added here.
        if (started)
        {
            words.Add(word.ToString());
        }
        return words;
    }

    /// <summary>
    /// The title stays as typed; only the package name is reduced. In "Zoë's Run!" the ë and the
    /// apostrophe together become one hyphen and the final mark leaves none, giving zo-s-run. A
    /// name with no usable character falls back to zorbit-game.
    /// </summary>
    [Theory]
    [InlineData("Star Hop", "star-hop")]
    [InlineData("Zoë's Run!", "zo-s-run")]
    [InlineData("消消乐 2", "2")]
    [InlineData("消消乐", "zorbit-game")]
    public void A_name_gives_the_npm_package_name(string name, string package)
    {
        GameName? parsed = GameName.Parse(name, out string? problem);

        Assert.Null(problem);
        Assert.Equal(name, parsed!.Title);
        Assert.Equal(package, parsed.Package);
    }

    /// <summary>
    /// The last name has 41 characters, one over the limit, and the empty one is below it. The
    /// message must quote the refused name as well as state the rule.
    /// </summary>
    [Theory]
    [InlineData("", "must have 1 to 40 characters")]
    [InlineData(" Hop", "no spaces at its ends")]
    [InlineData("Say \"hi\"", "not '\"'")]
    [InlineData("Level {0}", "not '{'")]
    [InlineData("a\\b", "not '\\'")]
    [InlineData("An extremely long game name: forty-one!!!", "must have 1 to 40 characters")]
    public void A_name_that_would_break_the_templates_files_is_refused(string name, string message)
    {
        Assert.Null(GameName.Parse(name, out string? problem));
        Assert.Contains($"'{name}'", problem);
        Assert.Contains(message, problem);
    }

    /// <summary>
    /// Without --name the folder's own name is taken as the game's, so "Level {1}" fails on its
    /// brace. The refusal must come before the folder is created.
    /// </summary>
    [Fact]
    public void A_folder_whose_name_cannot_be_the_games_asks_for_a_name_and_gets_nothing_written()
    {
        string folder = Path.Combine(game.Root, "Level {1}");
        var errors = new StringWriter();

        int exit = NewGameCommand.Run([folder, "--no-install"], TextWriter.Null, errors);

        Assert.Equal(1, exit);
        Assert.Contains("'Level {1}'", errors.ToString());
        Assert.Contains("give one with --name", errors.ToString());
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void A_folder_that_holds_files_is_refused_and_left_as_it_was()
    {
        string folder = Path.Combine(game.Root, "taken");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "mine");
        var errors = new StringWriter();

        int exit = NewGameCommand.Run([folder, "--no-install"], TextWriter.Null, errors);

        Assert.Equal(1, exit);
        Assert.Contains("is not empty", errors.ToString());
        // The listing shows that nothing was added or removed, and the next line that the file's
        // text was not overwritten.
        Assert.Equal(["notes.txt"], Directory.EnumerateFileSystemEntries(folder).Select(Path.GetFileName));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(folder, "notes.txt")));
    }
}
