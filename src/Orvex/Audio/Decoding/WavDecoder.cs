/*
 * Turns the bytes of a WAV file into interleaved floats in one go. Decode walks the file's chunks,
 * remembering the format fields and the sample bytes, and converts only after the walk, so the two
 * chunks may come in either order. Unknown chunks are skipped, and if a kind is repeated the last
 * one counts.
 */
using System.Buffers.Binary;

namespace Orvex;

/// <summary>Decodes WAV files: 8, 16, 24 or 32-bit PCM, or 32-bit float, in any number of channels.</summary>
public static class WavDecoder
{
    /// <summary>The samples of the WAV file <paramref name="file"/>.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a WAV file of a form listed above; the message says what is wrong.</exception>
    public static DecodedSound Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file[8..12].SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("is not a WAV file (no RIFF/WAVE header)");
        }
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> samples = default;
        bool haveData = false;
        int at = 12;
        while (at + 8 <= file.Length)
        {
            ReadOnlySpan<byte> id = file.Slice(at, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 4)..]);
            int body = at + 8;
            // A chunk that claims more than the file holds is cut to what is there, so a truncated
            // file still yields its samples.
            int length = (int)Math.Min(size, (uint)(file.Length - body));
            if (id.SequenceEqual("fmt "u8) && length >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(file[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(file[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(file[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(file[(body + 14)..]);
                // 0xFFFE marks the extensible form, where the actual format code is the first two
                // bytes of the sub-format at offset 24.
                if (format == 0xFFFE && length >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(file[(body + 24)..]);
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                samples = file.Slice(body, length);
                haveData = true;
            }
            // Chunks are padded to an even length that the size field leaves out: a body of 5
            // bytes is followed by one pad byte.
            at = body + length + (length & 1);
        }
        if (!haveData || channels < 1 || rate < 1)
        {
            throw new InvalidDataException("has no sound format or no sound data");
        }
        bool pcm = format == 1 && bits is 8 or 16 or 24 or 32;
        bool floats = format == 3 && bits == 32;
        if (!pcm && !floats)
        {
            throw new InvalidDataException($"holds format {format} with {bits} bits per sample; WAV sounds are 8, 16, 24 or 32-bit PCM or 32-bit float");
        }
        int width = bits / 8;
        // Counts whole frames, so an incomplete frame at the end is dropped.
        int count = samples.Length / (width * channels);
        float[] values = new float[count * channels];
        for (int i = 0; i < values.Length; i++)
        {
            ReadOnlySpan<byte> s = samples.Slice(i * width, width);
            // 8-bit samples are unsigned around 128, so 0 becomes -1 and 128 becomes 0; the wider
            // ones are signed. For 24 bits, shifting left and back by 8 copies the sign bit into
            // the top byte: FF FF FF reads as -1, not 16777215. Float samples pass through
            // unscaled and unclamped.
            values[i] = floats ? BinaryPrimitives.ReadSingleLittleEndian(s) : bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return new DecodedSound(values, channels, rate);
    }
}
