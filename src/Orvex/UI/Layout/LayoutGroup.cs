using System.Numerics;

namespace Orvex.UI;

/// <summary>
/// Base of the components that place and size the children of their element. Children that are inactive,
/// have no rectangular node or ignore layout (<see cref="ILayoutIgnorer"/>) are left alone. The group
/// reports its own sizes to its parent, so groups nest and content-size fitters can fit around them.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup
{
    [SerializeField] RectOffset _padding;
    [SerializeField] TextAnchor _childAlignment = TextAnchor.UpperLeft;

    readonly List<RectNode> _rectChildren = new();
    Vector2 _totalMin;
    Vector2 _totalPreferred;
    Vector2 _totalFlexible;

    /// <summary>Space kept free inside the element's edges.</summary>
    public RectOffset Padding
    {
        get => _padding;
        set => SetProperty(ref _padding, value);
    }

    /// <summary>Where the children sit when they take less room than the element has.</summary>
    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set => SetProperty(ref _childAlignment, value);
    }

    /// <summary>The element this group lays out; a rectangular node is given to the object if it lacks one.</summary>
    public RectNode RectNode => Node as RectNode ?? SceneObject.AddComponent<RectNode>();

    /// <summary>The children laid out in the current pass, in sibling order.</summary>
    protected IReadOnlyList<RectNode> RectChildren => _rectChildren;

    /// <inheritdoc/>
    public float MinWidth => _totalMin.X;

    /// <inheritdoc/>
    public float PreferredWidth => _totalPreferred.X;

    /// <inheritdoc/>
    public float FlexibleWidth => _totalFlexible.X;

    /// <inheritdoc/>
    public float MinHeight => _totalMin.Y;

    /// <inheritdoc/>
    public float PreferredHeight => _totalPreferred.Y;

    /// <inheritdoc/>
    public float FlexibleHeight => _totalFlexible.Y;

    /// <inheritdoc/>
    public int LayoutPriority => 0;

    /// <summary>Collects the children to lay out; derived groups then work out their widths.</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        _rectChildren.Clear();
        foreach (Node node in RectNode._children)
        {
            if (node is RectNode child && child.SceneObject.ActiveInHierarchy && !LayoutComponents.IsIgnored(child.SceneObject))
            {
                _rectChildren.Add(child);
            }
        }
    }

    /// <inheritdoc/>
    public abstract void CalculateLayoutInputVertical();

    /// <inheritdoc/>
    public abstract void SetLayoutHorizontal();

    /// <inheritdoc/>
    public abstract void SetLayoutVertical();

    /// <summary>The group's minimum, preferred and flexible size along <paramref name="axis"/>.</summary>
    protected float GetTotalMinSize(int axis) => RectLayout.Get(_totalMin, axis);

    /// <summary>The group's preferred size along <paramref name="axis"/>.</summary>
    protected float GetTotalPreferredSize(int axis) => RectLayout.Get(_totalPreferred, axis);

    /// <summary>The group's flexible size along <paramref name="axis"/>.</summary>
    protected float GetTotalFlexibleSize(int axis) => RectLayout.Get(_totalFlexible, axis);

    /// <summary>Stores the sizes the group reports along <paramref name="axis"/>.</summary>
    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        _totalMin = RectLayout.With(_totalMin, axis, totalMin);
        _totalPreferred = RectLayout.With(_totalPreferred, axis, totalPreferred);
        _totalFlexible = RectLayout.With(_totalFlexible, axis, totalFlexible);
    }

    /// <summary>Where the children start along <paramref name="axis"/> when they need <paramref name="requiredSpaceWithoutPadding"/>.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float requiredSpace = requiredSpaceWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        float availableSpace = RectLayout.Get(RectNode.Size, axis);
        float surplusSpace = availableSpace - requiredSpace;
        return (axis == 0 ? _padding.Left : _padding.Top) + surplusSpace * GetAlignmentOnAxis(axis);
    }

    /// <summary>0 for left or top alignment, 0.5 for the middle, 1 for right or bottom.</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    /// <summary>Puts <paramref name="child"/> <paramref name="position"/> units from the left (axis 0) or top (axis 1) and gives it <paramref name="size"/>.</summary>
    protected static void SetChildAlongAxis(RectNode child, int axis, float position, float size) =>
        RectLayout.SetInsetAndSize(child, axis, position, size);

    /// <summary>Puts <paramref name="child"/> <paramref name="position"/> units from the left or top, keeping its size.</summary>
    protected static void SetChildAlongAxis(RectNode child, int axis, float position) =>
        RectLayout.SetInset(child, axis, position);

    /// <summary>Sets a property and marks the layout for a rebuild when the value changed.</summary>
    protected void SetProperty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        SetDirty();
    }

    /// <summary>Marks this group's layout for a rebuild before the next drawing.</summary>
    protected void SetDirty() => LayoutRebuilder.MarkOwnLayoutIfLive(this);

    /// <inheritdoc/>
    protected override void Awake() => _ = RectNode;

    /// <inheritdoc/>
    protected override void OnEnable() => SetDirty();

    /// <inheritdoc/>
    protected override void OnDisable() => LayoutRebuilder.MarkOwnLayout(this);

    /// <summary>
    /// Whether the group's layout follows its children's layout sizes along <paramref name="axis"/>, so that a
    /// child whose sizes changed makes the group lay out again. A group that reads no sizes says false.
    /// </summary>
    internal virtual bool ReadsChildSizes(int axis) => true;
}
