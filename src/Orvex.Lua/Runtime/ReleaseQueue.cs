using System.Collections.Concurrent;

namespace Orvex.Lua.Runtime;

/// <summary>
/// Registry references whose host handles were finalized. Finalizers run on their own thread and must not
/// touch the Lua state, so they only enqueue here; the owner thread drains the queue when it next enters Lua.
/// </summary>
internal sealed class ReleaseQueue
{
    private readonly ConcurrentQueue<int> _references = new();
    private int _count;

    public bool HasPending => Volatile.Read(ref _count) != 0;

    public void Enqueue(int reference)
    {
        _references.Enqueue(reference);
        Interlocked.Increment(ref _count);
    }

    public bool TryDequeue(out int reference)
    {
        if (!_references.TryDequeue(out reference))
        {
            return false;
        }
        Interlocked.Decrement(ref _count);
        return true;
    }
}
