namespace Orvex.UI;

/// <summary>Where a <see cref="Text"/> places its lines in its rectangle: vertically upper, middle or lower; horizontally left, centre or right.</summary>
public enum TextAnchor
{
    /// <summary>Lines start at the top, each pushed to the left.</summary>
    UpperLeft,

    /// <summary>Lines start at the top, each centred.</summary>
    UpperCenter,

    /// <summary>Lines start at the top, each pushed to the right.</summary>
    UpperRight,

    /// <summary>The block of lines is centred vertically, each line pushed to the left.</summary>
    MiddleLeft,

    /// <summary>The block of lines is centred vertically, each line centred.</summary>
    MiddleCenter,

    /// <summary>The block of lines is centred vertically, each line pushed to the right.</summary>
    MiddleRight,

    /// <summary>The block of lines ends at the bottom, each line pushed to the left.</summary>
    LowerLeft,

    /// <summary>The block of lines ends at the bottom, each line centred.</summary>
    LowerCenter,

    /// <summary>The block of lines ends at the bottom, each line pushed to the right.</summary>
    LowerRight,
}
