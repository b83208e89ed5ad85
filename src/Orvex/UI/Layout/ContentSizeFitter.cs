using System.Numerics;

namespace Orvex.UI;

/// <summary>
/// Sizes its own element to the minimum or preferred size its layout components report (the layout group
/// or text on the same object), for example to make a scroll view's content as tall as its items.
/// </summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController, ILayoutWatcher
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

    Vector2 _lastSizeDelta;
    TextStamp _lastText;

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

    RectNode? ILayoutWatcher.WatchedRect => Node as RectNode;

    /// <inheritdoc/>
    public void SetLayoutHorizontal() => Fit(0, _horizontalFit);

    /// <inheritdoc/>
    public void SetLayoutVertical() => Fit(1, _verticalFit);

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (Node is not RectNode)
        {
            SceneObject.AddComponent<RectNode>();
        }
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        LayoutSystem.Of(SceneObject.Engine).Watch(this);
        MarkDirty();
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        LayoutSystem.Of(SceneObject.Engine).Unwatch(this);
        if (Node is RectNode rect)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rect);
        }
    }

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

    void MarkDirty()
    {
        if (IsActiveAndEnabled && Node is RectNode rect)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rect);
        }
    }

    // Someone else setting the fitted size is undone at the next layout step.
    bool ILayoutWatcher.InputsChanged() =>
        Node is RectNode rect && (rect.SizeDelta != _lastSizeDelta || !LayoutComponents.StampOf(SceneObject).Equals(_lastText));

    void ILayoutWatcher.RememberInputs()
    {
        if (Node is RectNode rect)
        {
            _lastSizeDelta = rect.SizeDelta;
            _lastText = LayoutComponents.StampOf(SceneObject);
        }
    }
}
