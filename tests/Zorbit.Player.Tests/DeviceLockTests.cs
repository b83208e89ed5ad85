/*
 * Starts real player processes on one device folder to check that it admits one at a time. The
 * first player runs in the background until it reports its scene, a second must then fail, and
 * after the first is killed a third must succeed.
 */
using System.Diagnostics;

namespace Zorbit.Player.Tests;

/// <summary>One player per device folder: a second one is turned away, a killed one keeps nobody out.</summary>
public sealed class DeviceLockTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("zorbit-device-lock-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    string[] Arguments(string device, int frames) =>
        ["--headless", "--product", SampleGameRun.ProductFolder(), "--device", device, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)];

    [Fact]
    public async Task A_second_player_on_a_device_in_use_says_so_and_exits_1_and_a_killed_player_leaves_the_device_free()
    {
        // A million frames keep the first player running until the test kills it.
        string device = Path.Combine(_root, "device");
        using Process first = Process.Start(SampleGameRun.PlayerProcess(Arguments(device, 1_000_000))) ?? throw new InvalidOperationException("The player did not start.");
        try
        {
            var playing = new TaskCompletionSource();
            first.OutputDataReceived += (_, e) =>
            {
                if (e.Data?.Contains("Zorbit player: playing the scene", StringComparison.Ordinal) == true)
                {
                    playing.TrySetResult();
                }
            };
            first.ErrorDataReceived += (_, _) => { };
            first.BeginOutputReadLine();
            first.BeginErrorReadLine();
            // Only a player that has reached its scene surely holds the folder; starting the
            // second one earlier would leave it to chance which of them is refused.
            await playing.Task.WaitAsync(TimeSpan.FromMinutes(2));

            SampleGameRun second = SampleGameRun.Play(Arguments(device, 5));

            Assert.Equal(1, second.ExitCode);
            string line = Assert.Single(second.ErrorOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            Assert.Equal($"Zorbit player: the game cannot start. Another player is using the device folder '{device}'; give each player its own --device.", line);
            Assert.False(first.HasExited);
        }
        finally
        {
            first.Kill(entireProcessTree: true);
            // Kill only requests the end, so the third player must wait until the process is
            // really gone.
            first.WaitForExit();
        }

        SampleGameRun after = SampleGameRun.Play(Arguments(device, 5));
        Assert.Equal(0, after.ExitCode);
    }
}
