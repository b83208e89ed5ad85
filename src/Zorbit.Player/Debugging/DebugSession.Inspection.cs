/*
 * Turns what a LuaStop reports into response bodies for Handle, on the frame thread while Lua is
 * stopped. The client works its way down by number: a frame id from StackTrace goes to Scopes,
 * whose references go to the variables request or SetVariable, and a value's own reference opens
 * it further. Missing arguments fall back to defaults, except the frame id that Scopes requires.
 */
using System.Text.Json.Nodes;
using Orvex.Lua.Debugging;

namespace Zorbit.Player.Debugging;

// The stopped game's stack, scopes and variables.
internal sealed partial class DebugSession
{
    JsonObject StackTrace(JsonObject arguments, LuaStop stop)
    {
        IReadOnlyList<LuaStackFrame> frames = stop.Frames((int?)arguments["threadId"] ?? stop.ThreadId);
        int start = Math.Max(0, (int?)arguments["startFrame"] ?? 0);
        // Absent, zero or negative levels means all frames from start on. With 30 frames,
        // startFrame 20 and levels 20, the list holds the last 10 while totalFrames still says 30.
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
                // A chunk that maps to no product file has no source to open, so the client is
                // asked to show its frame less prominently.
                item["presentationHint"] = "subtle";
            }
            list.Add(item);
        }
        return new JsonObject { ["stackFrames"] = list, ["totalFrames"] = frames.Count };
    }

    static JsonObject Scopes(JsonObject arguments, LuaStop stop)
    {
        LuaScopes scopes = stop.Scopes((int?)arguments["frameId"] ?? throw new FormatException("scopes needs a frameId."));
        // Only Globals is marked expensive, which lets the client hold off fetching it until the
        // user opens it.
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

    static JsonObject SetVariable(JsonObject arguments, LuaStop stop)
    {
        // A missing value is passed on as the expression nil.
        LuaEvaluation result = stop.SetVariable((int?)arguments["variablesReference"] ?? 0, (string?)arguments["name"] ?? "", (string?)arguments["value"] ?? "nil");
        if (!result.Succeeded)
        {
            // On failure the result's value text serves as the error message, as in Evaluate.
            throw new InvalidOperationException(result.Value.Value);
        }
        return new JsonObject { ["value"] = result.Value.Value, ["type"] = result.Value.Type, ["variablesReference"] = result.Value.Reference };
    }
}
