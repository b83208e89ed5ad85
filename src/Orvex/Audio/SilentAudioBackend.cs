/*
 * Keeps playback time by counting frame steps instead of reading a clock. CreateVoice adds each
 * voice to a list shared with the backend, Update advances the voices in it, and disposing a voice
 * takes it out. Between updates a playing voice's position stands still.
 */
namespace Orvex;

/// <summary>
/// Plays nothing, but keeps time as a sound device would: a voice plays for its clip's length divided by
/// its pitch, loops when told to, pauses and stops. Used headless, in tests, and when no sound device is found.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    readonly List<SilentVoice> _voices = new();

    /// <inheritdoc/>
    public bool IsAvailable => true;

    /// <inheritdoc/>
    public IAudioVoice CreateVoice(AudioClip clip, bool streamed)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new SilentVoice(this, clip.Length);
        _voices.Add(voice);
        return voice;
    }

    /// <inheritdoc/>
    public void Update(float deltaSeconds)
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            _voices[i].Advance(deltaSeconds);
        }
    }

    sealed class SilentVoice(SilentAudioBackend owner, float length) : IAudioVoice
    {
        float _pitch = 1f;

        public bool IsPlaying { get; private set; }

        public bool IsPaused { get; private set; }

        public float Position { get; private set; }

        public float Volume { get; set; } = 1f;

        public float Pitch
        {
            get => _pitch;
            // NaN fails the comparison too, so it throws like zero or a negative; the old pitch
            // then stays.
            set => _pitch = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The pitch must be more than 0.");
        }

        public bool Loop { get; set; }

        public void Play()
        {
            Position = 0f;
            IsPlaying = true;
            IsPaused = false;
        }

        public void Stop()
        {
            Position = 0f;
            IsPlaying = false;
            IsPaused = false;
        }

        public void Pause()
        {
            // A stopped voice must not become paused, or Resume would start it.
            if (IsPlaying)
            {
                IsPlaying = false;
                IsPaused = true;
            }
        }

        public void Resume()
        {
            if (IsPaused)
            {
                IsPlaying = true;
                IsPaused = false;
            }
        }

        public void Advance(float deltaSeconds)
        {
            if (!IsPlaying)
            {
                return;
            }
            // Position counts clip seconds, not real ones: a 0.5 s step at pitch 2 adds 1.
            Position += deltaSeconds * _pitch;
            if (Position < length)
            {
                return;
            }
            // A looping clip of zero length stops here, since the remainder by zero would make
            // Position NaN.
            if (Loop && length > 0f)
            {
                // The overshoot carries into the next round: 2.3 in a 2 s clip becomes 0.3.
                Position %= length;
            }
            else
            {
                Stop();
            }
        }

        /// <summary>
        /// A second call finds nothing to remove and does nothing.
        /// </summary>
        public void Dispose() => owner._voices.Remove(this);
    }
}
