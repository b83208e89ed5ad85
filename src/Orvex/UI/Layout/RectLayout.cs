using System.Numerics;

namespace Orvex.UI;

/// <summary>Sizing and placing a rectangle along one axis (0 horizontal, 1 vertical), touching only what changes.</summary>
internal static class RectLayout
{
    public static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>
    /// True when the two are the same number to the bit: a value is written again when only the sign of a
    /// zero differs, so that what layout leaves does not depend on what was there before.
    /// </summary>
    public static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>Like <see cref="Same(float, float)"/>, for both components.</summary>
    public static bool Same(Vector2 a, Vector2 b) => Same(a.X, b.X) && Same(a.Y, b.Y);

    public static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);

    /// <summary>
    /// Anchors <paramref name="rect"/> to the left (axis 0) or top (axis 1) edge of its parent, sets its size
    /// and puts that edge of it <paramref name="inset"/> units inside the parent's edge.
    /// </summary>
    public static void SetInsetAndSize(RectNode rect, int axis, float inset, float size)
    {
        bool fromTop = axis == 1;
        float anchor = fromTop ? 1f : 0f;
        Set(rect, axis, anchor, size, fromTop ? -inset - size * (1f - rect.Pivot.Y) : inset + size * rect.Pivot.X);
    }

    /// <summary>Like <see cref="SetInsetAndSize"/>, keeping the current size delta along the axis.</summary>
    public static void SetInset(RectNode rect, int axis, float inset) => SetInsetAndSize(rect, axis, inset, Get(rect.SizeDelta, axis));

    /// <summary>Gives <paramref name="rect"/> the size <paramref name="size"/> along the axis without moving its anchors.</summary>
    public static void SetSizeWithCurrentAnchors(RectNode rect, int axis, float size)
    {
        float parentSize = rect.Parent is RectNode parent ? Get(parent.Size, axis) : 0f;
        float delta = size - parentSize * (Get(rect.AnchorMax, axis) - Get(rect.AnchorMin, axis));
        if (!Same(Get(rect.SizeDelta, axis), delta))
        {
            rect.SizeDelta = With(rect.SizeDelta, axis, delta);
        }
    }

    static void Set(RectNode rect, int axis, float anchor, float size, float position)
    {
        if (!Same(Get(rect.AnchorMin, axis), anchor))
        {
            rect.AnchorMin = With(rect.AnchorMin, axis, anchor);
        }
        if (!Same(Get(rect.AnchorMax, axis), anchor))
        {
            rect.AnchorMax = With(rect.AnchorMax, axis, anchor);
        }
        if (!Same(Get(rect.SizeDelta, axis), size))
        {
            rect.SizeDelta = With(rect.SizeDelta, axis, size);
        }
        if (!Same(Get(rect.AnchoredPosition, axis), position))
        {
            rect.AnchoredPosition = With(rect.AnchoredPosition, axis, position);
        }
    }
}
