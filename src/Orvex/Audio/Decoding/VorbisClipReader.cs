/*
 * Decodes Ogg Vorbis data on demand from a byte array kept in memory, replacing the decoder with a
 * fresh one to rewind.
 */
using NVorbis;

namespace Orvex;

/// <summary>Decodes an Ogg Vorbis file as it is read.</summary>
internal sealed class VorbisClipReader : ClipReader
{
    readonly byte[] _file;
    VorbisReader _reader;

    public VorbisClipReader(byte[] file)
    {
        _file = file;
        _reader = OpenReader();
    }

    public override int Channels => _reader.Channels;

    public override int Frequency => _reader.SampleRate;

    /// <summary>
    /// The span is cut to whole frames first, and the decoder's count of floats is divided back
    /// into frames: 7 floats of stereo become 6, or 3 frames.
    /// </summary>
    public override int Read(Span<float> frames) => _reader.ReadSamples(frames[..(frames.Length / Channels * Channels)]) / Channels;

    public override void Rewind()
    {
        _reader.Dispose();
        _reader = OpenReader();
    }

    public override void Dispose()
    {
        _reader.Dispose();
        base.Dispose();
    }

    VorbisReader OpenReader()
    {
        var reader = new VorbisReader(new MemoryStream(_file, writable: false), closeOnDispose: true);
        // Read divides by the channel count, so a stream without channels is refused here.
        if (reader.Channels < 1 || reader.SampleRate < 1)
        {
            reader.Dispose();
            throw new InvalidDataException($"the Vorbis stream has {reader.Channels} channels at {reader.SampleRate} Hz");
        }
        return reader;
    }
}
