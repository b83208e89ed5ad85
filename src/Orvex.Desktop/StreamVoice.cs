/*
 * Streams a clip through raylib from an unmanaged copy of its file bytes, which must outlive the
 * music handle. Update has to run regularly while the voice plays, because it decodes the next
 * samples into raylib's buffers. Position and the playing state come from raylib, while the paused
 * state is tracked here.
 */
using Raylib_cs;

namespace Orvex.Desktop;

/// <summary>A voice that decodes its clip while it plays (music), from a copy of the clip's file kept for as long as it lives.</summary>
internal sealed unsafe class StreamVoice : RaylibVoice
{
    readonly NativeBytes _file;
    /// <summary>
    /// A struct passed to raylib by value, so a change to Looping takes effect with the next Update
    /// call.
    /// </summary>
    Music _music;

    public StreamVoice(RaylibAudio owner, AudioClip clip) : base(owner)
    {
        _file = new NativeBytes(ClipDecoding.FileBytes(clip));
        // raylib expects a C string, so the terminating zero is added by hand.
        byte[] type = System.Text.Encoding.ASCII.GetBytes(ClipDecoding.FileType(clip) + "\0");
        fixed (byte* fileType = type)
        {
            _music = Raylib.LoadMusicStreamFromMemory((sbyte*)fileType, _file.Pointer, _file.Length);
        }
        if (!Raylib.IsMusicValid(_music))
        {
            // The caller never receives a voice to dispose when the constructor throws, so the
            // copy is freed here. Length stays readable afterwards for the message.
            _file.Dispose();
            throw new InvalidDataException($"The {clip.DataFormat} data of the audio clip '{clip.Name}' ({_file.Length} bytes) could not be opened as a stream.");
        }
        // raylib turns looping on when it loads music; this makes Loop start as false, as it does
        // in SoundVoice.
        _music.Looping = false;
    }

    public override bool IsPlaying => !IsPaused && Raylib.IsMusicStreamPlaying(_music);

    public override float Position => Raylib.GetMusicTimePlayed(_music);

    public override bool Loop
    {
        get => _music.Looping;
        set => _music.Looping = value;
    }

    public override void Play()
    {
        // Stopping rewinds the stream, so Play starts from the beginning even when already
        // playing.
        Raylib.StopMusicStream(_music);
        Raylib.PlayMusicStream(_music);
        IsPaused = false;
    }

    public override void Stop()
    {
        Raylib.StopMusicStream(_music);
        IsPaused = false;
    }

    public override void Pause()
    {
        if (IsPlaying)
        {
            Raylib.PauseMusicStream(_music);
            IsPaused = true;
        }
    }

    public override void Resume()
    {
        if (IsPaused)
        {
            Raylib.ResumeMusicStream(_music);
            IsPaused = false;
        }
    }

    public override void Update(float deltaSeconds) => Raylib.UpdateMusicStream(_music);

    protected override void ApplyVolume(float volume) => Raylib.SetMusicVolume(_music, volume);

    protected override void ApplyPitch(float pitch) => Raylib.SetMusicPitch(_music, pitch);

    protected override void Free()
    {
        Raylib.StopMusicStream(_music);
        Raylib.UnloadMusicStream(_music);
        // Freed last, because the decoder may read these bytes until the music is unloaded.
        _file.Dispose();
    }
}
