namespace Orvex.UI;

/// <summary>One rasterised glyph: a glyph of a face at a pixel size in a style.</summary>
internal readonly record struct GlyphKey(FontFace Face, ushort Glyph, int PixelSize, GlyphStyle Style);
