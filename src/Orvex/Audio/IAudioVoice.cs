namespace Orvex;

/// <summary>One clip made ready to play on an <see cref="IAudioBackend"/>. Dispose it to free what it holds.</summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>True while the voice sounds: started, not paused, not stopped and not run out.</summary>
    bool IsPlaying { get; }

    /// <summary>True while the voice is paused (it resumes where it stopped).</summary>
    bool IsPaused { get; }

    /// <summary>Seconds of the clip played so far.</summary>
    float Position { get; }

    /// <summary>Loudness, 0 (silent) to 1 (as recorded).</summary>
    float Volume { get; set; }

    /// <summary>Playback speed and pitch factor; 1 plays as recorded.</summary>
    float Pitch { get; set; }

    /// <summary>Whether the clip starts again from the beginning when it ends.</summary>
    bool Loop { get; set; }

    /// <summary>Plays from the beginning.</summary>
    void Play();

    /// <summary>Stops and rewinds.</summary>
    void Stop();

    /// <summary>Pauses a playing voice.</summary>
    void Pause();

    /// <summary>Goes on playing a paused voice.</summary>
    void Resume();
}
