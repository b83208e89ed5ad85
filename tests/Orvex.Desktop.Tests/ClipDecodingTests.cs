/*
 * Checks that the file type and bytes ClipDecoding makes from a clip can be read by raylib's wave
 * decoder. Two tests build a clip, from PCM samples or an Ogg file, and run it through Decode,
 * which returns samples and wave header to compare. The third gives LoadSound bytes it must
 * refuse.
 */
using Raylib_cs;

namespace Orvex.Desktop.Tests;

/// <summary>Clips reach raylib's decoders as files; these need no audio device.</summary>
public sealed unsafe class ClipDecodingTests
{
    /// <summary>
    /// The wave handed back is already unloaded: its counts and rate stay readable in the struct,
    /// but its data pointer must not be used.
    /// </summary>
    static float[] Decode(string fileType, byte[] file, out Wave wave)
    {
        wave = Raylib.LoadWaveFromMemory(fileType, file);
        Assert.True(Raylib.IsWaveValid(wave), $"raylib could not decode the {fileType} file");
        float* samples = Raylib.LoadWaveSamples(wave);
        try
        {
            // SampleCount is per channel, so 4 stereo samples give 4 * 2 = 8 floats, copied before
            // the native buffer is freed.
            return new ReadOnlySpan<float>(samples, (int)(wave.SampleCount * wave.Channels)).ToArray();
        }
        finally
        {
            Raylib.UnloadWaveSamples(samples);
            Raylib.UnloadWave(wave);
        }
    }

    [Fact]
    public void Samples_written_as_a_wav_file_decode_to_the_same_samples()
    {
        float[] pcm = [0f, 0.5f, -0.5f, 1f, -1f, 0.25f, 2f, float.NaN];
        AudioClip clip = AudioClip.Create("stereo", 4, 2, 22050);
        clip.SetData(pcm, 0);

        float[] decoded = Decode(ClipDecoding.FileType(clip), ClipDecoding.FileBytes(clip), out Wave wave);

        Assert.Equal((2u, 22050u, 4u), (wave.Channels, wave.SampleRate, wave.SampleCount));
        // The out-of-range 2 comes back as 1 and NaN as 0.
        float[] expected = [0f, 0.5f, -0.5f, 1f, -1f, 0.25f, 1f, 0f];
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(MathF.Abs(expected[i] - decoded[i]) < 1e-3f, $"sample {i}: expected {expected[i]}, decoded {decoded[i]}");
        }
    }

    [Fact]
    public void An_ogg_clip_decodes_through_raylib()
    {
        byte[] ogg = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "tone.ogg"));
        AudioClip clip = AudioClip.CreateCompressed("tone", AudioDataFormat.OggVorbis, ogg, 2000, 1, 8000);

        float[] decoded = Decode(ClipDecoding.FileType(clip), ClipDecoding.FileBytes(clip), out Wave wave);

        Assert.Equal((1u, 8000u), (wave.Channels, wave.SampleRate));
        // The clip declares 2000 samples; the decoded count may differ by 100 either way.
        Assert.InRange(wave.SampleCount, 1900u, 2100u);
        // A 440 Hz tone at about a third of full scale.
        Assert.InRange(decoded.Max(), 0.25f, 0.5f);
    }

    [Fact]
    public void Bytes_that_are_no_sound_file_are_refused_with_the_clips_name()
    {
        AudioClip clip = AudioClip.CreateCompressed("noise", AudioDataFormat.OggVorbis, "not an ogg file"u8, 10, 1, 8000);
        var error = Assert.Throws<InvalidDataException>(() => ClipDecoding.LoadSound(clip));
        Assert.Contains("'noise'", error.Message);
    }
}
