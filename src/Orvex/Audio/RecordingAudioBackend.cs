using System.Globalization;

namespace Orvex;

/// <summary>
/// Writes what the game plays to a WAV file: every voice is mixed in software on game time (48 kHz,
/// 16-bit stereo), so runs on a fixed time step write the same file sample for sample. Each sound's start
/// is written to a side file, <see cref="OnsetsPath"/>, one tab-separated line a start: the frame, the
/// second of the recording it starts at, the clip's name and its volume. With a sound device the game
/// also plays through it as usual; without one (headless) voices keep time by the mix.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend, IDisposable
{
    readonly IAudioBackend? _device;
    readonly SoftwareMixer _mixer = new();
    readonly WavWriter _wav;
    readonly StreamWriter _onsets;
    readonly float[] _mix = new float[2048];
    double _owedFrames;
    bool _disposed;

    /// <summary>Starts a recording into <paramref name="wavPath"/> (replaced if it exists); <paramref name="device"/> also plays the sound when it is available.</summary>
    /// <exception cref="IOException">The file or its side file cannot be written.</exception>
    public RecordingAudioBackend(string wavPath, IAudioBackend? device)
    {
        ArgumentException.ThrowIfNullOrEmpty(wavPath);
        _device = device is { IsAvailable: true } ? device : null;
        string full = Path.GetFullPath(wavPath);
        WavPath = full;
        OnsetsPath = Path.ChangeExtension(full, ".onsets.tsv");
        _wav = new WavWriter(full, SoftwareMixer.OutputRate);
        _onsets = new StreamWriter(OnsetsPath, append: false) { AutoFlush = false, NewLine = "\n" };
        _onsets.WriteLine("frame\tseconds\tclip\tvolume");
    }

    /// <summary>The WAV file written.</summary>
    public string WavPath { get; }

    /// <summary>The side file listing each sound's start.</summary>
    public string OnsetsPath { get; }

    /// <summary>Number of sounds started so far.</summary>
    public int SoundsStarted { get; private set; }

    /// <summary>Seconds of sound written so far.</summary>
    public double SecondsWritten => (double)_wav.Frames / SoftwareMixer.OutputRate;

    /// <summary>Always true: a recording needs no device.</summary>
    public bool IsAvailable => true;

    /// <inheritdoc/>
    public IAudioVoice CreateVoice(AudioClip clip, bool streamed)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(_disposed, this);
        MixerVoice mixed = _mixer.CreateVoice(clip);
        IAudioVoice? played = _device?.CreateVoice(clip, streamed);
        return new RecordedVoice(this, clip.Name, mixed, played);
    }

    /// <inheritdoc/>
    public void Update(float deltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _device?.Update(deltaSeconds);
        _owedFrames += Math.Max(0f, deltaSeconds) * SoftwareMixer.OutputRate;
        long frames = (long)_owedFrames;
        _owedFrames -= frames;
        while (frames > 0 && !_wav.IsFull)
        {
            int now = (int)Math.Min(frames, _mix.Length / 2);
            Span<float> piece = _mix.AsSpan(0, now * 2);
            _mixer.Render(piece);
            _wav.Write(piece);
            frames -= now;
        }
    }

    /// <summary>Closes the WAV file (filling in its length) and the side file.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _wav.Dispose();
        _onsets.Dispose();
    }

    void Started(string clip, float volume)
    {
        SoundsStarted++;
        _onsets.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Time.FrameCount}\t{SecondsWritten:0.000000}\t{clip.Replace('\t', ' ').Replace('\n', ' ')}\t{volume:0.###}"));
    }

    /// <summary>A voice played into the mix and, where there is one, on the device, which then tells its state.</summary>
    sealed class RecordedVoice(RecordingAudioBackend owner, string clip, MixerVoice mixed, IAudioVoice? played) : IAudioVoice
    {
        IAudioVoice State => played ?? mixed;

        public bool IsPlaying => State.IsPlaying;

        public bool IsPaused => State.IsPaused;

        public float Position => State.Position;

        public float Volume
        {
            get => mixed.Volume;
            set
            {
                mixed.Volume = value;
                played?.Volume = value;
            }
        }

        public float Pitch
        {
            get => mixed.Pitch;
            set
            {
                mixed.Pitch = value;
                played?.Pitch = value;
            }
        }

        public bool Loop
        {
            get => mixed.Loop;
            set
            {
                mixed.Loop = value;
                played?.Loop = value;
            }
        }

        public void Play()
        {
            mixed.Play();
            played?.Play();
            owner.Started(clip, mixed.Volume);
        }

        public void Stop()
        {
            mixed.Stop();
            played?.Stop();
        }

        public void Pause()
        {
            mixed.Pause();
            played?.Pause();
        }

        public void Resume()
        {
            mixed.Resume();
            played?.Resume();
        }

        public void Dispose()
        {
            mixed.Dispose();
            played?.Dispose();
        }
    }
}
