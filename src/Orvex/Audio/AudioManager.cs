namespace Orvex;

/// <summary>
/// The game's sound desk: background music with cross-fades, pooled sound effects, and the music and
/// effect volumes and mutes, which are kept in <see cref="Prefs"/> under "BGMVol" and "SFXVol" (floats,
/// 0 to 1) and "BGMMute" and "SFXMute" (0 or 1) and restored when the manager starts.
/// </summary>
/// <remarks>
/// <see cref="Instance"/> creates the manager on first use, on an object that survives scene changes.
/// Fades run on unscaled time, so music keeps fading while the game is paused with <see cref="Time.TimeScale"/>.
/// </remarks>
public sealed class AudioManager : Behaviour
{
    /// <summary>Stored-settings key of the music volume (float).</summary>
    public const string MusicVolumeKey = "BGMVol";

    /// <summary>Stored-settings key of the effect volume (float).</summary>
    public const string EffectsVolumeKey = "SFXVol";

    /// <summary>Stored-settings key of the music mute (int, 0 or 1).</summary>
    public const string MusicMuteKey = "BGMMute";

    /// <summary>Stored-settings key of the effect mute (int, 0 or 1).</summary>
    public const string EffectsMuteKey = "SFXMute";

    /// <summary>The most effects that sound at once; a new one beyond that cuts the oldest.</summary>
    public const int MaxEffectVoices = 16;

    /// <summary>The cross-fade time <see cref="PlayBGM"/> and <see cref="StopBGM"/> use when none is given, in seconds.</summary>
    public const float DefaultFadeSeconds = 0.5f;

    static AudioManager? s_instance;

    readonly MusicChannel[] _music = new MusicChannel[2];
    readonly List<EffectSlot> _effects = new();
    MusicChannel? _current;
    float _musicVolume = 1f;
    float _effectsVolume = 1f;
    bool _musicMute;
    bool _effectsMute;
    long _effectSequence;

    AudioManager()
    {
    }

    /// <summary>The manager of the running engine, created on first use.</summary>
    public static AudioManager Instance
    {
        get
        {
            if (Exists(s_instance))
            {
                return s_instance;
            }
            var obj = new SceneObject("AudioManager");
            DontDestroyOnLoad(obj);
            return obj.AddComponent<AudioManager>();
        }
    }

