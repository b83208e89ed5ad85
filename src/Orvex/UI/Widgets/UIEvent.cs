namespace Orvex.UI;

/// <summary>
/// A list of callbacks a widget calls when something happens (a button's click). Listeners run in the order
/// they were added; one that raises is reported to the console and the others still run. Listeners added or
/// removed while the event runs take effect from its next call.
/// </summary>
public sealed class UIEvent
{
    readonly ListenerList<Action> _listeners = new();

    /// <summary>Number of listeners.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Adds <paramref name="listener"/>; the same one added twice is called twice.</summary>
    public void AddListener(Action listener) => _listeners.Add(listener);

    /// <summary>Removes one listener equal to <paramref name="listener"/> (the same method on the same object); nothing when there is none.</summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener.</summary>
    public void Invoke()
    {
        Action[] listeners = _listeners.Snapshot(out int count);
        for (int i = 0; i < count; i++)
        {
            try
            {
                listeners[i]();
            }
            catch (Exception ex)
            {
                Console.LogException(ex, "a UI event listener");
            }
        }
    }
}

/// <summary>A <see cref="UIEvent"/> whose listeners receive a value (a toggle's new state, a slider's new value).</summary>
public sealed class UIEvent<T>
{
    readonly ListenerList<Action<T>> _listeners = new();

    /// <summary>Number of listeners.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Adds <paramref name="listener"/>; the same one added twice is called twice.</summary>
    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    /// <summary>Removes one listener equal to <paramref name="listener"/>; nothing when there is none.</summary>
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener with <paramref name="value"/>.</summary>
    public void Invoke(T value)
    {
        Action<T>[] listeners = _listeners.Snapshot(out int count);
        for (int i = 0; i < count; i++)
        {
            try
            {
                listeners[i](value);
            }
            catch (Exception ex)
            {
                Console.LogException(ex, "a UI event listener");
            }
        }
    }
}
