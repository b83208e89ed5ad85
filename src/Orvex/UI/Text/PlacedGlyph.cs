namespace Orvex.UI;

/// <summary>A glyph bitmap placed in a text's rectangle, in the element's own space.</summary>
internal struct PlacedGlyph
{
    public Rect Rect;
    public Rect Uv;
    public Texture2D Page;

    /// <summary>Index of the character in the layout's character list.</summary>
    public int Char;

    public bool HasColor;
    public Color Color;
}
