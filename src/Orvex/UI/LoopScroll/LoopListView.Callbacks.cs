namespace Orvex.UI.LoopScroll;

// The game's callbacks: told when the view moved or reached an end, and where a snap came to rest, each
// guarded so that a failing callback is logged and the list goes on.
public sealed partial class LoopListView
{
    /// <summary>Called when the view comes to the list's start (again after having left it). Not for looping lists.</summary>
    public Action<LoopListView>? OnReachStart { get; set; }

    /// <summary>
    /// Called when the view comes to the list's end, the place to load more and raise the count; again each
    /// time it comes back there. A list shorter than its view is at its end as soon as it is filled. Not for
    /// looping lists.
    /// </summary>
    public Action<LoopListView>? OnReachEnd { get; set; }

    /// <summary>Called in each frame in which the view moved along the list, once the items are in place.</summary>
    public Action<LoopListView>? OnMove { get; set; }

    /// <summary>Called with the index of the item a snap came to rest on (the first of its line in a grid).</summary>
    public Action<LoopListView, int>? OnSnapped { get; set; }

    void Notify()
    {
        double distance = Distance();
        bool moved = _scroll.Moved(Shape, distance, Get(View.Size, _axis), _reachDistance, out bool reachedStart, out bool reachedEnd);
        // Only a list the player moved snaps; one the game put somewhere stays there.
        if (moved && !_glide.Active && Math.Abs(distance - _scroll.PlacedDistance) > 1e-3)
        {
            _glide.SnapArmed = true;
        }
        if (moved)
        {
            Call(OnMove);
        }
        if (reachedStart)
        {
            Call(OnReachStart);
        }
        if (reachedEnd)
        {
            Call(OnReachEnd);
        }
    }

    void Call(Action<LoopListView>? callback)
    {
        if (callback is null)
        {
            return;
        }
        try
        {
            callback(this);
        }
        catch (Exception ex)
        {
            Console.LogException(ex, $"a callback of the list view on '{Name}'");
        }
    }

    void Call(Action<LoopListView, int>? callback, int index)
    {
        if (callback is null)
        {
            return;
        }
        try
        {
            callback(this, index);
        }
        catch (Exception ex)
        {
            Console.LogException(ex, $"a callback of the list view on '{Name}'");
        }
    }
}
