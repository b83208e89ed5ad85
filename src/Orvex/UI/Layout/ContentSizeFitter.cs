using System.Numerics;

namespace Orvex.UI;

/// <summary>
/// Sizes its own element to the minimum or preferred size its layout components report (the layout group
/// text or image on the same object), for example to make a scroll view's content as tall as its items.
/// </summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    /// <summary>How one axis is fitted.</summary>
    public enum FitMode
    {
        /// <summary>The size along this axis is left alone.</summary>
        Unconstrained,
        /// <summary>The element gets its minimum size.</summary>
        MinSize,
        /// <summary>The element gets its preferred size.</summary>
        PreferredSize,
    }

    [SerializeField] FitMode _horizontalFit;
    [SerializeField] FitMode _verticalFit;


    /// <summary>How the width is fitted.</summary>
    public FitMode HorizontalFit
    {
        get => _horizontalFit;
        set => Set(ref _horizontalFit, value);
    }

    /// <summary>How the height is fitted.</summary>
    public FitMode VerticalFit
    {
        get => _verticalFit;
        set => Set(ref _verticalFit, value);
    }

    /// <inheritdoc/>
    public void SetLayoutHorizontal() => Fit(0, _horizontalFit);

    /// <inheritdoc/>
    public void SetLayoutVertical() => Fit(1, _verticalFit);

    /// <inheritdoc/>
    protected override void Awake() => UIElement.EnsureRect(this);

    /// <inheritdoc/>
    protected override void OnEnable() => MarkDirty();

    /// <inheritdoc/>
    protected override void OnDisable() => LayoutRebuilder.MarkOwnLayout(this);

    void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained || Node is not RectNode rect)
        {
            return;
        }
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        RectLayout.SetSizeWithCurrentAnchors(rect, axis, size);
    }

    void Set(ref FitMode field, FitMode value)
    {
        if (field == value)
        {
            return;
        }
        field = value;
        MarkDirty();
    }

    void MarkDirty() => LayoutRebuilder.MarkOwnLayoutIfLive(this);
}
