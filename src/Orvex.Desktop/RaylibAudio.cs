using Raylib_cs;

namespace Orvex.Desktop;

/// <summary>
/// Sound through raylib's audio device. Whole-clip voices share one decoded copy of their clip; streamed
/// voices decode as they play. When the machine has no audio device <see cref="IAudioBackend.IsAvailable"/>
/// is false and the engine stays silent.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    readonly Dictionary<AudioClip, SharedSound> _sounds = new(ReferenceEqualityComparer.Instance);
    readonly List<RaylibVoice> _voices = new();
    readonly List<AudioClip> _unused = new();
    bool _disposed;

    RaylibAudio(bool ready) => IsAvailable = ready;

    /// <inheritdoc/>
    public bool IsAvailable { get; }

    /// <summary>Opens the machine's default audio device. Always succeeds; check <see cref="IsAvailable"/>.</summary>
    public static RaylibAudio Open()
    {
        RaylibLog.Quiet();
        AlsaQuiet.Apply();
        // The engine says once that it runs silent; raylib's own warning would repeat it.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        RaylibLog.Quiet();
        return new RaylibAudio(Raylib.IsAudioDeviceReady());
    }

    /// <inheritdoc/>
    public IAudioVoice CreateVoice(AudioClip clip, bool streamed)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!IsAvailable)
        {
            throw new InvalidOperationException("There is no audio device to play on.");
        }
        RaylibVoice voice = streamed ? new StreamVoice(this, clip) : new SoundVoice(this, Share(clip));
        _voices.Add(voice);
        return voice;
    }

    /// <inheritdoc/>
    public void Update(float deltaSeconds)
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            _voices[i].Update(deltaSeconds);
        }
        foreach ((AudioClip clip, SharedSound shared) in _sounds)
        {
            if (shared.Users == 0 && !clip.IsAlive)
            {
                _unused.Add(clip);
            }
        }
        foreach (AudioClip clip in _unused)
        {
            Raylib.UnloadSound(_sounds[clip].Sound);
            _sounds.Remove(clip);
        }
        _unused.Clear();
    }

    /// <summary>Frees every voice and decoded clip and closes the audio device.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        foreach (RaylibVoice voice in _voices.ToArray())
        {
            voice.Dispose();
        }
        foreach (SharedSound shared in _sounds.Values)
        {
            Raylib.UnloadSound(shared.Sound);
        }
        _sounds.Clear();
        if (IsAvailable)
        {
            Raylib.CloseAudioDevice();
        }
        _disposed = true;
    }

    internal void Forget(RaylibVoice voice) => _voices.Remove(voice);

    SharedSound Share(AudioClip clip)
    {
        if (!_sounds.TryGetValue(clip, out SharedSound? shared))
        {
            shared = new SharedSound(ClipDecoding.LoadSound(clip));
            _sounds.Add(clip, shared);
        }
        return shared;
    }
}
