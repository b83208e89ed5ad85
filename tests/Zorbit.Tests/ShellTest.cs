using System.Text.RegularExpressions;
using Orvex;

namespace Zorbit.Tests;

/// <summary>A console message as the engine notified it.</summary>
public sealed record Logged(string Message, string StackTrace, LogType Type, int ThreadId);

/// <summary>
/// A running engine on a device profile rooted in a fresh temporary folder, the console recorded, and the
/// shell's process-wide state (log settings, configuration, resource settings) back at its defaults.
/// </summary>
public abstract partial class ShellTest : IDisposable
{
    readonly object _logGate = new();
    readonly List<Logged> _logs = new();

    protected ShellTest()
    {
        Root = Path.Combine(Path.GetTempPath(), "zorbit-tests", Guid.NewGuid().ToString("N")).Replace('\\', '/');
        Directory.CreateDirectory(Root);
        ResetShellState();
        Orvex.Console.MessageLogged += Record;
    }

    /// <summary>The folder standing in for the device's storage.</summary>
    protected string Root { get; }

    protected Engine? Engine { get; private set; }

    /// <summary>
    /// Starts an engine on <paramref name="platform"/> (ending the one running), with the settings adjusted by
    /// <paramref name="adjust"/>, "AppConfigs" set to <paramref name="appConfigs"/> (null: no such resource)
    /// and the device's <paramref name="cameras"/> (none when null).
    /// </summary>
    protected Engine StartEngine(DevicePlatform platform, Func<ApplicationSettings, ApplicationSettings>? adjust = null, string? appConfigs = null, IReadOnlyList<CameraDevice>? cameras = null)
    {
        Engine?.Dispose();
        ApplicationSettings settings = ApplicationSettings.ForProfile(platform, Root);
        Engine = new Engine(new EngineOptions { Application = adjust is null ? settings : adjust(settings), Cameras = cameras });
        Log.IsOrvexEditor = Application.IsEditor;
        SetAppConfigs(appConfigs);
        return Engine;
    }

    /// <summary>Makes <paramref name="text"/> the "AppConfigs" resource (null: none) and reloads the configuration.</summary>
    protected void SetAppConfigs(string? text)
    {
        Resources.ClearContent();
        if (text is not null)
        {
            string folder = Path.Combine(Root, "resources-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            var writer = new AssetBundleWriter(Resources.BundleName);
            writer.Add("AppConfigs", new TextAsset("AppConfigs", text));
            File.WriteAllBytes(Path.Combine(folder, Resources.FileName), writer.Build().Bytes);
            Resources.SetContentFolder(folder);
        }
        AppEngine.PreloadConfigs(forceReload: true);
        ClearLogs();
    }

    protected List<Logged> Logs
    {
        get
        {
            lock (_logGate)
            {
                return _logs.ToList();
            }
        }
    }

    /// <summary>The messages of <see cref="Log"/> lines on the given channel, without the time stamp and the rule.</summary>
    protected List<string> Lines(LogType type) =>
        Logs.Where(l => l.Type == type).Select(l => Unwrap(l.Message)).ToList();

    protected List<string> Errors => Lines(LogType.Error);

    protected List<string> Warnings => Lines(LogType.Warning);

    protected List<string> Infos => Lines(LogType.Info);

    protected void ClearLogs()
    {
        lock (_logGate)
        {
            _logs.Clear();
        }
    }

    /// <summary>The message inside a line "[HH:mm:ss.ffff]message" + blank line + rule + blank line; other text as it is.</summary>
    protected static string Unwrap(string line)
    {
        Match match = LineShape().Match(line);
        return match.Success ? match.Groups[1].Value : line;
    }

    [GeneratedRegex(@"^\[\d\d:\d\d:\d\d\.\d{4}\](.*)\n\n={65}\n\n$", RegexOptions.Singleline)]
    protected static partial Regex LineShape();

    void Record(string message, string stackTrace, LogType type)
    {
        lock (_logGate)
        {
            _logs.Add(new Logged(message, stackTrace, type, Environment.CurrentManagedThreadId));
        }
    }

    static void ResetShellState()
    {
        Log.LogLevel = LogLevel.Info;
        Log.IsLogFile = false;
        Log.LogErrorEvent = null;
        ZResourceModule.Quality = ZResourceQuality.Sd;
        ZResourceModule.ResourcePathPriorityType = ZResourcePathPriorityType.PersistentDataPathPriority;
        ZResourceModule.LogLevel = 0;
    }

    public void Dispose()
    {
        Engine?.Dispose();
        Resources.ClearContent();
        Orvex.Console.MessageLogged -= Record;
        ResetShellState();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
