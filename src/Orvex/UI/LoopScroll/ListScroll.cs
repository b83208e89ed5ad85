using System.Numerics;

namespace Orvex.UI.LoopScroll;

/// <summary>
/// Where a list view is along its lines: the distance from the list's start that the content's place stands
/// for, moving the content to a distance or by one, where the view must be for an item to sit at a point of it,
/// the line start a snap goes to, and whether the view has reached either end.
/// </summary>
internal sealed class ListScroll(ItemLines lines)
{
    double _lastDistance;
    bool _atStart = true;
    bool _atEnd;

    /// <summary>Where the list last put itself (not the player): a list the player did not move does not snap.</summary>
    public double PlacedDistance { get; private set; }

    /// <summary>How far the view has moved from the list's start, from the content's place.</summary>
    public static double Distance(RectNode content, in ListShape shape) => Get(content.AnchoredPosition, shape.Axis) * StartSign(shape);

    /// <summary>Puts the content at <paramref name="distance"/> and stops the scroll view's own movement.</summary>
    public void SetDistance(ScrollRect scroll, RectNode content, in ListShape shape, double distance)
    {
        content.AnchoredPosition = With(content.AnchoredPosition, shape.Axis, (float)distance * StartSign(shape));
        scroll.StopMovement();
        PlacedDistance = Distance(content, shape);
    }

    /// <summary>Moves the content by <paramref name="distance"/>, and the scroll view's drag with it.</summary>
    public void ShiftBy(ScrollRect scroll, in ListShape shape, double distance)
    {
        scroll.ShiftContent(With(Vector2.Zero, shape.Axis, (float)distance * StartSign(shape)));
        PlacedDistance += distance;
    }

    /// <summary>Back at the start: nothing moved yet, the start reached.</summary>
    public void Reset()
    {
        _lastDistance = 0;
        PlacedDistance = 0;
        _atStart = true;
        _atEnd = false;
    }

    /// <summary>Where the view of length <paramref name="view"/> must be for the item at <paramref name="position"/> to sit at <paramref name="align"/> of it.</summary>
    public double TargetDistance(in ListShape shape, float view, long position, float align)
    {
        long line = lines.LineOfPosition(position);
        double start = lines.LineStart(line);
        double extent = lines.Extent(line);
        if (shape.Looping)
        {
            return start + align * (extent - view);
        }
        // The first and last lines take the padding before and after them, so that their item reaches the end.
        if (line == 0)
        {
            double before = ItemPlacement.PaddingAt(shape, shape.Axis, start: true);
            start -= before;
            extent += before;
        }
        if (line == lines.LineCount - 1)
        {
            extent += ItemPlacement.PaddingAt(shape, shape.Axis, start: false);
        }
        double target = start + align * (extent - view);
        return Math.Clamp(target, 0, Math.Max(0, lines.ContentLength - view));
    }

    /// <summary>The place of <paramref name="index"/> in a looping list's endless sequence nearest the view at <paramref name="now"/>.</summary>
    public long NearestPosition(in ListShape shape, float view, double now, int index, float align)
    {
        long round = (long)Math.Floor(now / Math.Max(1e-6, lines.RoundLength));
        long best = round * lines.Count + index;
        double bestGap = double.MaxValue;
        for (long r = round - 1; r <= round + 1; r++)
        {
            long position = r * lines.Count + index;
            double gap = Math.Abs(TargetDistance(shape, view, position, align) - now);
            if (gap < bestGap)
            {
                bestGap = gap;
                best = position;
            }
        }
        return best;
    }

    /// <summary>
    /// The first place of the line nearest <paramref name="snapPosition"/> of the view at <paramref name="now"/>, with
    /// how far the view is from snapping to it; null when there is no line to snap to.
    /// </summary>
    public (long Position, double Gap)? SnapTarget(in ListShape shape, float view, double now, float snapPosition)
    {
        long middle = lines.LineOfDistance(now + snapPosition * view);
        long best = 0;
        double bestGap = double.MaxValue;
        for (long line = middle - 1; line <= middle + 1; line++)
        {
            if (!shape.Looping && (line < 0 || line >= lines.LineCount))
            {
                continue;
            }
            long position = lines.FirstOfLine(line);
            double gap = Math.Abs(TargetDistance(shape, view, position, snapPosition) - now);
            if (gap < bestGap)
            {
                bestGap = gap;
                best = position;
            }
        }
        return bestGap < double.MaxValue ? (best, bestGap) : null;
    }

    /// <summary>
    /// Takes the view's new <paramref name="distance"/>: whether it moved, and for a list with ends whether it
    /// just came within <paramref name="reach"/> of its start or of its end.
    /// </summary>
    public bool Moved(in ListShape shape, double distance, float view, float reach, out bool reachedStart, out bool reachedEnd)
    {
        bool moved = Math.Abs(distance - _lastDistance) > 1e-4;
        _lastDistance = distance;
        reachedStart = reachedEnd = false;
        if (!shape.Looping)
        {
            bool atStart = distance <= reach + 0.5;
            bool atEnd = distance + view >= lines.ContentLength - reach - 0.5;
            reachedStart = atStart && !_atStart;
            reachedEnd = atEnd && !_atEnd;
            _atStart = atStart;
            _atEnd = atEnd;
        }
        return moved;
    }

    static float StartSign(in ListShape shape) => Get(shape.Corner, shape.Axis) > 0.5f ? 1f : -1f;

    static float Get(Vector2 vector, int axis) => RectLayout.Get(vector, axis);

    static Vector2 With(Vector2 vector, int axis, float value) => RectLayout.With(vector, axis, value);
}
