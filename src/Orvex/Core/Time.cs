namespace Orvex;

/// <summary>Time of the running engine, as of the current frame.</summary>
public static class Time
{
    static TimeState State => Engine.Require().TimeState;

    /// <summary>Game seconds the current frame stands for: the real step times <see cref="TimeScale"/>.</summary>
    public static float DeltaTime => State.DeltaTime;

    /// <summary>Game time in seconds at the start of this frame: the sum of every frame's <see cref="DeltaTime"/>.</summary>
    public static float GameTime => (float)State.GameTime;

    /// <summary>Real seconds of all frames so far, not affected by <see cref="TimeScale"/>.</summary>
    public static float UnscaledTime => (float)State.UnscaledTime;

    /// <summary>Real seconds the current frame stands for.</summary>
    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;

    /// <summary>Real seconds since the engine started, read from the clock at the moment of the call.</summary>
    public static float RealtimeSinceStartup => (float)State.RealtimeSinceStartup;

    /// <summary>Number of frames started so far: 1 during the first frame, 0 before it.</summary>
    public static int FrameCount => State.FrameCount;

    /// <summary>How fast game time runs against real time: 1 normal, 0 paused. Takes effect from the next frame.</summary>
    public static float TimeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = value;
    }
}
