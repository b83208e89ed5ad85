/*
 * Plays the debug demo in a separate player process and checks what the developer tools produce:
 * the file that --profile writes, whose format follows the file name, and the answers of the
 * --repl console. The test class gives the player a temporary folder for product, device and
 * profile, and Dispose removes it after the test. One test needs no product, because the player
 * refuses --repl before it plays.
 */
using System.Diagnostics;

namespace Zorbit.Player.Tests.Debugging;

/// <summary>The profiler and the terminal console in player runs of the debug demo (Fixtures/DebugDemo).</summary>
public sealed class ProfilerAndConsoleRunTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("zorbit-profile-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void The_profile_names_the_slow_function_as_the_top_of_its_flame_graph_and_of_the_table()
    {
        string product = DebuggerRunTests.Product(_root);
        string folded = Path.Combine(_root, "profile.folded");
        SampleGameRun run = SampleGameRun.Play("--headless", "--platform", "editor", "--product", product, "--device", Path.Combine(_root, "device"),
            "--frames", "25", "--fixed-dt", "0.016", "--profile", folded);
        Assert.Equal(0, run.ExitCode);
        string[] lines = File.ReadAllLines(folded);
        Assert.NotEmpty(lines);
        // "outer;...;leaf COUNT": the stacks where the slow function is the leaf hold most samples.
        long all = lines.Sum(l => long.Parse(l[(l.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture));
        // The count follows the last space, since frame names hold spaces too: "function
        // (Game:14);SlowSum (Game:4) 20" splits into the stack and 20, and the part after the last
        // semicolon is the leaf.
        long slow = lines.Where(l => l[..l.LastIndexOf(' ')].Split(';')[^1].StartsWith("SlowSum (Game:", StringComparison.Ordinal))
            .Sum(l => long.Parse(l[(l.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture));
        // A strict majority is asked for, so 13 of 25 samples pass and 12 of 24 do not; exact
        // counts would vary with the machine's speed.
        Assert.True(slow * 2 > all, $"SlowSum holds {slow} of {all} samples:\n{string.Join('\n', lines)}");
        // The host calls Update, so Lua knows it by where it starts.
        Assert.Contains(lines, l => l.StartsWith("function (Game:14);SlowSum (Game:4) ", StringComparison.Ordinal));
        // The table is cut out from its heading on, so index 2 is its third line, the first row
        // below two lines of heading.
        string table = run.Output[run.Output.IndexOf("Lua profile:", StringComparison.Ordinal)..];
        string first = table.Split('\n')[2];
        Assert.EndsWith("SlowSum (Game:4)", first.TrimEnd());
    }

    [Fact]
    public void A_speedscope_file_is_written_for_a_json_name()
    {
        string product = DebuggerRunTests.Product(_root);
        string json = Path.Combine(_root, "profile.json");
        SampleGameRun run = SampleGameRun.Play("--headless", "--platform", "editor", "--product", product, "--device", Path.Combine(_root, "device"),
            "--frames", "10", "--fixed-dt", "0.016", "--profile", json);
        Assert.Equal(0, run.ExitCode);
        var profile = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(json))!;
        Assert.Equal("sampled", (string?)profile["profiles"]![0]!["type"]);
        Assert.Contains(profile["shared"]!["frames"]!.AsArray(), f => ((string?)f!["name"])!.StartsWith("SlowSum", StringComparison.Ordinal));
    }

    [Fact]
    public void Release_builds_refuse_the_developer_tools()
    {
        SampleGameRun run = SampleGameRun.Play("--headless", "--repl");
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("--repl works in development builds only", run.ErrorOutput);
    }

    [Fact]
    public async Task The_terminal_console_runs_lines_in_the_games_environment_and_prints_their_values()
    {
        string product = DebuggerRunTests.Product(_root);
        ProcessStartInfo start = SampleGameRun.PlayerProcess(["--headless", "--platform", "editor", "--product", product, "--device", Path.Combine(_root, "device"),
            "--frames", "20", "--fixed-dt", "0.016", "--repl"]);
        start.RedirectStandardInput = true;
        using Process process = Process.Start(start)!;
        // Reading starts before anything is written or waited for: a player blocked on a full
        // output pipe would never exit, and the wait below would run out.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        process.StandardInput.WriteLine("Zorbit ~= nil and 1 + 2");
        process.StandardInput.WriteLine("{ name = 'Ada', tags = { 'new' } }");
        process.StandardInput.WriteLine("nosuch.field");
        // Closing the input tells the console that no more lines will come.
        process.StandardInput.Close();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(2)));
        string text = await output;
        // The "and" yields 3 only if Zorbit exists in the console's environment; otherwise the
        // line would print false.
        Assert.Contains("lua> Zorbit ~= nil and 1 + 2\n3", text);
        // A nested table prints as Lua's own "table: " and an address that differs from run to
        // run, so the match stops before it.
        Assert.Contains("{ name = \"Ada\", tags = table: ", text);
        Assert.Contains("error: console:1: attempt to index a nil value (global 'nosuch')", text);
    }
}
