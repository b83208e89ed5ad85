namespace Orvex;

/// <summary>
/// Reads a clip's sound as interleaved float frames at the clip's own rate, a piece at a time, whatever
/// form the clip holds it in (samples, WAV, Ogg Vorbis or MP3). Open one with <see cref="Open"/>.
/// </summary>
public abstract class ClipReader : IDisposable
{
    /// <summary>Number of interleaved channels each frame holds.</summary>
    public abstract int Channels { get; }

    /// <summary>Frames per second.</summary>
    public abstract int Frequency { get; }

    /// <summary>
    /// Fills <paramref name="frames"/> (a whole number of frames long) from where the last read ended and
    /// returns how many frames it read: fewer than asked only at the end of the sound, 0 past it.
    /// </summary>
    public abstract int Read(Span<float> frames);

    /// <summary>Goes back to the first frame.</summary>
    public abstract void Rewind();

    /// <summary>Frees the decoder.</summary>
    public virtual void Dispose() => GC.SuppressFinalize(this);

    /// <summary>A reader of <paramref name="clip"/>'s sound from its first frame.</summary>
    /// <exception cref="InvalidDataException">The clip's compressed data cannot be decoded.</exception>
    public static ClipReader Open(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        try
        {
            return clip.DataFormat switch
            {
                AudioDataFormat.Pcm => new SampleClipReader(clip),
                AudioDataFormat.Wav => new DecodedClipReader(WavDecoder.Decode(clip.CompressedData)),
                AudioDataFormat.OggVorbis => new VorbisClipReader(clip.CompressedData.ToArray()),
                AudioDataFormat.Mp3 => new MpegClipReader(clip.CompressedData.ToArray()),
                _ => throw new InvalidDataException($"The audio clip '{clip.Name}' has the unknown data format {(int)clip.DataFormat}."),
            };
        }
        catch (Exception ex) when (ex is not InvalidDataException and not OutOfMemoryException)
        {
            throw new InvalidDataException($"The {clip.DataFormat} data of the audio clip '{clip.Name}' ({clip.CompressedData.Length} bytes) could not be decoded: {ex.Message}", ex);
        }
        catch (InvalidDataException ex) when (!ex.Message.Contains(clip.Name, StringComparison.Ordinal))
        {
            throw new InvalidDataException($"The audio clip '{clip.Name}': {ex.Message}", ex);
        }
    }
}
