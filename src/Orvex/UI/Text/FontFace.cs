using System.Runtime.CompilerServices;
using SkiaSharp;

namespace Orvex.UI;

/// <summary>
/// The Skia typeface of a <see cref="Font"/>, with its metrics and glyph advances per unit of font size,
/// and the HarfBuzz font that shapes runs of text in it (over the same bytes). Made once per font and
/// kept as long as the font lives.
/// </summary>
internal sealed class FontFace
{
    const float MeasureSize = 64f;

    static readonly ConditionalWeakTable<Font, FontFace> s_faces = new();

    readonly SKFont _measure;
    // The bytes HarfBuzz reads without copying; kept so that they live as long as the face.
    readonly SKData _data;
    readonly Dictionary<int, ushort> _glyphs = new();
    readonly Dictionary<ushort, float> _advances = new();
    readonly ushort[] _oneGlyph = new ushort[1];
    readonly float[] _oneWidth = new float[1];

    FontFace(Font font)
    {
        _data = SKData.CreateCopy(font.Data);
        Typeface = SKTypeface.FromData(_data)
            ?? throw new InvalidDataException($"The font '{font.Name}' could not be read as a TrueType or OpenType font.");
        Name = font.Name;
        using (var blob = new HarfBuzzSharp.Blob(_data.Data, (int)_data.Size, HarfBuzzSharp.MemoryMode.ReadOnly))
        using (var face = new HarfBuzzSharp.Face(blob, 0))
        {
            UnitsPerEm = Math.Max(1, face.UnitsPerEm);
            Shaper = new HarfBuzzSharp.Font(face);
        }
        Shaper.SetScale(UnitsPerEm, UnitsPerEm);
        Shaper.SetFunctionsOpenType();
        IsColor = HasTable("COLR") || HasTable("CBDT") || HasTable("sbix") || HasTable("SVG ");
        _measure = new SKFont(Typeface, MeasureSize) { Hinting = SKFontHinting.None, Subpixel = true, LinearMetrics = true };
        SKFontMetrics metrics = _measure.Metrics;
        Ascent = -metrics.Ascent / MeasureSize;
        Descent = metrics.Descent / MeasureSize;
        Leading = metrics.Leading / MeasureSize;
    }

    public string Name { get; }

    public SKTypeface Typeface { get; }

    /// <summary>The HarfBuzz font, scaled so that positions come out in font units.</summary>
    public HarfBuzzSharp.Font Shaper { get; }

    /// <summary>Font units per em: what shaped positions are divided by to get units of size.</summary>
    public int UnitsPerEm { get; }

    /// <summary>The words shaped in this face so far.</summary>
    public ShapedWords Words { get; } = new();

    /// <summary>True when the font draws (some) glyphs in colour: emoji fonts.</summary>
    public bool IsColor { get; }

    /// <summary>Height above the baseline per unit of size.</summary>
    public float Ascent { get; }

    /// <summary>Depth below the baseline per unit of size.</summary>
    public float Descent { get; }

    /// <summary>Extra space between lines per unit of size.</summary>
    public float Leading { get; }

    public static FontFace Of(Font font) => s_faces.GetValue(font, static f => new FontFace(f));

    /// <summary>True when <paramref name="font"/> has been read into a face.</summary>
    public static bool IsRead(Font font) => s_faces.TryGetValue(font, out _);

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

    bool HasTable(string tag)
    {
        uint value = (uint)(tag[0] << 24 | tag[1] << 16 | tag[2] << 8 | tag[3]);
        return Typeface.TryGetTableData(value, 0, 0, IntPtr.Zero) || Typeface.GetTableSize(value) > 0;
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
