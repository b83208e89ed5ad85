namespace Orvex;

/// <summary>The channel of a console message.</summary>
public enum LogType
{
    /// <summary>Information, written to standard output.</summary>
    Info,

    /// <summary>A warning, written to standard error.</summary>
    Warning,

    /// <summary>An error, written to standard error.</summary>
    Error,

    /// <summary>An error raised as an exception (by game code the engine called, for example), written to standard error.</summary>
    Exception,
}
