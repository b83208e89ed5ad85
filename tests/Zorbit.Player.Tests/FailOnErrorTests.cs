/*
 * Plays changed copies of the sample product headless and checks the exit code, the logged errors
 * and the output. ChangedProduct copies the sample into the test's temporary folder and replaces a
 * piece of one script; SampleGameRun.Play then runs the player on it and returns what the tests
 * inspect. A test can build one copy at most, because copying onto existing files throws.
 */
namespace Zorbit.Player.Tests;

/// <summary>
/// A run whose game logs errors fails under --fail-on-error, saying how many and the first; without the option it
/// still ends with 0. The errors of a broken script name their cause: the window and the script line.
/// </summary>
public sealed class FailOnErrorTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("zorbit-fail-on-error-").FullName;

    /// <summary>A copy of the sample product with one change to one script; its fonts come from the repository's packages.</summary>
    string ChangedProduct(string script, string find, string replace)
    {
        string sample = SampleGameRun.ProductFolder();
        string product = Path.Combine(_root, "Product");
        foreach (string file in Directory.EnumerateFiles(sample, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(sample, file);
            // Compares the first part of the relative path, so the top-level Bundles folder is
            // skipped and one deeper down would be copied.
            if (relative.Split(Path.DirectorySeparatorChar)[0] == "Bundles")
            {
                continue;
            }
            string copy = Path.Combine(product, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        // The link puts node_modules beside the copied Product folder, where a search upwards from
        // the product finds it, without copying the packages.
        Directory.CreateSymbolicLink(Path.Combine(_root, "node_modules"), Path.Combine(Path.GetDirectoryName(sample)!, "node_modules"));
        string path = Path.Combine(product, script);
        string text = File.ReadAllText(path);
        // Stops here when the sample script no longer holds the text; otherwise the unchanged game
        // would be played and the test would mislead.
        Assert.Contains(find, text);
        File.WriteAllText(path, text.Replace(find, replace));
        return product;
    }

    /// <summary>
    /// Ends with the line break, so text added after it becomes the first statement of the
    /// function's body.
    /// </summary>
    const string Start = "function Game:Start(entry)\n";

    string RaisingProduct() => ChangedProduct("Lua/Game.lua", Start, Start + "  error(\"the board has no rows\")\n");

    [Fact]
    public void Opening_an_unknown_window_is_one_error_naming_the_window_and_the_script_line()
    {
        string product = ChangedProduct("Lua/Game.lua", "OpenWindow(\"Main\", {})", "OpenWindow(\"Mian\", {})");

        SampleGameRun run = SampleGameRun.Play("--headless", "--product", product, "--device", Path.Combine(_root, "device"), "--frames", "10", "--fixed-dt", "0.02", "--fail-on-error");

        Assert.Equal(PlayerRun.RunFailed, run.ExitCode);
        string error = Assert.Single(run.Errors);
        // The 16 is the line of the OpenWindow call in Lua/Game.lua. The misspelling keeps the
        // line count, but lines added above the call in the sample change this number.
        Assert.EndsWith("There is no window 'Mian': the package holds no UI template 'ui/Mian.uitpl' (asked for at Game:16)", error);
        Assert.Contains("1 error was logged", run.ErrorOutput);
    }

    [Fact]
    public void An_error_in_a_windows_OnInit_names_the_window_carries_the_Lua_traceback_and_the_window_still_shows()
    {
        const string OnInit = "function Main:OnInit(controller)\n";
        string product = ChangedProduct("Lua/UI/Main/Main.lua", OnInit, OnInit + "  local rows = nil\n  print(#rows)\n");
        string shot = Path.Combine(_root, "main.png");

        // Runs without --fail-on-error, which is why the exit code below is 0 although an error is
        // logged.
        SampleGameRun run = SampleGameRun.Play("--headless", "--product", product, "--device", Path.Combine(_root, "device"), "--frames", "30", "--fixed-dt", "0.02", "--screenshot", shot + "@30");

        Assert.Equal(0, run.ExitCode);
        string error = Assert.Single(run.Errors);
        // The lines as the menu's script has them today: OnInit's own, and the inserted print two below it.
        int onInit = Array.IndexOf(File.ReadAllLines(Path.Combine(SampleGameRun.ProductFolder(), "Lua/UI/Main/Main.lua")), OnInit.TrimEnd('\n')) + 1;
        Assert.EndsWith($"UI/Main/Main:{onInit + 2}: attempt to get length of a nil value (local 'rows') (in OnInit of the window 'Main')", error);
        // Line ends are made alike first, because the expected text spans two lines and the output
        // may use the platform's own.
        Assert.Contains($"stack traceback:\n\tUI/Main/Main:{onInit + 2}: in function <UI/Main/Main:{onInit}>", run.Output.Replace("\r\n", "\n"));
        Assert.Contains("Main menu opened", run.Infos);
        // The menu's panel, not the black of an empty screen.
        Orvex.ScreenImage screen = Orvex.ScreenImage.DecodeFile(File.ReadAllBytes(shot));
        Assert.NotEqual(Orvex.Color.Black, screen.GetPixel(225, 400));
    }

    [Fact]
    public void A_raising_script_fails_the_run_with_the_count_and_the_first_error()
    {
        string product = RaisingProduct();
        string[] run = ["--headless", "--product", product, "--device", Path.Combine(_root, "device"), "--frames", "5", "--fixed-dt", "0.02"];

        SampleGameRun failing = SampleGameRun.Play([.. run, "--fail-on-error"]);
        // Uses the same product, device folder and arguments as the failing run apart from the
        // option, so the differing exit codes come down to that option.
        SampleGameRun lenient = SampleGameRun.Play(run);

        Assert.Equal(PlayerRun.RunFailed, failing.ExitCode);
        string summary = Assert.Single(failing.ErrorOutput.Split('\n'), static l => l.StartsWith("Zorbit player: the run failed (--fail-on-error): ", StringComparison.Ordinal));
        // Accepts one or several errors, so the test does not depend on how often the script
        // raises within five frames; the first must still be the inserted one.
        Assert.Matches(@"(1 error was|\d+ errors were) logged; the first: .*the board has no rows", summary);
        Assert.Equal(0, lenient.ExitCode);
    }

    /// <summary>
    /// Deleting recursively removes the node_modules link itself and does not follow it into the
    /// repository's packages.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, recursive: true);
}
