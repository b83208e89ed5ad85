using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Orvex.Lua.Benchmarks;

/// <summary>
/// Direct entry points into the Lua library KeraLua ships, declared as the bridge declares them, for the
/// floor: a C function registered straight with the Lua API.
/// </summary>
internal static unsafe class RawLua
{
    private const string Library = "lua54";

    [DllImport(Library), SuppressGCTransition]
    public static extern long lua_tointegerx(nint state, int index, int* isNumber);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_pushinteger(nint state, long n);

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_rawgeti(nint state, int index, long n);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_settop(nint state, int index);

    [DllImport(Library)]
    public static extern int lua_pcallk(nint state, int arguments, int results, int handler, nint context, nint continuation);

    [DllImport(Library)]
    public static extern void lua_pushcclosure(nint state, delegate* unmanaged[Cdecl]<nint, int> function, int upvalues);

    [DllImport(Library)]
    public static extern void lua_setglobal(nint state, byte* name);

    public static void RegisterAdd(nint state, string name)
    {
        lua_pushcclosure(state, &Add, 0);
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* p = bytes)
        {
            lua_setglobal(state, p);
        }
    }

    /// <summary>The same C function written against KeraLua's managed API, in a state KeraLua created.</summary>
    public static void RegisterKeraLuaAdd(KeraLua.Lua lua, string name)
    {
        lua_pushcclosure(lua.Handle, &KeraLuaAdd, 0);
        lua.SetGlobal(name);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int KeraLuaAdd(nint state)
    {
        KeraLua.Lua lua = KeraLua.Lua.FromIntPtr(state);
        lua.PushInteger(lua.ToInteger(1) + lua.ToInteger(2));
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Add(nint state)
    {
        long a = lua_tointegerx(state, 1, null);
        long b = lua_tointegerx(state, 2, null);
        lua_pushinteger(state, a + b);
        return 1;
    }
}
