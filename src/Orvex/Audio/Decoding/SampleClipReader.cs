/*
 * Copies frames directly out of an uncompressed clip, with no decoder to set up or free.
 */
namespace Orvex;

/// <summary>Reads a clip that holds its samples, straight from the clip.</summary>
internal sealed class SampleClipReader(AudioClip clip) : ClipReader
{
    int _next;

    public override int Channels => clip.Channels;

    public override int Frequency => clip.Frequency;

    public override int Read(Span<float> frames)
    {
        // Counted in frames: with 100 left, a request for 256 returns 100 and the next one 0.
        int count = Math.Min(frames.Length / Channels, clip.SamplesCount - _next);
        if (count <= 0)
        {
            return 0;
        }
        clip.GetData(frames[..(count * Channels)], _next);
        _next += count;
        return count;
    }

    public override void Rewind() => _next = 0;
}
