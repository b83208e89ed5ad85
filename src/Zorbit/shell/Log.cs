using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Orvex;
using EngineConsole = Orvex.Console;

namespace Zorbit;

/// <summary>
/// The shell's logging facility: messages filtered by <see cref="LogLevel"/>, stamped with the time of day
/// and written to the engine's console, errors with the caller's source position, and an optional daily
/// log file that mirrors everything the engine logs.
/// </summary>
/// <remarks>
/// Every line has the form "[HH:mm:ss.ffff]message" followed by a blank line, a rule of "=" and a blank line.
/// Trace and Warning go to the engine's warning channel, Error to its error channel, the rest to its
/// information channel. A format without arguments is used as it stands ("{0}" stays "{0}"). Logging
/// never raises; a format that does not match its arguments is logged as written, with the arguments.
/// </remarks>
public static partial class Log
{
    const string Rule = "\n\n=================================================================\n\n";

    static Log()
    {
        try
        {
            IsOrvexEditor = Application.IsEditor;
        }
        catch (Exception ex)
        {
            LogConsole_MultiThread(string.Join(" , ", "Log Static Constructor Failed!", ex.Message, ex.StackTrace));
        }
    }

    /// <summary>The threshold: messages below it are dropped. Starts at <see cref="Zorbit.LogLevel.Info"/>.</summary>
    public static LogLevel LogLevel { get; set; } = LogLevel.Info;

    /// <summary>True when running in the engine's development editor; read when the facility is first used.</summary>
    public static bool IsOrvexEditor { get; internal set; }

    /// <summary>Called with the plain message (without position) after every error has been logged.</summary>
    public static Action<string>? LogErrorEvent { get; set; }

    /// <summary>Logs at <see cref="Zorbit.LogLevel.Trace"/>, on the engine's warning channel.</summary>
    public static void Trace(string format, params ReadOnlySpan<object?> args) => Write(LogLevel.Trace, format, args);

    /// <summary>Logs at <see cref="Zorbit.LogLevel.Debug"/>.</summary>
    public static void Debug(string format, params ReadOnlySpan<object?> args) => Write(LogLevel.Debug, format, args);

    /// <summary>Logs at <see cref="Zorbit.LogLevel.Info"/>.</summary>
    public static void Info(string format, params ReadOnlySpan<object?> args) => Write(LogLevel.Info, format, args);

    /// <summary>Logs at <see cref="Zorbit.LogLevel.Warning"/>.</summary>
    public static void Warning(string format, params ReadOnlySpan<object?> args) => Write(LogLevel.Warning, format, args);

    /// <summary>Same as <see cref="Warning"/>.</summary>
    public static void LogWarning(string format, params ReadOnlySpan<object?> args) => Write(LogLevel.Warning, format, args);

    /// <summary>
    /// Logs at the information level and may be called from any thread; the level filter and the line are
    /// those of <see cref="Info"/>.
    /// </summary>
    public static void LogConsole_MultiThread(string format, params ReadOnlySpan<object?> args) => Write(LogLevel.Info, format, args);

    /// <summary>Logs the values on one information line, each followed by ", ", when the level is below Warning.</summary>
    public static void Logs(params ReadOnlySpan<object?> values)
    {
        if (LogLevel >= LogLevel.Warning)
        {
            return;
        }
        var text = new StringBuilder();
        foreach (object? value in values)
        {
            text.Append(value?.ToString() ?? "null").Append(", ");
        }
        Emit(LogLevel.Info, text.ToString());
    }

    /// <summary>Logs an error with the caller's source position.</summary>
    public static void Error(string format, ArgumentListEnd end = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "") =>
        ErrorAt(Format(format, []), file, line, member);

    /// <summary>Logs an error made of <paramref name="format"/> and one argument, with the caller's source position.</summary>
    public static void Error(string format, object? arg0, ArgumentListEnd end = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "") =>
        ErrorAt(Format(format, [arg0]), file, line, member);

    /// <summary>Logs an error made of <paramref name="format"/> and two arguments, with the caller's source position.</summary>
    public static void Error(string format, object? arg0, object? arg1, ArgumentListEnd end = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "") =>
        ErrorAt(Format(format, [arg0, arg1]), file, line, member);

