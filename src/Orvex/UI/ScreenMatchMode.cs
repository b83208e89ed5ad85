namespace Orvex.UI;

/// <summary>How <see cref="CanvasScaleMode.ScaleWithScreenSize"/> reconciles a screen whose shape differs from the reference resolution.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blend between matching the width (0) and the height (1) by <see cref="CanvasScaler.MatchWidthOrHeight"/>, on a logarithmic scale.</summary>
    MatchWidthOrHeight,

    /// <summary>Scale down until the whole reference resolution fits on the screen; the canvas is at least as large as the reference.</summary>
    Expand,

    /// <summary>Scale up until the reference resolution covers the screen; the canvas is at most as large as the reference.</summary>
    Shrink,
}
