/*
 * Starts the built player as a separate dotnet process on an emulated Android device and judges
 * the run by its exit code and printed log. The test writes a file of timed key presses, passes it
 * on the command line with a temporary device folder, and waits for the process to end. LogLine
 * then strips the timestamps so that the messages can be compared in order. The player must have
 * been built beforehand in the same configuration as these tests, since its path is derived from
 * theirs.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Zorbit.Tests;

/// <summary>The player, as its own process, plays the sample game headless on the emulated phone.</summary>
public sealed partial class SamplePlayerRunTests : IDisposable
{
    /// <summary>
    /// A fresh folder for each test instance holds both the input file and the device's storage, so
    /// no saved state carries over; Dispose removes it.
    /// </summary>
    readonly string _root = Directory.CreateTempSubdirectory("zorbit-sample-run-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void The_sample_game_starts_greets_and_asks_before_quitting_on_the_back_key()
    {
        string input = Path.Combine(_root, "input.txt");
        // Headless frames run as fast as the machine goes while the bundles load in real time: the presses
        // come thousands of frames in, once the menu is surely up. The second press cancels the question.
        File.WriteAllText(input, "3000 back\n3200 back\n3400 back\n");

        (int code, string output, string errors) = Player(
            "--headless", "--platform", "android", "--product", Path.Combine(Repository, "game", "Product"),
            "--device", Path.Combine(_root, "device"), "--frames", "3600", "--fixed-dt", "0.05", "--input", input);

        // The error stream serves as the failure message, so a crash in the child process shows
        // its reason in the test result.
        Assert.True(code == 0, errors);
        Assert.Contains("playing the scene 'Main'", output);
        List<string> lines = LogLine().Matches(output).Select(static m => m.Groups[1].Value).ToList();
        Assert.Equal(["Init: Lua 5.4, scripts ready", "Game started", "First frame of the game"], lines[..3]);
        // The menu opens in real loading time and the timer fires in game time, so these two lines
        // may come in either order. Both must lie at positions 3 and 4.
        Assert.Contains("Main menu opened", lines[3..5]);
        Assert.Matches(@"^Welcome timer \d+ fired after 1000 ms$", lines[3..5].Single(l => l != "Main menu opened"));
        // From position 5 up to the last line come the answers to the presses at frames 3000, 3200
        // and 3400: open, close, open. The question is still open when the frames run out.
        Assert.Equal(["Confirm opened: Quit?", "Confirm closed", "Confirm opened: Quit?"], lines[5..^1]);
        Assert.Equal("OnApplicationQuit!", lines[^1]);
        Assert.Matches(@"Ran 3600 frames", output);
        Assert.DoesNotContain("[ERROR]", output);
    }

    static (int Code, string Output, string Errors) Player(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Repository,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(PlayerAssembly);
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using Process process = Process.Start(start)!;
        // Standard error is drained in the background while standard output is read to its end.
        // Reading one after the other could hang both processes once the unread pipe filled up.
        Task<string> errors = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output, errors.Result);
    }

    // The player's build sits beside this one: the same configuration and framework folder under src/Zorbit.Player/bin.
    static string PlayerAssembly
    {
        // The part of the test's base folder below its own bin is reused: a test running from
        // bin/Debug/X looks for the player in src/Zorbit.Player/bin/Debug/X.
        get
        {
            string build = Path.GetRelativePath(Path.Combine(Repository, "tests", "Zorbit.Tests", "bin"), AppContext.BaseDirectory);
            return Path.Combine(Repository, "src", "Zorbit.Player", "bin", build, "Zorbit.Player.dll");
        }
    }

    static string Repository { get; } = FindRepository();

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

    /// <summary>
    /// Group 1 is the message after a timestamp of the form [12:34:56.7890]. Multiline lets ^ and $
    /// match at each line, and output without such a stamp is skipped.
    /// </summary>
    [GeneratedRegex(@"^\[\d\d:\d\d:\d\d\.\d{4}\](.*)$", RegexOptions.Multiline)]
    private static partial Regex LogLine();
}
