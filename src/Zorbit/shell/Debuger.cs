using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Orvex;

namespace Zorbit;

/// <summary>
/// Assertions and checks with the caller's source position, and simple timings. A failed
/// <see cref="Assert(bool, string, ArgumentListEnd, string, int, string)"/> logs "Assert Failed! " and its
/// text as an error and raises <see cref="AssertFailedException"/>, aborting the operation in progress.
/// </summary>
public static class Debuger
{
    const int RecordDepth = 10;

    /// <summary>Start times (real time since start-up, seconds) of the open timings, by nesting level.</summary>
    public static float[] RecordTime { get; } = new float[RecordDepth];

    /// <summary>Keys of the open timings, by nesting level.</summary>
    public static object?[] RecordKey { get; } = new object?[RecordDepth];

    /// <summary>Number of open timings.</summary>
    public static int RecordPos { get; private set; }

    /// <summary>When <paramref name="condition"/> is false: logs "Assert Failed! " and <paramref name="format"/> with the caller's position, then raises.</summary>
    /// <exception cref="AssertFailedException">The condition is false.</exception>
    public static void Assert(bool condition, string format = "", ArgumentListEnd end = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        if (!condition)
        {
            Fail(format, [], file, line, member);
        }
    }

    /// <summary>As <see cref="Assert(bool, string, ArgumentListEnd, string, int, string)"/>, the text made of <paramref name="format"/> and one argument (formatted only on failure).</summary>
    /// <exception cref="AssertFailedException">The condition is false.</exception>
    public static void Assert(bool condition, string format, object? arg0, ArgumentListEnd end = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        if (!condition)
        {
            Fail(format, [arg0], file, line, member);
        }
    }

    /// <summary>As <see cref="Assert(bool, string, ArgumentListEnd, string, int, string)"/>, the text made of <paramref name="format"/> and two arguments.</summary>
    /// <exception cref="AssertFailedException">The condition is false.</exception>
    public static void Assert(bool condition, string format, object? arg0, object? arg1, ArgumentListEnd end = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        if (!condition)
        {
            Fail(format, [arg0, arg1], file, line, member);
        }
    }

    /// <summary>As <see cref="Assert(bool, string, ArgumentListEnd, string, int, string)"/>, the text made of <paramref name="format"/> and three arguments.</summary>
    /// <exception cref="AssertFailedException">The condition is false.</exception>
    public static void Assert(bool condition, string format, object? arg0, object? arg1, object? arg2, ArgumentListEnd end = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        if (!condition)
        {
            Fail(format, [arg0, arg1, arg2], file, line, member);
        }
    }

    /// <summary>As <see cref="Assert(bool, string, ArgumentListEnd, string, int, string)"/>, the text made of <paramref name="format"/> and any number of arguments.</summary>
    /// <exception cref="AssertFailedException">The condition is false.</exception>
    public static void Assert(bool condition, string format, object?[]? args, ArgumentListEnd end = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        if (!condition)
        {
            Fail(format, args ?? [], file, line, member);
        }
    }

    /// <summary>
    /// When <paramref name="condition"/> is false: logs the error "[!!!]" followed by <paramref name="message"/>
    /// (or by "[Check Null] Failed!" when it is empty) with the caller's position. Raises nothing.
    /// </summary>
    /// <returns>The condition.</returns>
    public static bool Check(bool condition, string? message = null, ArgumentListEnd end = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        if (!condition)
        {
            Log.ErrorAt("[!!!]" + (string.IsNullOrEmpty(message) ? "[Check Null] Failed!" : message), file, line, member);
        }
        return condition;
    }

    /// <summary>Opens a timing named <paramref name="key"/> at the current real time; timings nest up to 10 deep.</summary>
    /// <exception cref="InvalidOperationException">10 timings are already open.</exception>
    public static void BeginRecordTime(object? key)
    {
        if (RecordPos == RecordDepth)
        {
            throw new InvalidOperationException($"Debuger.BeginRecordTime: timings nest at most {RecordDepth} deep; '{key}' would be the {RecordDepth + 1}th.");
        }
        RecordTime[RecordPos] = Time.RealtimeSinceStartup;
        RecordKey[RecordPos] = key;
        RecordPos++;
    }

    /// <summary>
    /// Closes the innermost open timing; when <paramref name="print"/> is set, logs "[RecordTime] {key} use {seconds}s".
    /// </summary>
    /// <returns>The seconds of real time since the matching <see cref="BeginRecordTime"/>.</returns>
    /// <exception cref="InvalidOperationException">No timing is open.</exception>
    public static float EndRecordTime(bool print = true)
    {
        if (RecordPos == 0)
        {
            throw new InvalidOperationException("Debuger.EndRecordTime: no timing is open; call BeginRecordTime first.");
        }
        RecordPos--;
        float seconds = Time.RealtimeSinceStartup - RecordTime[RecordPos];
        if (print)
        {
            Log.Info("[RecordTime] {0} use {1}s", RecordKey[RecordPos], seconds);
        }
        RecordKey[RecordPos] = null;
        return seconds;
    }

    /// <summary>Runs <paramref name="action"/> and logs at Warning "执行耗费时间: {seconds}s" with the seconds it took, to seven decimals.</summary>
    public static void WatchPerformance(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        long start = Stopwatch.GetTimestamp();
        action();
        double seconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds / 1000;
        Log.Warning("执行耗费时间: {0}s", seconds.ToString("F7", CultureInfo.CurrentCulture));
    }

    static void Fail(string format, ReadOnlySpan<object?> args, string file, int line, string member)
    {
        string message = "Assert Failed! " + Log.Format(format, args);
        Log.ErrorAt(message, file, line, member);
        throw new AssertFailedException(message);
    }
}
