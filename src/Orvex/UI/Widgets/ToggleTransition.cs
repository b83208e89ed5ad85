namespace Orvex.UI;

/// <summary>How a toggle's check mark appears and disappears.</summary>
public enum ToggleTransition
{
    /// <summary>At once.</summary>
    None,
    /// <summary>Fading in and out over a tenth of a second.</summary>
    Fade,
}
