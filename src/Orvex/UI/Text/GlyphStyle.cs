namespace Orvex.UI;

/// <summary>How a glyph is drawn on top of its font's outline.</summary>
[Flags]
internal enum GlyphStyle : byte
{
    Regular = 0,
    Bold = 1,
    Italic = 2,
}
