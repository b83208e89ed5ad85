using System.Numerics;

namespace Orvex.UI;

/// <summary>
/// Lets pointer events reach the graphics of the canvas on its object. Put it next to the
/// <see cref="Canvas"/> of a root canvas; a canvas without one is seen but cannot be touched.
/// </summary>
/// <remarks>
/// A graphic is hit when it is enabled, on an active object, its <see cref="Graphic.RaycastTarget"/> is
/// on, no enabled <see cref="CanvasGroup"/> above it blocks raycasts, and the pointer lies inside its
/// rectangle and inside every mask above it. Transparent graphics are hit like opaque ones.
/// </remarks>
public sealed class GraphicRaycaster : Behaviour
{
    readonly List<RaycastResult> _scratch = new();
    int _depth;

    /// <summary>The canvas this raycaster serves, or null when its object has none.</summary>
    public Canvas? Canvas => GetComponent<Canvas>();

    /// <summary>
    /// Appends the graphics of this canvas under <paramref name="screenPosition"/> to <paramref name="results"/>,
    /// topmost first, tagged with <paramref name="sortOrder"/>.
    /// </summary>
    public void Raycast(Vector2 screenPosition, int sortOrder, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!IsActiveAndEnabled || Canvas is not { IsActiveAndEnabled: true } canvas)
        {
            return;
        }
        _scratch.Clear();
        _depth = 0;
        Walk(canvas.Node, screenPosition, sortOrder, raycastsAllowed: true);
        for (int i = _scratch.Count - 1; i >= 0; i--)
        {
            results.Add(_scratch[i]);
        }
        _scratch.Clear();
    }

    void Walk(Node node, Vector2 screenPosition, int sortOrder, bool raycastsAllowed)
    {
        SceneObject obj = node.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        Graphic? graphic = null;
        bool clips = false;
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
                    raycastsAllowed = group.IgnoreParentGroups ? group.BlocksRaycasts : raycastsAllowed && group.BlocksRaycasts;
                    break;
                case Mask { Enabled: true }:
                case RectMask2D { Enabled: true }:
                    clips = true;
                    break;
                case Canvas { Enabled: false }:
                    return;
            }
        }
        if (clips && node is RectNode clipRect && !Graphic.Contains(clipRect, screenPosition))
        {
            // Nothing below a mask can be hit outside it.
            return;
        }
        if (graphic is { Enabled: true })
        {
            int depth = _depth++;
            if (raycastsAllowed && graphic.RaycastTarget && graphic.Raycast(screenPosition))
            {
                _scratch.Add(new RaycastResult(graphic, this, sortOrder, depth, screenPosition));
            }
        }
        List<Node> children = node._children;
        for (int i = 0; i < children.Count; i++)
        {
            Walk(children[i], screenPosition, sortOrder, raycastsAllowed);
        }
    }
}
