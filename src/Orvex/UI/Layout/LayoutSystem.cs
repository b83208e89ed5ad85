using System.Numerics;
using System.Runtime.CompilerServices;

namespace Orvex.UI;

/// <summary>
/// The layout work of one engine. Changes queue the elements whose layout they can change: an element with
/// a layout controller, and the layout group of its parent. Each queued element is rebuilt with everything
/// it controls, deepest first; when its layout sizes (or its own rectangle) come out different, its parent
/// is queued in turn if the parent's layout depends on them, and elements elsewhere whose size changed on
/// the way are queued too. A frame with nothing queued costs nothing.
/// </summary>
internal sealed class LayoutSystem : ILayoutListener
{
    static readonly ConditionalWeakTable<Engine, LayoutSystem> s_systems = new();

    // Deepest first, so that an element is rebuilt before the parent that reads its sizes.
    readonly PriorityQueue<RectNode, int> _queue = new();
    readonly List<RectNode> _candidates = new();
    bool _rebuilding;

    public static LayoutSystem Of(Engine engine) => s_systems.GetValue(engine, static e =>
    {
        var system = new LayoutSystem();
        e.Layout.Add(system.Run);
        e.LayoutListener = system;
        return system;
    });

    /// <summary>Something <paramref name="rect"/>'s layout sizes or own layout depend on changed.</summary>
    public void Mark(RectNode rect)
    {
        if (_rebuilding)
        {
            // Layout components touch their own properties while laying out; that is not new work.
            return;
        }
        QueueIfControlled(rect);
        QueueParentGroup(rect);
    }

    void ILayoutListener.RectSet(RectNode rect, bool readByGroup, bool resized)
    {
        if (resized)
        {
            // The element's own controllers follow its size: looked at once the layout in progress (if one is) is done.
            AddCandidate(rect);
        }
        if (readByGroup && !_rebuilding)
        {
            // A group reads its children's size deltas and pivots; their anchors and positions are its to set,
            // and one moved by code (a tween) stays where it was put until the group lays out again.
            QueueParentGroup(rect);
        }
    }

    void ILayoutListener.RectResized(RectNode rect) => AddCandidate(rect);

    void ILayoutListener.ChildrenChanged(Node parent)
    {
        if (!_rebuilding && parent is RectNode rect && LayoutComponents.HasLive<ILayoutGroup>(rect.SceneObject))
        {
            Queue(rect);
        }
    }

    public void Run()
    {
        if (_rebuilding || (_queue.Count == 0 && _candidates.Count == 0))
        {
            return;
        }
        _rebuilding = true;
        try
        {
            QueueResized();
            while (_queue.TryDequeue(out RectNode? rect, out _))
            {
                rect._layoutQueued = false;
                if (rect.IsAlive && rect.SceneObject.ActiveInHierarchy)
                {
                    RebuildAndPropagate(rect);
                    QueueResized();
                }
            }
        }
        finally
        {
            _rebuilding = false;
        }
    }

    public void RebuildNow(RectNode root)
    {
        bool nested = _rebuilding;
        _rebuilding = true;
        try
        {
            // A parent that reads what came out different is laid out at the next layout step.
            RebuildAndPropagate(root);
        }
        finally
        {
            _rebuilding = nested;
        }
    }

    void QueueIfControlled(RectNode rect)
    {
        if (LayoutComponents.HasLive<ILayoutController>(rect.SceneObject))
        {
            Queue(rect);
        }
    }

    void QueueParentGroup(RectNode rect)
    {
        if (rect.Parent is RectNode parent && LayoutComponents.HasLive<ILayoutGroup>(parent.SceneObject))
        {
            Queue(parent);
        }
    }

    void Queue(RectNode rect)
    {
        if (rect._layoutQueued)
        {
            return;
        }
        rect._layoutQueued = true;
        int depth = 0;
        for (Node? n = rect.Parent; n is not null; n = n.Parent)
        {
            depth++;
        }
        _queue.Enqueue(rect, -depth);
    }

    void AddCandidate(RectNode rect)
    {
        if (!rect._layoutCandidate && LayoutComponents.HasLive<ILayoutController>(rect.SceneObject))
        {
            rect._layoutCandidate = true;
            _candidates.Add(rect);
        }
    }

    /// <summary>Queues the controlled elements whose size, or whose parent's size, is not the one their controllers last saw.</summary>
    void QueueResized()
    {
        for (int i = 0; i < _candidates.Count; i++)
        {
            RectNode rect = _candidates[i];
            rect._layoutCandidate = false;
            if (rect.IsAlive && LayoutComponents.HasLive<ILayoutController>(rect.SceneObject)
                && (!RectLayout.Same(rect.Size, rect._laidOutSize) || !RectLayout.Same(ParentSize(rect), rect._laidOutParentSize)))
            {
                Queue(rect);
            }
        }
        _candidates.Clear();
    }

