using System.Numerics;

namespace Orvex.UI;

/// <summary>
/// Finds the graphics under a screen point by the same rules the canvases draw by, so that what a
/// pointer hits is what the player sees on top.
/// </summary>
internal sealed class GraphicRaycast
{
    readonly List<Canvas> _roots = new();

    public void Run(CanvasSystem system, Vector2 screenPosition, List<Graphic> hits)
    {
        hits.Clear();
        system.GetSortedRoots(_roots);
        for (int i = _roots.Count - 1; i >= 0; i--)
        {
            int first = hits.Count;
            Walk(_roots[i].Node, screenPosition, hits, true);
            // Drawing order puts later graphics on top, so within a canvas the last hit comes first.
            hits.Reverse(first, hits.Count - first);
        }
        _roots.Clear();
    }

    static void Walk(Node node, Vector2 screenPosition, List<Graphic> hits, bool raycastsAllowed)
    {
        SceneObject obj = node.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        Graphic? graphic = null;
        List<Component> components = obj._components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case { _destroyed: true }:
                    break;
                case Graphic g when graphic is null:
                    graphic = g;
                    break;
                case CanvasGroup { Enabled: true } group:
                    raycastsAllowed = group.BlocksRaycasts && (raycastsAllowed || group.IgnoreParentGroups);
                    break;
                case Canvas { Enabled: false }:
                    return;
            }
        }
        if (raycastsAllowed && graphic is { Enabled: true, RaycastTarget: true } && graphic.Raycast(screenPosition))
        {
            hits.Add(graphic);
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            Walk(node.GetChild(i), screenPosition, hits, raycastsAllowed);
        }
    }
}
