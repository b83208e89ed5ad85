using Raylib_cs;

namespace Orvex.Desktop;

/// <summary>
/// A voice that decodes its clip while it plays (music): the clip's frames are read a piece at a time and
/// handed to a raylib audio stream as the device uses them up. The voice ends once the device has played
/// the piece that holds the clip's last frame, so a clip plays to its end however short it is.
/// </summary>
internal sealed unsafe class StreamVoice : RaylibVoice
{
    readonly ClipReader _reader;
    readonly AudioStream _stream;
    readonly int _pieceFrames;
    readonly float[] _piece;
    readonly float _length;
    bool _playing;
    long _pushed;
    long _played;
    long _endPiece;

    public StreamVoice(RaylibAudio owner, AudioClip clip) : base(owner)
    {
        _reader = ClipReader.Open(clip);
        // About a fifteenth of a second a piece: the frame loop tops the stream up well before it runs dry.
        _pieceFrames = Math.Max(2048, _reader.Frequency / 15);
        _piece = new float[_pieceFrames * _reader.Channels];
        _length = clip.Length;
        Raylib.SetAudioStreamBufferSizeDefault(_pieceFrames);
        _stream = Raylib.LoadAudioStream((uint)_reader.Frequency, 32, (uint)_reader.Channels);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            _reader.Dispose();
            throw new InvalidDataException($"The audio device refused a stream of {_reader.Channels} channels at {_reader.Frequency} Hz for the audio clip '{clip.Name}'.");
        }
    }

    public override bool IsPlaying => _playing && !IsPaused;

    public override float Position
    {
        get
        {
            float seconds = (float)((double)_played * _pieceFrames / _reader.Frequency);
            return Loop && _length > 0f ? seconds % _length : Math.Min(seconds, _length);
        }
    }

    public override bool Loop { get; set; }

    public override void Play()
    {
        Raylib.StopAudioStream(_stream);
        _reader.Rewind();
        _pushed = 0;
        _played = 0;
        _endPiece = 0;
        Push();
        Push();
        Raylib.PlayAudioStream(_stream);
        _playing = true;
        IsPaused = false;
    }

    public override void Stop()
    {
        Raylib.StopAudioStream(_stream);
        _playing = false;
        IsPaused = false;
    }

    public override void Pause()
    {
        if (IsPlaying)
        {
            Raylib.PauseAudioStream(_stream);
            IsPaused = true;
        }
    }

    public override void Resume()
    {
        if (IsPaused)
        {
            Raylib.ResumeAudioStream(_stream);
            IsPaused = false;
        }
    }

    public override void Update(float deltaSeconds)
    {
        if (!IsPlaying)
        {
            return;
        }
        // Each processed piece is one the device has played; pieces play in the order they were pushed.
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            _played++;
            if (_endPiece != 0 && _played >= _endPiece)
            {
                Stop();
                return;
            }
            Push();
        }
    }

    protected override void ApplyVolume(float volume) => Raylib.SetAudioStreamVolume(_stream, volume);

    protected override void ApplyPitch(float pitch) => Raylib.SetAudioStreamPitch(_stream, pitch);

    protected override void Free()
    {
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        _reader.Dispose();
    }

    /// <summary>Hands the stream its next piece: the clip's next frames, from the start again when looping, then silence.</summary>
    void Push()
    {
        int channels = _reader.Channels;
        int filled = 0;
        while (filled < _pieceFrames && _endPiece == 0)
        {
            int read = _reader.Read(_piece.AsSpan(filled * channels));
            if (read == 0 && Loop && (filled > 0 || _pushed > 0))
            {
                _reader.Rewind();
                read = _reader.Read(_piece.AsSpan(filled * channels));
            }
            if (read == 0)
            {
                _endPiece = _pushed + 1;
                break;
            }
            filled += read;
        }
        _piece.AsSpan(filled * channels).Clear();
        _pushed++;
        fixed (float* data = _piece)
        {
            Raylib.UpdateAudioStream(_stream, data, _pieceFrames);
        }
    }
}
