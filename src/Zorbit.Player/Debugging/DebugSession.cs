using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Orvex;
using Orvex.Lua;
using Orvex.Lua.Debugging;

namespace Zorbit.Player.Debugging;

/// <summary>
/// A debugging session over the Debug Adapter Protocol for the game's Lua environment. Requests that only
/// change settings (breakpoints, error filters, pause) are answered on the connection's thread; those that
/// read or run Lua wait for the frame thread: between frames while the game runs, at once while it is stopped.
/// While Lua is stopped the frame loop waits inside the stop and the window keeps answering the desktop.
/// </summary>
internal sealed partial class DebugSession : ILuaDebugListener, IDisposable
{
    static readonly TimeSpan s_pollInterval = TimeSpan.FromMilliseconds(15);

    readonly DapConnection _connection;
    readonly SourceMap _sources;
    readonly BlockingCollection<JsonObject> _frameRequests = new();
    readonly ManualResetEventSlim _configured = new();
    readonly object _gate = new();
    // By file, as the client names them: before the game's configuration is read no file maps to a chunk yet.
    readonly Dictionary<string, IReadOnlyList<LuaBreakpoint>> _breakpoints = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _chunks = new(StringComparer.Ordinal);
    bool _breakOnCaught;
    bool _breakOnUncaught;
    volatile LuaDebugger? _debugger;
    volatile LuaStop? _stop;
    volatile bool _quitAsked;
    LuaEnvironment? _environment;

    public DebugSession(int port, SourceMap sources)
    {
        _sources = sources;
        _connection = new DapConnection(port) { Received = OnMessage, Disconnected = OnDisconnected };
        _connection.Start();
        Orvex.Console.MessageLogged += OnLogged;
    }

    /// <summary>The port the session listens on.</summary>
    public int Port => _connection.Port;

    /// <summary>Keeps the window answering the desktop while Lua is stopped; none headless.</summary>
    public Action? KeepResponsive { get; init; }

    /// <summary>Whether the window was asked to close; a stop then lets the game go on to its end.</summary>
    public Func<bool>? CloseRequested { get; init; }

    /// <summary>
    /// Attaches the debugger to the game's environment (on the frame thread), whose scripts are in
    /// <paramref name="luaPath"/> under the product folder, and, when <paramref name="wait"/>, holds until the
    /// client has sent configurationDone (or went away).
    /// </summary>
    public void Attach(LuaEnvironment environment, string? luaPath, bool wait)
    {
        _environment = environment;
        LuaDebugger debugger = LuaDebugger.Attach(environment, this);
        lock (_gate)
        {
            _sources.Ready(luaPath);
            _debugger = debugger;
            foreach ((string file, IReadOnlyList<LuaBreakpoint> list) in _breakpoints)
            {
                Apply(file, list);
            }
            debugger.BreakOnCaughtErrors = _breakOnCaught;
            debugger.BreakOnUncaughtErrors = _breakOnUncaught;
        }
        while (wait && !_configured.Wait(s_pollInterval))
        {
            Poll();
            KeepResponsive?.Invoke();
            if (CloseRequested?.Invoke() == true)
            {
                break;
            }
        }
    }

    /// <summary>Answers the requests that came while the game ran; called by the frame loop between frames.</summary>
    public void Poll()
    {
        while (_frameRequests.TryTake(out JsonObject? request))
        {
            Handle(request, null);
        }
        if (_quitAsked)
        {
            Application.Quit();
        }
    }

    /// <summary>Tells the client the game ended.</summary>
    public void Ended() => _connection.Send(Event("terminated", null));

    public void LogPoint(string chunkName, int line, string message)
    {
        var body = new JsonObject { ["category"] = "console", ["output"] = message + "\n", ["line"] = line };
        if (_sources.FileOf(chunkName) is { } file)
        {
            body["source"] = new JsonObject { ["name"] = Path.GetFileName(file), ["path"] = file };
        }
        _connection.Send(Event("output", body));
    }

