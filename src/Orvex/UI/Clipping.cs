using System.Numerics;

namespace Orvex.UI;

/// <summary>Finds the clipping elements above a node.</summary>
internal static class Clipping
{
    /// <summary>True when <paramref name="screenPosition"/> lies inside every enabled clipping element on <paramref name="node"/>'s object or above it.</summary>
    public static bool ContainsAlongParents(Node node, Vector2 screenPosition)
    {
        for (Node? at = node; at is not null; at = at.Parent)
        {
            if (at is RectNode rect && IsClipping(at.SceneObject) && !Graphic.Contains(rect, screenPosition))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>True when the object has an enabled <see cref="Mask"/> or <see cref="RectMask2D"/>.</summary>
    public static bool IsClipping(SceneObject obj) =>
        obj.GetComponent<Mask>() is { Enabled: true } || obj.GetComponent<RectMask2D>() is { Enabled: true };
}
