/*
 * Plays one alias of a shared sound and keeps its own clock, since the position is counted here
 * and not read from raylib. Play and Stop reset that clock, and Update advances it and notices
 * when the alias has run out, then restarts or ends the voice. The user count rises in the
 * constructor and falls in Free, and RaylibAudio unloads the shared samples only when it is 0.
 */
using Raylib_cs;

namespace Orvex.Desktop;

/// <summary>A voice over a decoded clip, through an alias so that many voices share one copy of the samples.</summary>
internal sealed class SoundVoice : RaylibVoice
{
    readonly SharedSound _shared;
    readonly Sound _alias;
    readonly float _length;
    bool _started;
    float _position;

    public SoundVoice(RaylibAudio owner, SharedSound shared) : base(owner)
    {
        _shared = shared;
        _alias = Raylib.LoadSoundAlias(shared.Sound);
        // Seconds at pitch 1: 88200 frames at 44100 Hz give 2. Max keeps a rate of 0 from dividing
        // by zero.
        _length = shared.Sound.FrameCount / (float)Math.Max(1u, shared.Sound.Stream.SampleRate);
        shared.Users++;
    }

    public override bool IsPlaying => _started && !IsPaused;

    public override float Position => _position;

    public override bool Loop { get; set; }

    public override void Play()
    {
        Raylib.StopSound(_alias);
        Raylib.PlaySound(_alias);
        _started = true;
        IsPaused = false;
        _position = 0f;
    }

    public override void Stop()
    {
        Raylib.StopSound(_alias);
        _started = false;
        IsPaused = false;
        _position = 0f;
    }

    public override void Pause()
    {
        if (IsPlaying)
        {
            Raylib.PauseSound(_alias);
            IsPaused = true;
        }
    }

    public override void Resume()
    {
        if (IsPaused)
        {
            Raylib.ResumeSound(_alias);
            IsPaused = false;
        }
    }

    public override void Update(float deltaSeconds)
    {
        // A paused alias also reports that it is not playing, so without this return a pause would
        // be taken for the end.
        if (!IsPlaying)
        {
            return;
        }
        // Counts clip time, not real time: 0.1 s at pitch 2 adds 0.2.
        _position += deltaSeconds * Pitch;
        if (Raylib.IsSoundPlaying(_alias))
        {
            return;
        }
        if (Loop)
        {
            Raylib.PlaySound(_alias);
            // Carries the overshoot into the next round: 2.03 in a 2 s clip becomes 0.03.
            _position = _length > 0f ? _position % _length : 0f;
        }
        else
        {
            _started = false;
            _position = 0f;
        }
    }

    protected override void ApplyVolume(float volume) => Raylib.SetSoundVolume(_alias, volume);

    protected override void ApplyPitch(float pitch) => Raylib.SetSoundPitch(_alias, pitch);

    protected override void Free()
    {
        Raylib.StopSound(_alias);
        Raylib.UnloadSoundAlias(_alias);
        _shared.Users--;
    }
}
