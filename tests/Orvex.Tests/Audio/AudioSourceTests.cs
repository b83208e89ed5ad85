/*
 * Checks how AudioSource keeps time, pauses, loops, clamps its settings and reacts to being
 * enabled or disabled, and how it deals with different audio backends. Playback advances only
 * through RunFrames, so positions can be worked out as frames times frame length. Tests that need
 * another backend dispose the inherited Engine, build their own with a FakeBackend, and only then
 * create their sources. That backend hands its voices over to a SilentAudioBackend and can report
 * no device, refuse clips or record what was asked of it.
 */
namespace Orvex.Tests.Audio;

public sealed class AudioSourceTests : EngineTest
{
    /// <summary>
    /// At 1000 samples a second one sample is one millisecond, so Clip(2f) has 2000 samples.
    /// </summary>
    static AudioClip Clip(float seconds, string name = "clip") => AudioClip.Create(name, (int)(seconds * 1000), 1, 1000);

    AudioSource Source(AudioClip? clip, bool playOnAwake = false)
    {
        var obj = new SceneObject("Speaker");
        // AddComponent on an active object enables the component at once, before PlayOnAwake and
        // Clip could be set. Keeping the object inactive until both are in place lets activation
        // see the final settings.
        obj.SetActive(false);
        AudioSource source = obj.AddComponent<AudioSource>();
        source.PlayOnAwake = playOnAwake;
        source.Clip = clip;
        obj.SetActive(true);
        return source;
    }

    /// <summary>
    /// The one-second clip lasts 1 / pitch seconds: at pitch 2 it ends at 0.5 s, so it still plays
    /// at 0.4 and is over at 0.6. The looping row goes far past the end.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0.9f, true)]
    [InlineData(1f, false, 1.1f, false)]
    [InlineData(2f, false, 0.4f, true)]
    [InlineData(2f, false, 0.6f, false)]
    [InlineData(1f, true, 5.5f, true)]
    public void A_clip_sounds_for_its_length_over_its_pitch_unless_it_loops(float pitch, bool loop, float seconds, bool playing)
    {
        AudioSource source = Source(Clip(1f));
        source.Pitch = pitch;
        source.Loop = loop;
        source.Play();
        // Rounding keeps a product just below a whole number from losing a frame, as a plain cast
        // would.
        Engine.RunFrames((int)MathF.Round(seconds * 10), 0.1f);
        Assert.Equal(playing, source.IsPlaying);
    }

    [Fact]
    public void Pausing_holds_the_position_and_unpausing_goes_on_from_it()
    {
        AudioSource source = Source(Clip(2f));
        source.Play();
        Engine.RunFrames(5, 0.1f);
        source.Pause();
        // Three seconds of pause are longer than the whole clip, so a position that ran on would
        // have reached the end.
        Engine.RunFrames(30, 0.1f);
        Assert.True(source.IsPaused);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 3);

