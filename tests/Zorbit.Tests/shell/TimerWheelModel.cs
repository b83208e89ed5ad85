namespace ZorbitSuite.Tests;

/// <summary>
/// Reference for the timer wheel, written from its rules without slots or heads: a plain list of placed timers,
/// each with its level, the jiffy at which it is next handled (fired on level 0, moved down on the others) and the
/// order in which it was placed. A tick jumps from one such jiffy to the next by scanning the list.
/// </summary>
internal sealed class TimerWheelModel : ITimerSystem
{
    private const int JiffyMs = 20;
    private const float JiffySec = JiffyMs * 0.001f;

    private sealed class Entry(int sn, int cycle, Func<int, bool> handler)
    {
        public readonly int Sn = sn;
        public readonly int Cycle = cycle;
        public readonly Func<int, bool> Handler = handler;
        public int Deadline;
        public int Level;
        public long Jiffy;
        public long Order;
        public bool Deleted;
    }

    private readonly List<Entry> _placed = [];
    private Dictionary<int, Entry> _pending = [];
    private Queue<Entry> _execute = new();
    private float _nowTime;
    private float _pileSecs;
    private long _jiffies;
    private long _order;
    private int _nextSn;

    public TimerWheelModel(float nowTime, float pileSecs, int nextSn)
    {
        _nowTime = nowTime;
        _pileSecs = pileSecs;
        _nextSn = nextSn;
    }

    public IEnumerable<int> Pending => _pending.Keys;

    /// <summary>How many timers each level has moved down so far, to show what a run exercised.</summary>
    public int[] MovedDown { get; } = new int[4];

    public int Now() => (int)(_nowTime * 1000f);

    public void Init()
    {
        foreach (var entry in _pending.Values)
        {
            entry.Deleted = true;
        }

        _placed.Clear();
        _pending = [];
        _execute = new Queue<Entry>();
        _jiffies = 0;
    }

    public int Add(int delay, int cycle, Func<int, bool> handler)
    {
        var entry = new Entry(++_nextSn, cycle, handler);
        _pending.Add(entry.Sn, entry);
        Place(entry, delay + Now());
        return entry.Sn;
    }

    public void Del(int sn)
    {
        if (_pending.Remove(sn, out var entry))
        {
            entry.Deleted = true;
            _placed.Remove(entry);
        }
    }

    public void Tick(float deltaTime)
    {
        _nowTime += deltaTime;
        _pileSecs += deltaTime;
        var n = 0;
        while (_pileSecs >= JiffySec)
        {
            _pileSecs -= JiffySec;
            n++;
        }

        var end = _jiffies + n;
        while (_placed.Count > 0 && _placed.Min(e => e.Jiffy) is var next && next <= end)
        {
            _jiffies = next;
            foreach (var entry in Take(0, next))
            {
                _execute.Enqueue(entry);
            }

            for (var level = 1; level <= 3; level++)
            {
                foreach (var entry in Take(level, next))
                {
                    MovedDown[level]++;
                    if (entry.Deleted)
                    {
                        _pending.Remove(entry.Sn);
                    }
                    else
                    {
                        Place(entry, entry.Deadline);
                    }
                }
            }
        }

        _jiffies = end;
        while (_execute.TryDequeue(out var entry))
        {
            if (entry.Deleted)
            {
                _pending.Remove(entry.Sn);
                continue;
            }

            bool again;
            try
            {
                again = entry.Handler(entry.Sn);
            }
            catch
            {
                _pending.Remove(entry.Sn);
                throw;
            }

            if (!again || entry.Cycle <= 0)
            {
                _pending.Remove(entry.Sn);
            }
            else
            {
                Place(entry, Now() + entry.Cycle);
            }
        }
    }

    private List<Entry> Take(int level, long jiffy)
    {
        var taken = _placed.Where(e => e.Level == level && e.Jiffy == jiffy).OrderBy(e => e.Order).ToList();
        _placed.RemoveAll(taken.Contains);
        return taken;
    }

    // Level k holds delays below 20 ms * 256^(k+1) in slots 20 ms * 256^k wide; its slots move down each time the
    // finer levels have gone round, that is at every multiple of 256^k jiffies.
    private void Place(Entry entry, int deadline)
    {
        entry.Deadline = deadline;
        long delay = Math.Max(0, deadline - Now());
        entry.Level = delay < 5_120 ? 0 : delay < 1_310_720 ? 1 : delay < 335_544_320 ? 2 : 3;
        if (entry.Level == 0)
        {
            entry.Jiffy = _jiffies + delay / JiffyMs + 1;
        }
        else
        {
            var period = 1L << (8 * entry.Level);
            var slotWidth = JiffyMs * period;
            var slotsAhead = (delay + JiffyMs - slotWidth) / slotWidth;
            entry.Jiffy = (_jiffies / period + slotsAhead + 1) * period;
        }

        entry.Order = _order++;
        _placed.Add(entry);
    }
}
