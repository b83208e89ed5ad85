using Orvex;

namespace Zorbit.Player;

/// <summary>Counts the errors the game logs during a run (Lua errors, failed loads, failed assertions, exceptions) and keeps the first and the latest, from any thread.</summary>
internal sealed class LoggedErrors : IDisposable
{
    // A game that fails every frame would otherwise grow the list for as long as the window stays open.
    const int Kept = 256;

    readonly object _gate = new();
    readonly Queue<string> _latest = new();
    string? _first;
    int _count;

    public LoggedErrors() => Orvex.Console.MessageLogged += OnMessage;

    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _count;
            }
        }
    }

    /// <summary>The first error logged, or null when there was none.</summary>
    public string? First
    {
        get
        {
            lock (_gate)
            {
                return _first;
            }
        }
    }

    /// <summary>The first error whose text holds <paramref name="part"/>, among the first and the latest kept; or null.</summary>
    public string? FirstMentioning(string part)
    {
        lock (_gate)
        {
            if (_first is not null && _first.Contains(part, StringComparison.Ordinal))
            {
                return _first;
            }
            return _latest.FirstOrDefault(m => m.Contains(part, StringComparison.Ordinal));
        }
    }

    public void Dispose() => Orvex.Console.MessageLogged -= OnMessage;

    void OnMessage(string message, string stackTrace, LogType type)
    {
        if (type is LogType.Error or LogType.Exception)
        {
            lock (_gate)
            {
                _count++;
                _first ??= message;
                if (_latest.Count == Kept)
                {
                    _latest.Dequeue();
                }
                _latest.Enqueue(message);
            }
        }
    }
}
