namespace Orvex.UI.LoopScroll;

/// <summary>
/// The lengths of a list's lines (each line's extent plus the spacing after it) as a Fenwick tree: the
/// distance to any line and the line at any distance in logarithmic time, so long lists of measured
/// items cost no more per frame than short ones.
/// </summary>
internal sealed class LineOffsets
{
    double[] _tree = new double[1];
    int _count;

    public int Count => _count;

    /// <summary>Sum of every line's length.</summary>
    public double Total => Prefix(_count);

    /// <summary>Starts again with <paramref name="count"/> lines of the given lengths.</summary>
    public void Reset(int count, Func<int, double> length)
    {
        if (_tree.Length < count + 1)
        {
            _tree = new double[Math.Max(count + 1, _tree.Length * 2)];
        }
        _count = count;
        Array.Clear(_tree, 0, count + 1);
        for (int i = 1; i <= count; i++)
        {
            _tree[i] += length(i - 1);
            int parent = i + (i & -i);
            if (parent <= count)
            {
                _tree[parent] += _tree[i];
            }
        }
    }

    /// <summary>Changes the length of line <paramref name="line"/> by <paramref name="delta"/>.</summary>
    public void Add(int line, double delta)
    {
        for (int i = line + 1; i <= _count; i += i & -i)
        {
            _tree[i] += delta;
        }
    }

    /// <summary>Sum of the lengths of the first <paramref name="lines"/> lines: where line <paramref name="lines"/> starts.</summary>
    public double Prefix(int lines)
    {
        double sum = 0;
        for (int i = Math.Min(lines, _count); i > 0; i -= i & -i)
        {
            sum += _tree[i];
        }
        return sum;
    }

    /// <summary>The line that <paramref name="distance"/> falls in: the last one starting at or before it, 0 before the first.</summary>
    public int LineAt(double distance)
    {
        int line = 0;
        double rest = distance;
        for (int step = HighestBit(_count); step > 0; step >>= 1)
        {
            int next = line + step;
            if (next <= _count && _tree[next] <= rest)
            {
                line = next;
                rest -= _tree[next];
            }
        }
        return Math.Min(line, Math.Max(0, _count - 1));
    }

    static int HighestBit(int value) => value == 0 ? 0 : 1 << (31 - int.LeadingZeroCount(value));
}
