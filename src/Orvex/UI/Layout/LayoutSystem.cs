using System.Runtime.CompilerServices;

namespace Orvex.UI;

/// <summary>The layout work of one engine: the watching layout components and the marked roots.</summary>
internal sealed class LayoutSystem
{
    static readonly ConditionalWeakTable<Engine, LayoutSystem> s_systems = new();

    readonly List<ILayoutWatcher> _watchers = new();
    readonly List<RectNode> _roots = new();
    readonly List<int> _depths = new();
    bool _rebuilding;

    public static LayoutSystem Of(Engine engine) => s_systems.GetValue(engine, static e =>
    {
        var system = new LayoutSystem();
        e.Layout.Add(system.Run);
        return system;
    });

    /// <summary>Watches a layout component that was just enabled, and lays its layout out again.</summary>
    public static void StartWatching<T>(T component) where T : Behaviour, ILayoutWatcher
    {
        Of(component.SceneObject.Engine)._watchers.Add(component);
        LayoutRebuilder.MarkOwnLayoutIfLive(component);
    }

    /// <summary>Stops watching a layout component that was just disabled, and lays its layout out again without it.</summary>
    public static void StopWatching<T>(T component) where T : Behaviour, ILayoutWatcher
    {
        Of(component.SceneObject.Engine)._watchers.Remove(component);
        LayoutRebuilder.MarkOwnLayout(component);
    }

    public void Mark(RectNode rect)
    {
        if (_rebuilding)
        {
            // Layout components touch their own properties while laying out; that is not new work.
            return;
        }
        RectNode? root = FindRoot(rect);
        if (root is not null && !_roots.Contains(root))
        {
            _roots.Add(root);
        }
    }

    public void Run()
    {
        if (_rebuilding)
        {
            return;
        }
        for (int i = 0; i < _watchers.Count; i++)
        {
            ILayoutWatcher watcher = _watchers[i];
            if (watcher.WatchedRect is { } rect && watcher.InputsChanged())
            {
                Mark(rect);
            }
        }
        if (_roots.Count == 0)
        {
            return;
        }
        SortByDepth();
        _rebuilding = true;
        try
        {
            // Rebuilding one root may resize another; each is still rebuilt once per pass, parents first.
            for (int i = 0; i < _roots.Count; i++)
            {
                RectNode root = _roots[i];
                if (root.IsAlive && root.SceneObject.ActiveInHierarchy)
                {
                    Rebuild(root);
                }
            }
        }
        finally
        {
            _roots.Clear();
            _rebuilding = false;
        }
        for (int i = 0; i < _watchers.Count; i++)
        {
            _watchers[i].RememberInputs();
        }
    }

    public void RebuildNow(RectNode root)
    {
        bool nested = _rebuilding;
        _rebuilding = true;
        try
        {
            Rebuild(root);
        }
        finally
        {
            _rebuilding = nested;
        }
    }

    static RectNode? FindRoot(RectNode rect)
    {
        RectNode root = rect;
        for (Node? parent = rect.Parent; parent is RectNode parentRect && LayoutComponents.HasLive<ILayoutGroup>(parentRect.SceneObject); parent = parent.Parent)
        {
            root = parentRect;
        }
        if (root == rect && !LayoutComponents.HasLive<ILayoutController>(rect.SceneObject))
        {
            return null;
        }
        return root;
    }

    static void Rebuild(RectNode root)
    {
        Calculate(root, vertical: false);
        Control(root, vertical: false);
        Calculate(root, vertical: true);
        Control(root, vertical: true);
    }

    /// <summary>Children before parents: a parent's sizes depend on its children's.</summary>
    static void Calculate(RectNode rect, bool vertical)
    {
        SceneObject obj = rect.SceneObject;
        bool hasElements = LayoutComponents.HasLive<ILayoutElement>(obj);
        if (!hasElements && !LayoutComponents.HasLive<ILayoutGroup>(obj))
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
        foreach (Node node in rect._children)
        {
            if (node is RectNode child)
            {
                Control(child, vertical);
            }
        }
    }

    void SortByDepth()
    {
        _depths.Clear();
        for (int i = 0; i < _roots.Count; i++)
        {
            int depth = 0;
            for (Node? n = _roots[i].Parent; n is not null; n = n.Parent)
            {
                depth++;
            }
            _depths.Add(depth);
        }
        for (int i = 1; i < _roots.Count; i++)
        {
            RectNode root = _roots[i];
            int depth = _depths[i];
            int j = i - 1;
            while (j >= 0 && _depths[j] > depth)
            {
                _roots[j + 1] = _roots[j];
                _depths[j + 1] = _depths[j];
                j--;
            }
            _roots[j + 1] = root;
            _depths[j + 1] = depth;
        }
    }
}
