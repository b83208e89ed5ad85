using System.Globalization;
using Orvex;

namespace Zorbit.Player.Stats;

/// <summary>Every measured frame's stage times, for the end-of-run summary: mean, 95th percentile and max of each.</summary>
internal sealed class StageSeries
{
    static readonly FramePhase[] s_phases = Enum.GetValues<FramePhase>();

    readonly List<double>[] _byPhase = s_phases.Select(_ => new List<double>(4096)).ToArray();
    readonly List<double> _total = new(4096);
    readonly List<double> _allocated = new(4096);

    public int Count => _total.Count;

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
        double[] bytes = _allocated.Order().ToArray();
        return $"Zorbit player: stats over {Count} frames, ms mean/95%/max: {string.Join(", ", parts)}. "
            + $"Allocated a frame: mean {StatsText.Bytes(bytes.Average())}, 95% {StatsText.Bytes(Percentile(bytes, 0.95))}, max {StatsText.Bytes(bytes[^1])}.";
    }

    static string Spread(List<double> seconds)
    {
        double[] sorted = seconds.Order().ToArray();
        return string.Create(CultureInfo.InvariantCulture, $"{sorted.Average() * 1000:F2}/{Percentile(sorted, 0.95) * 1000:F2}/{sorted[^1] * 1000:F2}");
    }

    /// <summary>The nearest-rank percentile of sorted values.</summary>
    internal static double Percentile(double[] sorted, double fraction)
    {
        int rank = (int)Math.Ceiling(fraction * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
