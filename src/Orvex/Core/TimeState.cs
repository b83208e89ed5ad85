/*
 * Turns clock readings into per-frame steps and running totals of real and game time. BeginFrame
 * must run once per frame before the values are read; between calls only RealtimeSinceStartup
 * moves, as it reads the clock directly and is not clamped.
 */
namespace Orvex;

/// <summary>The engine's time: read by <see cref="Time"/>, advanced once per frame.</summary>
internal sealed class TimeState
{
    readonly IClock _clock;
    readonly double _startedAt;
    readonly double _maximumDelta;
    double _lastFrameAt;
    float _timeScale = 1f;

    public TimeState(IClock clock, double maximumDelta)
    {
        _clock = clock;
        _maximumDelta = maximumDelta;
        _startedAt = clock.Now;
        _lastFrameAt = _startedAt;
    }

    public double GameTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public int FrameCount { get; private set; }
    public double RealtimeSinceStartup => _clock.Now - _startedAt;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            // The negated comparison also rejects NaN, for which value >= 0f is false.
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number of 0 or more.");
            }
            _timeScale = value;
        }
    }

    /// <summary>Starts a frame: measures the step since the previous frame.</summary>
    public void BeginFrame()
    {
        double now = _clock.Now;
        // A backward clock counts as 0 and time above the maximum is dropped, not carried over:
        // with a maximum of 0.1 and a scale of 0.5, a 0.25 s gap adds 0.1 to UnscaledTime and 0.05
        // to GameTime.
        double step = Math.Clamp(now - _lastFrameAt, 0, _maximumDelta);
        _lastFrameAt = now;
        FrameCount++;
        UnscaledDeltaTime = (float)step;
        UnscaledTime += step;
        double scaled = step * _timeScale;
        DeltaTime = (float)scaled;
        GameTime += scaled;
    }
}
