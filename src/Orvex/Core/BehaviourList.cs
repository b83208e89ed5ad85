namespace Orvex;

/// <summary>
/// An ordered list of behaviours that the frame loop calls every frame. Removal leaves a hole so that a
/// list can change while it is being walked; holes are closed after the walk.
/// </summary>
internal sealed class BehaviourList
{
    readonly int _slot;
    Behaviour?[] _items = new Behaviour?[64];
    int _count;
    int _holes;

    public BehaviourList(int slot) => _slot = slot;

    /// <summary>Entries in use, holes included.</summary>
    public int Count => _count;

    /// <summary>The entry at <paramref name="index"/>; null for a hole.</summary>
    public Behaviour? this[int index] => _items[index];

    public void Add(Behaviour behaviour)
    {
        if (behaviour._slots[_slot] >= 0)
        {
            return;
        }
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        behaviour._slots[_slot] = _count;
        _items[_count++] = behaviour;
    }

    public void Remove(Behaviour behaviour)
    {
        int index = behaviour._slots[_slot];
        if (index < 0)
        {
            return;
        }
        _items[index] = null;
        behaviour._slots[_slot] = -1;
        _holes++;
    }

    /// <summary>Closes the holes left by removals, keeping the order.</summary>
    public void Compact()
    {
        if (_holes == 0)
        {
            return;
        }
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            Behaviour? behaviour = _items[read];
            if (behaviour is null)
            {
                continue;
            }
            behaviour._slots[_slot] = write;
            _items[write++] = behaviour;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
