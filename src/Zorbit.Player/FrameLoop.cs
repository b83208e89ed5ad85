/*
 * Plays the run as a loop of single frames, going on until the frame limit is reached or the
 * engine stops. Each pass asks for the screenshots due, moves the fixed clock or waits for the
 * real one, lets the product watch and the caller's callback work, and then plays the frame
 * through the window or straight through the engine. What depends on the finished frame follows:
 * input recording, layout checks, turning the device and stats. After the loop the totals are
 * printed, and the recording, screenshot and layout results are joined into the return value.
 */
using System.Diagnostics;
using Orvex;
using Orvex.Desktop;
using Zorbit.Player.Devices;
using Zorbit.Player.Input;
using Zorbit.Player.Stats;

namespace Zorbit.Player;

/// <summary>
/// The frames of a run: paces them, takes the screenshots and checks the layout at their frames, and at
/// the end says how the frames went, with the layout check's faults, the stats and the reports.
/// </summary>
internal sealed class FrameLoop(PlayerOptions options, TextWriter output, TextWriter errors)
{
    /// <summary>Plays the frames; false when a screenshot or the recording was not written or the layout check found faults.</summary>
    public bool Run(Engine engine, EmulatedDevice device, ManualClock? fixedClock, ProductWatch? watch, LoggedErrors logged, PlayerStats? stats, RunReports reports, Action betweenFrames)
    {
        DesktopWindow? window = device.Window;
        int layoutFaults = 0;
        int? limit = options.FrameLimit;
        // A fixed clock may only be passed when FixedDeltaTime is set; both uses of the value rely
        // on that.
        string pace = fixedClock is not null ? $"{options.FixedDeltaTime!.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)} s of game time a frame" : $"{options.FrameRate} fps on the real clock";
        string length = limit is null ? "until the window closes" : $"for {limit} frames";
        string model = options.DeviceModel is { } m ? $"{m.Name} screen {Orvex.Screen.Width}x{Orvex.Screen.Height}" : $"{Orvex.Screen.Width}x{Orvex.Screen.Height} screen";
        output.WriteLine($"Zorbit player: {(window is null ? $"headless, {model}" : $"window {options.Window}, {model}")}, {pace}, {length}.");

        InputRecorder? recorder = options.RecordFile is null ? null : new InputRecorder();
        var summary = new FrameSummary();
        var work = new Stopwatch();
        var total = Stopwatch.StartNew();
        double frameSeconds = 1.0 / options.FrameRate;
        for (int i = 0; (limit is null || i < limit) && engine.IsRunning; i++)
        {
            // The number the coming frame will get. If Time.FrameCount equals it after the call, a
            // frame was really played; the checks below depend on that.
            int frame = Time.FrameCount + 1;
            foreach (ScreenshotRequest shot in options.Screenshots)
            {
                if (shot.Frame == frame)
                {
                    ScreenCapture.CaptureScreenshot(shot.File);
                }
            }
            if (fixedClock is not null)
            {
                fixedClock.Advance(options.FixedDeltaTime!.Value);
            }
            else if (window is null)
            {
                // Due times count from the start of the run, so one slow frame does not delay the
                // later ones: at 60 fps pass 120 is due at 2 s.
                WaitUntil(total, i * frameSeconds);
            }
            watch?.PackIfChanged();
            betweenFrames();
            // Started only now, so packing and the callback do not count as frame work.
            work.Restart();
            if (window is not null)
            {
                window.RunFrame(engine);
            }
            else
            {
                engine.Frame();
            }
            work.Stop();
            recorder?.Capture();
            if (Time.FrameCount == frame)
            {
                if (options.CheckLayout)
                {
                    foreach (ScreenshotRequest shot in options.Screenshots)
                    {
                        if (shot.Frame == frame)
                        {
                            layoutFaults += device.CheckLayout($"at frame {frame} ({Path.GetFileName(shot.File)})");
                        }
                    }
                }
                device.TurnIfAsked();
            }
            stats?.AfterFrame(window?.LastFrameWork);
            // Throwing here skips all the closing reports below.
            if (AppEngine.EngineInstance?.StartupFailure is { } failure)
            {
                throw new StartupException(failure);
            }
            // The first pass is left out of the summary.
            if (i > 0 && Time.FrameCount == frame)
            {
                summary.Add(Time.UnscaledDeltaTime, window?.LastFrameWork.TotalSeconds ?? work.Elapsed.TotalSeconds);
            }
        }
        int played = Time.FrameCount;
        output.WriteLine(summary.Describe(played, total.Elapsed.TotalSeconds));
        bool laidOut = true;
        if (options.CheckLayout)
        {
            layoutFaults += device.CheckLayout($"at the end (frame {played})");
            if (layoutFaults > 0)
            {
                errors.WriteLine($"Zorbit player: the layout check found {layoutFaults} {(layoutFaults == 1 ? "fault" : "faults")} (lines above).");
                laidOut = false;
            }
        }
        if (stats is not null)
        {
            output.WriteLine(stats.Summary());
        }
        // Both results are stored before they are combined, so a recording that fails does not
        // keep the screenshots from being reported.
        bool recorded = recorder is null || reports.SaveRecording(recorder, played);
        bool written = reports.Screenshots(played, logged);
        return written && recorded && laidOut;
    }

    /// <summary>
    /// Sleeps until about 1 ms before the due time and spins the rest, since a sleep can overrun.
    /// With 16 ms left it sleeps 15; a time already past returns at once.
    /// </summary>
    static void WaitUntil(Stopwatch clock, double seconds)
    {
        double remaining = seconds - clock.Elapsed.TotalSeconds;
        if (remaining > 0.002)
        {
            Thread.Sleep(TimeSpan.FromSeconds(remaining - 0.001));
        }
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            Thread.SpinWait(50);
        }
    }
}
