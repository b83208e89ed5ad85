namespace Orvex;

/// <summary>Mixes voices in software into stereo float frames at <see cref="OutputRate"/>, as much as it is asked for.</summary>
internal sealed class SoftwareMixer
{
    /// <summary>Frames per second of the mix.</summary>
    public const int OutputRate = 48000;

    readonly List<MixerVoice> _voices = new();

    public MixerVoice CreateVoice(AudioClip clip)
    {
        var voice = new MixerVoice(this, clip);
        _voices.Add(voice);
        return voice;
    }

    /// <summary>Overwrites <paramref name="stereo"/> with the next frames of the mix (left and right interleaved).</summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        for (int i = 0; i < _voices.Count; i++)
        {
            _voices[i].MixInto(stereo, OutputRate);
        }
    }

    internal void Forget(MixerVoice voice) => _voices.Remove(voice);
}
