namespace Orvex.Tests;

/// <summary>A fresh engine on a manual clock, in its own temporary device folder, with the console recorded.</summary>
public abstract class EngineTest : IDisposable
{
    readonly object _logGate = new();
    readonly List<LoggedMessage> _logs = new();

    protected EngineTest()
    {
        Root = Path.Combine(Path.GetTempPath(), "orvex-tests", Guid.NewGuid().ToString("N"));
        Probe.Events.Clear();
        Console.MessageLogged += Record;
        Engine = StartEngine();
    }

    protected string Root { get; }

    protected Engine Engine { get; private set; }

    protected Engine StartEngine(DevicePlatform platform = DevicePlatform.Editor, IFrameRenderer? renderer = null) =>
        new(new EngineOptions { Application = ApplicationSettings.ForProfile(platform, Root), Renderer = renderer });

    /// <summary>Ends the current engine and starts another on the same device folder, as a new run of the app would.</summary>
    protected void Restart(IFrameRenderer? renderer = null)
    {
        Engine.Dispose();
        Engine = StartEngine(renderer: renderer);
    }

    protected List<LoggedMessage> Logs
    {
        get
        {
            lock (_logGate)
            {
                return _logs.ToList();
            }
        }
    }

    protected List<LoggedMessage> Errors => Logs.Where(l => l.Type is LogType.Error or LogType.Exception).ToList();

    void Record(string message, string stackTrace, LogType type)
    {
        lock (_logGate)
        {
            _logs.Add(new LoggedMessage(message, stackTrace, type, Environment.CurrentManagedThreadId));
        }
    }

    public void Dispose()
    {
        Engine.Dispose();
        Console.MessageLogged -= Record;
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
        GC.SuppressFinalize(this);
    }
}

public sealed record LoggedMessage(string Message, string StackTrace, LogType Type, int ThreadId);
