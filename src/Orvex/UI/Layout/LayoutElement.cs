namespace Orvex.UI;

/// <summary>
/// Overrides the sizes that layout groups and size fitters see for its element: any size of 0 or more
/// replaces what the element's other components report; -1 leaves it to them.
/// </summary>
public sealed class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    [SerializeField] bool _ignoreLayout;
    [SerializeField] float _minWidth = -1f;
    [SerializeField] float _minHeight = -1f;
    [SerializeField] float _preferredWidth = -1f;
    [SerializeField] float _preferredHeight = -1f;
    [SerializeField] float _flexibleWidth = -1f;
    [SerializeField] float _flexibleHeight = -1f;
    [SerializeField] int _layoutPriority = 1;

    /// <summary>When true, the parent's layout group neither places nor sizes this element.</summary>
    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set => Set(ref _ignoreLayout, value);
    }

    /// <inheritdoc/>
    public float MinWidth
    {
        get => _minWidth;
        set => Set(ref _minWidth, value);
    }

    /// <inheritdoc/>
    public float MinHeight
    {
        get => _minHeight;
        set => Set(ref _minHeight, value);
    }

    /// <inheritdoc/>
    public float PreferredWidth
    {
        get => _preferredWidth;
        set => Set(ref _preferredWidth, value);
    }

    /// <inheritdoc/>
    public float PreferredHeight
    {
        get => _preferredHeight;
        set => Set(ref _preferredHeight, value);
    }

    /// <inheritdoc/>
    public float FlexibleWidth
    {
        get => _flexibleWidth;
        set => Set(ref _flexibleWidth, value);
    }

    /// <inheritdoc/>
    public float FlexibleHeight
    {
        get => _flexibleHeight;
        set => Set(ref _flexibleHeight, value);
    }

    /// <inheritdoc/>
    public int LayoutPriority
    {
        get => _layoutPriority;
        set => Set(ref _layoutPriority, value);
    }

    /// <inheritdoc/>
    public void CalculateLayoutInputHorizontal()
    {
    }

    /// <inheritdoc/>
    public void CalculateLayoutInputVertical()
    {
    }

    /// <inheritdoc/>
    protected override void OnEnable() => MarkDirty();

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        if (Node is RectNode rect)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rect);
        }
    }

    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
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
}
