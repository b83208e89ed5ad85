using System.Numerics;

namespace Orvex.UI;

/// <summary>Carets and hit tests over the placed glyphs, by grapheme cluster and in either direction.</summary>
internal sealed partial class TextLayout
{
    /// <summary>The left and right edges of the cluster that starts at glyph <paramref name="start"/>, as placed.</summary>
    (float Left, float Right) ClusterEdges(int start, int lineEnd)
    {
        float left = float.PositiveInfinity;
        float right = float.NegativeInfinity;
        for (int j = start; j < lineEnd && (j == start || !Chars[j].ClusterStart); j++)
        {
            LayoutChar c = Chars[j];
            left = MathF.Min(left, c.X);
            right = MathF.Max(right, c.X + c.PlacedAdvance);
        }
        return (left, right);
    }

    /// <summary>
    /// The caret before the character at <paramref name="sourceIndex"/> of the source string (its length
    /// for the end): x, and the bottom and height of its line, in the element's own space. Positions inside
    /// a grapheme cluster go to the cluster's end; a right-to-left cluster's caret sits at its right edge.
    /// False when no line is shown.
    /// </summary>
    public bool TryGetCaret(int sourceIndex, out float x, out float bottom, out float height)
    {
        x = bottom = height = 0f;
        if (Lines.Count == 0)
        {
            return false;
        }
        int k = 0;
        while (k < Chars.Count && (Chars[k].SourceIndex < sourceIndex || !Chars[k].ClusterStart))
        {
            k++;
        }
        // A position where a wrapped line ends is shown at the start of the next line.
        int l = 0;
        while (l + 1 < Lines.Count && k >= Lines[l + 1].Start)
        {
            l++;
        }
        TextLine line = Lines[l];
        if (k < line.End)
        {
            (float left, float right) = ClusterEdges(k, line.End);
            x = Chars[k].IsRightToLeft ? right : left;
        }
        else if (line.End > line.Start)
        {
            // The end of a line is the end of its paragraph's direction: the right edge, or the left one for right to left.
            float left = float.PositiveInfinity;
            float right = float.NegativeInfinity;
            for (int i = line.Start; i < line.End; i++)
            {
                left = MathF.Min(left, Chars[i].X);
                right = MathF.Max(right, Chars[i].X + Chars[i].PlacedAdvance);
            }
            x = line.RightToLeft ? left : right;
        }
        else
        {
            x = line.Left;
        }
        bottom = line.Baseline - line.Descent;
        height = line.Ascent + line.Descent;
        return true;
    }

    /// <summary>
    /// The source string position nearest to <paramref name="point"/> (element space): the line whose band
    /// is closest in height, then the cluster closest sideways, before or after it by which half the point
    /// is in. The source length after the last character; 0 when no line is shown.
    /// </summary>
    public int IndexAt(Vector2 point, int sourceLength)
    {
        if (Lines.Count == 0)
        {
            return 0;
        }
        int best = 0;
        float bestDistance = float.PositiveInfinity;
        for (int l = 0; l < Lines.Count; l++)
        {
            TextLine candidate = Lines[l];
            float distance = MathF.Abs(point.Y - (candidate.Baseline + (candidate.Ascent - candidate.Descent) * 0.5f));
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = l;
            }
        }
        TextLine line = Lines[best];
        int after = line.End < Chars.Count ? Chars[line.End].SourceIndex : sourceLength;
        int nearest = -1;
        float nearestDistance = float.PositiveInfinity;
        for (int i = line.Start; i < line.End; i++)
        {
            if (!Chars[i].ClusterStart)
            {
                continue;
            }
            (float left, float right) = ClusterEdges(i, line.End);
            float distance = point.X < left ? left - point.X : point.X > right ? point.X - right : 0f;
            if (distance < nearestDistance)
            {
                nearestDistance = distance;
                nearest = i;
            }
        }
        if (nearest < 0)
        {
            return after;
        }
        (float edgeLeft, float edgeRight) = ClusterEdges(nearest, line.End);
        bool before = (point.X < (edgeLeft + edgeRight) * 0.5f) != Chars[nearest].IsRightToLeft;
        if (before)
        {
            return Chars[nearest].SourceIndex;
        }
        for (int i = nearest + 1; i < line.End; i++)
        {
            if (Chars[i].ClusterStart)
            {
                return Chars[i].SourceIndex;
            }
        }
        return after;
    }
}
