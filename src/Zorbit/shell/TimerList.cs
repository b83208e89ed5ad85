namespace ZorbitSuite;

/// <summary>
/// A wheel slot: its timers in insertion order. The links live in the timers themselves, so appending,
/// taking the first and removing any timer cost constant time.
/// </summary>
internal sealed class TimerList
{
    private Timer? _first;
    private Timer? _last;

    /// <summary>Number of timers in the slot.</summary>
    internal int count { get; private set; }

    internal void Append(Timer tm)
    {
        tm.prev = _last;
        tm.next = null;
        if (_last is null)
        {
            _first = tm;
        }
        else
        {
            _last.next = tm;
        }

        _last = tm;
        tm.container = this;
        count++;
    }

    /// <summary>Takes the oldest timer out of the slot; the slot must not be empty.</summary>
    internal Timer TakeFirst()
    {
        var tm = _first ?? throw new InvalidOperationException("The timer slot is empty.");
        Remove(tm);
        return tm;
    }

    /// <summary>Removes a timer whose <see cref="Timer.container"/> is this slot.</summary>
    internal void Remove(Timer tm)
    {
        if (tm.prev is null)
        {
            _first = tm.next;
        }
        else
        {
            tm.prev.next = tm.next;
        }

        if (tm.next is null)
        {
            _last = tm.prev;
        }
        else
        {
            tm.next.prev = tm.prev;
        }

        tm.prev = null;
        tm.next = null;
        tm.container = null;
        count--;
    }
}
