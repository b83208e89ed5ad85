/*
 * Keeps one list of tweens per engine and advances it from the engine's animation step. A tween
 * adds itself on construction; ending one only clears its active flag, and the next Step drops it
 * from the list.
 */
using System.Runtime.CompilerServices;

namespace Orvex.Tweening;

/// <summary>The tweens of one engine, stepped once a frame after the frame tasks.</summary>
internal sealed class TweenRunner
{
    /// <summary>
    /// Weak keys: an entry does not keep its engine alive, even though the runner refers back to
    /// it.
    /// </summary>
    static readonly ConditionalWeakTable<Engine, TweenRunner> s_runners = new();

    readonly Engine _engine;
    readonly List<Tween> _tweens = new();
    bool _stepping;

    TweenRunner(Engine engine) => _engine = engine;

    public static TweenRunner Current => Of(Engine.Require());

    public static TweenRunner Of(Engine engine) => s_runners.GetValue(engine, static e =>
    {
        var runner = new TweenRunner(e);
        e.Animation.Add(runner.Step);
        return runner;
    });

    public int FrameCount => _engine.TimeState.FrameCount;

    public IReadOnlyList<Tween> Tweens => _tweens;

    public void Add(Tween tween) => _tweens.Add(tween);

    /// <summary>
    /// Counted on demand, since ended tweens stay listed until the next sweep.
    /// </summary>
    public int ActiveCount
    {
        get
        {
            int count = 0;
            for (int i = 0; i < _tweens.Count; i++)
            {
                if (_tweens[i].IsActive)
                {
                    count++;
                }
            }
            return count;
        }
    }

    void Step()
    {
        // A nested call would sweep the list and shift indexes under the outer walk.
        if (_stepping || _tweens.Count == 0)
        {
            return;
        }
        TimeState time = _engine.TimeState;
        _stepping = true;
        try
        {
            // Tweens made by callbacks during this walk are appended and wait for the next frame.
            for (int i = 0; i < _tweens.Count; i++)
            {
                _tweens[i].Step(time.DeltaTime, time.UnscaledDeltaTime, time.FrameCount);
            }
        }
        finally
        {
            _stepping = false;
        }
        // Paused tweens are still active and stay.
        _tweens.RemoveAll(static t => !t.IsActive);
    }
}
