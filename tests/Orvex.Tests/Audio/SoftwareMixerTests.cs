/*
 * Drives SoftwareMixer directly, without an engine or a device: each test creates voices, sets
 * them playing and inspects the samples that Render returns. The output is interleaved stereo, so
 * frame n has its left sample at 2n and its right at 2n + 1. Time advances only through rendering,
 * so successive Render calls on one mixer continue where the last one stopped.
 */
namespace Orvex.Tests.Audio;

/// <summary>The software mixer: voices resampled by pitch, scaled by volume, added together, ended, looped and paused.</summary>
public sealed class SoftwareMixerTests
{
    const int Rate = SoftwareMixer.OutputRate;

    /// <summary>
    /// With every sample equal, resampling between neighbours gives the same value, so level can be
    /// checked apart from pitch.
    /// </summary>
    static AudioClip Constant(int frames, float value, int channels = 1, int rate = Rate)
    {
        AudioClip clip = AudioClip.Create("constant", frames, channels, rate);
        clip.SetData(Enumerable.Repeat(value, frames * channels).ToArray(), 0);
        return clip;
    }

    static float[] Render(SoftwareMixer mixer, int frames)
    {
        var stereo = new float[frames * 2];
        // In uneven pieces, as frames of a game would ask for them.
        for (int at = 0; at < frames;)
        {
            // A request of 20,000 frames becomes 60 pieces of 333 and one of 20, so voices must
            // carry their position from call to call.
            int now = Math.Min(frames - at, 333);
            mixer.Render(stereo.AsSpan(at * 2, now * 2));
            at += now;
        }
        return stereo;
    }

    /// <summary>
    /// Gives the position just past the last sounding frame, not a count: silent gaps before it are
    /// included, and complete silence gives 0.
    /// </summary>
    static int SoundingFrames(float[] stereo)
    {
        int last = -1;
        for (int i = 0; i < stereo.Length; i += 2)
        {
            if (stereo[i] != 0f || stereo[i + 1] != 0f)
            {
                last = i / 2;
            }
        }
        return last + 1;
    }

    /// <summary>
    /// The expected length is the clip's duration at the mix rate over the pitch: 4800 / 3.7 is
    /// about 1297.3, hence 1298.
    /// </summary>
    [Theory]
    [InlineData(1f, Rate, 4800)]
    [InlineData(2f, Rate, 2400)]
    [InlineData(0.5f, Rate, 9600)]
    [InlineData(1f, Rate / 2, 4800)]
    [InlineData(2f, Rate / 2, 2400)]
    [InlineData(3.7f, Rate, 1298)]
    public void A_voice_sounds_for_its_frames_over_its_pitch_at_the_mix_rate_and_then_ends(float pitch, int clipRate, int expected)
    {
        var mixer = new SoftwareMixer();
        // Multiplying before dividing matters in integers: 4800 * 24000 / 48000 is 2400, while
        // 24000 / 48000 alone would be 0. Both clip rates thus last 4800 mix frames at pitch 1.
        IAudioVoice voice = mixer.CreateVoice(Constant(4800 * clipRate / Rate, 0.5f, rate: clipRate));
        voice.Pitch = pitch;
        voice.Play();

        float[] mix = Render(mixer, 20000);

        Assert.InRange(SoundingFrames(mix), expected - 2, expected + 2);
        Assert.False(voice.IsPlaying);
        Assert.Equal(0.5f, mix[2 * 100], 4);
    }

    [Fact]
    public void Voices_add_up_at_their_volumes_and_mono_sounds_on_both_sides()
    {
        var mixer = new SoftwareMixer();
        IAudioVoice mono = mixer.CreateVoice(Constant(1000, 0.5f));
        AudioClip stereo = AudioClip.Create("stereo", 1000, 2, Rate);
        stereo.SetData(Enumerable.Range(0, 2000).Select(i => i % 2 == 0 ? 0.2f : -0.2f).ToArray(), 0);
        IAudioVoice both = mixer.CreateVoice(stereo);
        mono.Volume = 0.5f;
        mono.Play();
        both.Play();

        float[] mix = Render(mixer, 10);

        // Index 10 is the left side of frame 5: the mono voice gives 0.5 * 0.5 on both sides, and
        // the stereo clip adds 0.2 here and takes 0.2 away on the right.
        Assert.Equal(0.25f + 0.2f, mix[10], 5);
        Assert.Equal(0.25f - 0.2f, mix[11], 5);
    }

    [Fact]
    public void A_looping_voice_goes_on_past_its_end_and_a_paused_one_holds_its_place()
    {
        var mixer = new SoftwareMixer();
        AudioClip ramp = AudioClip.Create("ramp", 100, 1, Rate);
        ramp.SetData(Enumerable.Range(0, 100).Select(i => i / 100f).ToArray(), 0);
        IAudioVoice voice = mixer.CreateVoice(ramp);
        voice.Loop = true;
        voice.Play();

        float[] mix = Render(mixer, 250);
        Assert.True(voice.IsPlaying);
        // Frame 150 wraps to sample 50 of the 100-frame ramp, and frame 249 to sample 49.
        Assert.Equal(0.5f, mix[2 * 150], 5);
        Assert.Equal(0.49f, mix[2 * 249], 5);

        voice.Pause();
        Assert.All(Render(mixer, 100), s => Assert.Equal(0f, s));
        voice.Resume();
        // The last frame before the pause played sample 49, so the first one after it must be
        // sample 50.
        Assert.Equal(0.50f, Render(mixer, 1)[0], 5);
    }

    [Fact]
    public void A_silenced_or_stopped_voice_adds_exact_zeros_and_play_starts_it_from_the_beginning()
    {
        var mixer = new SoftwareMixer();
        IAudioVoice voice = mixer.CreateVoice(Constant(1000, 0.7f));
        voice.Volume = 0f;
        voice.Play();
        Assert.All(Render(mixer, 500), s => Assert.Equal(0f, s));

        // Full volume is restored first, so the silence that follows can only come from Stop.
        voice.Volume = 1f;
        voice.Stop();
        Assert.All(Render(mixer, 500), s => Assert.Equal(0f, s));
        voice.Play();
        // The clip is at the mix rate and pitch is untouched, so a start from the beginning sounds
        // for exactly its 1000 frames; resuming midway would give fewer.
        Assert.Equal(1000, SoundingFrames(Render(mixer, 3000)));
    }
}
