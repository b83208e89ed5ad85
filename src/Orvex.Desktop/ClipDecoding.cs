using Raylib_cs;

namespace Orvex.Desktop;

/// <summary>How a whole clip reaches raylib: decoded by raylib's own decoders, which know the clip's file type by its extension.</summary>
internal static class ClipDecoding
{
    /// <summary>The file extension raylib decodes the clip's data by.</summary>
    public static string FileType(AudioClip clip) => clip.DataFormat switch
    {
        AudioDataFormat.OggVorbis => ".ogg",
        AudioDataFormat.Wav or AudioDataFormat.Pcm => ".wav",
        AudioDataFormat.Mp3 => ".mp3",
        _ => throw new NotSupportedException($"The audio clip '{clip.Name}' has the unknown data format {clip.DataFormat}."),
    };

    /// <summary>Decodes the whole clip into a sound.</summary>
    public static unsafe Sound LoadSound(AudioClip clip)
    {
        Wave wave;
        if (clip.IsCompressed)
        {
            byte[] file = clip.CompressedData.ToArray();
            wave = Raylib.LoadWaveFromMemory(FileType(clip), file);
            if (!Raylib.IsWaveValid(wave))
            {
                throw new InvalidDataException($"The {clip.DataFormat} data of the audio clip '{clip.Name}' ({file.Length} bytes) could not be decoded.");
            }
            try
            {
                return Checked(Raylib.LoadSoundFromWave(wave), clip);
            }
            finally
            {
                Raylib.UnloadWave(wave);
            }
        }
        if (clip.SamplesCount == 0)
        {
            throw new InvalidDataException($"The audio clip '{clip.Name}' has no samples.");
        }
        float[] samples = new float[clip.SamplesCount * clip.Channels];
        clip.GetData(samples, 0);
        fixed (float* data = samples)
        {
            wave = new Wave
            {
                SampleCount = (uint)clip.SamplesCount,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            // The sound takes its own converted copy of the samples.
            return Checked(Raylib.LoadSoundFromWave(wave), clip);
        }
    }

    static Sound Checked(Sound sound, AudioClip clip) =>
        Raylib.IsSoundValid(sound) ? sound : throw new InvalidDataException($"The audio device refused the audio clip '{clip.Name}'.");
}
