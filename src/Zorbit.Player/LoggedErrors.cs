using Orvex;

namespace Zorbit.Player;

/// <summary>Counts the errors the game logs during a run (Lua errors, failed loads, failed assertions, exceptions) and keeps them, from any thread.</summary>
internal sealed class LoggedErrors : IDisposable
{
    readonly object _gate = new();
    readonly List<string> _messages = new();

    public LoggedErrors() => Orvex.Console.MessageLogged += OnMessage;

    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _messages.Count;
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
                return _messages.Count == 0 ? null : _messages[0];
            }
        }
    }

    /// <summary>The first error whose text holds <paramref name="part"/>, or null.</summary>
    public string? FirstMentioning(string part)
    {
        lock (_gate)
        {
            return _messages.Find(m => m.Contains(part, StringComparison.Ordinal));
        }
    }

    public void Dispose() => Orvex.Console.MessageLogged -= OnMessage;

    void OnMessage(string message, string stackTrace, LogType type)
    {
        if (type is LogType.Error or LogType.Exception)
        {
            lock (_gate)
            {
                _messages.Add(message);
            }
        }
    }
}
