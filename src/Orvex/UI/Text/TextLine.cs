namespace Orvex.UI;

/// <summary>One line of a laid-out text, in canvas units.</summary>
internal struct TextLine
{
    /// <summary>Index of the line's first character in the layout's character list.</summary>
    public int Start;

    /// <summary>Index after the line's last character (a line break that ends the line is not part of it).</summary>
    public int End;

    /// <summary>Width without trailing spaces (with the ellipsis when the line ends in one).</summary>
    public float Width;

    /// <summary>Distance from the top of the block to the top of the line.</summary>
    public float Top;

    /// <summary>Height above the baseline.</summary>
    public float Ascent;

    /// <summary>Depth below the baseline.</summary>
    public float Descent;

    /// <summary>Distance from this line's top to the next line's top.</summary>
    public float Advance;

    /// <summary>The line's left end, in the element's own space, once placed.</summary>
    public float Left;

    /// <summary>The baseline's height, in the element's own space, once placed.</summary>
    public float Baseline;

    /// <summary>True when glyphs past <see cref="End"/> were cut off and "…" stands for them.</summary>
    public bool Ellipsis;

    /// <summary>True when the line's paragraph runs right to left.</summary>
    public bool RightToLeft;

    public readonly float Bottom => Top + Ascent + Descent;
}
