using BenchmarkDotNet.Attributes;
using Orvex;

namespace Orvex.Benchmarks;

/// <summary>
/// The frame loop over 10,000 behaviours with an empty Update, per behaviour, against a plain loop of
/// 10,000 virtual calls on small objects allocated one after another. Goal: at most 3 times the plain
/// loop, and no allocation per frame. A second plain loop makes the same virtual call on the behaviours
/// themselves, which lie scattered among their scene objects, to show what memory layout alone costs.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FrameLoopBenchmarks
{
    const int Count = 10_000;

    ManualClock _clock = null!;
    Engine _engine = null!;
    PlainCallee[] _plain = null!;
    EmptyUpdate[] _behaviours = null!;

    [GlobalSetup]
    public void Setup()
    {
        _clock = new ManualClock();
        _engine = new Engine(new EngineOptions { Clock = _clock });
        _behaviours = new EmptyUpdate[Count];
        for (int i = 0; i < Count; i++)
        {
            _behaviours[i] = new SceneObject("B" + i).AddComponent<EmptyUpdate>();
        }
        _engine.RunFrames(2, 1f / 60f);
        _plain = new PlainCallee[Count];
        for (int i = 0; i < Count; i++)
        {
            _plain[i] = new EmptyCallee();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Count)]
    public void PlainVirtualCalls()
    {
        PlainCallee[] plain = _plain;
        for (int i = 0; i < plain.Length; i++)
        {
            plain[i].Update();
        }
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public void PlainVirtualCallsOnTheBehaviours()
    {
        EmptyUpdate[] behaviours = _behaviours;
        for (int i = 0; i < behaviours.Length; i++)
        {
            behaviours[i].Poke();
        }
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public void EngineFrame()
    {
        _clock.Advance(1.0 / 60.0);
        _engine.Frame();
    }
}

public abstract class PokeableBehaviour : Behaviour
{
    public abstract void Poke();
}

public sealed class EmptyUpdate : PokeableBehaviour
{
    protected override void Update()
    {
    }

    public override void Poke()
    {
    }
}

public abstract class PlainCallee
{
    public abstract void Update();
}

public sealed class EmptyCallee : PlainCallee
{
    public override void Update()
    {
    }
}
