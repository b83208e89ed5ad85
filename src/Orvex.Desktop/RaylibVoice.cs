/*
 * Keeps the volume and pitch and hands each accepted value to the derived class, which passes it
 * on to raylib. Derived classes set IsPaused as they play, stop, pause and resume. RaylibAudio
 * calls Update on the voices in its list, and Dispose runs Free and then takes the voice off that
 * list.
 */
namespace Orvex.Desktop;

/// <summary>What raylib voices share: the settings, the paused state and leaving the backend's list.</summary>
internal abstract class RaylibVoice(RaylibAudio owner) : IAudioVoice
{
    float _volume = 1f;
    float _pitch = 1f;
    bool _disposed;

    public abstract bool IsPlaying { get; }

    public bool IsPaused { get; protected set; }

    public abstract float Position { get; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume(_volume);
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            // NaN fails this comparison too, so it throws as 0 does and the stored pitch stays
            // unchanged.
            _pitch = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The pitch must be more than 0.");
            ApplyPitch(_pitch);
        }
    }

    public abstract bool Loop { get; set; }

    public abstract void Play();

    public abstract void Stop();

    public abstract void Pause();

    public abstract void Resume();

    /// <summary>One frame: feed a stream, restart a looping sound that ran out.</summary>
    public abstract void Update(float deltaSeconds);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        // Marked first, so a repeated call cannot free the native voice twice or lower a shared
        // sound's user count again.
        _disposed = true;
        Free();
        owner.Forget(this);
    }

    protected abstract void ApplyVolume(float volume);

    protected abstract void ApplyPitch(float pitch);

    protected abstract void Free();
}
