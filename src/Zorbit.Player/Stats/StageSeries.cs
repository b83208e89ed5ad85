using System.Globalization;
using Orvex;

namespace Zorbit.Player.Stats;

/// <summary>
/// The measured frames' stage times, for the end-of-run summary: mean, 95th percentile and max of each, kept
/// in a fixed size however long the run goes.
/// </summary>
internal sealed class StageSeries
{
    static readonly FramePhase[] s_phases = Enum.GetValues<FramePhase>();

    // Stage times from 0.1 microseconds to an hour; allocations from 1 byte to 1 TB.
    readonly PercentileSketch[] _byPhase = s_phases.Select(_ => Seconds()).ToArray();
    readonly PercentileSketch _total = Seconds();
    readonly PercentileSketch _allocated = new(1, 1e12);

    public long Count => _total.Count;

    /// <summary>Adds one frame; <paramref name="stages"/> holds seconds by <see cref="FramePhase"/>.</summary>
    public void Add(ReadOnlySpan<double> stages, double allocatedBytes)
    {
        double total = 0;
        for (int i = 0; i < s_phases.Length; i++)
        {
            _byPhase[i].Add(stages[i]);
            total += stages[i];
        }
        _total.Add(total);
        _allocated.Add(allocatedBytes);
    }

    /// <summary>One line: each stage's mean / 95th percentile / max in milliseconds, and the bytes allocated a frame.</summary>
    public string Describe()
    {
        if (Count == 0)
        {
            return "Zorbit player: stats: no frame was measured.";
        }
        var parts = new List<string> { $"total {Spread(_total)}" };
        for (int i = 0; i < s_phases.Length; i++)
        {
            parts.Add($"{StatsText.StageName(s_phases[i])} {Spread(_byPhase[i])}");
        }
        return $"Zorbit player: stats over {Count} frames, ms mean/95%/max: {string.Join(", ", parts)}. "
            + $"Allocated a frame: mean {StatsText.Bytes(_allocated.Mean)}, 95% {StatsText.Bytes(_allocated.Percentile(0.95))}, max {StatsText.Bytes(_allocated.Max)}.";
    }

    static PercentileSketch Seconds() => new(1e-7, 3600);

    static string Spread(PercentileSketch seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{seconds.Mean * 1000:F2}/{seconds.Percentile(0.95) * 1000:F2}/{seconds.Max * 1000:F2}");

    /// <summary>The nearest-rank percentile of sorted values: what the sketch's percentiles stand for.</summary>
    internal static double Percentile(double[] sorted, double fraction)
    {
        int rank = (int)Math.Ceiling(fraction * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
