using System.Diagnostics;

namespace Orvex;

/// <summary>The machine's monotonic high-resolution clock.</summary>
public sealed class RealClock : IClock
{
    readonly long _start = Stopwatch.GetTimestamp();

    /// <inheritdoc/>
    public double Now => Stopwatch.GetElapsedTime(_start).TotalSeconds;
}
