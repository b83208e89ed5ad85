namespace Orvex.Tweening;

/// <summary>
/// A value animated over time by the frame loop, made by the <see cref="Tweens"/> facade. Settings are
/// chained: <c>Tweens.Move(node, to, 0.5f).SetEase(Ease.OutBack).SetDelay(0.2f).OnComplete(done)</c>.
/// </summary>
/// <remarks>
/// A tween starts stepping in the frame after it was made, between the frame tasks and LateUpdate. It reads
/// its start value when its delay is over, so it moves from wherever the target is at that moment. It ends
/// by itself after its last loop, when killed, or quietly (no callbacks) when its target is destroyed. An
/// error raised by a callback is reported to the console; an error raised while setting the value ends the
/// tween.
/// </remarks>
public abstract class Tween
{
    readonly int _createdInFrame;
    float _delayLeft;
    float _position;
    bool _started;
    bool _backward;
    Action? _onStart;
    Action? _onUpdate;
    Action? _onStepComplete;
    Action? _onComplete;

    private protected Tween(EngineObject? target, float duration)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration is a finite number of seconds, 0 or more.");
        }
        Target = target;
        Duration = duration;
        TweenRunner runner = TweenRunner.Current;
        _createdInFrame = runner.FrameCount;
        runner.Add(this);
    }

    /// <summary>The object whose destruction ends the tween; null for a tween bound to no object.</summary>
    public EngineObject? Target { get; }

    /// <summary>Seconds one loop takes.</summary>
    public float Duration { get; }

    /// <summary>Seconds before the tween starts.</summary>
    public float Delay { get; private set; }

    /// <summary>The easing curve; <see cref="Tweening.Ease.OutQuad"/> unless set.</summary>
    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>How many times the tween plays; -1 for ever.</summary>
    public int Loops { get; private set; } = 1;

    /// <summary>What happens at the end of each loop.</summary>
    public LoopType LoopType { get; private set; }

    /// <summary>True when the tween runs on real time, unaffected by <see cref="Time.TimeScale"/>.</summary>
    public bool IgnoreTimeScale { get; private set; }

    /// <summary>Loops played to their end so far.</summary>
    public int CompletedLoops { get; private set; }

    /// <summary>True until the tween has completed or been killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True while the tween is active and not paused.</summary>
    public bool IsPlaying => IsActive && !IsPaused;

    /// <summary>True while the tween is paused.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>True once the tween has played all its loops (or was completed by <see cref="Complete"/>).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Sets the easing curve.</summary>
    public Tween SetEase(Ease ease)
    {
        if (!Enum.IsDefined(ease))
        {
            throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown easing curve.");
        }
        Ease = ease;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting; has no effect once the tween has started.</summary>
    public Tween SetDelay(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay is a finite number of seconds, 0 or more.");
        }
        if (!_started)
        {
            Delay = seconds;
            _delayLeft = seconds;
        }
        return this;
    }

    /// <summary>Plays the tween <paramref name="loops"/> times (-1: for ever), restarting or going back and forth.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (loops == 0 || loops < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops are counted from 1, or -1 for ever.");
        }
        Loops = loops;
        LoopType = loopType;
        return this;
    }

    /// <summary>Runs the tween on real time (true) or on game time (false, the default).</summary>
    public Tween SetIgnoreTimeScale(bool ignoreTimeScale = true)
    {
        IgnoreTimeScale = ignoreTimeScale;
        return this;
    }

    /// <summary>Called once, when the delay is over and the tween reads its start value.</summary>
    public Tween OnStart(Action? callback)
    {
        _onStart = callback;
        return this;
    }

    /// <summary>Called every frame after the value was set.</summary>
    public Tween OnUpdate(Action? callback)
    {
        _onUpdate = callback;
        return this;
    }

    /// <summary>Called at the end of every loop, the last one included.</summary>
    public Tween OnStepComplete(Action? callback)
    {
        _onStepComplete = callback;
        return this;
    }

    /// <summary>Called once when the tween has played all its loops, or is completed early.</summary>
    public Tween OnComplete(Action? callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>Stops the tween from advancing until <see cref="Play"/>.</summary>
    public Tween Pause()
    {
        IsPaused = true;
        return this;
    }

    /// <summary>Lets a paused tween advance again.</summary>
    public Tween Play()
    {
        IsPaused = false;
        return this;
    }

    /// <summary>
    /// Ends the tween. With <paramref name="complete"/> the value jumps to where the last loop ends and the
    /// completion callback runs; without it the value stays where it is and no callback runs.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }
        if (complete)
        {
            Complete();
            return;
        }
        IsActive = false;
    }

    /// <summary>Jumps to the end of the last loop (for an endless tween, the end of the current loop) and completes.</summary>
    public void Complete()
    {
        if (!IsActive)
        {
            return;
        }
        if (!Begin())
        {
            return;
        }
        bool endsBackward = LoopType == LoopType.Yoyo && (Loops == -1 ? _backward : Loops % 2 == 0);
        if (Apply(endsBackward ? 0f : 1f))
        {
            Finish();
        }
    }

    /// <summary>Reads the start value from the target.</summary>
    private protected abstract void Capture();

    /// <summary>Sets the value for eased progress <paramref name="eased"/> (0 start, 1 end; may overshoot).</summary>
    private protected abstract void SetValue(float eased);

    /// <summary>Advances the tween; false once it has ended.</summary>
    internal bool Step(float gameDelta, float realDelta, int frame)
    {
        if (!IsActive)
        {
            return false;
        }
        if (Target is not null && !Target.IsAlive)
        {
            IsActive = false;
            return false;
        }
        if (IsPaused || frame == _createdInFrame)
        {
            return true;
        }
        float dt = IgnoreTimeScale ? realDelta : gameDelta;
        if (!_started)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f)
            {
                return true;
            }
            dt = -_delayLeft;
            _delayLeft = 0f;
            if (!Begin())
            {
                return false;
            }
        }

        _position += dt;
        while (_position >= Duration)
        {
            CompletedLoops++;
            if (Loops != -1 && CompletedLoops >= Loops)
            {
                if (Apply(_backward ? 0f : 1f))
                {
                    Invoke(_onUpdate, "OnUpdate");
                    Invoke(_onStepComplete, "OnStepComplete");
                    Finish();
                }
                return false;
            }
            Invoke(_onStepComplete, "OnStepComplete");
            if (!IsActive)
            {
                return false;
            }
            if (Duration == 0f)
            {
                // An endless tween of no length plays one loop a frame.
                _position = 0f;
                if (LoopType == LoopType.Yoyo)
                {
                    _backward = !_backward;
                }
                break;
            }
            _position -= Duration;
            if (LoopType == LoopType.Yoyo)
            {
                _backward = !_backward;
            }
        }
        float progress = Duration == 0f ? 1f : _position / Duration;
        if (!Apply(_backward ? 1f - progress : progress))
        {
            return false;
        }
        Invoke(_onUpdate, "OnUpdate");
        return IsActive;
    }

    bool Begin()
    {
        if (_started)
        {
            return true;
        }
        _started = true;
        try
        {
            Capture();
        }
        catch (Exception ex)
        {
            Fail(ex);
            return false;
        }
        Invoke(_onStart, "OnStart");
        return IsActive;
    }

    bool Apply(float progress)
    {
        try
        {
            SetValue(Easing.Evaluate(Ease, progress));
            return true;
        }
        catch (Exception ex)
        {
            Fail(ex);
            return false;
        }
    }

    void Finish()
    {
        IsActive = false;
        IsComplete = true;
        Invoke(_onComplete, "OnComplete");
    }

    void Fail(Exception ex)
    {
        IsActive = false;
        Console.LogException(ex, $"a tween of {Describe()}");
    }

    void Invoke(Action? callback, string name)
    {
        if (callback is null)
        {
            return;
        }
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Console.LogException(ex, $"{name} of a tween of {Describe()}");
        }
    }

    string Describe() => Target is null ? "a value" : $"'{Target.Name}'";
}
