using System.Numerics;

namespace Orvex;

/// <summary>
/// The node of a UI element: a rectangle placed relative to its parent's rectangle by anchors, a pivot,
/// a size delta and an anchored position.
/// </summary>
/// <remarks>
/// The anchors are fractions of the parent's rectangle (0,0 its lower-left corner, 1,1 its upper-right).
/// The element's size is the size of the area between its anchors plus <see cref="SizeDelta"/>, so with
/// coinciding anchors the size equals the size delta. <see cref="Pivot"/> is the point of the element,
/// in fractions of its size from its lower-left corner, that its local position refers to, and
/// <see cref="AnchoredPosition"/> is the pivot's offset from the anchor reference point. Add one to an
/// object with <c>AddComponent&lt;RectNode&gt;()</c>: the new rect keeps the place the plain node had, so
/// under a parent whose pivot is off its centre it starts with a non-zero anchored position. Set
/// <see cref="AnchoredPosition"/> after the anchors to place it (zero for a child that fills its parent).
/// </remarks>
public sealed class RectNode : Node
{
    [SerializeField] Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField] Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField] Vector2 _anchoredPosition;
    [SerializeField] Vector2 _sizeDelta = new(100f, 100f);
    [SerializeField] Vector2 _pivot = new(0.5f, 0.5f);

    // Kept by the layout system: whether this element waits in its queue or among the elements to look at
    // again, and the size it and its parent had when its layout controllers last ran.
    internal bool _layoutQueued;
    internal bool _layoutCandidate;
    internal Vector2 _laidOutSize;
    internal Vector2 _laidOutParentSize;

    internal RectNode()
    {
    }

    /// <summary>The lower-left anchor, in fractions of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            _anchorMin = value;
            Changed(readByGroup: false, resized: true);
        }
    }

    /// <summary>The upper-right anchor, in fractions of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            _anchorMax = value;
            Changed(readByGroup: false, resized: true);
        }
    }

    /// <summary>The pivot, in fractions of this element's size from its lower-left corner.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            _pivot = value;
            Changed(readByGroup: true, resized: false);
        }
    }

    /// <summary>The size added to the area between the anchors; the size itself when the anchors coincide.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            _sizeDelta = value;
            Changed(readByGroup: true, resized: true);
        }
    }

    /// <summary>The pivot's position relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            _anchoredPosition = value;
            Changed(readByGroup: false, resized: false);
        }
    }

    /// <summary>Width and height of the element.</summary>
    public Vector2 Size => ParentSize() * (_anchorMax - _anchorMin) + _sizeDelta;

    /// <summary>The element's rectangle in its own space, whose origin is the pivot.</summary>
    public Rect Rect
    {
        get
        {
            Vector2 size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>
    /// Writes the four corners of the rectangle in own space into <paramref name="corners"/>: lower-left,
    /// upper-left, upper-right, lower-right.
    /// </summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException($"Four corners are written; the span holds {corners.Length}.", nameof(corners));
        }
        Rect rect = Rect;
        corners[0] = new Vector3(rect.X, rect.Y, 0f);
        corners[1] = new Vector3(rect.X, rect.Y + rect.Height, 0f);
        corners[2] = new Vector3(rect.X + rect.Width, rect.Y + rect.Height, 0f);
        corners[3] = new Vector3(rect.X + rect.Width, rect.Y, 0f);
    }

    /// <summary>Like <see cref="GetLocalCorners"/>, in world space.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        Matrix4x4 toWorld = LocalToWorldMatrix;
        for (int i = 0; i < 4; i++)
        {
            corners[i] = Vector3.Transform(corners[i], toWorld);
        }
    }

    internal override void SetLocalPosition(Vector3 value)
    {
        Vector2 reference = AnchorReference();
        _anchoredPosition = new Vector2(value.X - reference.X, value.Y - reference.Y);
        base.SetLocalPosition(value);
    }

    internal override void OnParentChanged()
    {
        PlaceFromAnchors();
        ILayoutListener? listener = SceneObject.Engine.LayoutListener;
        listener?.RectResized(this);
        ChildrenLayoutChanged(listener);
    }

    /// <summary>
    /// After a move that kept the world position: the local position is derived again from the anchored
    /// position just worked out (the two may differ in the last bit), so that where an element sits never
    /// depends on how it got there; under another parent it may have another size, so its children are
    /// placed again from it, and layout hears of the move.
    /// </summary>
    internal void OnParentChangedKeepingPlace()
    {
        PlaceFromAnchors();
        ILayoutListener? listener = SceneObject.Engine.LayoutListener;
        listener?.RectResized(this);
        ChildrenLayoutChanged(listener);
    }

    internal override void OnFieldsRestored()
    {
        base.OnFieldsRestored();
        PlaceFromAnchors();
    }

    /// <summary>Takes the current local position as given and derives the anchored position from it.</summary>
    internal void AdoptLocalPosition() => SetLocalPosition(_localPosition);

    /// <summary>
    /// One of this element's own placement values was set: <paramref name="readByGroup"/> for the size delta
    /// or the pivot, which a parent's layout group reads; <paramref name="resized"/> when its size may be another.
    /// </summary>
    void Changed(bool readByGroup, bool resized)
    {
        PlaceFromAnchors();
        ILayoutListener? listener = SceneObject.Engine.LayoutListener;
        listener?.RectSet(this, readByGroup, resized);
        ChildrenLayoutChanged(resized ? listener : null);
    }

    /// <summary>Recomputes the local position from the anchored position and the parent's rectangle.</summary>
    void PlaceFromAnchors()
    {
        Vector2 reference = AnchorReference();
        base.SetLocalPosition(new Vector3(reference.X + _anchoredPosition.X, reference.Y + _anchoredPosition.Y, _localPosition.Z));
    }

    /// <summary>
    /// Places the children again from this element's rectangle. <paramref name="listener"/> is given when this
    /// element's size may have changed: the children hear that their parent's size did, and their own
    /// children too where a child stretches with it. Moving an element without resizing it tells nobody.
    /// </summary>
    void ChildrenLayoutChanged(ILayoutListener? listener)
    {
        foreach (Node child in _children)
        {
            if (child is RectNode rect)
            {
                rect.PlaceFromAnchors();
                listener?.RectResized(rect);
                rect.ChildrenLayoutChanged(rect._anchorMin != rect._anchorMax ? listener : null);
            }
        }
    }

    Vector2 ParentSize() => _parent is RectNode parent ? parent.Size : Vector2.Zero;

    /// <summary>The point in the parent's space that the anchored position is measured from.</summary>
    Vector2 AnchorReference()
    {
        if (_parent is not RectNode parent)
        {
            return Vector2.Zero;
        }
        Rect parentRect = parent.Rect;
        Vector2 anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return parentRect.Min + parentRect.Size * anchor;
    }
}
