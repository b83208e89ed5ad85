/*
 * Plays clips through the real sound device and checks that they start, end, loop, pause and
 * cross-fade as the engine reports. Each test has an engine on a real clock, and RunUntil drives
 * its frames, since no other loop does. To compare lengths, HeardLength attaches Hear to the
 * device's mixed output and plays a source. Hear runs on raylib's audio thread and leaves its
 * findings in the static fields, which the test thread reads afterwards.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Orvex.Desktop.Tests;

/// <summary>Sources playing through raylib's device: whole clips and streams, from samples and from compressed files.</summary>
public sealed unsafe class RaylibAudioTests : IDisposable
{
    /// <summary>
    /// Hear is an unmanaged callback, which must be static and cannot capture anything, so its
    /// results live in static fields. This count is never reset; only differences between positions
    /// matter. In the other two, -1 means that nothing has been heard yet.
    /// </summary>
    static long s_heardFrames;
    static long s_firstSounding = -1;
    static long s_lastSounding = -1;

    readonly string _root = Directory.CreateTempSubdirectory("orvex-audio-tests-").FullName;
    /// <summary>
    /// Field initializers run before the constructor body, so the device is open by the time the
    /// engine is given it.
    /// </summary>
    readonly RaylibAudio _audio = RaylibAudio.Open();
    readonly Engine _engine;

    public RaylibAudioTests()
    {
        _engine = new Engine(new EngineOptions
        {
            Application = ApplicationSettings.ForProfile(DevicePlatform.Android, _root),
            Audio = _audio,
            Clock = new RealClock(),
        });
    }

    public void Dispose()
    {
        // The engine uses the audio backend, so it is disposed of first.
        _engine.Dispose();
        _audio.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    static AudioClip Tone(float seconds)
    {
        const int rate = 22050;
        // The cast drops a fraction of a sample: 0.25 s gives 5512 samples, from 5512.5.
        int samples = (int)(seconds * rate);
        var data = new float[samples];
        for (int i = 0; i < samples; i++)
        {
            data[i] = 0.3f * MathF.Sin(i * 2 * MathF.PI * 440 / rate);
        }
        AudioClip clip = AudioClip.Create("tone", samples, 1, rate);
        clip.SetData(data, 0);
        return clip;
    }

    /// <summary>
    /// 2000 frames at 8000 Hz last a quarter of a second, the same as Tone(0.25f), so the tests can
    /// use either kind of clip alike.
    /// </summary>
    static AudioClip Ogg() =>
        AudioClip.CreateCompressed("tone.ogg", AudioDataFormat.OggVorbis, File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "tone.ogg")), 2000, 1, 8000);

    static AudioSource Source(AudioClip clip, bool stream)
    {
        var obj = new SceneObject("Speaker");
        AudioSource source = obj.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Stream = stream;
        source.Clip = clip;
        return source;
    }

    /// <summary>Runs frames on the real clock until <paramref name="done"/> holds or the time runs out; true when it held.</summary>
    bool RunUntil(Func<bool> done, double seconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The condition is checked after each frame, so it sees the state that frame left. Passing
        // a condition that is always false simply runs the engine for the whole time.
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            _engine.Frame();
            if (done())
            {
                return true;
            }
            Thread.Sleep(5);
        }
        return false;
    }

    /// <summary>Listens to the device's mixed output (on raylib's audio thread): the first and last frame that was not silent.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Hear(void* buffer, uint frames)
    {
        float* samples = (float*)buffer;
        for (uint i = 0; i < frames; i++)
        {
            // The output is interleaved stereo, so frame i holds samples 2i and 2i + 1. Sound in
            // either channel counts.
            if (MathF.Abs(samples[2 * i]) > 1e-3f || MathF.Abs(samples[2 * i + 1]) > 1e-3f)
            {
                if (s_firstSounding < 0)
                {
                    s_firstSounding = s_heardFrames + i;
                }
                // Overwritten by each later sounding frame, so the silent moments where the sine
                // crosses zero do not end the measured stretch.
                s_lastSounding = s_heardFrames + i;
            }
        }
        // Added only after the loop, because positions in this buffer count from the total before
        // it. After two buffers of 480 frames, frame 10 of the third is number 970.
        s_heardFrames += frames;
    }

    /// <summary>Frames of the device's output from the first sound to the last, while <paramref name="source"/> plays once and a little after.</summary>
    long HeardLength(AudioSource source)
    {
        // Attached before Play, so that the beginning of the sound is not missed.
        Raylib.AttachAudioMixedProcessor(&Hear);
        try
        {
            Interlocked.Exchange(ref s_firstSounding, -1);
            Interlocked.Exchange(ref s_lastSounding, -1);
            source.Play();
            Assert.True(RunUntil(() => !source.IsPlaying, 3), "still playing after 3 s");
            // Keeps listening a little longer, for sound that reaches the output after the source
            // has stopped reporting that it plays.
            RunUntil(() => false, 0.3);
        }
        finally
        {
            Raylib.DetachAudioMixedProcessor(&Hear);
        }
        // Both ends count, so sound from frame 100 to frame 199 is 100 frames long. Silence
        // throughout gives 0.
        return s_firstSounding < 0 ? 0 : s_lastSounding - s_firstSounding + 1;
    }

    [AudioDeviceFact]
    public void Streamed_clips_are_heard_to_their_end_as_long_as_whole_ones()
    {
        foreach (string kind in new[] { "samples", "ogg" })
        {
            long whole = HeardLength(Source(kind == "ogg" ? Ogg() : Tone(0.25f), stream: false));
            long streamed = HeardLength(Source(kind == "ogg" ? Ogg() : Tone(0.25f), stream: true));
            // The device runs at its own rate; the whole clip is the yardstick of a quarter second there.
            Assert.True(whole > 0, $"{kind}: the whole clip was not heard");
            // The tolerance is a tenth of the whole clip. On a device at 48000 Hz, a quarter
            // second is 12000 frames, and the two may differ by less than 1200.
            Assert.True(Math.Abs(streamed - whole) < whole / 10, $"{kind}: the streamed clip sounded for {streamed} frames, the whole one for {whole}");
        }
    }

    [AudioDeviceFact]
    public void The_device_is_found() => Assert.True(_audio.IsAvailable);

    [AudioDeviceFact]
    public void Clips_from_samples_and_from_ogg_play_whole_or_streamed_and_end_by_themselves()
    {
        foreach ((string kind, bool stream) in new[] { ("samples", false), ("samples", true), ("ogg", false), ("ogg", true) })
        {
            AudioSource source = Source(kind == "ogg" ? Ogg() : Tone(0.25f), stream);
            source.Play();
            Assert.True(source.IsPlaying, $"{kind}, streamed {stream}: not playing after Play");
            Assert.True(RunUntil(() => !source.IsPlaying, 3), $"{kind}, streamed {stream}: still playing after 3 s");
        }
    }

    [AudioDeviceFact]
    public void A_looping_source_keeps_playing_past_its_end_and_pausing_holds_it()
    {
        foreach (bool stream in new[] { false, true })
        {
            AudioSource source = Source(Tone(0.1f), stream);
            source.Loop = true;
            source.Play();
            // Half a second is several times the 0.1 s clip, so a source that did not loop would
            // have stopped by then and made RunUntil return true.
            Assert.False(RunUntil(() => !source.IsPlaying, 0.5), $"streamed {stream}: the loop ended");

            source.Pause();
            // No frame runs between these calls and checks, so each state must change at the call
            // itself.
            Assert.True(source.IsPaused);
            Assert.False(source.IsPlaying);
            source.UnPause();
            Assert.True(source.IsPlaying);
            source.Stop();
            Assert.False(source.IsPlaying);
        }
    }

    [AudioDeviceFact]
    public void Music_played_by_the_audio_manager_streams_and_cross_fades()
    {
        AudioManager audio = AudioManager.Instance;
        audio.PlayBGM(Tone(2f), 0f);
        RunUntil(() => false, 0.2);
        Assert.True(audio.IsBGMPlaying);
        AudioClip next = Tone(2f);
        audio.PlayBGM(next, 0.2f);
        // Old and new music sound together during the fade, so a single playing source means that
        // the fade is over.
        Assert.True(RunUntil(() => audio.SceneObject.GetComponentsInChildren<AudioSource>().Count(s => s.IsPlaying) == 1, 2));
        // Both tones hold equal samples, so only the comparison by reference tells the new clip
        // from the old one.
        Assert.Same(next, audio.CurrentBGM);
        audio.PlaySFX(Ogg());
        Assert.Equal(1, audio.PlayingSFXCount);
    }
}
