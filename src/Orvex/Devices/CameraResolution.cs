namespace Orvex;

/// <summary>
/// The largest picture an emulated camera delivers: 1920×1080 pixels, either way up, like the preview of a
/// phone's camera. A larger image, folder picture or screen-feed frame is scaled down to fit, keeping its shape.
/// </summary>
public static class CameraResolution
{
    /// <summary>The most pixels along the longer side of a camera picture.</summary>
    public const int LongSide = 1920;

    /// <summary>The most pixels along the shorter side of a camera picture.</summary>
    public const int ShortSide = 1080;

    /// <summary>The size a <paramref name="width"/>×<paramref name="height"/> picture is delivered at: its own when it fits, else the largest of its shape that does.</summary>
    public static (int Width, int Height) Fit(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        int longer = Math.Max(width, height);
        int shorter = Math.Min(width, height);
        double scale = Math.Min(1.0, Math.Min((double)LongSide / longer, (double)ShortSide / shorter));
        if (scale >= 1.0)
        {
            return (width, height);
        }
        return (Math.Max(1, (int)Math.Round(width * scale)), Math.Max(1, (int)Math.Round(height * scale)));
    }
}
