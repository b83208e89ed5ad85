namespace Orvex.UI;

/// <summary>Which button of a pointer an event is about. Touches count as the left button.</summary>
public enum PointerButton
{
    /// <summary>The primary button, or a finger.</summary>
    Left,
    /// <summary>The secondary button.</summary>
    Right,
    /// <summary>The middle button.</summary>
    Middle,
}
