using System.Diagnostics.CodeAnalysis;

namespace Orvex;

/// <summary>
/// Siblings in order: the children of a node or the root objects of a scene. Each entry knows its slot, so
/// it is taken out without a search; the slot is left empty and emptied slots are closed up together once
/// they outnumber the entries (or when a position is asked for), so appending and removing cost the same
/// whatever the number of siblings. Removing the first or last entry leaves no gap at all.
/// </summary>
internal abstract class SiblingList<T> where T : class
{
    const int MinimumCapacity = 4;

    T?[] _slots = [];
    int _head;
    int _end;
    int _gaps;
    int _count;
    int _version;
    int _compactions;

    /// <summary>Number of entries.</summary>
    public int Count => _count;

    /// <summary>The entry at <paramref name="index"/> in sibling order.</summary>
    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count)
            {
                ThrowOutOfRange(index);
            }
            if (_gaps != 0)
            {
                CloseGaps();
            }
            return _slots[_head + index]!;
        }
    }

    // Apart from the indexer, so that the indexer stays small enough to be inlined where children are walked.
    [DoesNotReturn]
    void ThrowOutOfRange(int index) => throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {_count} siblings.");

    /// <summary>The slot of <paramref name="item"/> in this list's store, where the entry keeps it.</summary>
    protected abstract ref int SlotOf(T item);

    /// <summary>Appends <paramref name="item"/>, which must be in no list of this kind.</summary>
    public void Add(T item)
    {
        if (_end == _slots.Length)
        {
            MakeRoom();
        }
        _slots[_end] = item;
        SlotOf(item) = _end;
        _end++;
        _count++;
        _version++;
    }

    /// <summary>True when <paramref name="item"/> is in this list.</summary>
    public bool Contains(T item)
    {
        int slot = SlotOf(item);
        return (uint)slot < (uint)_slots.Length && ReferenceEquals(_slots[slot], item);
    }

    /// <summary>Takes <paramref name="item"/> out; false when it is not in this list.</summary>
    public bool Remove(T item)
    {
        if (!Contains(item))
        {
            return false;
        }
        _slots[SlotOf(item)] = null;
        SlotOf(item) = -1;
        _gaps++;
        _count--;
        _version++;
        while (_head < _end && _slots[_head] is null)
        {
            _head++;
            _gaps--;
        }
        while (_end > _head && _slots[_end - 1] is null)
        {
            _end--;
            _gaps--;
        }
        if (_head == _end)
        {
            _head = _end = 0;
        }
        else if (_gaps > Count)
        {
            CloseGaps();
        }
        return true;
    }

    /// <summary>The position of <paramref name="item"/> in sibling order, or -1 when it is not in this list.</summary>
    public int IndexOf(T item)
    {
        if (!Contains(item))
        {
            return -1;
        }
        CloseGaps();
        return SlotOf(item) - _head;
    }

    /// <summary>Moves <paramref name="item"/> to <paramref name="index"/>, clamped to the valid positions.</summary>
    public void Move(T item, int index)
    {
        int from = IndexOf(item);
        if (from < 0)
        {
            return;
        }
        int to = Math.Clamp(index, 0, Count - 1);
        int step = to > from ? 1 : -1;
        for (int i = from; i != to; i += step)
        {
            Put(_head + i, _slots[_head + i + step]!);
        }
        Put(_head + to, item);
        _version++;
    }

    /// <summary>Puts <paramref name="replacement"/> in the place of <paramref name="item"/>.</summary>
    public void Replace(T item, T replacement)
    {
        if (Contains(item))
        {
            int slot = SlotOf(item);
            SlotOf(item) = -1;
            Put(slot, replacement);
            _version++;
        }
    }

    /// <summary>Copies the entries in order into <paramref name="array"/>, which holds at least <see cref="Count"/>.</summary>
    public void CopyTo(T[] array)
    {
        int write = 0;
        for (int i = _head; i < _end; i++)
        {
            if (_slots[i] is { } item)
            {
                array[write++] = item;
            }
        }
    }

    /// <summary>The entries in order, as a new array.</summary>
    public T[] ToArray()
    {
        var array = new T[Count];
        CopyTo(array);
        return array;
    }

    /// <summary>Takes every entry out.</summary>
    public void Clear()
    {
        for (int i = _head; i < _end; i++)
        {
            if (_slots[i] is { } item)
            {
                SlotOf(item) = -1;
            }
        }
        Array.Clear(_slots);
        _head = _end = _gaps = _count = 0;
        _version++;
    }

    /// <summary>Walks the entries in order; like a list's, it fails when the list changes under it.</summary>
    public Enumerator GetEnumerator() => new(this);

    void Put(int slot, T item)
    {
        _slots[slot] = item;
        SlotOf(item) = slot;
    }

    /// <summary>Moves the entries to the front of the store, in order, with no empty slots between them.</summary>
    void CloseGaps()
    {
        if (_gaps == 0)
        {
            return;
        }
        Pack(_slots);
    }

    void MakeRoom()
    {
        int count = Count;
        if (count < _slots.Length / 2)
        {
            Pack(_slots);
            return;
        }
        Pack(new T?[Math.Max(MinimumCapacity, _slots.Length * 2)]);
    }

    void Pack(T?[] into)
    {
        int write = 0;
        for (int read = _head; read < _end; read++)
        {
            if (_slots[read] is { } item)
            {
                into[write] = item;
                SlotOf(item) = write;
                write++;
            }
        }
        if (ReferenceEquals(into, _slots))
        {
            Array.Clear(_slots, write, _end - write);
        }
        _slots = into;
        _head = 0;
        _end = write;
        _gaps = 0;
        _compactions++;
    }

    /// <summary>Walks the entries in order, following them when gaps are closed meanwhile.</summary>
    public struct Enumerator
    {
        readonly SiblingList<T> _list;
        readonly int _version;
        int _compactions;
        int _next;
        T? _current;

        internal Enumerator(SiblingList<T> list)
        {
            _list = list;
            _version = list._version;
            _compactions = list._compactions;
            _next = list._head;
            _current = null;
        }

        /// <summary>The entry reached.</summary>
        public readonly T Current => _current!;

        /// <summary>Steps to the next entry; false after the last.</summary>
        public bool MoveNext()
        {
            SiblingList<T> list = _list;
            if (list._version != _version || list._compactions != _compactions)
            {
                Resume();
            }
            T?[] slots = list._slots;
            int end = list._end;
            while (_next < end)
            {
                T? item = slots[_next++];
                if (item is not null)
                {
                    _current = item;
                    return true;
                }
            }
            return false;
        }

        void Resume()
        {
            SiblingList<T> list = _list;
            if (list._version != _version)
            {
                throw new InvalidOperationException("The siblings changed while they were being walked.");
            }
            _compactions = list._compactions;
            _next = _current is null ? list._head : list.SlotOf(_current) + 1;
        }
    }
}
