using Orvex;

namespace Zorbit.Player.Console;

/// <summary>
/// The latest lines of the game's log, as the console overlay shows them: each message's first line without
/// its time stamp's rule, with its level. Messages arrive on any thread.
/// </summary>
internal sealed class ConsoleLog : IDisposable
{
    /// <summary>Lines kept; older ones go.</summary>
    public const int Capacity = 500;

    readonly object _gate = new();
    readonly Queue<(LogType Type, string Text)> _lines = new();
    int _version;

    public ConsoleLog() => Orvex.Console.MessageLogged += OnMessage;

    /// <summary>Grows whenever a line is added, so a view can tell it is stale.</summary>
    public int Version => Volatile.Read(ref _version);

    /// <summary>Adds a line of the console's own (a prompt's line and its result).</summary>
    public void Add(LogType type, string text)
    {
        lock (_gate)
        {
            foreach (string line in text.Split('\n'))
            {
                _lines.Enqueue((type, line.TrimEnd('\r')));
                if (_lines.Count > Capacity)
                {
                    _lines.Dequeue();
                }
            }
            _version++;
        }
    }

    /// <summary>The last <paramref name="count"/> lines at or above <paramref name="filter"/>, oldest first.</summary>
    public IReadOnlyList<(LogType Type, string Text)> Last(int count, ConsoleLevel filter)
    {
        lock (_gate)
        {
            return _lines.Where(l => Passes(l.Type, filter)).TakeLast(count).ToList();
        }
    }

    static bool Passes(LogType type, ConsoleLevel filter) => filter switch
    {
        ConsoleLevel.Errors => type is LogType.Error or LogType.Exception,
        ConsoleLevel.Warnings => type is not LogType.Info,
        _ => true,
    };

    void OnMessage(string message, string stackTrace, LogType type)
    {
        // "[HH:mm:ss.ffff]text" and then a rule after a blank line: the overlay shows the text.
        int rule = message.IndexOf("\n\n=", StringComparison.Ordinal);
        Add(type, rule < 0 ? message : message[..rule]);
    }

    public void Dispose() => Orvex.Console.MessageLogged -= OnMessage;
}

/// <summary>The lowest level of log lines the console overlay shows.</summary>
internal enum ConsoleLevel
{
    /// <summary>Every line.</summary>
    All,

    /// <summary>Warnings and errors.</summary>
    Warnings,

    /// <summary>Errors only.</summary>
    Errors,
}
