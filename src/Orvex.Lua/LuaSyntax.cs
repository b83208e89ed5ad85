using Orvex.Lua.Native;

namespace Orvex.Lua;

/// <summary>Compiles Lua source without running it, to find syntax errors before a game starts (a packer's check).</summary>
public static unsafe class LuaSyntax
{
    /// <summary>
    /// Compiles <paramref name="chunk"/> (UTF-8 text, a leading byte-order mark skipped; precompiled chunks
    /// are refused, as <see cref="LuaEnvironment.DoBytes"/> refuses them) in a fresh Lua state of its own.
    /// </summary>
    /// <param name="chunk">The script's bytes as written.</param>
    /// <param name="chunkName">The name Lua puts in front of the line of an error, such as a file path; as with <see cref="LuaEnvironment.DoBytes"/>, one that starts with '=' or '@' is taken as Lua's own chunk name.</param>
    /// <returns>Null when the chunk compiles; otherwise the syntax error as Lua words it, such as "Lua/Game.lua:12: 'end' expected near &lt;eof&gt;".</returns>
    public static string? Check(ReadOnlySpan<byte> chunk, string chunkName)
    {
        ArgumentNullException.ThrowIfNull(chunkName);
        if (chunk.StartsWith("\uFEFF"u8))
        {
            chunk = chunk[3..];
        }
        nint state = LuaNative.luaL_newstate();
        if (state == 0)
        {
            throw new OutOfMemoryException("Lua could not create a state.");
        }
        try
        {
            byte[] name = LuaStrings.ToCString(chunkName.StartsWith('@') || chunkName.StartsWith('=') ? chunkName : "@" + chunkName);
            int status;
            fixed (byte* text = chunk)
            fixed (byte* n = name)
            fixed (byte* mode = "t\0"u8)
            {
                status = LuaNative.luaL_loadbufferx(state, text, (nuint)chunk.Length, n, mode);
            }
            if (status == LuaNative.StatusOk)
            {
                return null;
            }
            return LuaNative.lua_type(state, -1) == LuaNative.TypeString ? LuaStrings.Read(state, -1) : $"{chunkName}: the chunk does not compile";
        }
        finally
        {
            LuaNative.lua_close(state);
        }
    }
}