    /// <summary>Logs an error made of <paramref name="format"/> and three arguments, with the caller's source position.</summary>
    public static void Error(string format, object? arg0, object? arg1, object? arg2, ArgumentListEnd end = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "") =>
        ErrorAt(Format(format, [arg0, arg1, arg2]), file, line, member);

    /// <summary>Logs an error made of <paramref name="format"/> and any number of arguments, with the caller's source position.</summary>
    public static void Error(string format, object?[]? args, ArgumentListEnd end = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "") =>
        ErrorAt(Format(format, args), file, line, member);

    /// <summary>Same as <see cref="Error(string, ArgumentListEnd, string, int, string)"/>.</summary>
    public static void LogError(string format, ArgumentListEnd end = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "") =>
        ErrorAt(Format(format, []), file, line, member);

    /// <summary>Same as <see cref="Error(string, object?, ArgumentListEnd, string, int, string)"/>.</summary>
    public static void LogError(string format, object? arg0, ArgumentListEnd end = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "") =>
        ErrorAt(Format(format, [arg0]), file, line, member);

    /// <summary>Same as <see cref="Error(string, object?, object?, ArgumentListEnd, string, int, string)"/>.</summary>
    public static void LogError(string format, object? arg0, object? arg1, ArgumentListEnd end = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "") =>
        ErrorAt(Format(format, [arg0, arg1]), file, line, member);

    /// <summary>Same as <see cref="Error(string, object?, object?, object?, ArgumentListEnd, string, int, string)"/>.</summary>
    public static void LogError(string format, object? arg0, object? arg1, object? arg2, ArgumentListEnd end = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "") =>
        ErrorAt(Format(format, [arg0, arg1, arg2]), file, line, member);

    /// <summary>Same as <see cref="Error(string, object?[], ArgumentListEnd, string, int, string)"/>.</summary>
    public static void LogError(string format, object?[]? args, ArgumentListEnd end = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "") =>
        ErrorAt(Format(format, args), file, line, member);

    /// <summary>
    /// Logs <paramref name="message"/> as an error with the source position of frame <paramref name="depth"/>
    /// of the current call stack (frame 0 is this method; 2 is the caller of the function that called it,
    /// the last frame when the stack is shorter). Needs the program's debug symbols for file and line.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogErrorWithStack(string message, int depth = 2) =>
        WriteError(message, FramePosition(new StackTrace(0, fNeedFileInfo: true), depth));

    /// <summary>
    /// The source position "file:line\tmethod" of the frame <paramref name="depth"/> levels above the caller
    /// (0: the caller itself), or of the outermost frame when the stack is shorter.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static string GetTopStack(int depth = 0) => FramePosition(new StackTrace(1, fNeedFileInfo: true), depth);

    /// <summary>
    /// Logs an error describing <paramref name="exception"/>: "Exception: " and its message, the inner
    /// error's message when there is one, and its stack trace, with the caller's source position.
    /// </summary>
    public static void LogException(Exception exception, ArgumentListEnd end = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "") =>
        ErrorAt(DescribeException(exception), file, line, member);

    /// <summary>Logs an error "[!!!][Check Null] Failed!" when <paramref name="condition"/> is false; returns the condition.</summary>
    public static bool Check(bool condition, ArgumentListEnd end = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "") =>
        condition || FailCheck("", file, line, member);

    /// <summary>Logs an error "[!!!]" followed by <paramref name="format"/> (or "[Check Null] Failed!" when it is empty) when <paramref name="condition"/> is false; returns the condition.</summary>
    public static bool Check(bool condition, string format, ArgumentListEnd end = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "") =>
        condition || FailCheck(Format(format, []), file, line, member);

    /// <summary>As <see cref="Check(bool, string, ArgumentListEnd, string, int, string)"/>, the message made of <paramref name="format"/> and one argument.</summary>
    public static bool Check(bool condition, string format, object? arg0, ArgumentListEnd end = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "") =>
        condition || FailCheck(Format(format, [arg0]), file, line, member);

    /// <summary>As <see cref="Check(bool, string, ArgumentListEnd, string, int, string)"/>, the message made of <paramref name="format"/> and two arguments.</summary>
    public static bool Check(bool condition, string format, object? arg0, object? arg1, ArgumentListEnd end = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "") =>
        condition || FailCheck(Format(format, [arg0, arg1]), file, line, member);

