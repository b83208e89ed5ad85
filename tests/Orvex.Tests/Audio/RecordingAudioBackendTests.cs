/*
 * Plays clips through an engine whose audio goes to a RecordingAudioBackend, then reads back the
 * WAV file and the list of onsets. Game frames last 1/60 second, so each one adds 800 stereo
 * frames at the 48 kHz mix rate, and the expected positions are multiples of that. Start makes the
 * engine and recording, Source prepares a speaker, and Read decodes the result. Each test disposes
 * the engine and then the recording before it opens the files.
 */
namespace Orvex.Tests.Audio;

/// <summary>What the game plays, written to a WAV file on game time, with each sound's start in the side file.</summary>
public sealed class RecordingAudioBackendTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance per test, so each test writes into its own folder, which Dispose
    /// removes.
    /// </summary>
    readonly string _root = Directory.CreateTempSubdirectory("orvex-recording-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    static AudioClip Tone(string name, int frames, int rate = 24000)
    {
        AudioClip clip = AudioClip.Create(name, frames, 1, rate);
        // The added 0.01 makes the very first sample nonzero, since sin(0) is 0; the search for
        // the first sounding sample relies on it. The peak of 0.41 stays clear of clipping.
        clip.SetData(Enumerable.Range(0, frames).Select(i => 0.4f * MathF.Sin(i * 0.05f) + 0.01f).ToArray(), 0);
        return clip;
    }

    (Engine Engine, RecordingAudioBackend Recording) Start(string file)
    {
        var recording = new RecordingAudioBackend(Path.Combine(_root, file), device: null);
        var engine = new Engine(new EngineOptions { Application = ApplicationSettings.ForProfile(DevicePlatform.Editor, Path.Combine(_root, "device")), Audio = recording });
        return (engine, recording);
    }

    static AudioSource Source(AudioClip clip)
    {
        AudioSource source = new SceneObject("Speaker").AddComponent<AudioSource>();
        // Leaves Play as the trigger, so the test decides the frame on which a sound starts.
        source.PlayOnAwake = false;
        source.Clip = clip;
        return source;
    }

    static (float[] Left, DecodedSound Sound) Read(string path)
    {
        DecodedSound sound = WavDecoder.Decode(File.ReadAllBytes(path));
        Assert.Equal((2, SoftwareMixer.OutputRate), (sound.Channels, sound.Frequency));
        // Even positions in the interleaved samples are the left channel. The assertion above must
        // hold first, or this would pick the wrong samples.
        return (sound.Samples.Where((_, i) => i % 2 == 0).ToArray(), sound);
    }

    [Fact]
    public void Each_sound_starts_in_the_file_at_its_frame_and_lasts_its_clip()
    {
        (Engine engine, RecordingAudioBackend recording) = Start("run.wav");
        AudioSource first = Source(Tone("click", 2400));
        AudioSource second = Source(Tone("match", 12000));
        engine.RunFrames(10, 1f / 60);
        first.Play();
        engine.RunFrames(20, 1f / 60);
        second.Play();
        engine.RunFrames(30, 1f / 60);
        engine.Dispose();
        recording.Dispose();

        (float[] left, _) = Read(recording.WavPath);
        // 10 + 20 + 30 game frames were run, silent ones included, so the file keeps game time
        // rather than only the time in which something sounded.
        Assert.Equal(60 * 800, left.Length);
        string[] onsets = File.ReadAllLines(recording.OnsetsPath);
        // The seconds are the frame over 60: 10 / 60 is written as 0.166667.
        Assert.Equal(["frame\tseconds\tclip\tvolume", "10\t0.166667\tclick\t1", "30\t0.500000\tmatch\t1"], onsets);
        // The click: 2,400 frames at 24 kHz are 4,800 at the mix's 48 kHz, from frame 10's 8,000th sample on.
        int firstSound = Array.FindIndex(left, s => s != 0f);
        Assert.Equal(10 * 800, firstSound);
        // Silence is expected from sample 12,802 up to the second sound at 24,000; the extra 2
        // samples leave room for the resampled tail.
        Assert.All(left[(firstSound + 4800 + 2)..(30 * 800)], s => Assert.Equal(0f, s));
        Assert.NotEqual(0f, left[30 * 800 + 1]);
        Assert.Equal(2, recording.SoundsStarted);
        Assert.Equal(1.0, recording.SecondsWritten, 6);
    }

    [Fact]
    public void A_muted_game_writes_exact_silence_but_its_sounds_still_count_as_started()
    {
        (Engine engine, RecordingAudioBackend recording) = Start("muted.wav");
        // 48,000 frames at 24 kHz last two seconds, so the source is still playing after the half
        // second run below.
        AudioSource source = Source(Tone("music", 48000));
        source.Volume = 0f;
        source.Play();
        engine.RunFrames(30, 1f / 60);
        Assert.True(source.IsPlaying);
        engine.Dispose();
        recording.Dispose();

        (float[] left, DecodedSound sound) = Read(recording.WavPath);
        Assert.Equal(30 * 800, left.Length);
        Assert.All(sound.Samples, s => Assert.Equal(0f, s));
        Assert.EndsWith("\tmusic\t0", File.ReadAllLines(recording.OnsetsPath)[1]);
    }

    [Fact]
    public void Without_a_device_voices_keep_time_by_the_mix_and_samples_beyond_full_scale_are_clipped()
    {
        (Engine engine, RecordingAudioBackend recording) = Start("loud.wav");
        AudioClip loud = AudioClip.Create("loud", 4, 2, SoftwareMixer.OutputRate);
        // Four stereo frames at the mix rate, so no resampling alters them: 2 and -2 should be
        // held to 1 and -1, and NaN should be written as 0.
        loud.SetData([0.5f, -0.5f, 2f, -2f, float.NaN, 0.25f, 1f, -1f], 0);
        AudioSource source = Source(loud);
        source.Play();
        engine.RunFrames(1, 1f / 60);
        // One game frame mixes 800 frames and the clip has 4, so it has ended although no device
        // reported progress.
        Assert.False(source.IsPlaying);
        engine.Dispose();
        recording.Dispose();

        float[] samples = Read(recording.WavPath).Sound.Samples;
        float[] expected = [0.5f, -0.5f, 1f, -1f, 0f, 0.25f, 1f, -1f];
        for (int i = 0; i < expected.Length; i++)
        {
            // The tolerance leaves room for rounding in the written file.
            Assert.True(MathF.Abs(expected[i] - samples[i]) < 1e-3f, $"sample {i}: expected {expected[i]}, written {samples[i]}");
        }
    }
}
