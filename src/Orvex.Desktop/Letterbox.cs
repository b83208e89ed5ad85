namespace Orvex.Desktop;

/// <summary>Places a screen of fixed aspect in a window of any size: as large as fits, centred, bars on the other sides.</summary>
public static class Letterbox
{
    /// <summary>
    /// The largest rectangle of aspect <paramref name="aspectWidth"/>:<paramref name="aspectHeight"/> that fits
    /// in <paramref name="outerWidth"/> × <paramref name="outerHeight"/> pixels, centred. It is at least 1 × 1.
    /// </summary>
    public static PixelRect Fit(int outerWidth, int outerHeight, int aspectWidth, int aspectHeight)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(aspectWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(aspectHeight);
        outerWidth = Math.Max(1, outerWidth);
        outerHeight = Math.Max(1, outerHeight);
        int width;
        int height;
        // Compare outerWidth/outerHeight with aspectWidth/aspectHeight without rounding.
        if ((long)outerWidth * aspectHeight > (long)outerHeight * aspectWidth)
        {
            height = outerHeight;
            width = (int)Math.Round((double)outerHeight * aspectWidth / aspectHeight);
        }
        else
        {
            width = outerWidth;
            height = (int)Math.Round((double)outerWidth * aspectHeight / aspectWidth);
        }
        width = Math.Clamp(width, 1, outerWidth);
        height = Math.Clamp(height, 1, outerHeight);
        return new PixelRect((outerWidth - width) / 2, (outerHeight - height) / 2, width, height);
    }
}
