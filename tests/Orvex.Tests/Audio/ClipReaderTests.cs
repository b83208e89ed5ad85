/*
 * Opens clips made from raw samples, WAV, Ogg Vorbis and MP3 through ClipReader and checks the
 * frames that come out. Clip builds the clip for a kind, using Ramp and Wav16 for the first two
 * and fixture files for the others, and ReadAll drains a reader in pieces of a chosen size.
 * Samples are interleaved floats, while reads are counted in frames, so lengths are converted by
 * the channel count throughout.
 */
using System.Buffers.Binary;

namespace Orvex.Tests.Audio;

/// <summary>Every form a clip holds its sound in reads as the same frames, piece by piece, again after a rewind.</summary>
public sealed class ClipReaderTests
{
    static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

    static float[] Ramp(int frames, int channels)
    {
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            // Values run from -100/128 to 99/128 in steps of 1/128. Each becomes a whole number at
            // 16 bits (-100/128 gives -25600), so the WAV copy loses nothing.
            samples[i] = (i % 200 - 100) / 128f;
        }
        return samples;
    }

    /// <summary>
    /// Builds a 44-byte header followed by 16-bit PCM. The samples must already be interleaved and
    /// stay below 1, since 1 * 32768 does not fit a short.
    /// </summary>
    static byte[] Wav16(float[] samples, int channels, int rate)
    {
        byte[] file = new byte[44 + samples.Length * 2];
        "RIFF"u8.CopyTo(file);
        // The RIFF size leaves out the first 8 bytes, which are the tag and this field itself.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), file.Length - 8);
        "WAVEfmt "u8.CopyTo(file.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(28), rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(34), 16);
        "data"u8.CopyTo(file.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(40), samples.Length * 2);
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(44 + i * 2), (short)(samples[i] * 32768f));
        }
        return file;
    }

    public static TheoryData<string> Kinds => new() { "samples", "wav", "ogg", "mp3" };

    /// <summary>
    /// The ramp's 3001 frames divide evenly by neither 37 nor 500, so reading in those sizes ends
    /// on a partly filled buffer: 81 * 37 = 2997 leaves 4 frames.
    /// </summary>
    static AudioClip Clip(string kind)
    {
        switch (kind)
        {
            case "samples":
                AudioClip clip = AudioClip.Create("ramp", 3001, 2, 22050);
                clip.SetData(Ramp(3001, 2), 0);
                return clip;
            case "wav":
                return AudioClip.CreateCompressed("ramp.wav", AudioDataFormat.Wav, Wav16(Ramp(3001, 2), 2, 22050), 3001, 2, 22050);
            case "ogg":
                return AudioClip.CreateCompressed("tone.ogg", AudioDataFormat.OggVorbis, File.ReadAllBytes(Fixture("tone.ogg")), 2000, 1, 8000);
            default:
                return AudioClip.CreateCompressed("tone.mp3", AudioDataFormat.Mp3, File.ReadAllBytes(Fixture("tone.mp3")), 5512, 1, 22050);
        }
    }

    static float[] ReadAll(ClipReader reader, int piece)
    {
        var all = new List<float>();
        var buffer = new float[piece * reader.Channels];
        int read;
        // Read returns frames, so only read * Channels floats of the buffer are fresh; the rest
        // may be left from the piece before.
        while ((read = reader.Read(buffer)) > 0)
        {
            all.AddRange(buffer.AsSpan(0, read * reader.Channels).ToArray());
        }
        // A reader at its end must keep answering 0 rather than start over.
        Assert.Equal(0, reader.Read(buffer));
        return all.ToArray();
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_clip_reads_the_same_in_any_piece_size_and_again_after_a_rewind(string kind)
    {
        AudioClip clip = Clip(kind);
        using ClipReader reader = ClipReader.Open(clip);
        Assert.Equal((clip.Channels, clip.Frequency), (reader.Channels, reader.Frequency));

        float[] whole = ReadAll(reader, 1 << 16);
        // The first pass left the reader at its end, so without this the second pass would come
        // back empty.
        reader.Rewind();
        float[] pieces = ReadAll(reader, 37);

        // Equality is exact, so a decoder that lost or repeated samples where two reads meet would
        // fail.
        Assert.Equal(whole, pieces);
        // MP3 encoders add a delay and pad the last block; the length stays within a few blocks of the clip's.
        Assert.InRange(whole.Length / clip.Channels, clip.SamplesCount - 50, clip.SamplesCount + 1600);
        // Two silent results would also be equal, so this makes sure that sound was decoded.
        Assert.Contains(whole, s => MathF.Abs(s) > 0.2f);
    }

    [Fact]
    public void Samples_and_their_wav_file_read_alike()
    {
        using ClipReader samples = ClipReader.Open(Clip("samples"));
        using ClipReader wav = ClipReader.Open(Clip("wav"));
        float[] a = ReadAll(samples, 500);
        float[] b = ReadAll(wav, 500);
        // Zip stops at the shorter sequence, so a missing tail would go unnoticed without this
        // check.
        Assert.Equal(a.Length, b.Length);
        Assert.All(a.Zip(b), p => Assert.True(MathF.Abs(p.First - p.Second) < 1e-4f, $"{p.First} against {p.Second}"));
    }

    [Theory]
    [InlineData(AudioDataFormat.OggVorbis)]
    [InlineData(AudioDataFormat.Wav)]
    [InlineData(AudioDataFormat.Mp3)]
    public void Bytes_that_are_no_sound_file_are_refused_with_the_clips_name(AudioDataFormat format)
    {
        AudioClip clip = AudioClip.CreateCompressed("noise", format, "not a sound file at all, only words"u8, 10, 1, 8000);
        // Opening and reading both happen inside the lambda, so the refusal may come from either
        // step.
        InvalidDataException error = Assert.Throws<InvalidDataException>(() =>
        {
            using ClipReader reader = ClipReader.Open(clip);
            ReadAll(reader, 64);
        });
        Assert.Contains("'noise'", error.Message);
    }
}
