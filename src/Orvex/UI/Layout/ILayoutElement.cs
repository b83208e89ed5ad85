namespace Orvex.UI;

/// <summary>
/// A component that tells layout groups and size fitters how large its element wants to be. Sizes below 0
/// mean "no opinion"; among several elements on one object the highest <see cref="LayoutPriority"/> wins.
/// </summary>
/// <remarks>
/// The layout pass calls the two Calculate methods first (children before parents, all widths before all
/// heights) and reads the sizes afterwards. An element whose sizes change outside such a pass (new text,
/// another sprite) calls <see cref="LayoutRebuilder.MarkLayoutForRebuild"/> on its node.
/// </remarks>
public interface ILayoutElement
{
    /// <summary>Works out the horizontal sizes; called before they are read.</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Works out the vertical sizes; called after every width has been set.</summary>
    void CalculateLayoutInputVertical();

    /// <summary>The width the element must have at least.</summary>
    float MinWidth { get; }

    /// <summary>The width the element would like when there is room.</summary>
    float PreferredWidth { get; }

    /// <summary>The share of extra width the element takes, relative to its siblings.</summary>
    float FlexibleWidth { get; }

    /// <summary>The height the element must have at least.</summary>
    float MinHeight { get; }

    /// <summary>The height the element would like when there is room.</summary>
    float PreferredHeight { get; }

    /// <summary>The share of extra height the element takes, relative to its siblings.</summary>
    float FlexibleHeight { get; }

    /// <summary>Which of several elements on one object is listened to: the highest value wins.</summary>
    int LayoutPriority { get; }
}
