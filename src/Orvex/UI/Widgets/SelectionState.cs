namespace Orvex.UI;

/// <summary>The visual state of an interactive widget.</summary>
public enum SelectionState
{
    /// <summary>At rest.</summary>
    Normal,
    /// <summary>The pointer is over it.</summary>
    Highlighted,
    /// <summary>It is being pressed.</summary>
    Pressed,
    /// <summary>It has the focus.</summary>
    Selected,
    /// <summary>It is not interactable.</summary>
    Disabled,
}
