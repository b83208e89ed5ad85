/*
 * Holds the frame thread inside a Lua stop and answers the client's requests there. Stopped
 * announces the stop, then takes requests from the queue that Dispatch fills on the connection's
 * thread. Handle answers each one and returns a LuaResume only for continue and the step commands,
 * which ends the wait. Poll uses the same Handle with a null stop between frames, where requests
 * that inspect a stop are refused.
 */
using System.Text.Json.Nodes;
using Orvex;
using Orvex.Lua.Debugging;

namespace Zorbit.Player.Debugging;

// Stops and how Lua goes on: the frame thread answers requests here while the game is stopped or between frames.
internal sealed partial class DebugSession
{
    public LuaResume Stopped(LuaStop stop)
    {
        // While this is set, Dispatch queues threads requests as well, so they report the stop's
        // Lua threads instead of the fixed "main" entry.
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
            // A lost connection or a disconnect with terminateDebuggee ends the wait, since no
            // client would be left to resume Lua. In the second case the next Poll quits the game.
            while (_connection.IsConnected && !_quitAsked)
            {
                // The wait lasts at most 15 ms, after which the window gets its turn below; a
                // request that arrives in time is handled first and skips that turn.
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
            // Cleared on each way out, exceptions included, so that Dispatch answers threads
            // itself again once Lua runs.
            _stop = null;
        }
    }

    // The frame thread; stop is null while the game runs. A step or continue returns how Lua goes on.
    LuaResume? Handle(JsonObject request, LuaStop? stop)
    {
        string command = (string?)request["command"] ?? "";
        JsonObject arguments = request["arguments"] as JsonObject ?? [];
        try
        {
            // Resuming commands respond before they return, so the client has its answer before
            // Lua moves on and perhaps stops again. With a null stop they still succeed, but Poll
            // drops the returned value.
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
            // Also reached by a request queued during a stop but taken after Lua resumed, such as
            // a late stackTrace.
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
            // Wrong argument kinds, unsupported commands and failed evaluations become a failed
            // response, and the null below keeps Lua stopped.
            Fail(request, ex.Message);
        }
        return null;
    }
}
