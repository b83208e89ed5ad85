namespace Orvex.UI;

/// <summary>Which way a slider's value grows.</summary>
public enum SliderDirection
{
    /// <summary>From the left edge to the right edge.</summary>
    LeftToRight,
    /// <summary>From the right edge to the left edge.</summary>
    RightToLeft,
    /// <summary>From the bottom edge to the top edge.</summary>
    BottomToTop,
    /// <summary>From the top edge to the bottom edge.</summary>
    TopToBottom,
}
