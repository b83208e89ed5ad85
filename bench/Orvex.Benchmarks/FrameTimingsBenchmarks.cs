using BenchmarkDotNet.Attributes;
using Orvex;

namespace Orvex.Benchmarks;

/// <summary>
/// What measuring a frame's stages costs: one frame of an engine with 100 behaviours, the frame timings off
/// (the baseline, as every frame runs without --stats) and on. Goal: no allocation either way, nothing to see
/// while off, and on, a clock read per stage boundary (about twenty a frame): under a thousandth of a 60 fps
/// frame's 16.7 ms.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FrameTimingsBenchmarks
{
    ManualClock _clock = null!;
    Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _clock = new ManualClock();
        _engine = new Engine(new EngineOptions { Clock = _clock });
        for (int i = 0; i < 100; i++)
        {
            new SceneObject("B" + i).AddComponent<EmptyUpdate>();
        }
        _engine.RunFrames(2, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true)]
    public void FrameUnmeasured()
    {
        _engine.Timings.Enabled = false;
        _clock.Advance(1.0 / 60.0);
        _engine.Frame();
    }

    [Benchmark]
    public void FrameMeasured()
    {
        _engine.Timings.Enabled = true;
        _clock.Advance(1.0 / 60.0);
        _engine.Frame();
    }
}
