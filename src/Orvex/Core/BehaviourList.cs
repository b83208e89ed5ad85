namespace Orvex;

/// <summary>
/// An ordered list of behaviours that the frame loop calls every frame. While the list is being walked,
/// removals leave holes and additions wait in a side list, so the walk never sees its array move;
/// both are settled after the walk.
/// </summary>
internal sealed class BehaviourList
{
    /// <summary>Slot value of a behaviour waiting in the side list.</summary>
    const int Waiting = -2;

    readonly int _slot;
    readonly List<Behaviour> _waiting = new();
    Behaviour?[] _items = new Behaviour?[64];
    int _count;
    int _holes;
    bool _walking;

    public BehaviourList(int slot) => _slot = slot;

    /// <summary>Entries in use, holes included.</summary>
    public int Count => _count;

    /// <summary>
    /// Starts a walk: the returned entries (null for a hole) keep their places until <see cref="EndWalk"/>.
    /// </summary>
    public ReadOnlySpan<Behaviour?> BeginWalk()
    {
        _walking = true;
        return new ReadOnlySpan<Behaviour?>(_items, 0, _count);
    }

    /// <summary>Ends a walk: closes the holes and appends the behaviours added meanwhile.</summary>
    public void EndWalk()
    {
        _walking = false;
        Compact();
        foreach (Behaviour behaviour in _waiting)
        {
            if (behaviour._slots[_slot] == Waiting)
            {
                behaviour._slots[_slot] = -1;
                Add(behaviour);
            }
        }
        _waiting.Clear();
    }

    public void Add(Behaviour behaviour)
    {
        int slot = behaviour._slots[_slot];
        if (slot >= 0 || slot == Waiting)
        {
            return;
        }
        if (_walking)
        {
            behaviour._slots[_slot] = Waiting;
            _waiting.Add(behaviour);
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
        if (index == Waiting)
        {
            behaviour._slots[_slot] = -1;
            return;
        }
        if (index < 0)
        {
            return;
        }
        _items[index] = null;
        behaviour._slots[_slot] = -1;
        _holes++;
        // Lists walked rarely (focus changes, quit) would otherwise keep a hole for every behaviour that ever left.
        if (!_walking && _holes > _count / 2)
        {
            Compact();
        }
    }

    void Compact()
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
