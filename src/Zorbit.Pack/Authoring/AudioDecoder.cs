/*
 * Builds an audio clip from a sound file's bytes, choosing the reader by the file's extension
 * alone: .ogg goes to the Ogg reader, everything else to the WAV reader. Content that a reader
 * rejects ends in a SourceFault carrying the file.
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
        DecodedSound sound;
        try
        {
            sound = WavDecoder.Decode(bytes);
        }
        catch (InvalidDataException ex)
        {
            throw Fault(file, ex.Message);
        }
        // The clip's length counts samples per channel: 88200 values in 2 channels make 44100.
        AudioClip clip = AudioClip.Create(name, sound.Samples.Length / sound.Channels, sound.Channels, sound.Frequency);
        clip.SetData(sound.Samples, 0);
        return clip;
    }

    static AudioClip ReadOgg(string file, string name, byte[] bytes)
    {
        ReadOnlySpan<byte> data = bytes;
        if (data.Length < 58 || !data[..4].SequenceEqual("OggS"u8))
        {
            throw Fault(file, "is not an Ogg file");
        }
        // Byte 26 of the 27-byte page header counts the segment table's entries, and the first
        // packet follows that table. With 1 segment the packet starts at 28, its channel count is
        // at 39 and its rate at 40 to 43.
        int segments = data[26];
        int packet = 27 + segments;
        if (packet + 16 > data.Length || data[packet] != 1 || !data.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
        {
            throw Fault(file, "is an Ogg file without a Vorbis stream");
        }
        int channels = data[packet + 11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(data[(packet + 12)..]);
        long samples = -1;
        // The last page's position field holds the stream's total samples per channel, hence the
        // backward search. Starting 27 bytes before the end keeps the 8-byte read at offset 6 in
        // range.
        for (int at = data.Length - 27; at >= 0; at--)
        {
            if (data.Slice(at, 4).SequenceEqual("OggS"u8))
            {
                samples = BinaryPrimitives.ReadInt64LittleEndian(data[(at + 6)..]);
                break;
            }
        }
        if (channels < 1 || rate < 1 || samples < 0 || samples > int.MaxValue)
        {
            throw Fault(file, $"has an unusable Vorbis header ({channels} channels, {rate} Hz, {samples} samples)");
        }
        return AudioClip.CreateCompressed(name, AudioDataFormat.OggVorbis, data, (int)samples, channels, rate);
    }

    static SourceFault Fault(string file, string message) => new(new PackError(file, 0, 0, message));
}
