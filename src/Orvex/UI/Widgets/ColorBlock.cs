namespace Orvex.UI;

/// <summary>The tints a widget's target graphic takes in each state, and how fast it changes between them.</summary>
/// <param name="NormalColor">At rest.</param>
/// <param name="HighlightedColor">With the pointer over it.</param>
/// <param name="PressedColor">While pressed.</param>
/// <param name="SelectedColor">While it has the focus.</param>
/// <param name="DisabledColor">While not interactable.</param>
/// <param name="ColorMultiplier">Multiplies every tint (1 to 5 brightens a dark graphic).</param>
/// <param name="FadeDuration">Seconds of real time a change of tint takes.</param>
[Serializable]
public readonly record struct ColorBlock(
    Color NormalColor,
    Color HighlightedColor,
    Color PressedColor,
    Color SelectedColor,
    Color DisabledColor,
    float ColorMultiplier,
    float FadeDuration)
{
    /// <summary>White at rest, slightly darker when highlighted or selected, darker when pressed, half transparent when disabled.</summary>
    public static ColorBlock Default { get; } = new(
        Color.White,
        new Color(0.9607843f, 0.9607843f, 0.9607843f),
        new Color(0.7843137f, 0.7843137f, 0.7843137f),
        new Color(0.9607843f, 0.9607843f, 0.9607843f),
        new Color(0.7843137f, 0.7843137f, 0.7843137f, 0.5019608f),
        1f,
        0.1f);
}