    // The game's log goes to the client's debug console; any thread.
    void OnLogged(string message, string stackTrace, LogType type)
    {
        if (!_connection.IsConnected)
        {
            return;
        }
        int rule = message.IndexOf("\n\n=", StringComparison.Ordinal);
        string text = rule < 0 ? message : message[..rule];
        _connection.Send(Event("output", new JsonObject { ["category"] = type == LogType.Info ? "stdout" : "stderr", ["output"] = text + "\n" }));
    }

    // The connection's thread.
    void OnMessage(JsonObject message)
    {
        if ((string?)message["type"] != "request")
        {
            return;
        }
        try
        {
            Dispatch(message);
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or ArgumentException or NotSupportedException)
        {
            // A request with values of the wrong kind ("line": "ten") is refused; the session goes on.
            Fail(message, $"The request is malformed: {ex.Message}");
        }
    }

    void Dispatch(JsonObject message)
    {
        string command = (string?)message["command"] ?? "";
        JsonObject arguments = message["arguments"] as JsonObject ?? [];
        switch (command)
        {
            case "initialize":
                Respond(message, Capabilities());
                _connection.Send(Event("initialized", null));
                break;
            case "launch":
            case "attach":
                Respond(message, null);
                break;
            case "setBreakpoints":
                Respond(message, SetBreakpoints(arguments));
                break;
            case "setExceptionBreakpoints":
                SetErrorFilters(arguments);
                Respond(message, new JsonObject { ["breakpoints"] = new JsonArray() });
                break;
            case "configurationDone":
                Respond(message, null);
                _configured.Set();
                break;
            case "pause":
                _debugger?.Pause();
                Respond(message, null);
                break;
            case "threads" when _stop is null:
                Respond(message, new JsonObject { ["threads"] = new JsonArray(new JsonObject { ["id"] = 1, ["name"] = "main" }) });
                break;
            case "disconnect":
                ForgetClient();
                _quitAsked = (bool?)arguments["terminateDebuggee"] == true;
                Respond(message, null);
                break;
            default:
                _frameRequests.Add(message);
                break;
        }
    }

    void OnDisconnected() => ForgetClient();

    static JsonObject Capabilities() => new()
    {
        ["supportsConfigurationDoneRequest"] = true,
        ["supportsConditionalBreakpoints"] = true,
        ["supportsHitConditionalBreakpoints"] = true,
        ["supportsLogPoints"] = true,
        ["supportsEvaluateForHovers"] = true,
        ["supportsSetVariable"] = true,
        ["supportsExceptionInfoRequest"] = true,
        ["supportsTerminateRequest"] = false,
        ["exceptionBreakpointFilters"] = new JsonArray(
            new JsonObject { ["filter"] = "uncaught", ["label"] = "Uncaught Lua errors", ["default"] = true },
            new JsonObject { ["filter"] = "caught", ["label"] = "Lua errors a pcall catches", ["default"] = false }),
    };

    void Respond(JsonObject request, JsonObject? body)
    {
        var response = new JsonObject
        {
            ["type"] = "response",
            ["request_seq"] = (int?)request["seq"] ?? 0,
            ["success"] = true,
            ["command"] = (string?)request["command"],
        };
        if (body is not null)
        {
            response["body"] = body;
        }
        _connection.Send(response);
    }

    void Fail(JsonObject request, string message) =>
        _connection.Send(new JsonObject
        {
            ["type"] = "response",
            ["request_seq"] = (int?)request["seq"] ?? 0,
            ["success"] = false,
            ["command"] = (string?)request["command"],
            ["message"] = message,
        });

    static JsonObject Event(string name, JsonObject? body)
    {
        var message = new JsonObject { ["type"] = "event", ["event"] = name };
        if (body is not null)
        {
            message["body"] = body;
        }
        return message;
    }

    public void Dispose()
    {
        Orvex.Console.MessageLogged -= OnLogged;
        _connection.Dispose();
        _frameRequests.Dispose();
        _configured.Dispose();
    }
}
