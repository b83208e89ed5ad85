/*
 * Checks the console in two ways. The prompt and log tests call PromptLine and ConsoleLog
 * directly, while the last two play a copied product in a player run, feed it keys and text from
 * an input file, and judge it by exit code and output. Those runs keep product, input and device
 * folder under one temporary root, private to a test because xUnit builds a new instance for each,
 * and deleted by Dispose.
 */
using Orvex;
using Zorbit.Player.Console;

namespace Zorbit.Player.Tests.Debugging;

/// <summary>The console over the game: its prompt's editing, its log's level filter, and a player run typing into it.</summary>
public sealed class ConsoleOverlayTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("zorbit-console-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void The_prompt_keeps_a_history_that_up_and_down_walk_without_losing_the_line_being_typed()
    {
        var prompt = new PromptLine();
        // The carriage return is not kept: Take gives back "a = 1".
        prompt.Type("a = 1\r");
        Assert.Equal("a = 1", prompt.Take());
        prompt.Type("b = 2");
        prompt.Take();
        // This Take finds an empty line, which must not enter the history: the first Older below
        // still gives "b = 2".
        prompt.Take();
        prompt.Type("draft");
        prompt.Older();
        Assert.Equal("b = 2", prompt.Text);
        prompt.Older();
        // A step past the oldest entry stays on it, so a single Newer is then enough to reach "b =
        // 2".
        prompt.Older();
        Assert.Equal("a = 1", prompt.Text);
        prompt.Newer();
        Assert.Equal("b = 2", prompt.Text);
        prompt.Newer();
        Assert.Equal("draft", prompt.Text);
    }

    /// <summary>
    /// The path is what stands before the name's last dot or colon, without the "x = " in front.
    /// The partial grows to the candidates' common prefix: GetComponent and GetComponents share
    /// "GetComponent", but table and tags share just "ta", so nothing is added.
    /// </summary>
    [Theory]
    [InlineData("x = Zorbit.UI.UIMo", "Zorbit.UI", "UIMo", new[] { "UIModule" }, "x = Zorbit.UI.UIModule")]
    [InlineData("pri", "", "pri", new[] { "print" }, "print")]
    [InlineData("obj:Get", "obj", "Get", new[] { "GetComponent", "GetComponents" }, "obj:GetComponent")]
    [InlineData("ta", "", "ta", new[] { "table", "tags" }, "ta")]
    [InlineData("zz", "", "zz", new string[0], "zz")]
    public void A_name_at_the_end_completes_as_far_as_the_candidates_agree(string line, string path, string partial, string[] candidates, string completed)
    {
        var prompt = new PromptLine();
        prompt.Type(line);
        Assert.Equal((path, partial), prompt.NameAtEnd());
        prompt.Complete(candidates);
        Assert.Equal(completed, prompt.Text);
    }

    [Fact]
    public void The_log_shows_lines_at_or_above_the_level_chosen()
    {
        using var log = new ConsoleLog();
        log.Add(LogType.Info, "info");
        log.Add(LogType.Warning, "warning");
        log.Add(LogType.Error, "error");
        log.Add(LogType.Exception, "exception");
        Assert.Equal(["info", "warning", "error", "exception"], log.Last(10, ConsoleLevel.All).Select(l => l.Text));
        Assert.Equal(["warning", "error", "exception"], log.Last(10, ConsoleLevel.Warnings).Select(l => l.Text));
        Assert.Equal(["error", "exception"], log.Last(10, ConsoleLevel.Errors).Select(l => l.Text));
        // A count of 1 keeps the newest line.
        Assert.Equal(["exception"], log.Last(1, ConsoleLevel.All).Select(l => l.Text));
    }

    [Fact]
    public void In_a_development_run_F1_opens_the_console_and_typed_lines_run_with_completion_and_history()
    {
        string product = DebuggerRunTests.Product(_root);
        string input = Path.Combine(_root, "input.txt");
        File.WriteAllLines(input,
        [
            "5 key f1",
            "6 text \"1 + 2\"",
            "7 key enter",
            "8 text \"type(Zorbit.UI.UIMo\"",
            "9 key tab",
            "10 text \")\"",
            "11 key enter",
            "12 key up",
            "13 key up",
            "14 key enter",
            "15 key f1",
            "16 text \"2 + 2\"",
            "17 key enter",
        ]);
        SampleGameRun run = SampleGameRun.Play("--headless", "--platform", "editor", "--product", product, "--device", Path.Combine(_root, "device"),
            "--frames", "20", "--fixed-dt", "0.016", "--input", input);
        Assert.Equal(0, run.ExitCode);
        string output = run.Output.Replace("\r", "", StringComparison.Ordinal);
        // With two lines in the history, the second up recalls 1 + 2 and enter runs it again,
        // hence two matches. Split gives one piece more than there are matches.
        Assert.Equal(2, output.Split("console> 1 + 2\n3\n").Length - 1);
        Assert.Contains("console> type(Zorbit.UI.UIModule)\n\"table\"\n", output);
        // Closed, the console takes no typing.
        Assert.DoesNotContain("console> 2 + 2", output);
    }

    [Fact]
    public void A_release_build_has_no_console()
    {
        string product = DebuggerRunTests.Product(_root);
        string input = Path.Combine(_root, "input.txt");
        File.WriteAllLines(input, ["5 key f1", "6 text \"1 + 2\"", "7 key enter"]);
        // No --platform editor is passed here, unlike the run above.
        SampleGameRun run = SampleGameRun.Play("--headless", "--product", product, "--device", Path.Combine(_root, "device"),
            "--frames", "10", "--fixed-dt", "0.016", "--input", input);
        Assert.Equal(0, run.ExitCode);
        Assert.DoesNotContain("console>", run.Output);
    }
}
