using System.Text.Json.Nodes;
using Orvex.Lua.Debugging;

namespace Zorbit.Player.Debugging;

// Breakpoints and error filters: kept by file as the client names them and sent to the chunks once the scripts folder is known.
internal sealed partial class DebugSession
{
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
}
