/*
 * Decodes MP3 data piece by piece from a byte array that stays in memory, so that rewinding can
 * simply open a new decoder over the same bytes.
 */
using NLayer;

namespace Orvex;

/// <summary>Decodes an MP3 file as it is read.</summary>
internal sealed class MpegClipReader : ClipReader
{
    readonly byte[] _file;
    MpegFile _reader;
    /// <summary>
    /// Kept between reads and only ever grown, since the decoder is given an array and not the
    /// caller's span.
    /// </summary>
    float[] _scratch = [];

    public MpegClipReader(byte[] file)
    {
        _file = file;
        _reader = OpenReader();
    }

    public override int Channels => _reader.Channels;

    public override int Frequency => _reader.SampleRate;

    public override int Read(Span<float> frames)
    {
        // Rounds down to whole frames: 7 floats of stereo ask for 6.
        int wanted = frames.Length / Channels * Channels;
        if (_scratch.Length < wanted)
        {
            _scratch = new float[wanted];
        }
        int read = 0;
        // One call may return less than was asked, so reading goes on until the request is filled
        // or the decoder returns nothing.
        while (read < wanted)
        {
            int got = _reader.ReadSamples(_scratch, read, wanted - read);
            if (got <= 0)
            {
                break;
            }
            read += got;
        }
        _scratch.AsSpan(0, read).CopyTo(frames);
        return read / Channels;
    }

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

    MpegFile OpenReader()
    {
        var reader = new MpegFile(new MemoryStream(_file, writable: false));
        if (reader.Channels < 1 || reader.SampleRate < 1)
        {
            reader.Dispose();
            // Worded as a fragment because ClipReader.Open puts the clip's name in front.
            throw new InvalidDataException($"the MP3 stream has {reader.Channels} channels at {reader.SampleRate} Hz");
        }
        return reader;
    }
}
