namespace Orvex.UI;

/// <summary>
/// Clips its own graphic and its children to the element's rectangle (its screen-aligned bounds when
/// rotated), with no graphic needed. Elements wholly outside the rectangle cost nothing to draw. Use it for
/// scroll view viewports.
/// </summary>
public sealed class RectMask2D : Behaviour
{
    RectMask2D()
    {
    }

    /// <inheritdoc/>
    protected override void Awake() => UIElement.EnsureRect(this);
}
