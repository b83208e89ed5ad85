namespace Orvex.UI.LoopScroll;

/// <summary>
/// The corner of a <see cref="LoopListView"/>'s content where its first item sits. Items run from there
/// along the list's axis (down from an upper corner, up from a lower one, rightwards from a left corner,
/// leftwards from a right one), and the cells of a grid line fill from its side across.
/// </summary>
public enum LoopListCorner
{
    /// <summary>The first item at the top left.</summary>
    UpperLeft,

    /// <summary>The first item at the top right.</summary>
    UpperRight,

    /// <summary>The first item at the bottom left.</summary>
    LowerLeft,

    /// <summary>The first item at the bottom right.</summary>
    LowerRight,
}
