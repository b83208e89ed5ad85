using System.Globalization;
using Orvex.Lua;

namespace ZorbitSuite;

/// <summary>
/// Where a script called a host function from: the source, line and function of a Lua frame. Error lines
/// logged from Lua point at the script instead of at the binding that forwarded the call.
/// </summary>
internal sealed class LuaCallerPosition
{
    // Level 1 is this function, level 2 the host function asking, level 3 the script that called it. A depth past
    // the outermost frame gives the outermost one.
    const string Source = """
        local getinfo = debug.getinfo
        return function(depth)
          local level = depth + 2
          local info = getinfo(level, "Sln")
          while info == nil and level > 2 do
            level = level - 1
            info = getinfo(level, "Sln")
          end
          return info.short_src, info.currentline, info.name or info.what
        end
        """;

    // The innermost frame of a script on the stack, or nil when no script is running.
    const string NearestSource = """
        local getinfo = debug.getinfo
        return function()
          for level = 2, 64 do
            local info = getinfo(level, "Sl")
            if info == nil then
              return nil
            end
            if info.what ~= "C" and info.currentline > 0 then
              return info.short_src .. ":" .. info.currentline
            end
          end
          return nil
        end
        """;

    LuaFunction? _where;
    LuaFunction? _nearest;

    /// <summary>Loads the frame reader into <paramref name="environment"/>, the one whose scripts will ask.</summary>
    public void Attach(LuaEnvironment environment)
    {
        _where = (LuaFunction)environment.DoString(Source, "=[zorbit caller position]")[0]!;
        _nearest = (LuaFunction)environment.DoString(NearestSource, "=[zorbit caller position]")[0]!;
    }

    /// <summary>"source:line" of the innermost script line running now, such as "Game:16"; null when no script is running.</summary>
    public string? NearestScriptLine() => _nearest?.Call() is [string line, ..] ? line : null;

    /// <summary>
    /// The frame <paramref name="depth"/> levels above the host function being called: 0 is that function, 1 the
    /// script line that called it, 2 the caller of that script function.
    /// </summary>
    public (string File, int Line, string Function) At(int depth)
    {
        LuaFunction where = _where ?? throw new InvalidOperationException("No Lua environment is attached.");
        object?[] frame = where.Call(Math.Max(0, depth));
        return ((string)frame[0]!, Convert.ToInt32(frame[1], CultureInfo.InvariantCulture), (string)frame[2]!);
    }

    /// <summary>The frame of <see cref="At"/> as "source:line\tfunction", the form of logged error positions.</summary>
    public string Describe(int depth)
    {
        (string file, int line, string function) = At(depth);
        return string.Create(CultureInfo.InvariantCulture, $"{file}:{line}\t{function}");
    }
}
