using System.Globalization;
using System.Text;
using Orvex;
using EngineConsole = Orvex.Console;

namespace Zorbit;

public static partial class Log
{
    static readonly object s_callbackGate = new();
    static readonly object s_fileGate = new();
    static LogMessageHandler? s_callbacks;
    static bool _hasRegisterLogCallback;
    static bool _isLogFile;

    /// <summary>
    /// Every message the engine's console logs, on whatever thread logged it: text, stack trace and channel.
    /// The lines of this facility arrive here once, as the engine logged them. Subscribing hooks the facility
    /// to the engine's notification (once); subscribers are called one after another under a lock, and one
    /// that raises does not keep the others from the message.
    /// </summary>
    public static event LogMessageHandler? LogCallbackEvent
    {
        add => AddLogCallback(value);
        remove => RemoveLogCallback(value);
    }

    /// <summary>
    /// Whether every engine message is appended to today's log file (<see cref="GetLogPath"/>). Turning it on
    /// subscribes <see cref="LogFileCallbackHandler"/>; turning it off removes it.
    /// </summary>
    public static bool IsLogFile
    {
        get => _isLogFile;
        set
        {
            lock (s_callbackGate)
            {
                if (value == _isLogFile)
                {
                    return;
                }
                _isLogFile = value;
                if (value)
                {
                    AddLogCallback(LogFileCallbackHandler);
                }
                else
                {
                    RemoveLogCallback(LogFileCallbackHandler);
                }
            }
        }
    }

    /// <summary>Subscribes <paramref name="callback"/> to every engine message; see <see cref="LogCallbackEvent"/>.</summary>
    public static void AddLogCallback(LogMessageHandler? callback)
    {
        if (callback is null)
        {
            return;
        }
        lock (s_callbackGate)
        {
            if (!_hasRegisterLogCallback)
            {
                EngineConsole.MessageLogged += OnEngineMessage;
                _hasRegisterLogCallback = true;
            }
            s_callbacks += callback;
        }
    }

    /// <summary>Removes one subscription of <paramref name="callback"/>.</summary>
    public static void RemoveLogCallback(LogMessageHandler? callback)
    {
        if (callback is null)
        {
            return;
        }
        lock (s_callbackGate)
        {
            s_callbacks -= callback;
        }
    }

    /// <summary>
    /// The file mirror's subscriber: appends the message, its stack trace and a blank line to today's log
    /// file. When that fails it appends "LogFileError: {message}, {why}" instead, once; it never raises.
    /// </summary>
    public static void LogFileCallbackHandler(string message, string stackTrace, LogType type)
    {
        try
        {
            LogToFile(message + stackTrace + "\n\n");
        }
        catch (Exception ex)
        {
            try
            {
                LogToFile(string.Format(CultureInfo.InvariantCulture, "LogFileError: {0}, {1}", message, ex.Message) + "\n\n");
            }
            catch (Exception again)
            {
                // The console would hand this back to the file handler; standard error is all that is left.
                System.Console.Error.WriteLine($"Log file unavailable: {again.Message}");
            }
        }
    }

    /// <summary>
    /// Today's log file: "game_{year}_{month}_{day}.log" (no leading zeros) in "logs/" of the persistent data
    /// folder, or in the relative folder "logs/" in the editor.
    /// </summary>
    public static string GetLogPath() => LogPathOn(DateTime.Now);

    /// <summary>True when today's log file exists.</summary>
    public static bool HasLogFile() => File.Exists(GetLogPath());

    /// <summary>
    /// Appends <paramref name="text"/> (UTF-8) to today's log file, creating its folder when missing. Appends
    /// from all threads are serialised, and other readers and writers may keep the file open.
    /// </summary>
    public static void LogToFile(string text)
    {
        string path = GetLogPath();
        byte[] bytes = Encoding.UTF8.GetBytes(text ?? "");
        lock (s_fileGate)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            stream.Write(bytes);
        }
    }

    internal static string LogPathOn(DateTime day)
    {
        string folder = IsOrvexEditor ? "logs/" : Path.Join(Application.PersistentDataPath, "logs/");
        return folder + string.Format(CultureInfo.InvariantCulture, "game_{0}_{1}_{2}.log", day.Year, day.Month, day.Day);
    }

    static void OnEngineMessage(string message, string stackTrace, LogType type)
    {
        lock (s_callbackGate)
        {
            if (s_callbacks is null)
            {
                return;
            }
            foreach (LogMessageHandler callback in s_callbacks.GetInvocationList().Cast<LogMessageHandler>())
            {
                try
                {
                    callback(message, stackTrace, type);
                }
                catch (Exception ex)
                {
                    System.Console.Error.WriteLine($"A log subscriber raised {ex.GetType().Name}: {ex.Message}");
                }
            }
        }
    }
}
