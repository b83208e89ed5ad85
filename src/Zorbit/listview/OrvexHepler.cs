using System.Numerics;
using Orvex;

namespace bricol;

/// <summary>
/// Places rectangular UI elements by any point of their rectangle instead of by their pivot. A point is
/// named by a fraction pair (see <see cref="ListView.Pivot"/>): x of the width from the left edge, y of the
/// height from the bottom edge. A target without a rectangular element is logged as an error and left alone.
/// </summary>
public static class OrvexHepler
{
    /// <summary>Moves <paramref name="target"/> so that its point at <paramref name="pivot"/> lies at <paramref name="newPosition"/> of its parent's space.</summary>
    public static void setLocalPositionByPivot(SceneObject? target, Vector3 newPosition, Vector3 pivot)
    {
        if (target?.Node is not RectNode rect)
        {
            Orvex.Console.LogError("setLocalPositionByArchor error: target dose not contain RectTransform !");
            return;
        }
        Vector2 offset = Offset(rect, pivot);
        rect.LocalPosition = new Vector3(newPosition.X - offset.X, newPosition.Y - offset.Y, newPosition.Z);
    }

    /// <summary>Where the point at <paramref name="pivot"/> of <paramref name="target"/> lies in its parent's space; zero without a rectangular element.</summary>
    public static Vector3 getLocalPositioByPivot(SceneObject? target, Vector3 pivot)
    {
        if (target?.Node is not RectNode rect)
        {
            Orvex.Console.LogError("getLocalPositioByArchor error: dose not contain RectTransform !");
            return Vector3.Zero;
        }
        Vector2 offset = Offset(rect, pivot);
        Vector3 local = rect.LocalPosition;
        return new Vector3(local.X + offset.X, local.Y + offset.Y, local.Z);
    }

    /// <summary>
    /// Moves <paramref name="target"/> so that its point at <paramref name="pivot"/> lies at x and y of the
    /// world position <paramref name="newPosition"/>; its world z stays.
    /// </summary>
    public static void setWorldPositionByPivot(SceneObject? target, Vector3 newPosition, Vector3 pivot)
    {
        if (target?.Node is not RectNode rect)
        {
            Orvex.Console.LogError("setLocalPositionByArchor error: target dose not contain RectTransform !");
            return;
        }
        Vector2 offset = Offset(rect, pivot);
        Vector3 point = rect.TransformPoint(new Vector3(offset.X, offset.Y, 0f));
        rect.Position += new Vector3(newPosition.X - point.X, newPosition.Y - point.Y, 0f);
    }

    /// <summary>Where the point at <paramref name="pivot"/> of <paramref name="target"/> lies in world space (at its world z); zero without a rectangular element.</summary>
    public static Vector3 getWorldPositioByPivot(SceneObject? target, Vector3 pivot)
    {
        if (target?.Node is not RectNode rect)
        {
            Orvex.Console.LogError("getWorldPositioByPivot error: dose not contain RectTransform !");
            return Vector3.Zero;
        }
        Vector2 size = rect.Size;
        Vector2 d = new(pivot.X - rect.Pivot.X, pivot.Y - rect.Pivot.Y);
        // The extent in world units, measured from the element's origin so that it is the size scaled.
        Vector3 extent = rect.TransformVector(new Vector3(size.X, size.Y, 0f));
        Vector3 world = rect.Position;
        return new Vector3(world.X + extent.X * d.X, world.Y + extent.Y * d.Y, world.Z);
    }

    /// <summary>The point at <paramref name="pivot"/> relative to the element's own pivot, in its own units.</summary>
    static Vector2 Offset(RectNode rect, Vector3 pivot)
    {
        Vector2 size = rect.Size;
        Vector2 own = rect.Pivot;
        return new Vector2(size.X * (pivot.X - own.X), size.Y * (pivot.Y - own.Y));
    }
}
