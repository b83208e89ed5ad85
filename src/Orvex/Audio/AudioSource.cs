namespace Orvex;

/// <summary>
/// Plays an <see cref="AudioClip"/>: play, pause, stop, loop, volume and pitch. Music is best
/// <see cref="Stream">streamed</see> (decoded while it plays); short effects are decoded whole once.
/// </summary>
/// <remarks>
/// The source plays only while it is enabled on an active object: disabling it stops it, and with
/// <see cref="PlayOnAwake"/> set it starts its clip each time it becomes enabled. Without a sound device
/// it keeps time silently, so <see cref="IsPlaying"/> reads the same either way.
/// </remarks>
public sealed class AudioSource : Behaviour
{
    /// <summary>The lowest pitch a source plays at; lower values are raised to it.</summary>
    public const float MinPitch = 0.05f;

    /// <summary>The highest pitch a source plays at; higher values are lowered to it.</summary>
    public const float MaxPitch = 3f;

    [SerializeField] AudioClip? _clip;
    [SerializeField] float _volume = 1f;
    [SerializeField] float _pitch = 1f;
    [SerializeField] bool _loop;
    [SerializeField] bool _mute;
    [SerializeField] bool _playOnAwake = true;
    [SerializeField] bool _stream;

    IAudioVoice? _voice;
    AudioClip? _voiceClip;
    bool _voiceStreamed;

    AudioSource()
    {
    }

    /// <summary>The clip played. Changing it stops the clip playing now.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value)
            {
                return;
            }
            _clip = value;
            ReleaseVoice();
        }
    }

    /// <summary>Loudness, 0 to 1; values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), value, "The volume must be a number.") : Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Playback speed and pitch, <see cref="MinPitch"/> to <see cref="MaxPitch"/>; 1 plays as recorded.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), value, "The pitch must be a number.") : Math.Clamp(value, MinPitch, MaxPitch);
            if (_voice is not null)
            {
                _voice.Pitch = _pitch;
            }
        }
    }

    /// <summary>Whether the clip starts again when it ends.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice is not null)
            {
                _voice.Loop = value;
            }
        }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>Whether the clip starts by itself each time the source becomes enabled.</summary>
    public bool PlayOnAwake
    {
        get => _playOnAwake;
        set => _playOnAwake = value;
    }

    /// <summary>Whether the clip is decoded while it plays (music) instead of all at once before (effects). Takes effect at the next <see cref="Play"/>.</summary>
    public bool Stream
    {
        get => _stream;
        set => _stream = value;
    }

    /// <summary>True while the clip sounds: played, not paused, stopped or run out.</summary>
    public bool IsPlaying => _voice is { IsPlaying: true };

    /// <summary>True while the source is paused.</summary>
    public bool IsPaused => _voice is { IsPaused: true };

    /// <summary>Seconds of the clip played so far.</summary>
    public float Time => _voice?.Position ?? 0f;

    /// <summary>
    /// Plays the clip from its beginning. A source without a clip, or one that is not enabled on an active
    /// object, logs a warning and plays nothing; a clip that cannot be decoded logs an error.
    /// </summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            Console.LogWarning($"The audio source on '{SceneObject.Name}' cannot play: it is disabled or its object is inactive.");
            return;
        }
        if (!Exists(_clip))
        {
            Console.LogWarning($"The audio source on '{SceneObject.Name}' has no clip to play.");
            return;
        }
        IAudioVoice? voice = PrepareVoice(_clip);
        voice?.Play();
    }

    /// <summary>Stops and rewinds.</summary>
    public void Stop() => _voice?.Stop();

    /// <summary>Pauses the clip where it is.</summary>
    public void Pause() => _voice?.Pause();

    /// <summary>Goes on playing a paused clip.</summary>
    public void UnPause() => _voice?.Resume();

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (_playOnAwake && Exists(_clip))
        {
            Play();
        }
    }

    /// <inheritdoc/>
    protected override void OnDisable() => _voice?.Stop();

    /// <inheritdoc/>
    protected override void OnDestroy() => ReleaseVoice();

    IAudioVoice? PrepareVoice(AudioClip clip)
    {
        if (_voice is not null && _voiceClip == clip && _voiceStreamed == _stream)
        {
            return _voice;
        }
        ReleaseVoice();
        try
        {
            _voice = Engine.Require().Audio.CreateVoice(clip, _stream);
        }
        catch (Exception ex) when (ex is InvalidDataException or NotSupportedException)
        {
            Console.LogError($"The audio clip '{clip.Name}' cannot be played on '{SceneObject.Name}': {ex.Message}");
            return null;
        }
        _voiceClip = clip;
        _voiceStreamed = _stream;
        _voice.Loop = _loop;
        _voice.Pitch = _pitch;
        ApplyVolume();
        return _voice;
    }

    void ApplyVolume()
    {
        if (_voice is not null)
        {
            _voice.Volume = _mute ? 0f : _volume;
        }
    }

    void ReleaseVoice()
    {
        _voice?.Dispose();
        _voice = null;
        _voiceClip = null;
    }
}
