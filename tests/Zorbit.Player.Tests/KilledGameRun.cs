using System.Diagnostics;

namespace Zorbit.Player.Tests;

/// <summary>A player run in its own process that is killed, as a phone kills an app, once it has logged a line.</summary>
internal static class KilledGameRun
{
    static readonly TimeSpan s_limit = TimeSpan.FromMinutes(2);

    /// <summary>
    /// Plays the player with <paramref name="arguments"/> and kills its process as soon as a line of its output
    /// contains <paramref name="line"/>; returns the output up to then. Fails when the line never comes.
    /// </summary>
    public static string KillAfter(string line, params string[] arguments)
    {
        using Process process = Process.Start(SampleGameRun.PlayerProcess(arguments)) ?? throw new InvalidOperationException("The player's process did not start.");
        var seen = new TaskCompletionSource();
        var output = new System.Text.StringBuilder();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                seen.TrySetException(new InvalidOperationException($"The player ended without '{line}':\n{output}"));
                return;
            }
            lock (output)
            {
                output.AppendLine(e.Data);
            }
            if (e.Data.Contains(line, StringComparison.Ordinal))
            {
                process.Kill(entireProcessTree: true);
                seen.TrySetResult();
            }
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!seen.Task.Wait(s_limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"No '{line}' within {s_limit}: {string.Join(' ', arguments)}");
        }
        seen.Task.GetAwaiter().GetResult();
        process.WaitForExit();
        lock (output)
        {
            return output.ToString();
        }
    }
}
