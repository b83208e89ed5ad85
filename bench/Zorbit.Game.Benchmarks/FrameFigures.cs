using System.Globalization;
using Orvex;

namespace Zorbit.Game.Benchmarks;

/// <summary>
/// A screen's frames measured by the engine's own stage timings: the spread of the whole frame, each stage's
/// mean, the managed bytes the frame thread allocated, and how the Lua heap moved.
/// </summary>
/// <remarks>
/// A frame in which the Lua heap shrank is one where the collector freed memory (a sweep step, a minor or a
/// full collection); those frames against the others show what the collector's work costs a frame.
/// </remarks>
internal sealed record FrameFigures(GameScreen Screen, LuaCollector Collector, int Frames, int Actions, double[] Totals,
    double[] StageMeans, long[] Allocated, bool[] Collecting, long LuaBefore, long LuaAfter, double FullCollection, long LuaLive)
{
    /// <summary>Plays <paramref name="frames"/> frames of the screen with the timings on.</summary>
    public static FrameFigures Measure(StarMatchGame game, ScreenDriver driver, GameScreen screen, LuaCollector collector, int frames)
    {
        FrameTimings timings = game.Engine.Timings;
        int stages = Enum.GetValues<FramePhase>().Length;
        var totals = new double[frames];
        var stageSums = new double[stages];
        var allocated = new long[frames];
        var collecting = new bool[frames];
        int actions = driver.Actions;
        timings.Enabled = true;
        long luaBefore = game.Lua.MemoryUse;
        for (int i = 0; i < frames; i++)
        {
            driver.BeforeFrame();
            long heap = game.Lua.MemoryUse;
            game.Frames(1);
            collecting[i] = game.Lua.MemoryUse < heap;
            totals[i] = timings.LastFrameTotal.TotalMilliseconds;
            for (int s = 0; s < stages; s++)
            {
                stageSums[s] += timings.LastFrame((FramePhase)s).TotalMilliseconds;
            }
            allocated[i] = timings.LastFrameAllocatedBytes;
        }
        long luaAfter = game.Lua.MemoryUse;
        timings.Enabled = false;
        // The longest pause the collector could make: all of the heap at once.
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        game.Lua.CollectGarbage();
        double full = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return new FrameFigures(screen, collector, frames, driver.Actions - actions, totals,
            stageSums.Select(sum => sum / frames).ToArray(), allocated, collecting, luaBefore, luaAfter, full, game.Lua.MemoryUse);
    }

    string Spread(bool collecting)
    {
        double[] times = Totals.Where((_, i) => Collecting[i] == collecting).Order().ToArray();
        return times.Length == 0
            ? "no"
            : string.Create(CultureInfo.InvariantCulture, $"{times.Length} (ms mean {times.Average():0.000}, max {times[^1]:0.000})");
    }

    public string Describe()
    {
        double[] sorted = Totals.Order().ToArray();
        double p95 = sorted[(int)Math.Ceiling(0.95 * sorted.Length) - 1];
        string stages = string.Join(", ", Enum.GetValues<FramePhase>().Select(p => $"{p} {StageMeans[(int)p]:0.000}"));
        long[] bytes = Allocated.Order().ToArray();
        return string.Create(CultureInfo.InvariantCulture,
            $"{Screen}/{Collector}: {Frames} frames, {Actions} actions; frame ms mean {Totals.Average():0.000}, 95% {p95:0.000}, max {sorted[^1]:0.000} " +
            $"({stages}); managed B a frame mean {Allocated.Average():0.0}, 95% {bytes[(int)Math.Ceiling(0.95 * bytes.Length) - 1]}, max {bytes[^1]}, " +
            $"frames allocating {Allocated.Count(b => b > 0)}; Lua heap {LuaBefore / 1024.0:0.0} -> {LuaAfter / 1024.0:0.0} KB " +
            $"({(LuaAfter - LuaBefore) / (double)Frames:0.0} B a frame); {Spread(true)} frames where the Lua heap shrank, {Spread(false)} others; a full collection {FullCollection:0.000} ms, {LuaLive / 1024.0:0.0} KB live");
    }
}