    /// <summary>As <see cref="Check(bool, string, ArgumentListEnd, string, int, string)"/>, the message made of <paramref name="format"/> and any number of arguments.</summary>
    public static bool Check(bool condition, string format, object?[]? args, ArgumentListEnd end = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "") =>
        condition || FailCheck(Format(format, args), file, line, member);

    /// <summary>Logs the error "Assertion Failed!" with the caller's source position when <paramref name="condition"/> is false; raises nothing.</summary>
    public static void Assert(bool condition, ArgumentListEnd end = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        if (!condition)
        {
            ErrorAt("Assertion Failed!", file, line, member);
        }
    }

    /// <summary>The line as written to the console: "[HH:mm:ss.ffff]message", a blank line, the rule and a blank line.</summary>
    internal static string FormatLine(DateTime time, string message) =>
        string.Concat("[", time.ToString("HH:mm:ss.ffff", CultureInfo.InvariantCulture), "]", message, Rule);

    /// <summary>The message of <see cref="LogException"/>: "Exception: ", the message, the inner error's message, " , " and the stack trace.</summary>
    internal static string DescribeException(Exception? exception)
    {
        var message = new StringBuilder("Exception: ").Append(exception?.Message);
        if (exception?.InnerException is { } inner)
        {
            message.Append(" InnerException: ").Append(inner.Message);
        }
        return message.Append(" , ").Append(exception?.StackTrace).ToString();
    }

    /// <summary>Logs an error at the given source position: the decorated text to standard output and the error channel, then <see cref="LogErrorEvent"/>.</summary>
    internal static void ErrorAt(string message, string file, int line, string member) =>
        WriteError(message, string.Create(CultureInfo.InvariantCulture, $"{file}:{line}\t{member}"));

    static bool FailCheck(string message, string file, int line, string member)
    {
        ErrorAt("[!!!]" + (message.Length == 0 ? "[Check Null] Failed!" : message), file, line, member);
        return false;
    }

    static void WriteError(string message, string position)
    {
        message ??= "";
        string text = $"[ERROR]{message}\n\n{position}";
        System.Console.Out.WriteLine(text);
        if (LogLevel <= LogLevel.Error)
        {
            // Already on standard output: the console's subscribers hear it, the terminal does not see it twice.
            EngineConsole.LogError(FormatLine(DateTime.Now, text), echo: false);
        }
        Action<string>? handler = LogErrorEvent;
        if (handler is null)
        {
            return;
        }
        try
        {
            handler(message);
        }
        catch (Exception ex)
        {
            // Logging it would call the handler again.
            System.Console.Error.WriteLine($"Log.LogErrorEvent raised {ex.GetType().Name}: {ex.Message}");
        }
    }

    static string FramePosition(StackTrace trace, int depth)
    {
        int count = trace.FrameCount;
        if (count == 0)
        {
            return ":0\t";
        }
        StackFrame? frame = trace.GetFrame(Math.Clamp(depth, 0, count - 1));
        return string.Create(CultureInfo.InvariantCulture,
            $"{frame?.GetFileName()}:{frame?.GetFileLineNumber() ?? 0}\t{frame?.GetMethod()?.Name}");
    }

    static void Write(LogLevel level, string format, ReadOnlySpan<object?> args)
    {
        if (LogLevel <= level)
        {
            Emit(level, Format(format, args));
        }
    }

    static void Emit(LogLevel level, string message)
    {
        string line = FormatLine(DateTime.Now, message);
        switch (level)
        {
            case LogLevel.Trace:
            case LogLevel.Warning:
                EngineConsole.LogWarning(line);
                break;
            case LogLevel.Error:
                EngineConsole.LogError(line);
                break;
            default:
                EngineConsole.Log(line);
                break;
        }
    }

    /// <summary>The format with its arguments, or the format itself when there are none; never raises.</summary>
    internal static string Format(string? format, ReadOnlySpan<object?> args)
    {
        format ??= "";
        if (args.Length == 0)
        {
            return format;
        }
        try
        {
            return string.Format(CultureInfo.CurrentCulture, format, args);
        }
        catch (FormatException)
        {
            var text = new StringBuilder(format).Append(" (does not match its arguments:");
            foreach (object? arg in args)
            {
                text.Append(' ').Append(arg?.ToString() ?? "null");
            }
            return text.Append(')').ToString();
        }
    }
}