        source.UnPause();
        Engine.RunFrames(5, 0.1f);
        Assert.True(source.IsPlaying);
        Assert.Equal(1.0f, source.Time, 3);
    }

    [Fact]
    public void Disabling_stops_and_play_on_awake_starts_again_on_enable()
    {
        AudioSource source = Source(Clip(5f), playOnAwake: true);
        Assert.True(source.IsPlaying);
        // Moves the position to 1 s, so that the final Time of 0 proves a new start and not a
        // resumed one.
        Engine.RunFrames(10, 0.1f);

        source.Enabled = false;
        Assert.False(source.IsPlaying);
        source.Enabled = true;
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Playing_without_a_clip_or_while_disabled_warns_and_plays_nothing()
    {
        AudioSource empty = Source(null);
        empty.Play();
        AudioSource disabled = Source(Clip(1f));
        // The clip is present here, so being disabled is the only reason left for Play to refuse.
        disabled.Enabled = false;
        disabled.Play();

        Assert.False(empty.IsPlaying);
        Assert.False(disabled.IsPlaying);
        Assert.Contains(Logs, l => l.Type == LogType.Warning && l.Message.Contains("has no clip"));
        Assert.Contains(Logs, l => l.Type == LogType.Warning && l.Message.Contains("disabled or its object is inactive"));
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-1f, 0f)]
    public void Volume_is_clamped_to_0_to_1(float given, float kept)
    {
        AudioSource source = Source(Clip(1f));
        source.Volume = given;
        Assert.Equal(kept, source.Volume);
    }

    /// <summary>
    /// The limits come from AudioSource's own constants, so the test follows if they change. A
    /// pitch of 0 is raised to MinPitch and does not freeze playback.
    /// </summary>
    [Theory]
    [InlineData(0f, AudioSource.MinPitch)]
    [InlineData(10f, AudioSource.MaxPitch)]
    public void Pitch_is_clamped_to_the_range_a_device_plays(float given, float kept)
    {
        AudioSource source = Source(Clip(1f));
        source.Pitch = given;
        Assert.Equal(kept, source.Pitch);
    }

    [Fact]
    public void Without_an_audio_device_the_engine_warns_once_and_keeps_time_silently()
    {
        // The inherited engine goes first, and the sources are made after its replacement exists.
        // Frames must then be run on the local engine, not on the Engine property.
        Engine.Dispose();
        using var engine = new Engine(new EngineOptions
        {
            Application = ApplicationSettings.ForProfile(DevicePlatform.Editor, Root),
            Audio = new FakeBackend { IsAvailable = false },
        });
        AudioSource a = Source(Clip(1f, "a"));
        AudioSource b = Source(Clip(1f, "b"));
        a.Play();
        b.Play();
        engine.RunFrames(5, 0.1f);

        // Half of the one-second clip has passed without a device, and the source still counts as
        // playing.
        Assert.True(a.IsPlaying);
        // Both sources were played, so Single fails if the warning is given per source.
        Assert.Single(Logs, l => l.Type == LogType.Warning && l.Message.Contains("No audio device"));
    }

    [Fact]
    public void A_clip_the_device_cannot_decode_logs_an_error_and_plays_nothing()
    {
        Engine.Dispose();
        using var engine = new Engine(new EngineOptions
        {
            Application = ApplicationSettings.ForProfile(DevicePlatform.Editor, Root),
            Audio = new FakeBackend { Refuse = true },
        });
        AudioSource source = Source(Clip(1f, "broken"));
        // CreateVoice throws during playback, but the exception must not escape to the caller. It
        // ends up as one logged error with the clip's name and the exception's text.
        source.Play();
        engine.RunFrames(1, 0.1f);

        Assert.False(source.IsPlaying);
        Assert.Contains(Errors, l => l.Message.Contains("'broken'") && l.Message.Contains("cannot decode"));
    }

    [Fact]
    public void A_streamed_source_asks_the_backend_for_a_streamed_voice()
    {
        var backend = new FakeBackend();
        Engine.Dispose();
        using var engine = new Engine(new EngineOptions
        {
            Application = ApplicationSettings.ForProfile(DevicePlatform.Editor, Root),
            Audio = backend,
        });
        AudioSource music = Source(Clip(1f, "music"));
        // Set before Play, so that the request for a voice already carries it. The second source
        // leaves Stream at its default and must ask for a whole voice.
        music.Stream = true;
        music.Play();
        AudioSource effect = Source(Clip(1f, "effect"));
        effect.Play();

        Assert.Equal(["music:streamed", "effect:whole"], backend.Created);
    }

    sealed class FakeBackend : IAudioBackend
    {
        readonly SilentAudioBackend _silent = new();

        public bool IsAvailable { get; init; } = true;

        public bool Refuse { get; init; }

        public List<string> Created { get; } = new();

        public IAudioVoice CreateVoice(AudioClip clip, bool streamed)
        {
            // Refusing comes before recording, so Created lists only requests that were passed on,
            // in the order they came.
            if (Refuse)
            {
                throw new InvalidDataException("cannot decode this");
            }
            Created.Add($"{clip.Name}:{(streamed ? "streamed" : "whole")}");
            return _silent.CreateVoice(clip, streamed);
        }

        public void Update(float deltaSeconds) => _silent.Update(deltaSeconds);
    }
}
