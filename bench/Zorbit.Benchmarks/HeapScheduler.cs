namespace Zorbit.Benchmarks;

/// <summary>
/// The usual alternative to a timer wheel, measured against it: timers on a binary min-heap
/// (<see cref="PriorityQueue{TElement, TPriority}"/>) keyed by deadline, then insertion order. A cancel marks
/// the entry, which the heap drops when it comes to the top; once marked entries outnumber the live ones the
/// heap is rebuilt without them, so cancelling stays cheap and the heap stays bounded.
/// </summary>
internal sealed class HeapScheduler
{
    private sealed class Entry(int sn, int cycle, Func<int, bool> handler)
    {
        public readonly int Sn = sn;
        public readonly int Cycle = cycle;
        public readonly Func<int, bool> Handler = handler;
        public bool Cancelled;
    }

    private PriorityQueue<Entry, long> _heap = new();
    private readonly Dictionary<int, Entry> _pending = [];
    private int _cancelledInHeap;
    private float _nowTime;
    private int _nextSn;
    private uint _order;

    public int Now => (int)(_nowTime * 1000f);

    public int Add(int delay, int cycle, Func<int, bool> handler)
    {
        var entry = new Entry(++_nextSn, cycle, handler);
        _pending.Add(entry.Sn, entry);
        Push(entry, Now + Math.Max(0, delay));
        return entry.Sn;
    }

    public void Cancel(int sn)
    {
        if (!_pending.Remove(sn, out var entry))
        {
            return;
        }

        entry.Cancelled = true;
        if (++_cancelledInHeap > _heap.Count / 2)
        {
            _heap = new PriorityQueue<Entry, long>(_heap.UnorderedItems.Where(item => !item.Element.Cancelled));
            _cancelledInHeap = 0;
        }
    }

    public void Tick(float deltaTime)
    {
        _nowTime += deltaTime;
        var now = Now;
        while (_heap.TryPeek(out var entry, out var key) && (int)(key >> 32) <= now)
        {
            _heap.Dequeue();
            if (entry.Cancelled)
            {
                _cancelledInHeap--;
                continue;
            }

            if (entry.Handler(entry.Sn) && entry.Cycle > 0)
            {
                Push(entry, now + entry.Cycle);
            }
            else
            {
                _pending.Remove(entry.Sn);
            }
        }
    }

    private void Push(Entry entry, int deadline) => _heap.Enqueue(entry, ((long)deadline << 32) | _order++);
}
