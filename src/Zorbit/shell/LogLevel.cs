namespace Zorbit;

/// <summary>Severity of a <see cref="Log"/> message; a message is emitted when <see cref="Log.LogLevel"/> is at most its level.</summary>
public enum LogLevel
{
    /// <summary>Lets every message through.</summary>
    All = 0,

    /// <summary>Fine-grained tracing; shown on the engine's warning channel.</summary>
    Trace = 1,

    /// <summary>Debugging detail.</summary>
    Debug = 2,

    /// <summary>Information; the default threshold.</summary>
    Info = 3,

    /// <summary>Something went wrong but work goes on.</summary>
    Warning = 4,

    /// <summary>An error, logged with the caller's source position.</summary>
    Error = 5,
}
