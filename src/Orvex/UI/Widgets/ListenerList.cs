namespace Orvex.UI;

/// <summary>The listeners of a UI event, with a copy for calling them that is made again only after a change.</summary>
internal sealed class ListenerList<T> where T : Delegate
{
    readonly List<T> _items = new();
    T[] _snapshot = [];
    bool _changed;

    public int Count => _items.Count;

    public void Add(T listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _items.Add(listener);
        _changed = true;
    }

    public void Remove(T listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        int at = _items.LastIndexOf(listener);
        if (at >= 0)
        {
            _items.RemoveAt(at);
            _changed = true;
        }
    }

    public void Clear()
    {
        _items.Clear();
        _changed = true;
    }

    /// <summary>The listeners as of now; the array stays valid while the event runs, whatever listeners do.</summary>
    public T[] Snapshot(out int count)
    {
        if (_changed)
        {
            _snapshot = _items.ToArray();
            _changed = false;
        }
        count = _snapshot.Length;
        return _snapshot;
    }
}
