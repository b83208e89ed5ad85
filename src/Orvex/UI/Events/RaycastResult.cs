using System.Numerics;

namespace Orvex.UI;

/// <summary>One graphic found under a pointer.</summary>
/// <param name="Graphic">The graphic that was hit.</param>
/// <param name="Raycaster">The raycaster of the canvas it belongs to.</param>
/// <param name="SortOrder">The drawing position of its root canvas: higher is on top.</param>
/// <param name="Depth">Its drawing position within the canvas: higher is on top.</param>
/// <param name="ScreenPosition">The pointer position, in pixels from the lower-left corner.</param>
public readonly record struct RaycastResult(Graphic Graphic, GraphicRaycaster Raycaster, int SortOrder, int Depth, Vector2 ScreenPosition)
{
    /// <summary>The object of the graphic that was hit; null for an empty result.</summary>
    public SceneObject? SceneObject => Graphic?.SceneObject;

    /// <summary>True when the result holds a hit.</summary>
    public bool IsValid => Graphic is not null;
}
