namespace Orvex.UI;

/// <summary>How a <see cref="CanvasScaler"/> chooses the scale factor of its canvas.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed number of screen pixels per canvas unit (<see cref="CanvasScaler.ScaleFactor"/>).</summary>
    ConstantPixelSize,

    /// <summary>Scale so that the reference resolution fills the screen, following <see cref="CanvasScaler.ScreenMatchMode"/>.</summary>
    ScaleWithScreenSize,
}
