using System.Runtime.CompilerServices;
using SkiaSharp;

namespace Orvex.UI;

/// <summary>
/// The Skia typeface of a <see cref="Font"/>, with its metrics and glyph advances per unit of font size.
/// Made once per font and kept as long as the font lives.
/// </summary>
internal sealed class FontFace
{
    const float MeasureSize = 64f;

    static readonly ConditionalWeakTable<Font, FontFace> s_faces = new();

    readonly SKFont _measure;
    readonly Dictionary<int, ushort> _glyphs = new();
    readonly Dictionary<ushort, float> _advances = new();
    readonly ushort[] _oneGlyph = new ushort[1];
    readonly float[] _oneWidth = new float[1];

    FontFace(Font font)
    {
        using SKData data = SKData.CreateCopy(font.Data);
        Typeface = SKTypeface.FromData(data)
            ?? throw new InvalidDataException($"The font '{font.Name}' could not be read as a TrueType or OpenType font.");
        Name = font.Name;
        _measure = new SKFont(Typeface, MeasureSize) { Hinting = SKFontHinting.None, Subpixel = true, LinearMetrics = true };
        SKFontMetrics metrics = _measure.Metrics;
        Ascent = -metrics.Ascent / MeasureSize;
        Descent = metrics.Descent / MeasureSize;
        Leading = metrics.Leading / MeasureSize;
    }

    public string Name { get; }

    public SKTypeface Typeface { get; }

    /// <summary>Height above the baseline per unit of size.</summary>
    public float Ascent { get; }

    /// <summary>Depth below the baseline per unit of size.</summary>
    public float Descent { get; }

    /// <summary>Extra space between lines per unit of size.</summary>
    public float Leading { get; }

    public static FontFace Of(Font font) => s_faces.GetValue(font, static f => new FontFace(f));

    /// <summary>The glyph for a Unicode code point, or 0 when the font has none.</summary>
    public ushort GlyphFor(int codePoint)
    {
        if (!_glyphs.TryGetValue(codePoint, out ushort glyph))
        {
            glyph = _measure.GetGlyph(codePoint);
            _glyphs.Add(codePoint, glyph);
        }
        return glyph;
    }

    /// <summary>How far the pen moves after <paramref name="glyph"/>, per unit of size.</summary>
    public float Advance(ushort glyph)
    {
        if (!_advances.TryGetValue(glyph, out float advance))
        {
            _oneGlyph[0] = glyph;
            _measure.GetGlyphWidths(_oneGlyph, _oneWidth, Span<SKRect>.Empty, null);
            advance = _oneWidth[0] / MeasureSize;
            _advances.Add(glyph, advance);
        }
        return advance;
    }
}
