using SkiaSharp;

namespace Orvex.Rendering;

/// <summary>
/// Colour filters that multiply an image's colours by a tint, kept per tint colour: a frame uses few
/// colours, and making a filter per draw would cost a native object each time.
/// </summary>
internal sealed class TintFilters : IDisposable
{
    const int Kept = 256;

    readonly Dictionary<SKColor, SKColorFilter> _filters = new();

    /// <summary>The filter multiplying colours by the tint's red, green and blue (its alpha is applied by the paint).</summary>
    public SKColorFilter For(SKColor tint)
    {
        SKColor opaque = tint.WithAlpha(255);
        if (_filters.TryGetValue(opaque, out SKColorFilter? filter))
        {
            return filter;
        }
        if (_filters.Count == Kept)
        {
            Dispose();
        }
        filter = SKColorFilter.CreateBlendMode(opaque, SKBlendMode.Modulate);
        _filters.Add(opaque, filter);
        return filter;
    }

    public void Dispose()
    {
        foreach (SKColorFilter filter in _filters.Values)
        {
            filter.Dispose();
        }
        _filters.Clear();
    }
}
