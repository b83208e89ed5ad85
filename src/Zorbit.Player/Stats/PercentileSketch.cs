namespace Zorbit.Player.Stats;

/// <summary>
/// Count, mean, max and percentiles of a series of any length in a fixed size: values fall into buckets that
/// grow by 1% from <c>floor</c> to <c>ceiling</c>, and a percentile is told by the largest value its bucket
/// saw, so it is never more than 1% above the value an exact nearest-rank percentile gives, and never below it.
/// </summary>
internal sealed class PercentileSketch
{
    const double Growth = 1.01;
    static readonly double s_logGrowth = Math.Log(Growth);

    readonly double _floor;
    readonly int[] _counts;
    readonly double[] _largest;
    double _sum;

    /// <summary>A sketch for values from <paramref name="floor"/> to <paramref name="ceiling"/>; smaller ones share the first bucket, larger ones the last.</summary>
    public PercentileSketch(double floor, double ceiling)
    {
        _floor = floor;
        int buckets = 2 + (int)Math.Ceiling(Math.Log(ceiling / floor) / s_logGrowth);
        _counts = new int[buckets];
        _largest = new double[buckets];
    }

    public long Count { get; private set; }

    public double Max { get; private set; }

    public double Mean => Count == 0 ? 0 : _sum / Count;

    public void Add(double value)
    {
        int bucket = value <= _floor ? 0 : Math.Min(_counts.Length - 1, 1 + (int)(Math.Log(value / _floor) / s_logGrowth));
        if (_counts[bucket] == 0 || value > _largest[bucket])
        {
            _largest[bucket] = value;
        }
        _counts[bucket]++;
        _sum += value;
        Max = Count == 0 ? value : Math.Max(Max, value);
        Count++;
    }

    /// <summary>The nearest-rank percentile at <paramref name="fraction"/> (0.95 for the 95th), within 1% above; 0 before any value.</summary>
    public double Percentile(double fraction)
    {
        if (Count == 0)
        {
            return 0;
        }
        long rank = Math.Clamp((long)Math.Ceiling(fraction * Count), 1, Count);
        long seen = 0;
        for (int i = 0; i < _counts.Length; i++)
        {
            seen += _counts[i];
            if (seen >= rank)
            {
                return _largest[i];
            }
        }
        return Max;
    }
}
