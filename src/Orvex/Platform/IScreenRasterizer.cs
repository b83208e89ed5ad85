using Orvex.Rendering;

namespace Orvex;

/// <summary>
/// Turns a frame's draw list into pixels, for <see cref="ScreenCapture"/>: the window backend draws it on
/// the graphics device, headless runs draw it on the CPU.
/// </summary>
public interface IScreenRasterizer
{
    /// <summary>
    /// Draws <paramref name="list"/> over opaque black, every coordinate multiplied by <paramref name="scale"/>,
    /// into an image of <see cref="DrawList.Width"/> × <paramref name="scale"/> by
    /// <see cref="DrawList.Height"/> × <paramref name="scale"/> pixels.
    /// </summary>
    ScreenImage Rasterize(DrawList list, int scale);
}
