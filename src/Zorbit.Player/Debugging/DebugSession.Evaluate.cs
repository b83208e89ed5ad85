/*
 * Evaluates a client's expression on the frame thread, through the stop while Lua is halted and
 * otherwise through the prompt the terminal console also uses, with failures thrown for Handle to
 * send as failed responses.
 */
using System.Text.Json.Nodes;
using Orvex.Lua.Debugging;
using Zorbit.Player.Console;

namespace Zorbit.Player.Debugging;

// Expressions the client evaluates: in the stopped frame, or in the running game between frames.
internal sealed partial class DebugSession
{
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
        // Poll can run before Attach has stored the environment, and the prompt needs one to run
        // in.
        if (_environment is null)
        {
            throw new InvalidOperationException("The game's Lua environment does not exist yet.");
        }
        (bool succeeded, string text) = LuaPrompt.Run(_environment, expression);
        if (!succeeded)
        {
            throw new InvalidOperationException(text);
        }
        // The prompt gives back only text, so reference 0 tells the client there is nothing to
        // expand.
        return new JsonObject { ["result"] = text, ["variablesReference"] = 0 };
    }
}
