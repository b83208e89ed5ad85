namespace Orvex;

/// <summary>
/// The sound output the engine plays through: a sound device, or nothing at all. The host gives one in
/// <see cref="EngineOptions.Audio"/>; <see cref="AudioSource"/> components play through it.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when there is no usable sound device; the engine then warns once and stays silent.</summary>
    bool IsAvailable { get; }

    /// <summary>
    /// Makes a stopped voice that plays <paramref name="clip"/>. A <paramref name="streamed"/> voice decodes
    /// the clip while it plays (for music); otherwise the whole clip is decoded first.
    /// </summary>
    /// <exception cref="InvalidDataException">The clip's data cannot be decoded.</exception>
    IAudioVoice CreateVoice(AudioClip clip, bool streamed);

    /// <summary>Called once a frame, after drawing: keeps streams fed and ends voices that ran out. <paramref name="deltaSeconds"/> is the frame's unscaled step.</summary>
    void Update(float deltaSeconds);
}
