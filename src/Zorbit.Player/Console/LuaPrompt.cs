using Orvex.Lua;

namespace Zorbit.Player.Console;

/// <summary>
/// Runs one line of Lua typed at a prompt in the game's environment: an expression shows its values (tables a
/// level deep), a statement runs for its effects. Errors come back as text; nothing throws.
/// </summary>
internal static class LuaPrompt
{
    // Formats in Lua so that a table's fields, metatables and host objects read as Lua sees them.
    const string Runner = """
        local line = ...
        local function show(v, depth)
          if type(v) == 'string' then return string.format('%q', v) end
          if type(v) ~= 'table' or depth > 0 then return tostring(v) end
          local keys = {}
          for k in next, v do keys[#keys + 1] = k end
          if #keys == 0 then return '{}' end
          table.sort(keys, function(a, b)
            if type(a) == 'number' and type(b) == 'number' then return a < b end
            if type(a) == 'number' then return true end
            if type(b) == 'number' then return false end
            return tostring(a) < tostring(b)
          end)
          local parts = {}
          for i = 1, math.min(#keys, 50) do
            local k = keys[i]
            local key = (type(k) == 'string' and k:match('^[%a_][%w_]*$')) and k or ('[' .. show(k, 1) .. ']')
            parts[#parts + 1] = key .. ' = ' .. show(rawget(v, k), depth + 1)
          end
          if #keys > 50 then parts[#parts + 1] = '... (' .. #keys .. ' fields)' end
          return '{ ' .. table.concat(parts, ', ') .. ' }'
        end
        local f, message = load('return ' .. line, '=console', 't')
        if not f then f, message = load(line, '=console', 't') end
        if not f then return false, message end
        local r = table.pack(pcall(f))
        if not r[1] then return false, tostring(r[2]) end
        local parts = {}
        for i = 2, r.n do parts[#parts + 1] = show(r[i], 0) end
        return true, table.concat(parts, '\t')
        """;

    /// <summary>Runs <paramref name="line"/>; the text shows its values (empty for a statement), or the error.</summary>
    public static (bool Succeeded, string Text) Run(LuaEnvironment environment, string line)
    {
        try
        {
            using var runner = (LuaFunction)environment.DoString("return function(...) " + Runner + " end", "=console")[0]!;
            object?[] result = runner.Call(line);
            return (result is [true, ..], result.Length > 1 ? result[1] as string ?? "" : "");
        }
        catch (LuaScriptException ex)
        {
            return (false, ex.Message);
        }
    }
}
