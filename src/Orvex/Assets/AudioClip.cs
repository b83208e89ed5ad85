namespace Orvex;

/// <summary>
/// A sound: its channel count, sample rate and length, with either its samples (PCM floats, channels
/// interleaved) or the bytes of a compressed file that the audio player decodes.
/// </summary>
public sealed class AudioClip : EngineObject, IRestoredAsset
{
    [SerializeField] int _channels;
    [SerializeField] int _frequency;
    [SerializeField] int _samples;
    [SerializeField] AudioDataFormat _format;
    [SerializeField] float[] _pcm = [];
    [SerializeField] byte[] _compressed = [];

    AudioClip()
    {
    }

    /// <summary>Creates a PCM clip of <paramref name="samples"/> samples per channel, all silent; fill it with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int samples, int channels, int frequency)
    {
        CheckShape(samples, channels, frequency);
        if ((long)samples * channels > Array.MaxLength)
        {
            throw new ArgumentOutOfRangeException(nameof(samples), samples, $"{samples} samples of {channels} channels do not fit in memory.");
        }
        return new AudioClip
        {
            Name = name,
            _channels = channels,
            _frequency = frequency,
            _samples = samples,
            _format = AudioDataFormat.Pcm,
            _pcm = new float[samples * channels],
        };
    }

    /// <summary>
    /// Creates a clip from the bytes of a compressed sound file (copied). <paramref name="samples"/>,
    /// <paramref name="channels"/> and <paramref name="frequency"/> describe the decoded sound.
    /// </summary>
    public static AudioClip CreateCompressed(string name, AudioDataFormat format, ReadOnlySpan<byte> data, int samples, int channels, int frequency)
    {
        if (format == AudioDataFormat.Pcm || !Enum.IsDefined(format))
        {
            throw new ArgumentOutOfRangeException(nameof(format), format, "A compressed clip needs a compressed format; use Create for PCM samples.");
        }
        if (data.IsEmpty)
        {
            throw new ArgumentException($"The compressed clip '{name}' has no data.", nameof(data));
        }
        CheckShape(samples, channels, frequency);
        return new AudioClip
        {
            Name = name,
            _channels = channels,
            _frequency = frequency,
            _samples = samples,
            _format = format,
            _compressed = data.ToArray(),
        };
    }

    /// <summary>Number of channels (1 mono, 2 stereo).</summary>
    public int Channels => _channels;

    /// <summary>Samples per second of one channel.</summary>
    public int Frequency => _frequency;

    /// <summary>Number of samples of one channel.</summary>
    public int SamplesCount => _samples;

    /// <summary>The length in seconds.</summary>
    public float Length => (float)((double)_samples / _frequency);

    /// <summary>How the sound is stored.</summary>
    public AudioDataFormat DataFormat => _format;

    /// <summary>True when the clip holds a compressed file rather than samples.</summary>
    public bool IsCompressed => _format != AudioDataFormat.Pcm;

    /// <summary>The bytes of the compressed file (empty for a PCM clip).</summary>
    public ReadOnlySpan<byte> CompressedData => _compressed;

    /// <summary>
    /// Copies samples into <paramref name="data"/>, interleaved, starting at sample <paramref name="offsetSamples"/>
    /// of each channel. Returns false (copying nothing) for a compressed clip.
    /// </summary>
    public bool GetData(Span<float> data, int offsetSamples)
    {
        if (IsCompressed)
        {
            return false;
        }
        int start = CheckRange(data.Length, offsetSamples);
        _pcm.AsSpan(start, data.Length).CopyTo(data);
        return true;
    }

    /// <summary>
    /// Writes interleaved samples from <paramref name="data"/> into the clip at sample <paramref name="offsetSamples"/>
    /// of each channel. Returns false (writing nothing) for a compressed clip.
    /// </summary>
    public bool SetData(ReadOnlySpan<float> data, int offsetSamples)
    {
        if (IsCompressed)
        {
            return false;
        }
        int start = CheckRange(data.Length, offsetSamples);
        data.CopyTo(_pcm.AsSpan(start));
        return true;
    }

    void IRestoredAsset.OnRestored()
    {
        if (_channels < 1 || _frequency < 1 || _samples < 0 || !Enum.IsDefined(_format))
        {
            throw new InvalidDataException($"The audio clip '{Name}' has {_channels} channels at {_frequency} Hz, {_samples} samples, format {(int)_format}.");
        }
        bool complete = IsCompressed
            ? _compressed.Length > 0 && _pcm.Length == 0
            : _pcm.Length == (long)_samples * _channels && _compressed.Length == 0;
        if (!complete)
        {
            throw new InvalidDataException($"The audio clip '{Name}' holds {_pcm.Length} samples and {_compressed.Length} compressed bytes, which do not match its {_format} format of {_samples} samples x {_channels} channels.");
        }
    }

    int CheckRange(int length, int offsetSamples)
    {
        if (offsetSamples < 0 || offsetSamples > _samples)
        {
            throw new ArgumentOutOfRangeException(nameof(offsetSamples), offsetSamples, $"The clip '{Name}' has {_samples} samples per channel.");
        }
        int start = offsetSamples * _channels;
        if (length > _pcm.Length - start)
        {
            throw new ArgumentException($"{length} values from sample {offsetSamples} run past the end of the clip '{Name}' ({_pcm.Length} values).");
        }
        return start;
    }

    static void CheckShape(int samples, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(samples);
        if (channels < 1 || channels > 32)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has 1 to 32 channels.");
        }
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
    }
}
