namespace Orvex.UI;

/// <summary>
/// A visible character of a text after its rich-text tags are taken out, with its style; once shaped, a
/// glyph of the text, which carries the style, code point and source position of the character that
/// starts its cluster.
/// </summary>
internal struct LayoutChar
{
    /// <summary>The Unicode code point.</summary>
    public int CodePoint;

    /// <summary>Index of the character's first UTF-16 unit in the source string.</summary>
    public int SourceIndex;

    /// <summary>True when a colour tag sets <see cref="Color"/>.</summary>
    public bool HasColor;

    public Color Color;

    /// <summary>The size a size tag gives, or 0 for the text's own size.</summary>
    public float SizeTag;

    public GlyphStyle Style;

    /// <summary>The face that draws the character, chosen along the fallback chain.</summary>
    public FontFace Face;

    public ushort Glyph;

    /// <summary>Pen advance per unit of size.</summary>
    public float Advance;

    /// <summary>How far the glyph sits right of its pen position, per unit of size (marks, kerning pairs).</summary>
    public float OffsetX;

    /// <summary>How far the glyph sits above the baseline, per unit of size.</summary>
    public float OffsetY;

    /// <summary>The bidirectional embedding level: even runs left to right, odd right to left.</summary>
    public byte Level;

    /// <summary>True for the paragraph's direction being right to left.</summary>
    public bool RightToLeftParagraph;

    /// <summary>True for the first glyph of a grapheme cluster: carets and line breaks go only before such glyphs.</summary>
    public bool ClusterStart;

    /// <summary>The glyph's left pen position, in the element's own space, once placed (visual order, so for a right-to-left glyph its right edge is <see cref="X"/> plus <see cref="PlacedAdvance"/>).</summary>
    public float X;

    /// <summary>The pen advance at the size the character was placed at.</summary>
    public float PlacedAdvance;

    public readonly bool IsSpace => CodePoint is ' ' or '\t' or 0x3000 or 0xA0;

    public readonly bool IsLineBreak => CodePoint == '\n';

    public readonly bool IsRightToLeft => (Level & 1) != 0;

    /// <summary>True for the bidi marks, embeddings, overrides and isolates, which steer the order and draw nothing.</summary>
    public readonly bool IsBidiControl => CodePoint is 0x061C or 0x200E or 0x200F or >= 0x202A and <= 0x202E or >= 0x2066 and <= 0x2069;
}
