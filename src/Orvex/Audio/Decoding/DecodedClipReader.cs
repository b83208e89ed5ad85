namespace Orvex;

/// <summary>Reads samples decoded whole beforehand (a WAV file's, which is not worth decoding piece by piece).</summary>
internal sealed class DecodedClipReader(DecodedSound sound) : ClipReader
{
    int _next;

    public override int Channels => sound.Channels;

    public override int Frequency => sound.Frequency;

    public override int Read(Span<float> frames)
    {
        int count = Math.Min(frames.Length / Channels, sound.Samples.Length / Channels - _next);
        if (count <= 0)
        {
            return 0;
        }
        sound.Samples.AsSpan(_next * Channels, count * Channels).CopyTo(frames);
        _next += count;
        return count;
    }

    public override void Rewind() => _next = 0;
}
