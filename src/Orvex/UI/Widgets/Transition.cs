namespace Orvex.UI;

/// <summary>How an interactive widget shows its state.</summary>
public enum Transition
{
    /// <summary>It does not.</summary>
    None,
    /// <summary>By tinting its target graphic with the colours of its <see cref="ColorBlock"/>.</summary>
    ColorTint,
}
