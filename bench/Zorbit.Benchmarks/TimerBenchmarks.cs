/*
 * Times batches of 500 timer operations on two schedulers that each hold Pending far-off timers. A
 * global set-up fills only the scheduler its benchmarks use and records the serial numbers in
 * _live. The add benchmarks leave their serials in _batch for the clean-up to delete; the cancel
 * benchmarks take theirs from PickVictims, and the clean-up puts new timers into the same places
 * of _live. The fire benchmarks add timers with no delay before each tick.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using ZorbitSuite;

namespace Zorbit.Benchmarks;

/// <summary>
/// Cost per timer of adding, cancelling and firing, on the timer wheel and on a binary heap, with N timers
/// already pending far in the future (12 hours to 20 days, so none of them moves or fires during a run).
/// Each iteration times one batch; set-up and clean-up restore N around it.
/// </summary>
[Config(typeof(Config))]
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory, BenchmarkLogicalGroupRule.ByParams)]
[CategoriesColumn]
public class TimerBenchmarks
{
    private const int Batch = 500;

    private sealed class Config : ManualConfig
    {
        /// <summary>
        /// One invocation per iteration, because each batch changes the scheduler and the iteration
        /// set-up and clean-up run around an iteration, not around each call within it.
        /// </summary>
        public Config() => AddJob(Job.ShortRun.WithInvocationCount(1).WithUnrollFactor(1).WithWarmupCount(10).WithIterationCount(60)
            // Iterations of one batch are too short for tiered compilation to promote the code in time.
            .WithEnvironmentVariable("DOTNET_TieredCompilation", "0"));
    }

    private static readonly Func<int, bool> Handler = static _ => false;

    private readonly Random _random = new(42);
    private readonly int[] _batch = new int[Batch];
    private readonly int[] _batchSlots = new int[Batch];
    private HeapScheduler _heap = null!;
    private int[] _live = null!;
    /// <summary>
    /// A permutation of the indexes of _live; PickVictims shuffles it in place and it stays valid
    /// from one iteration to the next.
    /// </summary>
    private int[] _slots = null!;

    [Params(1_000, 100_000, 1_000_000)]
    public int Pending { get; set; }

    /// <summary>
    /// Milliseconds: 12 hours up to, but not including, 20 days. The heap keeps deadlines as int,
    /// so the upper bound leaves about 419 million ms of clock before a deadline would pass
    /// int.MaxValue.
    /// </summary>
    internal static int FarDelay(Random random) => random.Next(43_200_000, 1_728_000_000);

    [GlobalSetup(Targets = [nameof(WheelAdd), nameof(WheelCancel), nameof(WheelFire)])]
    public void SetUpWheel()
    {
        TimerHelper.init();
        _live = Fill(() => TimerHelper.add(FarDelay(_random), 0, Handler));
    }

    [GlobalSetup(Targets = [nameof(HeapAdd), nameof(HeapCancel), nameof(HeapFire)])]
    public void SetUpHeap()
    {
        _heap = new HeapScheduler();
        _live = Fill(() => _heap.Add(FarDelay(_random), 0, Handler));
    }

    [BenchmarkCategory("Add"), Benchmark(OperationsPerInvoke = Batch)]
    public void WheelAdd()
    {
        for (var i = 0; i < Batch; i++)
        {
            _batch[i] = TimerHelper.add(FarDelay(_random), 0, Handler);
        }
    }

    [IterationCleanup(Target = nameof(WheelAdd))]
    public void RemoveWheelBatch()
    {
        foreach (var sn in _batch)
        {
            TimerHelper.del(sn);
        }
    }

    [BenchmarkCategory("Add"), Benchmark(Baseline = true, OperationsPerInvoke = Batch)]
    public void HeapAdd()
    {
        for (var i = 0; i < Batch; i++)
        {
            _batch[i] = _heap.Add(FarDelay(_random), 0, Handler);
        }
    }

    [IterationCleanup(Target = nameof(HeapAdd))]
    public void RemoveHeapBatch()
    {
        foreach (var sn in _batch)
        {
            _heap.Cancel(sn);
        }
    }

    [IterationSetup(Targets = [nameof(WheelCancel), nameof(HeapCancel)])]
    public void PickVictims()
    {
        // Distinct pending timers anywhere in the wheel or heap, not the ones touched last.
        for (var i = 0; i < Batch; i++)
        {
            // A partial Fisher-Yates shuffle: drawing j from i upwards never returns to a slot
            // already taken, so the victims are distinct and the cost follows Batch, not Pending.
            // It needs Pending to be at least Batch.
            var j = _random.Next(i, _slots.Length);
            (_slots[i], _slots[j]) = (_slots[j], _slots[i]);
            _batchSlots[i] = _slots[i];
            _batch[i] = _live[_slots[i]];
        }
    }

    [BenchmarkCategory("Cancel"), Benchmark(OperationsPerInvoke = Batch)]
    public void WheelCancel()
    {
        foreach (var sn in _batch)
        {
            TimerHelper.del(sn);
        }
    }

    /// <summary>
    /// Without new serials in these places, a later PickVictims could choose a timer already
    /// cancelled, and the batch would time lookups that find nothing.
    /// </summary>
    [IterationCleanup(Target = nameof(WheelCancel))]
    public void ReplaceWheelVictims()
    {
        foreach (var slot in _batchSlots)
        {
            _live[slot] = TimerHelper.add(FarDelay(_random), 0, Handler);
        }
    }

    /// <summary>
    /// The time can include a rebuild of the heap. With 1,000 pending, the first batch leaves 500
    /// marked entries and the clean-up brings the heap to 1,500, so the 251st cancel of the second
    /// batch makes 751 marked, over half, and rebuilds it.
    /// </summary>
    [BenchmarkCategory("Cancel"), Benchmark(Baseline = true, OperationsPerInvoke = Batch)]
    public void HeapCancel()
    {
        foreach (var sn in _batch)
        {
            _heap.Cancel(sn);
        }
    }

    [IterationCleanup(Target = nameof(HeapCancel))]
    public void ReplaceHeapVictims()
    {
        foreach (var slot in _batchSlots)
        {
            _live[slot] = _heap.Add(FarDelay(_random), 0, Handler);
        }
    }

    [IterationSetup(Target = nameof(WheelFire))]
    public void AddDueWheelTimers()
    {
        for (var i = 0; i < Batch; i++)
        {
            TimerHelper.add(0, 0, Handler);
        }
    }

    [BenchmarkCategory("Fire"), Benchmark(OperationsPerInvoke = Batch)]
    public void WheelFire() => TimerHelper.tick(TimerHelper.jiffies_sec);

    /// <summary>
    /// No clean-up is needed: the entries are due at the current time, so the next tick runs them,
    /// and as Handler returns false they leave the heap and its dictionary.
    /// </summary>
    [IterationSetup(Target = nameof(HeapFire))]
    public void AddDueHeapTimers()
    {
        for (var i = 0; i < Batch; i++)
        {
            _heap.Add(0, 0, Handler);
        }
    }

    [BenchmarkCategory("Fire"), Benchmark(Baseline = true, OperationsPerInvoke = Batch)]
    public void HeapFire() => _heap.Tick(TimerHelper.jiffies_sec);

    private int[] Fill(Func<int> add)
    {
        _slots = Enumerable.Range(0, Pending).ToArray();
        var live = new int[Pending];
        for (var i = 0; i < live.Length; i++)
        {
            live[i] = add();
        }

        return live;
    }
}
