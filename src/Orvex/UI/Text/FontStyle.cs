namespace Orvex.UI;

/// <summary>The style a whole <see cref="Text"/> is set in; rich-text tags can add bold and italic to parts.</summary>
public enum FontStyle
{
    /// <summary>Upright, regular weight.</summary>
    Normal,

    /// <summary>Heavier strokes.</summary>
    Bold,

    /// <summary>Slanted.</summary>
    Italic,

    /// <summary>Heavier and slanted.</summary>
    BoldAndItalic,
}
