using Orvex.Rendering;
using SkiaSharp;

namespace Orvex;

/// <summary>Draws screenshots on the CPU with the <see cref="SoftwareRenderer"/>: what headless runs capture with.</summary>
public sealed class SoftwareScreenRasterizer : IScreenRasterizer, IDisposable
{
    readonly SoftwareRenderer _renderer = new();

    /// <inheritdoc/>
    public ScreenImage Rasterize(DrawList list, int scale)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(scale);
        using SKBitmap bitmap = _renderer.Render(list, scale);
        byte[] rgba = ScreenImage.ReadRgba(bitmap) ?? throw new InvalidOperationException($"The {bitmap.Width}x{bitmap.Height} frame could not be read as RGBA.");
        return new ScreenImage(bitmap.Width, bitmap.Height, rgba);
    }

    /// <summary>Frees the renderer's copies of textures.</summary>
    public void Dispose() => _renderer.Dispose();
}
