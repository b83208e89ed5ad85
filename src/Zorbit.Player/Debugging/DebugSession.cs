using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Orvex;
using Orvex.Lua;
using Orvex.Lua.Debugging;
using Zorbit.Player.Console;

namespace Zorbit.Player.Debugging;

/// <summary>
/// A debugging session over the Debug Adapter Protocol for the game's Lua environment. Requests that only
/// change settings (breakpoints, error filters, pause) are answered on the connection's thread; those that
/// read or run Lua wait for the frame thread: between frames while the game runs, at once while it is stopped.
/// While Lua is stopped the frame loop waits inside the stop and the window keeps answering the desktop.
/// </summary>
internal sealed class DebugSession : ILuaDebugListener, IDisposable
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

    public LuaResume Stopped(LuaStop stop)
    {
        _stop = stop;
        try
        {
            var body = new JsonObject
            {
                ["reason"] = stop.Reason switch
                {
                    LuaStopReason.Breakpoint => "breakpoint",
                    LuaStopReason.Step => "step",
                    LuaStopReason.Pause => "pause",
                    _ => "exception",
                },
                ["threadId"] = stop.ThreadId,
                ["allThreadsStopped"] = true,
            };
            if (stop.ErrorMessage is { } message)
            {
                body["description"] = stop.Reason == LuaStopReason.CaughtError ? "Lua error (caught)" : "Lua error";
                body["text"] = message;
            }
            _connection.Send(Event("stopped", body));
            while (_connection.IsConnected && !_quitAsked)
            {
                if (_frameRequests.TryTake(out JsonObject? request, s_pollInterval))
                {
                    if (Handle(request, stop) is { } resume)
                    {
                        return resume;
                    }
                    continue;
                }
                KeepResponsive?.Invoke();
                if (CloseRequested?.Invoke() == true)
                {
                    Application.Quit();
                    break;
                }
            }
            return LuaResume.Continue;
        }
        finally
        {
            _stop = null;
        }
    }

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

    // A client that leaves takes its breakpoints with it, and the game goes on.
    void ForgetClient()
    {
        lock (_gate)
        {
            foreach (string chunk in _chunks.Values)
            {
                _debugger?.SetBreakpoints(chunk, []);
            }
            _breakpoints.Clear();
            _chunks.Clear();
            _breakOnCaught = _breakOnUncaught = false;
            if (_debugger is { } debugger)
            {
                debugger.BreakOnCaughtErrors = debugger.BreakOnUncaughtErrors = false;
            }
        }
        _configured.Set();
    }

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

    JsonObject SetBreakpoints(JsonObject arguments)
    {
        string path = (string?)arguments["source"]?["path"] ?? throw new FormatException("setBreakpoints needs source.path.");
        var list = new List<LuaBreakpoint>();
        foreach (JsonNode? node in arguments["breakpoints"] as JsonArray ?? [])
        {
            list.Add(new LuaBreakpoint((int?)node?["line"] ?? 0, (string?)node?["condition"], (string?)node?["hitCondition"], (string?)node?["logMessage"]));
        }
        bool verified;
        lock (_gate)
        {
            _breakpoints[path] = list;
            // Until the game has read where its scripts are, a Lua file is taken at its word.
            verified = _sources.IsReady ? Apply(path, list) : path.EndsWith(".lua", StringComparison.OrdinalIgnoreCase);
        }
        var answers = new JsonArray();
        foreach (LuaBreakpoint breakpoint in list)
        {
            var answer = new JsonObject { ["verified"] = verified, ["line"] = breakpoint.Line };
            if (!verified)
            {
                answer["message"] = $"{path} is not a script of the product: breakpoints go in files under the scripts folder.";
            }
            answers.Add(answer);
        }
        return new JsonObject { ["breakpoints"] = answers };
    }

    // Under the gate, with the scripts folder known: the file's breakpoints go to its chunk.
    bool Apply(string file, IReadOnlyList<LuaBreakpoint> list)
    {
        if (_sources.ChunkOf(file) is not { } chunk)
        {
            return false;
        }
        _chunks[file] = chunk;
        _debugger?.SetBreakpoints(chunk, list);
        return true;
    }

    void SetErrorFilters(JsonObject arguments)
    {
        var filters = (arguments["filters"] as JsonArray ?? []).Select(static f => (string?)f).ToHashSet();
        lock (_gate)
        {
            _breakOnCaught = filters.Contains("caught");
            _breakOnUncaught = filters.Contains("uncaught");
            if (_debugger is { } debugger)
            {
                debugger.BreakOnCaughtErrors = _breakOnCaught;
                debugger.BreakOnUncaughtErrors = _breakOnUncaught;
            }
        }
    }

    // The frame thread; stop is null while the game runs. A step or continue returns how Lua goes on.
    LuaResume? Handle(JsonObject request, LuaStop? stop)
    {
        string command = (string?)request["command"] ?? "";
        JsonObject arguments = request["arguments"] as JsonObject ?? [];
        try
        {
            switch (command)
            {
                case "continue":
                    Respond(request, new JsonObject { ["allThreadsContinued"] = true });
                    return LuaResume.Continue;
                case "next":
                    Respond(request, null);
                    return LuaResume.StepOver;
                case "stepIn":
                    Respond(request, null);
                    return LuaResume.StepIn;
                case "stepOut":
                    Respond(request, null);
                    return LuaResume.StepOut;
                case "evaluate":
                    Respond(request, Evaluate(arguments, stop));
                    return null;
            }
            if (stop is null)
            {
                Fail(request, $"'{command}' needs the game stopped in the debugger.");
                return null;
            }
            JsonObject? body = command switch
            {
                "threads" => new JsonObject
                {
                    ["threads"] = new JsonArray(stop.Threads().Select(static t => (JsonNode)new JsonObject { ["id"] = t.Id, ["name"] = t.Name }).ToArray()),
                },
                "stackTrace" => StackTrace(arguments, stop),
                "scopes" => Scopes(arguments, stop),
                "variables" => new JsonObject { ["variables"] = Variables(stop.Variables((int?)arguments["variablesReference"] ?? 0)) },
                "setVariable" => SetVariable(arguments, stop),
                "exceptionInfo" => new JsonObject
                {
                    ["exceptionId"] = "Lua error",
                    ["description"] = stop.ErrorMessage ?? "",
                    ["breakMode"] = stop.Reason == LuaStopReason.CaughtError ? "always" : "unhandled",
                },
                _ => throw new NotSupportedException($"The request '{command}' is not supported."),
            };
            Respond(request, body);
        }
        catch (Exception ex) when (ex is NotSupportedException or InvalidOperationException or FormatException or ArgumentException)
        {
            Fail(request, ex.Message);
        }
        return null;
    }

    JsonObject StackTrace(JsonObject arguments, LuaStop stop)
    {
        IReadOnlyList<LuaStackFrame> frames = stop.Frames((int?)arguments["threadId"] ?? stop.ThreadId);
        int start = Math.Max(0, (int?)arguments["startFrame"] ?? 0);
        int levels = (int?)arguments["levels"] is { } n && n > 0 ? n : frames.Count;
        var list = new JsonArray();
        foreach (LuaStackFrame frame in frames.Skip(start).Take(levels))
        {
            var item = new JsonObject { ["id"] = frame.Id, ["name"] = frame.Name, ["line"] = frame.Line, ["column"] = 1 };
            if (_sources.FileOf(frame.ChunkName) is { } file)
            {
                item["source"] = new JsonObject { ["name"] = Path.GetFileName(file), ["path"] = file };
            }
            else
            {
                item["presentationHint"] = "subtle";
            }
            list.Add(item);
        }
        return new JsonObject { ["stackFrames"] = list, ["totalFrames"] = frames.Count };
    }

    static JsonObject Scopes(JsonObject arguments, LuaStop stop)
    {
        LuaScopes scopes = stop.Scopes((int?)arguments["frameId"] ?? throw new FormatException("scopes needs a frameId."));
        return new JsonObject
        {
            ["scopes"] = new JsonArray(
                Scope("Locals", scopes.Locals, "locals", false),
                Scope("Upvalues", scopes.Upvalues, null, false),
                Scope("Globals", scopes.Globals, null, true)),
        };
    }

    static JsonObject Scope(string name, int reference, string? hint, bool expensive)
    {
        var scope = new JsonObject { ["name"] = name, ["variablesReference"] = reference, ["expensive"] = expensive };
        if (hint is not null)
        {
            scope["presentationHint"] = hint;
        }
        return scope;
    }

    static JsonArray Variables(IReadOnlyList<LuaDebugValue> values) =>
        new(values.Select(static v => (JsonNode)new JsonObject
        {
            ["name"] = v.Name,
            ["value"] = v.Value,
            ["type"] = v.Type,
            ["variablesReference"] = v.Reference,
        }).ToArray());

    JsonObject Evaluate(JsonObject arguments, LuaStop? stop)
    {
        string expression = (string?)arguments["expression"] ?? "";
        if (stop is not null)
        {
            LuaEvaluation result = stop.Evaluate(expression, (int?)arguments["frameId"]);
            if (!result.Succeeded)
            {
                throw new InvalidOperationException(result.Value.Value);
            }
            return new JsonObject { ["result"] = result.Value.Value, ["type"] = result.Value.Type, ["variablesReference"] = result.Value.Reference };
        }
        if (_environment is null)
        {
            throw new InvalidOperationException("The game's Lua environment does not exist yet.");
        }
        (bool succeeded, string text) = LuaPrompt.Run(_environment, expression);
        if (!succeeded)
        {
            throw new InvalidOperationException(text);
        }
        return new JsonObject { ["result"] = text, ["variablesReference"] = 0 };
    }

    static JsonObject SetVariable(JsonObject arguments, LuaStop stop)
    {
        LuaEvaluation result = stop.SetVariable((int?)arguments["variablesReference"] ?? 0, (string?)arguments["name"] ?? "", (string?)arguments["value"] ?? "nil");
        if (!result.Succeeded)
        {
            throw new InvalidOperationException(result.Value.Value);
        }
        return new JsonObject { ["value"] = result.Value.Value, ["type"] = result.Value.Type, ["variablesReference"] = result.Value.Reference };
    }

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
