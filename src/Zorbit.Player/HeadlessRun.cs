/*
 * Drives an engine frame by frame with no window. Each pass waits for its slot on the engine's
 * clock, times the engine's work and hands step and work to a FrameSummary, whose text is written
 * at the end. The loop also ends early once the engine stops running.
 */
using System.Diagnostics;
using Orvex;

namespace Zorbit.Player;

/// <summary>Runs the engine without a window for a fixed number of frames on the real clock, paced to a frame rate.</summary>
internal static class HeadlessRun
{
    public static int Run(int frames, int fps, TextWriter output)
    {
        string deviceRoot = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Zorbit", "Devices", "Android");
        using var engine = new Engine(new EngineOptions
        {
            Clock = new RealClock(),
            Application = ApplicationSettings.ForProfile(DevicePlatform.Android, deviceRoot),
            MaximumDeltaTime = 1.0 / 3.0,
        });
        output.WriteLine($"Zorbit player: there is no window yet, so the engine runs headless for {frames} frames at {fps} fps.");

        var summary = new FrameSummary();
        var work = new Stopwatch();
        double frameSeconds = 1.0 / fps;
        double start = engine.Clock.Now;
        for (int i = 0; i < frames && engine.IsRunning; i++)
        {
            // Deadlines count from the start, not from the frame before, so one late frame does
            // not push back the rest: at 50 fps, i = 3 is due at start + 0.06 s.
            WaitUntil(engine.Clock, start + i * frameSeconds);
            work.Restart();
            engine.Frame();
            work.Stop();
            // The first frame follows no paced frame, so its step is left out; n frames give n - 1
            // samples.
            if (i > 0)
            {
                summary.Add(Time.UnscaledDeltaTime, work.Elapsed.TotalSeconds);
            }
        }
        double total = engine.Clock.Now - start;
        output.WriteLine(summary.Describe(Time.FrameCount, total));
        return 0;
    }

    static void WaitUntil(IClock clock, double deadline)
    {
        double remaining = deadline - clock.Now;
        // Sleep can wake late, so it gets 1 ms less than remains (10 ms left sleeps 9) and the
        // spin covers the rest.
        if (remaining > 0.002)
        {
            Thread.Sleep(TimeSpan.FromSeconds(remaining - 0.001));
        }
        while (clock.Now < deadline)
        {
            Thread.SpinWait(50);
        }
    }
}
