namespace Orvex.UI;

/// <summary>A glyph bitmap placed in a text's rectangle, in the element's own space.</summary>
internal struct PlacedGlyph
{
    public Rect Rect;
    public Rect Uv;
    public Texture2D Page;

    /// <summary>Index of the glyph in the layout's glyph list; -1 for the "…" that ends a cut line.</summary>
    public int Char;

    public bool HasColor;
    public Color Color;

    /// <summary>True when the bitmap holds its own colours (emoji), which the text's colour must not tint.</summary>
    public bool IsColorGlyph;
}
