/*
 * Holds destruction requests until the engine calls RunEndOfFrame as the last step of a frame.
 * Schedule sorts them by delay into those due at once and those with a deadline in game time.
 * RunEndOfFrame first moves expired deadlines to the due list, then destroys that list in order.
 */
namespace Orvex;

/// <summary>Objects waiting to be destroyed at the end of a frame, now or after a delay in game time.</summary>
internal sealed class DestroyQueue
{
    readonly Engine _engine;
    readonly List<EngineObject> _due = new();
    readonly List<(EngineObject Obj, double Time)> _delayed = new();

    public DestroyQueue(Engine engine) => _engine = engine;

    public void Schedule(EngineObject obj, float delaySeconds)
    {
        // NaN fails each comparison, so it would land in the delayed list and never come due.
        if (float.IsNaN(delaySeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(delaySeconds), delaySeconds, "The delay must be a number of seconds.");
        }
        if (delaySeconds <= 0f)
        {
            _due.Add(obj);
        }
        else
        {
            _delayed.Add((obj, _engine.TimeState.GameTime + delaySeconds));
        }
    }

    /// <summary>Destroys everything that is due, including what the destroy handlers schedule meanwhile.</summary>
    public void RunEndOfFrame()
    {
        if (_delayed.Count > 0)
        {
            double now = _engine.TimeState.GameTime;
            // Compacts in place: with deadlines 1, 5, 2 at time 3, the 5 moves to index 0 and the
            // last two slots go.
            int write = 0;
            for (int read = 0; read < _delayed.Count; read++)
            {
                (EngineObject obj, double time) = _delayed[read];
                if (time <= now)
                {
                    _due.Add(obj);
                }
                else
                {
                    _delayed[write++] = _delayed[read];
                }
            }
            _delayed.RemoveRange(write, _delayed.Count - write);
        }
        // Count is read again on each pass, so undelayed requests made by destroy handlers run in
        // this same loop.
        for (int i = 0; i < _due.Count; i++)
        {
            EngineObject obj = _due[i];
            // An object may be queued twice, or have gone already with its parent.
            if (!obj._destroyed)
            {
                obj.DestroyNow();
            }
        }
        _due.Clear();
    }
}
