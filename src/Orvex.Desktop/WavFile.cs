/*
 * Builds the whole file in one array: a 44-byte header in little-endian order, then two bytes for
 * each sample.
 */
using System.Buffers.Binary;

namespace Orvex.Desktop;

/// <summary>Writes samples as a 16-bit PCM WAV file, the form raylib streams from memory.</summary>
internal static class WavFile
{
    const int HeaderSize = 44;

    /// <summary>The WAV file of <paramref name="samples"/> (interleaved, -1 to 1; values beyond are clipped).</summary>
    public static byte[] Encode(ReadOnlySpan<float> samples, int channels, int frequency)
    {
        // Computed as long, since doubling a large sample count can overflow int; once the check
        // below passes, the int casts of the sizes hold.
        long dataSize = (long)samples.Length * 2;
        if (HeaderSize + dataSize > int.MaxValue)
        {
            throw new InvalidDataException($"{samples.Length} samples do not fit in one WAV file.");
        }
        byte[] file = new byte[HeaderSize + dataSize];
        Span<byte> span = file;
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own 8 leading bytes, hence 44 - 8 = 36 plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], (int)(36 + dataSize));
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], frequency);
        // Bytes per second: 44100 Hz in stereo gives 44100 * 2 * 2 = 176400.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], (int)dataSize);
        Span<byte> data = span[HeaderSize..];
        for (int i = 0; i < samples.Length; i++)
        {
            // NaN becomes silence. Scaling by 32767 keeps both ends within a short: 1 gives 32767
            // and -1 gives -32767.
            float s = float.IsNaN(samples[i]) ? 0f : Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], (short)MathF.Round(s * 32767f));
        }
        return file;
    }
}
