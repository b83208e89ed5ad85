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

    [DllImport(Library)]
    public static extern void lua_createtable(nint state, int arraySize, int hashSize);

    [DllImport(Library)]
    public static extern void lua_setfield(nint state, int index, byte* key);

    [DllImport(Library)]
    public static extern int lua_setmetatable(nint state, int index);

    /// <summary>
    /// The floors of the other call shapes, as global <paramref name="name"/>: a plain table whose "add" field is
    /// the raw C function (for <c>t:add(i, 2)</c>) and whose metatable has raw C functions as __index (pushing an
    /// integer) and __newindex (reading the value). They cost what Lua itself spends on a method call or a
    /// metamethod, with nothing of the bridge.
    /// </summary>
    public static void RegisterShapes(nint state, string name)
    {
        lua_createtable(state, 0, 1);
        lua_pushcclosure(state, &AddMethod, 0);
        SetField(state, "add");
        lua_createtable(state, 0, 2);
        lua_pushcclosure(state, &IndexValue, 0);
        SetField(state, "__index");
        lua_pushcclosure(state, &NewIndexValue, 0);
        SetField(state, "__newindex");
        lua_setmetatable(state, -2);
        SetGlobal(state, name);
    }

    public static void RegisterAdd(nint state, string name)
    {
        lua_pushcclosure(state, &Add, 0);
        SetGlobal(state, name);
    }

    private static void SetGlobal(nint state, string name)
    {
        fixed (byte* p = System.Text.Encoding.UTF8.GetBytes(name + "\0"))
        {
            lua_setglobal(state, p);
        }
    }

    private static void SetField(nint state, string key)
    {
        fixed (byte* p = System.Text.Encoding.UTF8.GetBytes(key + "\0"))
        {
            lua_setfield(state, -2, p);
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

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int AddMethod(nint state)
    {
        long a = lua_tointegerx(state, 2, null);
        long b = lua_tointegerx(state, 3, null);
        lua_pushinteger(state, a + b);
        return 1;
    }

    private static long _value;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IndexValue(nint state)
    {
        lua_pushinteger(state, _value);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int NewIndexValue(nint state)
    {
        _value = lua_tointegerx(state, 3, null);
        return 0;
    }
}
