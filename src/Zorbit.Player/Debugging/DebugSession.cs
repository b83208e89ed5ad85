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
    readonly Dictionary<string, IReadOnlyList<LuaBreakpoint>> _breakpoints = new(StringComparer.Ordinal);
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
    /// Attaches the debugger to the game's environment (on the frame thread) and, when <paramref name="wait"/>,
    /// holds until the client has sent configurationDone (or went away).
    /// </summary>
    public void Attach(LuaEnvironment environment, bool wait)
    {
        _environment = environment;
        LuaDebugger debugger = LuaDebugger.Attach(environment, this);
        lock (_gate)
        {
            foreach ((string chunk, IReadOnlyList<LuaBreakpoint> list) in _breakpoints)
            {
                debugger.SetBreakpoints(chunk, list);
            }
            debugger.BreakOnCaughtErrors = _breakOnCaught;
            debugger.BreakOnUncaughtErrors = _breakOnUncaught;
            _debugger = debugger;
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
            foreach (string chunk in _breakpoints.Keys)
            {
                _debugger?.SetBreakpoints(chunk, []);
            }
            _breakpoints.Clear();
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
        string? path = (string?)arguments["source"]?["path"];
        string? chunk = path is null ? null : _sources.ChunkOf(path);
        var list = new List<LuaBreakpoint>();
        var answers = new JsonArray();
        foreach (JsonNode? node in arguments["breakpoints"] as JsonArray ?? [])
        {
            int line = (int?)node?["line"] ?? 0;
            string? logMessage = (string?)node?["logMessage"];
            list.Add(new LuaBreakpoint(line, (string?)node?["condition"], (string?)node?["hitCondition"], logMessage));
            var answer = new JsonObject { ["verified"] = chunk is not null, ["line"] = line };
            if (chunk is null)
            {
                answer["message"] = $"{path} is not a script of the product: breakpoints go in files under the scripts folder.";
            }
            answers.Add(answer);
        }
        if (chunk is not null)
        {
            lock (_gate)
            {
                _breakpoints[chunk] = list;
                _debugger?.SetBreakpoints(chunk, list);
            }
        }
        return new JsonObject { ["breakpoints"] = answers };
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
