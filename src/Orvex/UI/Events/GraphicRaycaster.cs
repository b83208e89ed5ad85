using System.Numerics;

namespace Orvex.UI;

/// <summary>
/// Lets pointer events reach the graphics of the canvas on its object. Put it next to the
/// <see cref="Canvas"/> of a root canvas; a canvas without one is seen but cannot be touched.
/// </summary>
/// <remarks>
/// Hits follow the rules the canvas draws by (see <see cref="Canvases.Raycast"/>): a graphic is hit when
/// it is enabled, on an active object, its <see cref="Graphic.RaycastTarget"/> is on, no enabled
/// <see cref="CanvasGroup"/> above it blocks raycasts, and the pointer lies inside its rectangle and
/// inside every mask above it. Transparent graphics are hit like opaque ones.
/// </remarks>
public sealed class GraphicRaycaster : Behaviour
{
    readonly List<GraphicRaycast.Hit> _hits = new();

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
        GraphicRaycast.RaycastCanvas(canvas, screenPosition, _hits);
        for (int i = 0; i < _hits.Count; i++)
        {
            results.Add(new RaycastResult(_hits[i].Graphic, this, sortOrder, _hits[i].Depth, screenPosition));
        }
        _hits.Clear();
    }
}