    /// <summary>The music volume, 0 to 1, stored under "BGMVol".</summary>
    public float BGMVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = Level(value);
            Prefs.SetFloat(MusicVolumeKey, _musicVolume);
            ApplyMusicVolumes();
        }
    }

    /// <summary>The effect volume, 0 to 1, stored under "SFXVol".</summary>
    public float SFXVolume
    {
        get => _effectsVolume;
        set
        {
            _effectsVolume = Level(value);
            Prefs.SetFloat(EffectsVolumeKey, _effectsVolume);
            ApplyEffectVolumes();
        }
    }

    /// <summary>Whether the music is muted (it goes on playing silently), stored under "BGMMute".</summary>
    public bool BGMMute
    {
        get => _musicMute;
        set
        {
            _musicMute = value;
            Prefs.SetInt(MusicMuteKey, value ? 1 : 0);
            ApplyMusicVolumes();
        }
    }

    /// <summary>Whether the effects are muted, stored under "SFXMute".</summary>
    public bool SFXMute
    {
        get => _effectsMute;
        set
        {
            _effectsMute = value;
            Prefs.SetInt(EffectsMuteKey, value ? 1 : 0);
            ApplyEffectVolumes();
        }
    }

    /// <summary>The music playing or fading in, or null.</summary>
    public AudioClip? CurrentBGM => _current?.Source.Clip;

    /// <summary>True while music plays (a fade-out counts until it ends).</summary>
    public bool IsBGMPlaying => _music[0].Source.IsPlaying || _music[1].Source.IsPlaying;

    /// <summary>Number of effects sounding now.</summary>
    public int PlayingSFXCount
    {
        get
        {
            int count = 0;
            foreach (EffectSlot slot in _effects)
            {
                count += slot.Source.IsPlaying ? 1 : 0;
            }
            return count;
        }
    }

    /// <summary>
    /// Plays <paramref name="clip"/> as the background music. The music playing before fades out while the
    /// new one fades in over <paramref name="fadeSeconds"/> (0: at once). Asking for the music that already
    /// plays changes nothing.
    /// </summary>
    public void PlayBGM(AudioClip clip, float fadeSeconds = DefaultFadeSeconds, bool loop = true)
    {
        ArgumentNullException.ThrowIfNull(clip);
        float fade = FadeTime(fadeSeconds);
        if (_current is not null && _current.Source.Clip == clip && (_current.Source.IsPlaying || _current.Source.IsPaused))
        {
            _current.FadeTo(1f, fade);
            _current.Source.Loop = loop;
            return;
        }
        MusicChannel next = _current == _music[0] ? _music[1] : _music[0];
        _current?.FadeTo(0f, fade);
        next.Source.Stop();
        next.Source.Clip = clip;
        next.Source.Loop = loop;
        next.Level = fade == 0f ? 1f : 0f;
        next.FadeTo(1f, fade);
        _current = next;
        ApplyMusicVolumes();
        next.Source.Play();
    }

    /// <summary>Fades the background music out over <paramref name="fadeSeconds"/> (0: stops at once).</summary>
    public void StopBGM(float fadeSeconds = DefaultFadeSeconds)
    {
        float fade = FadeTime(fadeSeconds);
        foreach (MusicChannel channel in _music)
        {
            channel.FadeTo(0f, fade);
            if (fade == 0f)
            {
                channel.Source.Stop();
            }
        }
        _current = null;
        ApplyMusicVolumes();
    }

    /// <summary>Plays <paramref name="clip"/> once as a sound effect, at <paramref name="volumeScale"/> times the effect volume.</summary>
    public void PlaySFX(AudioClip clip, float volumeScale = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        EffectSlot slot = FreeSlot();
        slot.Scale = Level(volumeScale);
        slot.StartedAt = ++_effectSequence;
        slot.Source.Stop();
        slot.Source.Clip = clip;
        slot.Source.Pitch = pitch;
        ApplyEffectVolume(slot);
        slot.Source.Play();
    }

    /// <summary>Stops every sound effect.</summary>
    public void StopAllSFX()
    {
        foreach (EffectSlot slot in _effects)
        {
            slot.Source.Stop();
        }
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (Exists(s_instance) && s_instance != this)
        {
            Console.LogWarning($"A second audio manager on '{SceneObject.Name}' was removed; '{s_instance.SceneObject.Name}' stays the one in use.");
            Destroy(this);
            return;
        }
        s_instance = this;
        _musicVolume = Stored(MusicVolumeKey);
        _effectsVolume = Stored(EffectsVolumeKey);
        _musicMute = Prefs.GetInt(MusicMuteKey, 0) != 0;
        _effectsMute = Prefs.GetInt(EffectsMuteKey, 0) != 0;
        _music[0] = new MusicChannel(NewSource("BGM A", stream: true));
        _music[1] = new MusicChannel(NewSource("BGM B", stream: true));
        ApplyMusicVolumes();
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        float step = Orvex.Time.UnscaledDeltaTime;
        bool changed = false;
        foreach (MusicChannel channel in _music)
        {
            changed |= channel.Advance(step);
        }
        if (changed)
        {
            ApplyMusicVolumes();
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    AudioSource NewSource(string name, bool stream)
    {
        var obj = new SceneObject(name, Node);
        AudioSource source = obj.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Stream = stream;
        return source;
    }

    EffectSlot FreeSlot()
    {
        EffectSlot? oldest = null;
        foreach (EffectSlot slot in _effects)
        {
            if (!slot.Source.IsPlaying && !slot.Source.IsPaused)
            {
                return slot;
            }
            if (oldest is null || slot.StartedAt < oldest.StartedAt)
            {
                oldest = slot;
            }
        }
        if (_effects.Count < MaxEffectVoices)
        {
            var slot = new EffectSlot(NewSource($"SFX {_effects.Count + 1}", stream: false));
            _effects.Add(slot);
            return slot;
        }
        return oldest!;
    }

    void ApplyMusicVolumes()
    {
        foreach (MusicChannel channel in _music)
        {
            channel.Source.Volume = _musicVolume * channel.Level;
            channel.Source.Mute = _musicMute;
        }
    }

    void ApplyEffectVolumes()
    {
        foreach (EffectSlot slot in _effects)
        {
            ApplyEffectVolume(slot);
        }
    }

    void ApplyEffectVolume(EffectSlot slot)
    {
        slot.Source.Volume = _effectsVolume * slot.Scale;
        slot.Source.Mute = _effectsMute;
    }

    static float Stored(string key)
    {
        float value = Prefs.GetFloat(key, 1f);
        return float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    static float Level(float value) =>
        float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), value, "A volume must be a number from 0 to 1.") : Math.Clamp(value, 0f, 1f);

    static float FadeTime(float seconds) =>
        float.IsNaN(seconds) || seconds < 0f
            ? throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A fade lasts 0 seconds or more.")
            : seconds;

    /// <summary>One of the two music sources, with its fade level (0 to 1) and where the fade is heading.</summary>
    sealed class MusicChannel(AudioSource source)
    {
        public AudioSource Source { get; } = source;

        public float Level { get; set; }

        float _target;
        float _rate;

        /// <summary>Heads for <paramref name="target"/>, arriving after <paramref name="seconds"/> (at once for 0).</summary>
        public void FadeTo(float target, float seconds)
        {
            _target = target;
            if (seconds == 0f)
            {
                Level = target;
                _rate = 0f;
            }
            else
            {
                _rate = MathF.Abs(target - Level) / seconds;
            }
        }

        /// <summary>Moves the level by one frame; a channel that faded out stops. True when the level changed.</summary>
        public bool Advance(float seconds)
        {
            if (Level == _target)
            {
                return false;
            }
            float step = _rate * seconds;
            Level = Level < _target ? MathF.Min(_target, Level + step) : MathF.Max(_target, Level - step);
            if (Level == 0f && _target == 0f)
            {
                Source.Stop();
            }
            return true;
        }
    }

    /// <summary>A pooled effect source with the volume factor and start order of its last effect.</summary>
    sealed class EffectSlot(AudioSource source)
    {
        public AudioSource Source { get; } = source;

        public float Scale { get; set; } = 1f;

        public long StartedAt { get; set; }
    }
}
