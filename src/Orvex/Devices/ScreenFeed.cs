using System.Globalization;

namespace Orvex;

/// <summary>
/// Writes the screen into a folder as PNG frames for another engine's camera to look at. A frame is drawn
/// on the frame thread and written by a worker: first under a name readers skip, then renamed, so a reader
/// never opens half a file. Frame names grow with time, so the newest is the greatest name, also across
/// runs. A folder that cannot be written is reported once and the feed stops.
/// </summary>
internal sealed class ScreenFeed : IDisposable
{
    /// <summary>How many frames stay in the folder; older ones are deleted.</summary>
    public const int KeptFrames = 3;

    const string Prefix = "screen-";
    const string Extension = ".png";

    readonly string _folder;
    readonly double _interval;
    double _nextFrame = double.NegativeInfinity;
    long _lastStamp;
    Task? _writing;
    bool _stopped;

    public ScreenFeed(ScreenFeedSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentException.ThrowIfNullOrEmpty(settings.Folder);
        if (!(settings.IntervalSeconds > 0) || double.IsInfinity(settings.IntervalSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(settings), settings.IntervalSeconds, "The screen feed's interval must be a finite number of seconds above 0.");
        }
        _folder = Path.GetFullPath(settings.Folder);
        _interval = settings.IntervalSeconds;
    }

    /// <summary>Whether a frame is due at <paramref name="time"/> and the last one is written.</summary>
    public bool IsDue(double time)
    {
        if (_stopped || time < _nextFrame)
        {
            return false;
        }
        if (_writing is { IsCompleted: false })
        {
            return false;
        }
        if (_writing is { IsFaulted: true } failed)
        {
            Stop(failed.Exception!.GetBaseException());
            return false;
        }
        return true;
    }

    /// <summary>Starts writing <paramref name="frame"/>, drawn at <paramref name="time"/>.</summary>
    public void Write(ScreenImage frame, double time)
    {
        _nextFrame = time + _interval;
        // Ticks of the wall clock keep names growing across runs; two frames within one tick still differ.
        _lastStamp = Math.Max(DateTime.UtcNow.Ticks, _lastStamp + 1);
        string name = Prefix + _lastStamp.ToString("D19", CultureInfo.InvariantCulture) + Extension;
        _writing = Task.Run(() => Save(frame, name));
    }

    /// <summary>The newest frame in <paramref name="folder"/>, or null when it holds none (or does not exist).</summary>
    public static string? NewestFrame(string folder)
    {
        try
        {
            string? newest = null;
            foreach (string file in Directory.EnumerateFiles(folder, Prefix + "*"))
            {
                if (IsFrame(file) && (newest is null || string.CompareOrdinal(file, newest) > 0))
                {
                    newest = file;
                }
            }
            return newest;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Waits for the frame being written.</summary>
    public void Dispose()
    {
        try
        {
            _writing?.Wait();
        }
        catch (AggregateException ex)
        {
            Stop(ex.GetBaseException());
        }
    }

    static bool IsFrame(string path)
    {
        string name = Path.GetFileName(path);
        return name.StartsWith(Prefix, StringComparison.Ordinal) && name.EndsWith(Extension, StringComparison.Ordinal)
            && name.Length == Prefix.Length + 19 + Extension.Length;
    }

    void Save(ScreenImage frame, string name)
    {
        Directory.CreateDirectory(_folder);
        string path = Path.Combine(_folder, name);
        string partial = path + ".partial";
        File.WriteAllBytes(partial, frame.EncodePng());
        File.Move(partial, path, overwrite: true);
        string[] frames = Directory.GetFiles(_folder, Prefix + "*").Where(IsFrame).ToArray();
        Array.Sort(frames, StringComparer.Ordinal);
        for (int i = 0; i < frames.Length - KeptFrames; i++)
        {
            try
            {
                File.Delete(frames[i]);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A reader on Windows may hold it open; the next frame deletes it.
            }
        }
    }

    void Stop(Exception error)
    {
        if (_stopped)
        {
            return;
        }
        _stopped = true;
        Console.LogError($"The screen feed into '{_folder}' stopped: {error.Message}");
    }
}
