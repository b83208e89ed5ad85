using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Zorbit.Tests;

/// <summary>The player, as its own process, plays the sample game headless on the emulated phone.</summary>
public sealed partial class SamplePlayerRunTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("zorbit-sample-run-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void The_sample_game_starts_greets_and_quits_after_a_confirmed_back_key()
    {
        string input = Path.Combine(_root, "input.txt");
        // 0.05 s a frame: the first press lapses 2 s later; the second is confirmed by the third, half a second on.
        File.WriteAllText(input, "40 back\n100 back\n110 back\n");

        (int code, string output, string errors) = Player(
            "--headless", "--platform", "android", "--product", Path.Combine(Repository, "game", "Product"),
            "--device", Path.Combine(_root, "device"), "--frames", "200", "--fixed-dt", "0.05", "--input", input);

        Assert.True(code == 0, errors);
        Assert.Contains("playing the scene 'Main'", output);
        List<string> lines = LogLine().Matches(output).Select(static m => m.Groups[1].Value).ToList();
        Assert.Equal("Init: Lua 5.4, scripts ready", lines[0]);
        Assert.Equal("Game started", lines[1]);
        Assert.Equal("First frame of the game", lines[2]);
        Assert.Matches(@"^Welcome timer \d+ fired after 1000 ms$", lines[3]);
        Assert.Equal([
            "Press back again within 2000 ms to quit",
            "Quit not confirmed",
            "Press back again within 2000 ms to quit",
            "Back key pressed again: quitting",
        ], lines[4..]);
        // The quit lands at the start of the frame after the confirming press, long before the 200 asked for.
        Assert.Matches(@"Ran 11[01] frames", output);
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
        Task<string> errors = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output, errors.Result);
    }

    // The player's build sits beside this one: the same configuration and framework folder under src/Zorbit.Player/bin.
    static string PlayerAssembly
    {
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

    [GeneratedRegex(@"^\[\d\d:\d\d:\d\d\.\d{4}\](.*)$", RegexOptions.Multiline)]
    private static partial Regex LogLine();
}
