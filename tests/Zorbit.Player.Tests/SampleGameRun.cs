using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Zorbit.Player.Tests;

/// <summary>
/// One run of the player in a process of its own, with what it printed. The shell's scripts and modules live
/// as long as their process, so runs in the test process would hand their state (Lua modules, counters) to
/// the runs after them; a process per run starts every game as a phone does.
/// </summary>
internal sealed partial class SampleGameRun
{
    // A hung game must not hang the test run; a whole run takes a few seconds.
    static readonly TimeSpan s_limit = TimeSpan.FromMinutes(2);

    SampleGameRun(int exitCode, string output, string errors)
    {
        ExitCode = exitCode;
        Output = output;
        ErrorOutput = errors;
        // The shell's errors are printed once, on standard output; the engine's own on standard error.
        Errors = output.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("[ERROR]", StringComparison.Ordinal))
            .Concat(errors.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("Error: ", StringComparison.Ordinal)))
            .ToList();
        Infos = output.Split('\n').Select(l => LogLine().Match(l.TrimEnd('\r'))).Where(m => m.Success).Select(m => m.Groups[1].Value).ToList();
    }

    /// <summary>The player's exit code.</summary>
    public int ExitCode { get; }

    /// <summary>Everything the player printed to its standard output.</summary>
    public string Output { get; }

    /// <summary>Everything the player printed to its standard error.</summary>
    public string ErrorOutput { get; }

    /// <summary>The first lines of the errors reported: the shell's on standard output, then the engine's on standard error.</summary>
    public IReadOnlyList<string> Errors { get; }

    /// <summary>The messages of the game's log lines, without their time stamps, in order.</summary>
    public List<string> Infos { get; }

    /// <summary>The sample game's product folder in this repository.</summary>
    public static string ProductFolder()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Zorbit.slnx")))
            {
                return Path.Combine(folder.FullName, "game", "Product");
            }
        }
        throw new DirectoryNotFoundException("The repository holding Zorbit.slnx was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Plays the player built beside the tests with <paramref name="arguments"/> and waits for it to end.</summary>
    public static SampleGameRun Play(params string[] arguments) => Start(null, arguments).Wait();

    /// <summary>Starts the player built beside the tests, with <paramref name="environment"/> added to this process's, and returns at once.</summary>
    public static Running Start(IReadOnlyDictionary<string, string>? environment, params string[] arguments)
    {
        ProcessStartInfo start = PlayerProcess(arguments);
        foreach ((string name, string value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }
        Process process = Process.Start(start) ?? throw new InvalidOperationException("The player's process did not start.");
        return new Running(process, arguments);
    }

    /// <summary>How to start the player built beside the tests with <paramref name="arguments"/>, its output redirected.</summary>
    public static ProcessStartInfo PlayerProcess(IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Zorbit.Player.dll"));
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        return start;
    }

    /// <summary>A player process that was started and has not been waited for.</summary>
    internal sealed class Running(Process process, string[] arguments)
    {
        readonly Task<string> _output = process.StandardOutput.ReadToEndAsync();
        readonly Task<string> _errors = process.StandardError.ReadToEndAsync();

        public bool HasExited => process.HasExited;

        /// <summary>Waits for the run to end and returns what it printed.</summary>
        public SampleGameRun Wait()
        {
            using (process)
            {
                if (!process.WaitForExit(s_limit))
                {
                    process.Kill(entireProcessTree: true);
                    throw new TimeoutException($"The player did not end within {s_limit}: {string.Join(' ', arguments)}");
                }
                return new SampleGameRun(process.ExitCode, _output.Result, _errors.Result);
            }
        }
    }

    // "[HH:mm:ss.ffff]message", the form of the shell's log lines.
    [GeneratedRegex(@"^\[\d\d:\d\d:\d\d\.\d+\](.*)$")]
    private static partial Regex LogLine();
}
