namespace Orvex.UI;

/// <summary>A visible character of a text after its rich-text tags are taken out, with its style and glyph.</summary>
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

    /// <summary>The pen position before the character, in the element's own space, once placed.</summary>
    public float X;

    /// <summary>The pen advance at the size the character was placed at.</summary>
    public float PlacedAdvance;

    public readonly bool IsSpace => CodePoint is ' ' or '\t' or 0x3000 or 0xA0;

    public readonly bool IsLineBreak => CodePoint == '\n';
}
