/*
 * Accumulates stage times and allocations frame by frame, then turns them into per-frame means and
 * a frame rate. PlayerStats calls Add after each measured frame, checks IsOver, and calls Take
 * once it is true, which also resets the sums.
 */
using System.Diagnostics;
using Orvex;

namespace Zorbit.Player.Stats;

/// <summary>Sums the frames of the current second of real time until it is read.</summary>
internal sealed class StatsSecond
{
    static readonly int s_phaseCount = Enum.GetValues<FramePhase>().Length;

    readonly double[] _stageSeconds = new double[s_phaseCount];
    long _startedAt = Stopwatch.GetTimestamp();
    int _frames;
    double _allocated;

    public void Add(ReadOnlySpan<double> stages, double allocatedBytes)
    {
        for (int i = 0; i < _stageSeconds.Length; i++)
        {
            _stageSeconds[i] += stages[i];
        }
        _allocated += allocatedBytes;
        _frames++;
    }

    /// <summary>
    /// Requiring a frame keeps Take from dividing by zero.
    /// </summary>
    public bool IsOver => _frames > 0 && Stopwatch.GetElapsedTime(_startedAt).TotalSeconds >= 1;

    /// <summary>The second's figures, with the live counts read now; starts the next second.</summary>
    public StatsReadout Take(double? luaHeapBytes, double? luaLimitBytes, int sceneObjects, int loaders, int drawItems)
    {
        // The measured time is used because a period ends on a frame and so may overrun: 60 frames
        // in 1.2 s give 50 fps.
        double seconds = Stopwatch.GetElapsedTime(_startedAt).TotalSeconds;
        var readout = new StatsReadout
        {
            FramesPerSecond = _frames / seconds,
            StageMilliseconds = _stageSeconds.Select(s => s * 1000 / _frames).ToArray(),
            AllocatedBytesPerFrame = _allocated / _frames,
            LuaHeapBytes = luaHeapBytes,
            LuaLimitBytes = luaLimitBytes,
            SceneObjects = sceneObjects,
            Loaders = loaders,
            DrawItems = drawItems,
        };
        // Safe to clear only now: ToArray has already computed the means from these sums.
        Array.Clear(_stageSeconds);
        _allocated = 0;
        _frames = 0;
        _startedAt = Stopwatch.GetTimestamp();
        return readout;
    }
}
