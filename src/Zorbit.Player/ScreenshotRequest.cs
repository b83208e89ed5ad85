using System.Globalization;

namespace Zorbit.Player;

/// <summary>A screenshot to take: the PNG file, and the frame whose picture it holds (frames count from 1).</summary>
internal sealed record ScreenshotRequest(string File, int Frame)
{
    /// <summary>Reads "FILE@FRAME", splitting at the last '@' so file names may hold one; null with the reason when malformed.</summary>
    public static ScreenshotRequest? Parse(string text, out string? error)
    {
        error = null;
        int at = text.LastIndexOf('@');
        if (at <= 0 || at == text.Length - 1)
        {
            error = $"--screenshot takes FILE@FRAME, such as shot.png@60, not '{text}'.";
            return null;
        }
        string frameText = text[(at + 1)..];
        if (!int.TryParse(frameText, NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
        {
            error = $"--screenshot {text}: the frame must be a whole number of at least 1, not '{frameText}'.";
            return null;
        }
        return new ScreenshotRequest(text[..at], frame);
    }
}
