/*
 * Loads the debugger's Lua half into a Lua state and keeps registry references to the eight
 * functions it returns. Call runs one of them on the stopped thread and turns its results into a
 * managed array. Control also flows the other way: the Lua half calls Host, which passes to
 * HostBody to describe a host object or to report a caught error. At a stop, Capture has to run
 * before the other helpers, because it fixes the thread and the frames they look at.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Orvex.Lua.Native;
using Orvex.Lua.Runtime;

namespace Orvex.Lua.Debugging;

/// <summary>Calls into the debugger's Lua half (<see cref="DebugSupportSource"/>) and answers its calls to the host.</summary>
internal sealed unsafe class DebugSupport
{
    /// <summary>
    /// These indexes follow the order in which the Lua half returns its functions, so a helper
    /// added or moved there must change place here too: 0 is api.capture and 7 is api.setvariable.
    /// </summary>
    public const int Capture = 0;
    /// <summary>
    /// Forgets the variable references handed out during the stop, which lets Lua collect the
    /// values they held.
    /// </summary>
    public const int Release = 1;
    public const int Threads = 2;
    public const int Frames = 3;
    public const int Scopes = 4;
    public const int Variables = 5;
    public const int Evaluate = 6;
    public const int SetVariable = 7;

    /// <summary>
    /// Both codes must equal OP_MEMBERS and OP_CAUGHT in the Lua source, which passes one of them
    /// as the first argument of Host.
    /// </summary>
    private const int OpMembers = 1;
    private const int OpCaught = 2;

    /// <summary>
    /// Registry references indexed by the helper constants. The length is also the number of
    /// results requested from the chunk, so it has to grow with the list of helpers.
    /// </summary>
    private readonly int[] _refs = new int[8];

    public DebugSupport(nint state)
    {
        BridgeChunk.Run(state, DebugSupportSource.Source, DebugSupportSource.ChunkName, _refs.Length, "The debugger's Lua helpers", &Host);
        // luaL_ref pops the value on top of the stack, where the last returned function lies, so
        // the array fills from 7 down to 0. Counting up would pair Capture with api.setvariable.
        for (int i = _refs.Length - 1; i >= 0; i--)
        {
            _refs[i] = LuaNative.luaL_ref(state, LuaNative.RegistryIndex);
        }
    }

    /// <summary>Calls helper <paramref name="helper"/> on the stopped thread and returns its results as text, integers, numbers and booleans.</summary>
    public object?[] Call(nint state, int helper, params object[] arguments)
    {
        int top = LuaNative.lua_gettop(state);
        // Lua's push functions do not grow the stack themselves, so room for the function and its
        // arguments is reserved first.
        LuaNative.lua_checkstack(state, arguments.Length + 4);
        // The registry is shared by all coroutines of a Lua state, so a reference taken in the
        // constructor also works when the stopped thread is a coroutine.
        LuaNative.lua_rawgeti(state, LuaNative.RegistryIndex, _refs[helper]);
        foreach (object argument in arguments)
        {
            switch (argument)
            {
                case int whole:
                    LuaNative.lua_pushinteger(state, whole);
                    break;
                case string text:
                    LuaStrings.Push(state, text);
                    break;
                default:
                    throw new ArgumentException($"A debugger helper takes integers and text, not {argument.GetType().Name}.", nameof(arguments));
            }
        }
        // The protected call turns a Lua error into a status, which is rethrown as a managed
        // exception once the stack is cut back. An error value need not be a string; for other
        // types the message carries the type name.
        if (LuaNative.lua_pcallk(state, arguments.Length, LuaNative.MultipleResults, 0, 0, 0) != LuaNative.StatusOk)
        {
            string message = LuaNative.lua_type(state, -1) == LuaNative.TypeString ? LuaStrings.Read(state, -1) : LuaStrings.TypeName(state, -1);
            LuaNative.lua_settop(state, top);
            throw new InvalidOperationException("The debugger's Lua helper failed: " + message);
        }
        // Helpers return lists flattened into separate results, so the count varies: Frames gives
        // name, source and line per frame, and two frames make six results.
        int count = LuaNative.lua_gettop(state) - top;
        var results = new object?[count];
        for (int i = 0; i < count; i++)
        {
            results[i] = Read(state, top + 1 + i);
        }
        LuaNative.lua_settop(state, top);
        return results;
    }

    /// <summary>
    /// Integers are narrowed to int, which fits the ids, lines and references the helpers return;
    /// script values come back as text instead. Nil and types without a case become null.
    /// </summary>
    private static object? Read(nint state, int index) => LuaNative.lua_type(state, index) switch
    {
        LuaNative.TypeString => LuaStrings.Read(state, index),
        LuaNative.TypeNumber when LuaNative.lua_isinteger(state, index) != 0 => (int)LuaNative.lua_tointegerx(state, index, null),
        LuaNative.TypeNumber => LuaNative.lua_tonumberx(state, index, null),
        LuaNative.TypeBoolean => LuaNative.lua_toboolean(state, index) != 0,
        _ => null,
    };

    /// <summary>The Lua half's way into the host: the bound properties of a host object, and errors a pcall caught.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Host(nint state)
    {
        try
        {
            return HostBody(state);
        }
        catch (Exception)
        {
            // Nothing may escape into Lua's frames: a host object shows without properties, an error goes unreported.
            return 0;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int HostBody(nint state)
    {
        LuaEnvironment environment = EnvironmentTable.Get(state);
        int op = (int)LuaNative.lua_tointegerx(state, 1, null);
        if (op == OpCaught)
        {
            // Stack index 2 holds the error value. Lua calls here from xpcall's message handler,
            // before the failing frames are unwound, so the debugger can still inspect them. With
            // no debugger attached the error is dropped.
            environment.Debugger?.OnError(state, 2, caught: true);
            return 0;
        }
        // Returning no results makes hostType yield nil in Lua, and describe then shows the value
        // as a plain table.
        if (op != OpMembers || LuaNative.lua_type(state, 2) != LuaNative.TypeTable || environment.Proxies.Find(state, 2) is not { } record)
        {
            return 0;
        }
        // Callable members are left out and the names sorted, which gives a stable order
        // regardless of how they were bound. A type without a binding is shown by its name alone.
        string[] names = record.Type.Binding is { } binding
            ? binding.AllInstanceMembers().Where(static m => !m.Value.IsCallable).Select(static m => m.Key).Order(StringComparer.Ordinal).ToArray()
            : [];
        LuaNative.lua_checkstack(state, names.Length + 1);
        LuaStrings.Push(state, record.Type.LuaName);
        foreach (string name in names)
        {
            LuaStrings.Push(state, name);
        }
        // The type name comes first, then the property names: two properties make three results.
        // The Lua side relies on this order, as describe takes the first result and api.variables
        // reads names from the second on.
        return names.Length + 1;
    }
}
