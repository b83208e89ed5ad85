/*
 * Builds one engine with 10,000 EmptyUpdate objects and 1,000 objects that each carry an
 * EmptyLateUpdate and a TaskHost, then measures single frames of it. The callbacks have no body
 * and the task loops do nothing but yield, so the time measured is the engine's own. Each frame
 * moves a ManualClock by 1/60 s before the engine runs, which keeps the time step the same on any
 * machine.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Orvex;

namespace Orvex.Benchmarks;

/// <summary>
/// One whole frame of a busy steady state: 10,000 Updates, 1,000 LateUpdates, 1,000 frame tasks waiting
/// a frame, 100 waiting for the end of the frame and 100 waiting for seconds. Goal: 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SteadyStateFrameBenchmarks
{
    ManualClock _clock = null!;
    Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _clock = new ManualClock();
        _engine = new Engine(new EngineOptions { Clock = _clock });
        for (int i = 0; i < 10_000; i++)
        {
            new SceneObject("U" + i).AddComponent<EmptyUpdate>();
        }
        for (int i = 0; i < 1_000; i++)
        {
            var obj = new SceneObject("T" + i);
            obj.AddComponent<EmptyLateUpdate>();
            // Splits the 1,000 tasks by index: 0 to 99 wait for the end of the frame, 100 to 199
            // for seconds, and the other 800 for the next frame.
            obj.AddComponent<TaskHost>().Begin(i < 100 ? TaskHost.Kind.EndOfFrame : i < 200 ? TaskHost.Kind.Seconds : TaskHost.Kind.NextFrame);
        }
        // Three frames run before measuring, so start-up work is not counted.
        _engine.RunFrames(3, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Frame()
    {
        _clock.Advance(1.0 / 60.0);
        _engine.Frame();
    }
}

public sealed class EmptyLateUpdate : Behaviour
{
    protected override void LateUpdate()
    {
    }
}

public sealed class TaskHost : Behaviour
{
    public enum Kind
    {
        NextFrame,
        EndOfFrame,
        Seconds,
    }

    /// <summary>
    /// Shared by the loops, so a yield creates no new wait object that would show up as allocation.
    /// </summary>
    static readonly WaitForEndOfFrame EndOfFrame = new();
    /// <summary>
    /// 0.001 s is shorter than the 1/60 s frame step.
    /// </summary>
    static readonly WaitForSeconds Short = new(0.001f);

    public void Begin(Kind kind) => StartTask(Loop(kind));

    /// <summary>
    /// Picks the wait object once, before the endless loop; NextFrame falls to the default arm and
    /// yields null.
    /// </summary>
    static IEnumerator Loop(Kind kind)
    {
        object? wait = kind switch
        {
            Kind.EndOfFrame => EndOfFrame,
            Kind.Seconds => Short,
            _ => null,
        };
        while (true)
        {
            yield return wait;
        }
    }
}
