namespace Orvex.UI;

/// <summary>
/// Clips the children of its element to the element's rectangle (its screen-aligned bounds when rotated).
/// The graphic on the mask's own object is drawn unless <see cref="ShowMaskGraphic"/> is off, so a panel
/// image can be both the background and the window its content scrolls in. Masks inside masks clip to
/// the overlap of their rectangles.
/// </summary>
public sealed class Mask : Behaviour
{
    [SerializeField] bool _showMaskGraphic = true;

    Mask()
    {
    }

    /// <summary>Whether the graphic on the mask's object is drawn itself.</summary>
    public bool ShowMaskGraphic
    {
        get => _showMaskGraphic;
        set => _showMaskGraphic = value;
    }

    /// <inheritdoc/>
    protected override void Awake() => UIElement.EnsureRect(this);
}
