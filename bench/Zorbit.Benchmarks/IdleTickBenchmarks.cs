using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using ZorbitSuite;

namespace Zorbit.Benchmarks;

/// <summary>
/// Cost of a frame tick of one jiffy when nothing falls due, with N timers pending 12 hours to 20 days
/// ahead. The invocation count is fixed so that a run covers well under 12 hours of timer clock.
/// </summary>
[Config(typeof(Config))]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByParams)]
public class IdleTickBenchmarks
{
    private sealed class Config : ManualConfig
    {
        public Config() => AddJob(Job.ShortRun.WithInvocationCount(65_536).WithWarmupCount(3).WithIterationCount(10)
            .WithEnvironmentVariable("DOTNET_TieredCompilation", "0"));
    }

    private static readonly Func<int, bool> Handler = static _ => false;

    private HeapScheduler _heap = null!;

    [Params(1_000, 100_000, 1_000_000)]
    public int Pending { get; set; }

    [GlobalSetup(Target = nameof(WheelIdleTick))]
    public void SetUpWheel()
    {
        var random = new Random(42);
        TimerHelper.init();
        for (var i = 0; i < Pending; i++)
        {
            TimerHelper.add(TimerBenchmarks.FarDelay(random), 0, Handler);
        }
    }

    [GlobalSetup(Target = nameof(HeapIdleTick))]
    public void SetUpHeap()
    {
        var random = new Random(42);
        _heap = new HeapScheduler();
        for (var i = 0; i < Pending; i++)
        {
            _heap.Add(TimerBenchmarks.FarDelay(random), 0, Handler);
        }
    }

    [Benchmark]
    public void WheelIdleTick() => TimerHelper.tick(TimerHelper.jiffies_sec);

    [Benchmark(Baseline = true)]
    public void HeapIdleTick() => _heap.Tick(TimerHelper.jiffies_sec);
}
