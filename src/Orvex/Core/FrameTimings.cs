using System.Diagnostics;

namespace Orvex;

/// <summary>
/// How long each stage of the last frame took, and what the frame thread allocated meanwhile. Off until
/// <see cref="Enabled"/> is set; then every stage boundary costs one clock read and nothing is allocated.
/// </summary>
/// <remarks>
/// Read the figures between frames: they describe the last frame that ran with measuring on (zero before it).
/// A change of <see cref="Enabled"/> takes effect at the start of the next frame.
/// </remarks>
public sealed class FrameTimings
{
    static readonly int s_phaseCount = Enum.GetValues<FramePhase>().Length;

    readonly long[] _running = new long[s_phaseCount];
    readonly long[] _last = new long[s_phaseCount];
    bool _measuring;
    long _mark;
    long _allocatedAtStart;

    /// <summary>Whether frames are measured.</summary>
    public bool Enabled { get; set; }

    /// <summary>How many frames have been measured.</summary>
    public int MeasuredFrames { get; private set; }

    /// <summary>Managed bytes the frame thread allocated during the last measured frame.</summary>
    public long LastFrameAllocatedBytes { get; private set; }

    /// <summary>The time <paramref name="phase"/> took in the last measured frame, summed over its parts.</summary>
    public TimeSpan LastFrame(FramePhase phase) => Stopwatch.GetElapsedTime(0, _last[(int)phase]);

    /// <summary>The whole last measured frame, every stage together.</summary>
    public TimeSpan LastFrameTotal
    {
        get
        {
            long sum = 0;
            for (int i = 0; i < _last.Length; i++)
            {
                sum += _last[i];
            }
            return Stopwatch.GetElapsedTime(0, sum);
        }
    }

    internal void BeginFrame()
    {
        _measuring = Enabled;
        if (!_measuring)
        {
            return;
        }
        Array.Clear(_running);
        _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        _mark = Stopwatch.GetTimestamp();
    }

    /// <summary>Gives the time since the last boundary to <paramref name="phase"/>.</summary>
    internal void Charge(FramePhase phase)
    {
        if (!_measuring)
        {
            return;
        }
        long now = Stopwatch.GetTimestamp();
        _running[(int)phase] += now - _mark;
        _mark = now;
    }

    internal void EndFrame(FramePhase rest)
    {
        if (!_measuring)
        {
            return;
        }
        Charge(rest);
        _measuring = false;
        Array.Copy(_running, _last, _running.Length);
        LastFrameAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart;
        MeasuredFrames++;
    }
}
