using Orvex.Lua;

namespace Zorbit.Player.Console;

/// <summary>
/// Names a console can complete: the keys of the global table, or of the table a dotted path leads to, with
/// those of its metatable's <c>__index</c> table (where classes keep their methods).
/// </summary>
internal static class LuaCompletion
{
    const string Source = """
        local path, partial = ...
        local t = _G
        if path ~= '' then
          for part in path:gmatch('[^.:]+') do
            if type(t) ~= 'table' then return end
            local ok, v = pcall(function() return t[part] end)
            if not ok then return end
            t = v
          end
        end
        local seen, out = {}, {}
        local function add(tbl)
          if type(tbl) ~= 'table' then return end
          for k in next, tbl do
            if type(k) == 'string' and not seen[k] and k:sub(1, #partial) == partial and k:match('^[%a_][%w_]*$') then
              seen[k] = true
              out[#out + 1] = k
            end
          end
        end
        add(t)
        local mt = getmetatable(t)
        if type(mt) == 'table' then add(rawget(mt, '__index')) end
        table.sort(out)
        return table.unpack(out)
        """;

    /// <summary>The names under <paramref name="path"/> ("" for globals) that start with <paramref name="partial"/>, sorted.</summary>
    public static IReadOnlyList<string> Candidates(LuaEnvironment environment, string path, string partial)
    {
        try
        {
            using var complete = (LuaFunction)environment.DoString("return function(...) " + Source + " end", "=console")[0]!;
            return complete.Call(path, partial).OfType<string>().ToList();
        }
        catch (LuaScriptException)
        {
            return [];
        }
    }
}
