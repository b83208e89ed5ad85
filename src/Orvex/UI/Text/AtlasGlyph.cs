namespace Orvex.UI;

/// <summary>Where a rasterised glyph lies in the atlas and how it sits on the pen position, in pixels.</summary>
/// <param name="Page">The atlas page holding the glyph; null for glyphs with nothing to draw (spaces).</param>
/// <param name="Uv">The glyph's area of the page in texture coordinates (from the lower-left corner).</param>
/// <param name="Left">Distance from the pen position to the bitmap's left edge.</param>
/// <param name="Top">Height of the bitmap's top edge above the baseline.</param>
/// <param name="Width">Bitmap width.</param>
/// <param name="Height">Bitmap height.</param>
/// <param name="IsColor">True when the bitmap holds the glyph's own colours rather than white coverage.</param>
internal readonly record struct AtlasGlyph(Texture2D? Page, Rect Uv, int Left, int Top, int Width, int Height, bool IsColor = false);
