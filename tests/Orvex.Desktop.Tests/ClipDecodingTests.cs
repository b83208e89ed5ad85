/*
 * Checks that raylib's whole-clip decoding and the engine's streaming reader get the same samples
 * from one Ogg Vorbis file, and that bytes of no known sound are refused. Decode turns the file
 * into a managed array through raylib, and the first test compares that array frame by frame with
 * what ClipReader delivers.
 */
using Raylib_cs;

namespace Orvex.Desktop.Tests;

/// <summary>Whole clips are decoded by raylib, streamed ones by the engine's readers: both hear the same sound. No audio device needed.</summary>
public sealed unsafe class ClipDecodingTests
{
    static float[] Decode(string fileType, byte[] file, out Wave wave)
    {
        wave = Raylib.LoadWaveFromMemory(fileType, file);
        Assert.True(Raylib.IsWaveValid(wave), $"raylib could not decode the {fileType} file");
        float* samples = Raylib.LoadWaveSamples(wave);
        try
        {
            // ToArray copies the samples out of raylib's native memory before the finally block
            // frees it. The header fields in wave stay readable for the caller after that.
            return new ReadOnlySpan<float>(samples, (int)(wave.SampleCount * wave.Channels)).ToArray();
        }
        finally
        {
            Raylib.UnloadWaveSamples(samples);
            Raylib.UnloadWave(wave);
        }
    }

    [Fact]
    public void An_ogg_clip_decodes_through_raylib_as_the_engines_streaming_reader_reads_it()
    {
        byte[] ogg = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "tone.ogg"));
        AudioClip clip = AudioClip.CreateCompressed("tone", AudioDataFormat.OggVorbis, ogg, 2000, 1, 8000);

        float[] decoded = Decode(ClipDecoding.FileType(clip), ogg, out Wave wave);
        using ClipReader reader = ClipReader.Open(clip);
        // Twice the 2000 declared frames, so a reader that ran past the end would show up in the
        // frame count.
        float[] streamed = new float[4000];
        int frames = reader.Read(streamed);

        Assert.Equal((1u, 8000u), (wave.Channels, wave.SampleRate));
        Assert.InRange(wave.SampleCount, 1900u, 2100u);
        // The counts must agree before the loop, which indexes both arrays by frame. With one
        // channel, a frame is one sample.
        Assert.Equal((int)wave.SampleCount, frames);
        // A 440 Hz tone at about a third of full scale; raylib decodes to 16 bits, the reader to floats.
        Assert.InRange(decoded.Max(), 0.25f, 0.5f);
        for (int i = 0; i < frames; i++)
        {
            Assert.True(MathF.Abs(decoded[i] - streamed[i]) < 2e-3f, $"frame {i}: raylib {decoded[i]}, reader {streamed[i]}");
        }
    }

    [Fact]
    public void Bytes_that_are_no_sound_file_are_refused_with_the_clips_name()
    {
        AudioClip clip = AudioClip.CreateCompressed("noise", AudioDataFormat.OggVorbis, "not an ogg file"u8, 10, 1, 8000);
        var error = Assert.Throws<InvalidDataException>(() => ClipDecoding.LoadSound(clip));
        Assert.Contains("'noise'", error.Message);
    }
}
