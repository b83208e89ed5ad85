using Orvex;

namespace Zorbit.Pack;

/// <summary>Collects the engine's warnings and errors logged on this thread while it is open, to report them as pack errors.</summary>
internal sealed class ConsoleCapture : IDisposable
{
    readonly int _thread = Environment.CurrentManagedThreadId;
    readonly List<string> _messages = new();

    public ConsoleCapture() => Orvex.Console.MessageLogged += OnMessage;

    /// <summary>The warnings and errors so far, one line each.</summary>
    public string Messages => string.Join("; ", _messages);

    public bool Any => _messages.Count > 0;

    public void Dispose() => Orvex.Console.MessageLogged -= OnMessage;

    void OnMessage(string message, string stackTrace, LogType type)
    {
        if (type != LogType.Info && Environment.CurrentManagedThreadId == _thread)
        {
            _messages.Add(message);
        }
    }
}
