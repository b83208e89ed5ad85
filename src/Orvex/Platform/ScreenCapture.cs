namespace Orvex;

/// <summary>Screenshots of what the game shows, written as PNG files.</summary>
public static class ScreenCapture
{
    /// <summary>The largest size multiplier a screenshot may use.</summary>
    public const int MaxSuperSize = 8;

    /// <summary>
    /// Writes the screen to the PNG file <paramref name="filename"/> once the current frame has been drawn
    /// (the next frame's drawing when called after it, for example from an end-of-frame task).
    /// <paramref name="superSize"/> multiplies the screen's width and height. A relative name is taken
    /// inside <see cref="Application.PersistentDataPath"/>; missing folders are created. A file that cannot
    /// be written is reported to the console.
    /// </summary>
    public static void CaptureScreenshot(string filename, int superSize = 1)
    {
        ArgumentException.ThrowIfNullOrEmpty(filename);
        if (superSize < 1 || superSize > MaxSuperSize)
        {
            throw new ArgumentOutOfRangeException(nameof(superSize), superSize, $"The size multiplier runs from 1 to {MaxSuperSize}.");
        }
        Engine engine = Engine.Require();
        string path = Path.GetFullPath(Path.Combine(engine.Settings.PersistentDataPath, filename));
        engine.Captures.Request(path, superSize);
    }
}
