namespace Orvex;

/// <summary>
/// One clip in the software mixer: read a piece at a time from its <see cref="ClipReader"/>, resampled to
/// the mixer's rate by its pitch (linear between frames) and added into the mix at its volume.
/// </summary>
internal sealed class MixerVoice : IAudioVoice
{
    const int PieceFrames = 1024;

    readonly SoftwareMixer _owner;
    readonly AudioClip _clip;
    ClipReader? _reader;
    float[] _piece = [];
    int _frames;
    double _cursor;
    double _played;
    bool _drained;
    float _pitch = 1f;
    float _volume = 1f;
    bool _disposed;

    public MixerVoice(SoftwareMixer owner, AudioClip clip)
    {
        _owner = owner;
        _clip = clip;
    }

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    public float Position
    {
        get
        {
            double seconds = _played / Math.Max(1, _reader?.Frequency ?? _clip.Frequency);
            return (float)(Loop && _clip.Length > 0f ? seconds % _clip.Length : seconds);
        }
    }

    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    public float Pitch
    {
        get => _pitch;
        set => _pitch = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The pitch must be more than 0.");
    }

    public bool Loop { get; set; }

    public void Play()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_reader is null)
        {
            _reader = ClipReader.Open(_clip);
            _piece = new float[(PieceFrames + 1) * _reader.Channels];
        }
        else
        {
            _reader.Rewind();
        }
        _frames = 0;
        _cursor = 0;
        _played = 0;
        _drained = false;
        IsPlaying = true;
        IsPaused = false;
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        _played = 0;
    }

    public void Pause()
    {
        if (IsPlaying)
        {
            IsPlaying = false;
            IsPaused = true;
        }
    }

    public void Resume()
    {
        if (IsPaused)
        {
            IsPlaying = true;
            IsPaused = false;
        }
    }

    /// <summary>Adds this voice's next <c>stereo.Length / 2</c> frames into <paramref name="stereo"/>; ends the voice when its clip runs out.</summary>
    public void MixInto(Span<float> stereo, int outputRate)
    {
        if (!IsPlaying || _reader is null)
        {
            return;
        }
        int channels = _reader.Channels;
        double step = (double)_reader.Frequency * _pitch / outputRate;
        for (int i = 0; i < stereo.Length; i += 2)
        {
            int at = (int)_cursor;
            if (at + 1 >= _frames && !Refill(ref at))
            {
                IsPlaying = false;
                return;
            }
            float t = (float)(_cursor - at);
            int a = at * channels;
            int b = a + channels;
            bool haveNext = at + 1 < _frames;
            float left = Lerp(_piece[a], haveNext ? _piece[b] : 0f, t);
            float right = channels == 1 ? left : Lerp(_piece[a + 1], haveNext ? _piece[b + 1] : 0f, t);
            stereo[i] += left * _volume;
            stereo[i + 1] += right * _volume;
            _cursor += step;
            _played += step;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        IsPlaying = false;
        _reader?.Dispose();
        _owner.Forget(this);
    }

    // On a frame exactly (pitch 1 at the clip's rate) the next frame plays no part, not even a NaN of it.
    static float Lerp(float a, float b, float t) => t == 0f ? a : a + (b - a) * t;

    /// <summary>
    /// Makes frame <paramref name="at"/> and the one after it readable, keeping the frames from
    /// <paramref name="at"/> on and reading more behind them. False once the clip has no frame at
    /// <paramref name="at"/>.
    /// </summary>
    bool Refill(ref int at)
    {
        int channels = _reader!.Channels;
        while (at + 1 >= _frames)
        {
            if (_drained)
            {
                return at < _frames;
            }
            // A high pitch can step past frames not read yet: read and drop them.
            int skip = Math.Max(0, at - _frames);
            int keep = Math.Max(0, _frames - at);
            if (keep > 0)
            {
                _piece.AsSpan(at * channels, keep * channels).CopyTo(_piece);
            }
            _cursor -= at;
            at = 0;
            _frames = keep;
            while (skip > 0)
            {
                int dropped = ReadMore(_piece.AsSpan(0, Math.Min(skip, PieceFrames) * channels));
                if (dropped == 0)
                {
                    return false;
                }
                skip -= dropped;
            }
            _frames += ReadMore(_piece.AsSpan(_frames * channels));
        }
        return true;
    }

    /// <summary>Reads frames into <paramref name="room"/>, from the start again at the end of a looping clip; 0 marks the clip drained.</summary>
    int ReadMore(Span<float> room)
    {
        int read = _reader!.Read(room);
        if (read == 0 && Loop)
        {
            _reader.Rewind();
            read = _reader.Read(room);
        }
        if (read == 0)
        {
            _drained = true;
        }
        return read;
    }
}
