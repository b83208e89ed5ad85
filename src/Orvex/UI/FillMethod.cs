namespace Orvex.UI;

/// <summary>How a <see cref="ImageType.Filled"/> image grows with its fill amount.</summary>
public enum FillMethod
{
    /// <summary>From the left edge (origin 0) or the right edge (origin 1).</summary>
    Horizontal,

    /// <summary>From the bottom edge (origin 0) or the top edge (origin 1).</summary>
    Vertical,

    /// <summary>A quarter turn around a corner: origin 0 lower-left, 1 upper-left, 2 upper-right, 3 lower-right.</summary>
    Radial90,

    /// <summary>A half turn around the middle of an edge: origin 0 bottom, 1 left, 2 top, 3 right.</summary>
    Radial180,

    /// <summary>A full turn around the centre, starting from the direction of origin 0 bottom, 1 right, 2 top, 3 left.</summary>
    Radial360,
}
