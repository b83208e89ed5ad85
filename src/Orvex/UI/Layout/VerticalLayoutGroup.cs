namespace Orvex.UI;

/// <summary>Lays its children out in a column from top to bottom (see <see cref="HorizontalOrVerticalLayoutGroup"/>).</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    VerticalLayoutGroup()
        : base(isVertical: true)
    {
    }
}
