namespace Orvex.UI.LoopScroll;

/// <summary>
/// Where everything of a list lies along its axis: the items' measured lengths, the lines they make and the
/// distance of each line from the list's start. Positions name the places of the sequence the list shows:
/// the indices themselves for a list with ends; for a looping one they run on without end, round after
/// round of the indices, and so do its lines.
/// </summary>
internal sealed class ItemLines
{
    // Lines shorter than this would let a view hold unbounded numbers of them.
    public const float MinExtent = 1f;

    readonly LineOffsets _offsets = new();
    float[] _sizes = [];
    float[] _extents = [];
    int _perLine = 1;
    bool _looping;
    float _estimate = 100f;
    float _spacing;
    float _padStart;
    float _padEnd;

    public int Count { get; private set; }

    public int LineCount => (Count + _perLine - 1) / _perLine;

    /// <summary>The length of one round of a looping list, the spacing after its last line included.</summary>
    public double RoundLength => _offsets.Total;

    /// <summary>The padding before the first line; none in a looping list.</summary>
    public float PadStart => _looping ? 0f : _padStart;

    /// <summary>Sets the shape of the lines and lays them out again from the lengths known.</summary>
    public void Configure(int perLine, bool looping, float estimate, float spacing, float padStart, float padEnd)
    {
        _perLine = perLine;
        _looping = looping;
        _estimate = MathF.Max(MinExtent, estimate);
        _spacing = spacing;
        _padStart = padStart;
        _padEnd = padEnd;
        Rebuild();
    }

    /// <summary>Forgets every measured length (the axis changed).</summary>
    public void ForgetLengths()
    {
        Array.Fill(_sizes, float.NaN);
        Rebuild();
    }

    /// <summary>A new count; the lengths of the indices kept are kept.</summary>
    public void Resize(int count)
    {
        Grow(count, Math.Min(count, Count));
        Count = count;
        Rebuild();
    }

    public void Insert(int index, int count)
    {
        int old = Count;
        Grow(old + count, old);
        Array.Copy(_sizes, index, _sizes, index + count, old - index);
        Array.Fill(_sizes, float.NaN, index, count);
        Count = old + count;
        Rebuild();
    }

    public void Remove(int index, int count)
    {
        Array.Copy(_sizes, index + count, _sizes, index, Count - index - count);
        Count -= count;
        Rebuild();
    }

    /// <summary>Records the length of the item of <paramref name="index"/>. True when the length of its line changed.</summary>
    public bool Record(int index, float length)
    {
        length = MathF.Max(MinExtent, length);
        if (_sizes[index] == length)
        {
            return false;
        }
        _sizes[index] = length;
        int line = index / _perLine;
        float extent = LineExtent(line);
        float old = _extents[line];
        if (extent == old)
        {
            return false;
        }
        _extents[line] = extent;
        _offsets.Add(line, extent - old);
        return true;
    }

    /// <summary>The length of the list from its start to its end, paddings included; one round for a looping list.</summary>
    public double ContentLength => _looping
        ? _offsets.Total
        : _padStart + (LineCount == 0 ? 0 : _offsets.Total - _spacing) + _padEnd;

    public int IndexOf(long position) => _looping ? (int)(position - Round(position) * Count) : (int)position;

    public long LineOfPosition(long position)
    {
        if (!_looping)
        {
            return position / _perLine;
        }
        long round = Round(position);
        return round * LineCount + (position - round * Count) / _perLine;
    }

    public int Column(long position) => IndexOf(position) % _perLine;

    /// <summary>How far from the list's start the line begins.</summary>
    public double LineStart(long line)
    {
        if (!_looping)
        {
            return _padStart + _offsets.Prefix((int)Math.Clamp(line, 0, LineCount));
        }
        long round = FloorDiv(line, LineCount);
        return round * _offsets.Total + _offsets.Prefix((int)(line - round * LineCount));
    }

    /// <summary>The length of the line: its longest item's.</summary>
    public float Extent(long line) => _extents[(int)(_looping ? line - FloorDiv(line, LineCount) * LineCount : line)];

    /// <summary>The line that <paramref name="distance"/> from the start falls in (the first or last line beyond the ends of a list with them).</summary>
    public long LineOfDistance(double distance)
    {
        if (!_looping)
        {
            return _offsets.LineAt(distance - _padStart);
        }
        double round = Math.Floor(distance / _offsets.Total);
        return (long)round * LineCount + _offsets.LineAt(distance - round * _offsets.Total);
    }

    /// <summary>The positions of the items on the lines between two distances; last below first when there are none.</summary>
    public (long First, long Last) ItemsBetween(double from, double to)
    {
        if (Count == 0 || (!_looping && (to <= LineStart(0) || from >= LineStart(LineCount) - _spacing)))
        {
            return (0, -1);
        }
        return (FirstOfLine(LineOfDistance(from)), LastOfLine(LineOfDistance(to)));
    }

    public long FirstOfLine(long line)
    {
        if (!_looping)
        {
            return line * _perLine;
        }
        long round = FloorDiv(line, LineCount);
        return round * Count + (line - round * LineCount) * _perLine;
    }

    public long LastOfLine(long line)
    {
        if (!_looping)
        {
            return Math.Min(Count, (line + 1) * _perLine) - 1;
        }
        long round = FloorDiv(line, LineCount);
        long inRound = line - round * LineCount;
        return round * Count + Math.Min(Count, (inRound + 1) * _perLine) - 1;
    }

    long Round(long position) => FloorDiv(position, Count);

    float LineExtent(int line)
    {
        float extent = 0f;
        int end = Math.Min(Count, (line + 1) * _perLine);
        for (int i = line * _perLine; i < end; i++)
        {
            float size = _sizes[i];
            extent = MathF.Max(extent, float.IsNaN(size) ? _estimate : size);
        }
        return extent;
    }

    void Rebuild()
    {
        int lines = LineCount;
        if (_extents.Length < lines)
        {
            _extents = new float[Math.Max(lines, _extents.Length * 2)];
        }
        for (int line = 0; line < lines; line++)
        {
            _extents[line] = LineExtent(line);
        }
        float spacing = _spacing;
        float[] extents = _extents;
        _offsets.Reset(lines, line => extents[line] + spacing);
    }

    void Grow(int count, int keep)
    {
        if (_sizes.Length < count)
        {
            var sizes = new float[Math.Max(count, _sizes.Length * 2)];
            Array.Copy(_sizes, sizes, keep);
            _sizes = sizes;
        }
        Array.Fill(_sizes, float.NaN, keep, _sizes.Length - keep);
    }

    static long FloorDiv(long value, long divisor)
    {
        long quotient = value / divisor;
        return (value % divisor != 0 && (value < 0) != (divisor < 0)) ? quotient - 1 : quotient;
    }
}
