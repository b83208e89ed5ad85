namespace Orvex.UI;

/// <summary>Lays its children out in a row from left to right (see <see cref="HorizontalOrVerticalLayoutGroup"/>).</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    HorizontalLayoutGroup()
        : base(isVertical: false)
    {
    }
}
