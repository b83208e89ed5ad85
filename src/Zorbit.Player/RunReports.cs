/*
 * Turns the results of a finished run into lines for the user: successes go to the output writer,
 * failures to the error writer. Each method handles one kind of result and calls none of the
 * others. The screenshot and recording methods also return false on failure, while the profile
 * method only prints its failure. The options supply the file names, and the methods that save a
 * recording or a profile expect theirs to be set.
 */
using Orvex;
using Orvex.Lua.Debugging;
using Zorbit.Player.Input;
using Zorbit.Player.Profiling;

namespace Zorbit.Player;

/// <summary>
/// What a run says it left behind when it ends: the screenshots written, the input recording saved, the
/// Lua profile and the recorded sound.
/// </summary>
internal sealed class RunReports(PlayerOptions options, TextWriter output, TextWriter errors)
{
    /// <summary>Reports each screenshot asked for; false when one was not written.</summary>
    public bool Screenshots(int played, LoggedErrors logged)
    {
        // A failed shot only clears this flag, so the loop still reports the remaining ones; with
        // no shots requested the result is true.
        bool written = true;
        foreach (ScreenshotRequest shot in options.Screenshots)
        {
            // Tested before looking for the file, so a picture left at that path by an earlier run
            // does not pass for a frame never reached: with 45 frames played, a shot of frame 60
            // is reported as not taken.
            if (shot.Frame > played)
            {
                errors.WriteLine($"Zorbit player: the screenshot of frame {shot.Frame} ({shot.File}) was not taken: the run ended after frame {played}.");
                written = false;
            }
            else if (logged.FirstMentioning($"'{shot.File}'") is { } failure)
            {
                errors.WriteLine($"Zorbit player: the screenshot of frame {shot.Frame} ({shot.File}) failed: {failure}");
                written = false;
            }
            else if (!File.Exists(shot.File))
            {
                errors.WriteLine($"Zorbit player: the screenshot of frame {shot.Frame} ({shot.File}) failed: no file was written.");
                written = false;
            }
            else
            {
                output.WriteLine($"Zorbit player: screenshot of frame {shot.Frame}: {shot.File}");
            }
        }
        return written;
    }

    /// <summary>Saves the input recorded over <paramref name="played"/> frames into --record's file; false when it could not be written.</summary>
    public bool SaveRecording(InputRecorder recorder, int played)
    {
        string file = options.RecordFile!;
        // The invariant culture keeps a decimal point in the step on every machine, so the option
        // can be copied from the comment as it stands.
        string pace = options.FixedDeltaTime is { } dt ? $"--fixed-dt {dt.ToString(System.Globalization.CultureInfo.InvariantCulture)}" : "the real clock";
        string screen = options.DeviceModel is { } model ? $" showing a {model.Name} (--device-model {model.Name})" : "";
        string comment = $"Recorded by the Zorbit player over {played} frames of a {options.Window} window{screen} on {pace}; play it with --input FILE and the same options.";
        try
        {
            // A bare name such as "run.txt" gives an empty folder, which CreateDirectory would
            // reject with an ArgumentException that the catch below does not handle.
            string? folder = Path.GetDirectoryName(file);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            File.WriteAllText(file, recorder.Script(comment));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Zorbit player: the recording could not be written to {file}: {ex.Message}");
            return false;
        }
        output.WriteLine($"Zorbit player: recorded {recorder.Count} input lines into {file}.");
        // Only a note: the file is already written, so the method still returns true.
        if (options.FixedDeltaTime is null)
        {
            output.WriteLine("Zorbit player: the run was on the real clock, so a playback reaches the same frames but not the same game times; record with --fixed-dt for a run that repeats.");
        }
        return true;
    }

    /// <summary>Writes the Lua profile into --profile's file and shows its table.</summary>
    public void WriteProfile(LuaProfiler profiler)
    {
        // Built outside the try because the table printed at the end comes from the same report,
        // even when the file cannot be written.
        var report = new ProfileReport(profiler.Stacks(), profiler.Interval);
        string file = options.ProfileFile!;
        try
        {
            report.Write(file);
            output.WriteLine($"Zorbit player: the Lua profile ({profiler.SampleCount} samples) is in {file}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Zorbit player: the Lua profile could not be written to {file}: {ex.Message}");
        }
        output.Write(report.Table());
    }

    /// <summary>Closes the sound recording (--audio-out) and says what it holds.</summary>
    public void SoundRecorded(RecordingAudioBackend recording)
    {
        // Disposed before the line is composed, so the length and counts are read from the closed
        // recording; those properties must stay readable after disposal.
        recording.Dispose();
        output.WriteLine($"Zorbit player: wrote {recording.SecondsWritten.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)} s of sound into {recording.WavPath}; {recording.SoundsStarted} sounds started, listed in {recording.OnsetsPath}.");
    }
}
