using System.Diagnostics;

namespace Orvex;

/// <summary>
/// The engine's log console: info, warning and error channels written to standard output (info) and
/// standard error (warnings and errors), and a notification of every message. Usable from any thread.
/// </summary>
/// <remarks>
/// Subscribers of <see cref="MessageLogged"/> may be added and removed from any thread and are called on
/// the thread that logged, after the message has been written. A message logged by a subscriber while it
/// handles a message is written but not notified again, so a subscriber cannot loop on itself.
/// </remarks>
public static class Console
{
    static readonly object s_gate = new();
    static LogMessageHandler[] s_handlers = [];
    [ThreadStatic] static bool t_notifying;

    /// <summary>
    /// Every message logged on any thread: text, stack trace and channel, delivered on the logging thread.
    /// A subscriber that raises is reported on standard error and the others still run.
    /// </summary>
    public static event LogMessageHandler? MessageLogged
    {
        add
        {
            if (value is null)
            {
                return;
            }
            lock (s_gate)
            {
                s_handlers = [.. s_handlers, value];
            }
        }
        remove
        {
            if (value is null)
            {
                return;
            }
            lock (s_gate)
            {
                int index = Array.LastIndexOf(s_handlers, value);
                if (index >= 0)
                {
                    s_handlers = [.. s_handlers[..index], .. s_handlers[(index + 1)..]];
                }
            }
        }
    }

    /// <summary>Logs <paramref name="message"/> on the info channel.</summary>
    public static void Log(object? message) => Write(Text(message), IsHeard ? CallerStack() : "", LogType.Info);

    /// <summary>Logs <paramref name="message"/> on the warning channel.</summary>
    public static void LogWarning(object? message) => Write(Text(message), CallerStack(), LogType.Warning);

    /// <summary>Logs <paramref name="message"/> on the error channel.</summary>
    public static void LogError(object? message) => Write(Text(message), CallerStack(), LogType.Error);

    /// <summary>
    /// Logs <paramref name="message"/> on the error channel; with <paramref name="echo"/> false it is not
    /// written to standard error, for a caller that has already shown it, and only the subscribers hear it.
    /// </summary>
    public static void LogError(object? message, bool echo)
    {
        if (echo)
        {
            Write(Text(message), CallerStack(), LogType.Error);
        }
        else
        {
            Notify(Text(message), CallerStack(), LogType.Error);
        }
    }

    /// <summary>Logs an exception on the error channel with its own stack trace (inner exceptions included).</summary>
    public static void LogException(Exception exception) => LogException(exception, null);

    /// <summary>Logs an exception, naming where it was raised (for example "Update of Game.Player on 'Hero'").</summary>
    public static void LogException(Exception exception, string? context)
    {
        ArgumentNullException.ThrowIfNull(exception);
        string message = $"{exception.GetType().Name}: {exception.Message}";
        if (!string.IsNullOrEmpty(context))
        {
            message += $" (in {context})";
        }
        Write(message, ExceptionStack(exception), LogType.Exception);
    }

    static string Text(object? message) => message?.ToString() ?? "Null";

    // Only subscribers see an info message's stack, and a stack with file and line costs far more than the line.
    static bool IsHeard => !t_notifying && Volatile.Read(ref s_handlers).Length > 0;

    static string CallerStack() => new StackTrace(2, fNeedFileInfo: true).ToString();

    static string ExceptionStack(Exception exception)
    {
        string stack = exception.StackTrace ?? "";
        for (Exception? inner = exception.InnerException; inner is not null; inner = inner.InnerException)
        {
            stack += $"{Environment.NewLine}--- caused by {inner.GetType().Name}: {inner.Message}{Environment.NewLine}{inner.StackTrace}";
        }
        return stack;
    }

    static void Write(string message, string stackTrace, LogType type)
    {
        if (type == LogType.Info)
        {
            System.Console.Out.WriteLine(message);
        }
        else
        {
            string label = type == LogType.Warning ? "Warning" : "Error";
            System.Console.Error.WriteLine(type == LogType.Warning ? $"{label}: {message}" : $"{label}: {message}{Environment.NewLine}{stackTrace}");
        }
        Notify(message, stackTrace, type);
    }

    static void Notify(string message, string stackTrace, LogType type)
    {
        if (t_notifying)
        {
            return;
        }
        LogMessageHandler[] handlers = Volatile.Read(ref s_handlers);
        if (handlers.Length == 0)
        {
            return;
        }
        t_notifying = true;
        try
        {
            foreach (LogMessageHandler handler in handlers)
            {
                try
                {
                    handler(message, stackTrace, type);
                }
                catch (Exception ex)
                {
                    System.Console.Error.WriteLine($"Error: a console subscriber raised {ex.GetType().Name}: {ex.Message}{Environment.NewLine}{ex.StackTrace}");
                }
            }
        }
        finally
        {
            t_notifying = false;
        }
    }
}
