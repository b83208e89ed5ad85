namespace Orvex;

/// <summary>How the sound of an <see cref="AudioClip"/> is stored.</summary>
public enum AudioDataFormat
{
    /// <summary>Uncompressed samples, floats from -1 to 1, channels interleaved.</summary>
    Pcm,

    /// <summary>An Ogg Vorbis file.</summary>
    OggVorbis,

    /// <summary>A WAV file.</summary>
    Wav,

    /// <summary>An MP3 file.</summary>
    Mp3,
}