    void RebuildAndPropagate(RectNode rect)
    {
        LayoutSizes before = LayoutSizes.Of(rect);
        Placement placedBefore = Placement.Of(rect);
        Rebuild(rect);
        if (rect.Parent is not RectNode parent)
        {
            return;
        }
        LayoutSizes after = LayoutSizes.Of(rect);
        bool parentReads = (!before.SameAlong(after, 0) && ReadsChildSizes(parent, 0))
            || (!before.SameAlong(after, 1) && ReadsChildSizes(parent, 1))
            || (!Placement.Of(rect).Same(placedBefore) && LayoutComponents.HasLive<ILayoutGroup>(parent.SceneObject));
        if (parentReads)
        {
            Queue(parent);
        }
    }

    /// <summary>True when a controller of <paramref name="parent"/> lays out by its children's layout sizes along the axis.</summary>
    static bool ReadsChildSizes(RectNode parent, int axis)
    {
        List<Component> components = parent.SceneObject._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutController controller and not ILayoutSelfController && LayoutComponents.IsLive(components[i]))
            {
                if (controller is not LayoutGroup group || group.ReadsChildSizes(axis))
                {
                    return true;
                }
            }
        }
        return false;
    }

    static Vector2 ParentSize(RectNode rect) => rect.Parent is RectNode parent ? parent.Size : Vector2.Zero;

    static void Rebuild(RectNode root)
    {
        // Widths are applied before heights are calculated, so a height may depend on the final
        // width.
        Calculate(root, vertical: false);
        Control(root, vertical: false);
        Calculate(root, vertical: true);
        Control(root, vertical: true);
    }

    /// <summary>
    /// Children before parents: a parent's sizes depend on its children's. It reaches at least every element
    /// <see cref="Control"/> reaches, so that no group places its children by sizes from an earlier pass.
    /// </summary>
    static void Calculate(RectNode rect, bool vertical)
    {
        SceneObject obj = rect.SceneObject;
        if (!LayoutComponents.HasLive<ILayoutElement>(obj) && !LayoutComponents.HasLive<ILayoutController>(obj))
        {
            return;
        }
        foreach (Node node in rect._children)
        {
            if (node is RectNode child)
            {
                Calculate(child, vertical);
            }
        }
        List<Component> components = obj._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutElement element && LayoutComponents.IsLive(components[i]))
            {
                if (vertical)
                {
                    element.CalculateLayoutInputVertical();
                }
                else
                {
                    element.CalculateLayoutInputHorizontal();
                }
            }
        }
    }

    /// <summary>Parents before children: a child's place depends on its parent's size.</summary>
    static void Control(RectNode rect, bool vertical)
    {
        SceneObject obj = rect.SceneObject;
        if (!LayoutComponents.HasLive<ILayoutController>(obj))
        {
            // Controllers deeper down are roots of their own layouts.
            return;
        }
        List<Component> components = obj._components;
        for (int pass = 0; pass < 2; pass++)
        {
            bool selfControllers = pass == 0;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is ILayoutController controller && (controller is ILayoutSelfController) == selfControllers && LayoutComponents.IsLive(components[i]))
                {
                    if (vertical)
                    {
                        controller.SetLayoutVertical();
                    }
                    else
                    {
                        controller.SetLayoutHorizontal();
                    }
                }
            }
        }
        if (vertical)
        {
            // The last step that sets this element: what its controllers saw stays true until its size changes.
            rect._laidOutSize = rect.Size;
            rect._laidOutParentSize = ParentSize(rect);
        }
        foreach (Node node in rect._children)
        {
            if (node is RectNode child)
            {
                Control(child, vertical);
            }
        }
    }

    /// <summary>The minimum, preferred and flexible sizes an element reports along both axes.</summary>
    readonly record struct LayoutSizes(Vector3 Horizontal, Vector3 Vertical)
    {
        public static LayoutSizes Of(RectNode rect) => new(
            new Vector3(LayoutUtility.GetMinWidth(rect), LayoutUtility.GetPreferredWidth(rect), LayoutUtility.GetFlexibleWidth(rect)),
            new Vector3(LayoutUtility.GetMinHeight(rect), LayoutUtility.GetPreferredHeight(rect), LayoutUtility.GetFlexibleHeight(rect)));

        public bool SameAlong(LayoutSizes other, int axis) =>
            axis == 0 ? Same(Horizontal, other.Horizontal) : Same(Vertical, other.Vertical);

        static bool Same(Vector3 a, Vector3 b) => RectLayout.Same(a.X, b.X) && RectLayout.Same(a.Y, b.Y) && RectLayout.Same(a.Z, b.Z);
    }

    /// <summary>The values that place an element in its parent.</summary>
    readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 SizeDelta, Vector2 AnchoredPosition)
    {
        public static Placement Of(RectNode rect) => new(rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.SizeDelta, rect.AnchoredPosition);

        public bool Same(Placement other) => RectLayout.Same(AnchorMin, other.AnchorMin) && RectLayout.Same(AnchorMax, other.AnchorMax)
            && RectLayout.Same(Pivot, other.Pivot) && RectLayout.Same(SizeDelta, other.SizeDelta) && RectLayout.Same(AnchoredPosition, other.AnchoredPosition);
    }
}
