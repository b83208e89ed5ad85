/*
 * Turns the bytes of one sound file into an engine clip, picking the reader by file extension
 * alone: .ogg in any letter case goes to ReadOgg, anything else to ReadWav. The WAV path walks the
 * RIFF chunks, then converts each sample to a float; the Ogg path reads a few header fields and
 * passes the bytes on undecoded. Both check the channel count and rate before they create a clip.
 * Refusals go through Fault, which reports line and column 0 because the message concerns the file
 * as a whole.
 */
using System.Buffers.Binary;
using Orvex;

namespace Zorbit.Pack;

/// <summary>
/// Makes audio clips of sound files: WAV (8, 16, 24 or 32-bit PCM, or 32-bit float) becomes samples, Ogg
/// Vorbis is kept compressed with its channel count, rate and length read from its headers.
/// </summary>
internal static class AudioDecoder
{
    public static AudioClip Decode(string file, string name, byte[] bytes) =>
        Path.GetExtension(file).Equals(".ogg", StringComparison.OrdinalIgnoreCase) ? ReadOgg(file, name, bytes) : ReadWav(file, name, bytes);

    static AudioClip ReadWav(string file, string name, byte[] bytes)
    {
        ReadOnlySpan<byte> data = bytes;
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data[8..12].SequenceEqual("WAVE"u8))
        {
            throw Fault(file, "is not a WAV file (no RIFF/WAVE header)");
        }
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> samples = default;
        bool haveData = false;
        int at = 12;
        // A chunk is a 4-byte id, a 4-byte little-endian size and a body. Unknown chunks are
        // stepped over, and a tail of fewer than 8 bytes ends the walk.
        while (at + 8 <= data.Length)
        {
            ReadOnlySpan<byte> id = data.Slice(at, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data[(at + 4)..]);
            int body = at + 8;
            // Clamped to the bytes that are left, so a chunk that declares more than the file
            // holds is read as far as it goes and the cast to int cannot overflow.
            int length = (int)Math.Min(size, (uint)(data.Length - body));
            if (id.SequenceEqual("fmt "u8) && length >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(data[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(data[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data[(body + 14)..]);
                // 0xFFFE marks the extensible layout, where the real format code is the first two
                // bytes of the sub-format at offset 24; hence the length of at least 26.
                if (format == 0xFFFE && length >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(data[(body + 24)..]);
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                samples = data.Slice(body, length);
                haveData = true;
            }
            // Chunks start on even offsets: a body of 5 bytes at 20 is followed by one pad byte,
            // so the next chunk is at 26.
            at = body + length + (length & 1);
        }
        // Checked only after the walk, so the format chunk may come before or after the data.
        if (!haveData || channels < 1 || rate < 1)
        {
            throw Fault(file, "has no sound format or no sound data");
        }
        bool pcm = format == 1 && bits is 8 or 16 or 24 or 32;
        bool floats = format == 3 && bits == 32;
        if (!pcm && !floats)
        {
            throw Fault(file, $"holds format {format} with {bits} bits per sample; WAV sounds are 8, 16, 24 or 32-bit PCM or 32-bit float");
        }
        int width = bits / 8;
        // Counts whole frames (one sample per channel). 16-bit stereo takes 4 bytes a frame, so 10
        // bytes give 2 frames and the last 2 bytes are dropped.
        int count = samples.Length / (width * channels);
        float[] values = new float[count * channels];
        for (int i = 0; i < values.Length; i++)
        {
            ReadOnlySpan<byte> s = samples.Slice(i * width, width);
            // Integers are scaled to -1 up to just below 1. 8-bit samples are unsigned around 128,
            // so 0 gives -1 and 128 gives 0. The 24-bit case shifts up and back down by 8 to
            // extend the sign: FF FF FF becomes -1, not 16777215.
            values[i] = floats ? BinaryPrimitives.ReadSingleLittleEndian(s) : bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        AudioClip clip = AudioClip.Create(name, count, channels, rate);
        clip.SetData(values, 0);
        return clip;
    }

    static AudioClip ReadOgg(string file, string name, byte[] bytes)
    {
        ReadOnlySpan<byte> data = bytes;
        // 58 bytes are a page header of 27, one segment entry and the 30-byte Vorbis
        // identification packet.
        if (data.Length < 58 || !data[..4].SequenceEqual("OggS"u8))
        {
            throw Fault(file, "is not an Ogg file");
        }
        int segments = data[26];
        // The segment table, one byte per segment, sits between the fixed header and the first
        // packet.
        int packet = 27 + segments;
        if (packet + 16 > data.Length || data[packet] != 1 || !data.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
        {
            throw Fault(file, "is an Ogg file without a Vorbis stream");
        }
        int channels = data[packet + 11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(data[(packet + 12)..]);
        long samples = -1;
        // The last page carries the final sample position, which is the length of the stream.
        // Searching backwards finds it first, and starting 27 bytes before the end keeps the
        // 8-byte read at offset 6 inside the data.
        for (int at = data.Length - 27; at >= 0; at--)
        {
            if (data.Slice(at, 4).SequenceEqual("OggS"u8))
            {
                samples = BinaryPrimitives.ReadInt64LittleEndian(data[(at + 6)..]);
                break;
            }
        }
        // A position of -1 means that no packet ends on the page, so it gives no length; the upper
        // limit protects the cast to int below.
        if (channels < 1 || rate < 1 || samples < 0 || samples > int.MaxValue)
        {
            throw Fault(file, $"has an unusable Vorbis header ({channels} channels, {rate} Hz, {samples} samples)");
        }
        return AudioClip.CreateCompressed(name, AudioDataFormat.OggVorbis, data, (int)samples, channels, rate);
    }

    static SourceFault Fault(string file, string message) => new(new PackError(file, 0, 0, message));
}
