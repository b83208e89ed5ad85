using Orvex.Lua.Native;

namespace Orvex.Lua.Runtime;

/// <summary>Runs one of the bridge's own Lua chunks while an environment is set up.</summary>
internal static unsafe class BridgeChunk
{
    /// <summary>
    /// Loads <paramref name="source"/> as a text chunk named <paramref name="chunkName"/> and calls it, with
    /// <paramref name="argument"/> as its one argument when given, leaving <paramref name="results"/> values on
    /// the stack. A failure names <paramref name="what"/> with Lua's message.
    /// </summary>
    public static void Run(nint state, string source, string chunkName, int results, string what, delegate* unmanaged[Cdecl]<nint, int> argument = null)
    {
        byte[] text = LuaStrings.ToCString(source);
        byte[] name = LuaStrings.ToCString(chunkName);
        fixed (byte* p = text)
        fixed (byte* n = name)
        fixed (byte* mode = "t\0"u8)
        {
            int status = LuaNative.luaL_loadbufferx(state, p, (nuint)(text.Length - 1), n, mode);
            if (status == LuaNative.StatusOk)
            {
                if (argument is not null)
                {
                    LuaNative.lua_pushcclosure(state, argument, 0);
                }
                status = LuaNative.lua_pcallk(state, argument is null ? 0 : 1, results, 0, 0, 0);
            }
            if (status != LuaNative.StatusOk)
            {
                throw new InvalidOperationException(what + " failed to load: " + LuaStrings.Read(state, -1));
            }
        }
    }
}
