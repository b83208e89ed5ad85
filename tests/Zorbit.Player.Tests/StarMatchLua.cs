using Orvex.Lua;

namespace Zorbit.Player.Tests;

/// <summary>Star Match's own Lua files in a bare Lua environment, with no screen: the rules its tests run.</summary>
internal static class StarMatchLua
{
    /// <summary>Gives <paramref name="lua"/> a require that loads the game's scripts by their names (as "StarMatch/Board").</summary>
    public static void InstallRequire(LuaEnvironment lua)
    {
        string scripts = Path.Combine(SampleGameRun.ProductFolder(), "Lua");
        lua.DoString($$"""
            local root = [[{{scripts}}]]
            local loaded = {}
            function require(name)
              if not loaded[name] then
                local f = assert(io.open(root .. "/" .. name .. ".lua", "rb"))
                local text = f:read("a")
                f:close()
                loaded[name] = assert(load(text, "@" .. name))()
              end
              return loaded[name]
            end
            """, "=star-match-require");
    }
}
