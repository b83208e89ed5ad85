namespace Orvex;

/// <summary>The engine's side of sound: the backend it plays through, or silence when that has no device.</summary>
internal sealed class AudioSystem
{
    readonly IAudioBackend _backend;

    public AudioSystem(IAudioBackend? backend)
    {
        if (backend is { IsAvailable: false })
        {
            Console.LogWarning("No audio device is available: the game runs without sound.");
            backend = null;
        }
        _backend = backend ?? new SilentAudioBackend();
    }

    /// <summary>True when sound reaches a device (false headless, in tests, and without a device).</summary>
    public bool IsAudible => _backend is not SilentAudioBackend;

    public IAudioVoice CreateVoice(AudioClip clip, bool streamed) => _backend.CreateVoice(clip, streamed);

    public void Update(float deltaSeconds)
    {
        try
        {
            _backend.Update(deltaSeconds);
        }
        catch (Exception ex)
        {
            Console.LogException(ex, "updating the sound");
        }
    }
}
