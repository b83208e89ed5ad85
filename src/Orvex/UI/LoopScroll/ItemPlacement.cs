using System.Numerics;

namespace Orvex.UI.LoopScroll;

/// <summary>
/// The layout of a list view's items: the width of a cell across the lines, the padding at each edge, and
/// where an item of a given place of the sequence sits on the content.
/// </summary>
internal static class ItemPlacement
{
    /// <summary>The size of one cell across the lines: the content's, less the padding and the spacing between cells.</summary>
    public static float CellCross(in ListShape shape, RectNode content)
    {
        int cross = 1 - shape.Axis;
        float inner = Get(content.Size, cross) - PaddingAt(shape, cross, start: true) - PaddingAt(shape, cross, start: false);
        return MathF.Max(0f, (inner - (shape.GridCount - 1) * Get(shape.Spacing, cross)) / shape.GridCount);
    }

    /// <summary>The padding on <paramref name="axis"/> at the list's start edge, or at its end edge.</summary>
    public static float PaddingAt(in ListShape shape, int axis, bool start)
    {
        if (shape.Looping && axis == shape.Axis)
        {
            return 0f;
        }
        bool high = (Get(shape.Corner, axis) > 0.5f) == start;
        RectOffset padding = shape.Padding;
        return axis == 0 ? (high ? padding.Right : padding.Left) : (high ? padding.Top : padding.Bottom);
    }

    /// <summary>Sizes and places <paramref name="item"/>, which shows the place <paramref name="position"/>, in its line and cell.</summary>
    public static void Place(in ListShape shape, ItemLines lines, float cell, long position, LoopListItem item)
    {
        int axis = shape.Axis;
        int cross = 1 - axis;
        RectNode rect = item.RectNode;
        long line = lines.LineOfPosition(position);
        int column = lines.Column(position);
        Vector2 size = rect.Size;
        if (Get(item.Template!.Stretches, cross) > 0f)
        {
            size = With(size, cross, cell);
        }
        float along = (float)lines.LineStart(line);
        float across = PaddingAt(shape, cross, start: true) + column * (cell + Get(shape.Spacing, cross));
        Vector2 anchored = With(
            With(Vector2.Zero, axis, Edge(along, Get(size, axis), Get(shape.Corner, axis), Get(rect.Pivot, axis))),
            cross, Edge(across, Get(size, cross), Get(shape.Corner, cross), Get(rect.Pivot, cross)));
        SetIfChanged(rect, anchored, size);
    }

    /// <summary>Sets the content's length along the lines to <paramref name="length"/>.</summary>
    public static void SetContentLength(RectNode content, int axis, float length)
    {
        if (Get(content.SizeDelta, axis) != length)
        {
            content.SizeDelta = With(content.SizeDelta, axis, length);
        }
    }

    /// <summary>Changes only what differs, so that an item in place dirties no layout.</summary>
    public static void SetIfChanged(RectNode rect, Vector2? anchored = null, Vector2? sizeDelta = null)
    {
        if (sizeDelta is { } size && rect.SizeDelta != size)
        {
            rect.SizeDelta = size;
        }
        if (anchored is { } at && rect.AnchoredPosition != at)
        {
            rect.AnchoredPosition = at;
        }
    }

    /// <summary>The anchored coordinate of an item's pivot whose near edge lies <paramref name="offset"/> in from the start edge.</summary>
    static float Edge(float offset, float size, float startEdge, float pivot)
    {
        float min = startEdge > 0.5f ? -(offset + size) : offset;
        return min + pivot * size;
    }

    static float Get(Vector2 vector, int axis) => RectLayout.Get(vector, axis);

    static Vector2 With(Vector2 vector, int axis, float value) => RectLayout.With(vector, axis, value);
}
