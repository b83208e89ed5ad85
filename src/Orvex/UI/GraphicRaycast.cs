using System.Numerics;

namespace Orvex.UI;

/// <summary>
/// Finds the graphics under a screen point by the same rules the canvases draw by, so that what a
/// pointer hits is what the player sees on top. Both <see cref="Canvases.Raycast"/> and the event
/// system's <see cref="GraphicRaycaster"/> walk the canvases through it.
/// </summary>
internal sealed class GraphicRaycast
{
    readonly List<Canvas> _roots = new();
    readonly List<Hit> _hits = new();

    /// <summary>A graphic under the point and its drawing position within its root canvas (higher is on top).</summary>
    public readonly record struct Hit(Graphic Graphic, int Depth);

    /// <summary>Fills <paramref name="hits"/> with the graphics under the point in every root canvas, topmost first.</summary>
    public void Run(CanvasSystem system, Vector2 screenPosition, List<Graphic> hits)
    {
        hits.Clear();
        system.GetSortedRoots(_roots);
        for (int i = _roots.Count - 1; i >= 0; i--)
        {
            RaycastCanvas(_roots[i], screenPosition, _hits);
            for (int h = 0; h < _hits.Count; h++)
            {
                hits.Add(_hits[h].Graphic);
            }
            _hits.Clear();
        }
        _roots.Clear();
    }

    /// <summary>Appends the graphics under the point in the tree of <paramref name="canvas"/> to <paramref name="hits"/>, topmost first.</summary>
    public static void RaycastCanvas(Canvas canvas, Vector2 screenPosition, List<Hit> hits)
    {
        int first = hits.Count;
        int depth = 0;
        Walk(canvas.Node, screenPosition, hits, true, ref depth);
        // Drawing order puts later graphics on top, so within a canvas the last hit comes first.
        hits.Reverse(first, hits.Count - first);
    }

    static void Walk(Node node, Vector2 screenPosition, List<Hit> hits, bool raycastsAllowed, ref int depth)
    {
        if (!CanvasObjectState.Read(node.SceneObject, alpha: 1f, raycastsAllowed, out CanvasObjectState state))
        {
            return;
        }
        if (state.Graphic is { Enabled: true } graphic)
        {
            int at = depth++;
            if (state.RaycastsAllowed && graphic.RaycastTarget && graphic.Raycast(screenPosition))
            {
                hits.Add(new Hit(graphic, at));
            }
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            Walk(node.GetChild(i), screenPosition, hits, state.RaycastsAllowed, ref depth);
        }
    }
}
