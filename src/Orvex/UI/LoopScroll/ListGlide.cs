namespace Orvex.UI.LoopScroll;

/// <summary>
/// The list view's movement of its own: a glide to a place of the sequence that eases out over a duration,
/// started by the game (scroll to an item) or by a snap, and whether the player's scrolling armed a snap.
/// </summary>
internal sealed class ListGlide
{
    double _from;
    float _duration;
    float _elapsed;

    /// <summary>Whether a glide is under way.</summary>
    public bool Active { get; private set; }

    /// <summary>Whether the glide under way (or the last one) is a snap, which reports the item it snapped to.</summary>
    public bool IsSnap { get; private set; }

    /// <summary>The place of the sequence the glide goes to.</summary>
    public long Slot { get; private set; }

    /// <summary>Where in the view the item comes to rest: 0 at its start edge, 1 at its end edge.</summary>
    public float Align { get; private set; }

    /// <summary>Whether the player moved the list since it last snapped, so that it snaps once it slows down.</summary>
    public bool SnapArmed { get; set; }

    /// <summary>Starts a glide from the view's distance <paramref name="from"/> to the item at <paramref name="slot"/>.</summary>
    public void Start(double from, long slot, float align, float duration, bool snap)
    {
        Active = true;
        IsSnap = snap;
        _from = from;
        Slot = slot;
        Align = align;
        _duration = duration;
        _elapsed = 0f;
    }

    /// <summary>Ends the glide where the view is.</summary>
    public void Stop() => Active = false;

    /// <summary>
    /// Moves the glide on by <paramref name="deltaTime"/> seconds towards the distance <paramref name="target"/>
    /// (measured again every frame, since items measured meanwhile move it) and gives the distance the view is
    /// at now; <paramref name="arrived"/> when the glide ended in this step.
    /// </summary>
    public double Step(float deltaTime, double target, out bool arrived)
    {
        _elapsed += deltaTime;
        float t = _duration <= 0f ? 1f : MathF.Min(1f, _elapsed / _duration);
        float eased = 1f - (1f - t) * (1f - t) * (1f - t);
        arrived = t >= 1f;
        if (arrived)
        {
            Active = false;
        }
        return _from + (target - _from) * eased;
    }

    /// <summary>Follows a looping list's rebase: every distance moved by <paramref name="distance"/>, every place by <paramref name="places"/>.</summary>
    public void Rebase(double distance, long places)
    {
        _from += distance;
        Slot += places;
    }
}
