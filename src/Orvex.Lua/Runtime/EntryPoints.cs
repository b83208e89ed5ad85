/*
 * Serves the calls Lua makes into the host: member calls, reads and writes, event changes, proxy
 * finalization and description, error handling and the watchdog's restore. The properties hand out
 * pointers to private functions, and upvalues tell a member function which member or member table
 * it works for. Entries that run member code pause memory refusals, make the calling state
 * current, run their body, and put both back whether it succeeds or throws. Reads and writes
 * resolve their key through FindMember, first by string address, then in the member table, where a
 * number is a member's index and a function is a method.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Orvex.Lua.Binding;
using Orvex.Lua.Native;

namespace Orvex.Lua.Runtime;

/// <summary>
/// The C functions Lua calls. Each finds its environment through the state and its member through an upvalue.
/// None of them raises a Lua error itself: failures are handed to <see cref="LuaEnvironment.RaiseFromHost"/>,
/// which arranges the error to be raised after the function has returned.
/// </summary>
internal static unsafe class EntryPoints
{
    /// <summary>
    /// Lowest bit of the setting in upvalue 2; the bits above it are the index given to MemberKeys.
    /// A setting of 7 means caching on and key table 3, since 7 &gt;&gt; 1 is 3.
    /// </summary>
    public const int CacheMethods = 1;

    /// <summary>
    /// Methods marked UnmanagedCallersOnly cannot be called from managed code, only through a
    /// function pointer, so these properties are the way to reach them.
    /// </summary>
    public static delegate* unmanaged[Cdecl]<nint, int> Call => &CallMember;
    public static delegate* unmanaged[Cdecl]<nint, int> Index => &IndexMember;
    public static delegate* unmanaged[Cdecl]<nint, int> NewIndex => &NewIndexMember;
    public static delegate* unmanaged[Cdecl]<nint, int> Collect => &CollectProxy;
    public static delegate* unmanaged[Cdecl]<nint, int> Describe => &DescribeProxy;
    public static delegate* unmanaged[Cdecl]<nint, int> Handler => &MessageHandler;
    public static delegate* unmanaged[Cdecl]<nint, int> AddHandler => &EventAdd;
    public static delegate* unmanaged[Cdecl]<nint, int> RemoveHandler => &EventRemove;
    public static delegate* unmanaged[Cdecl]<nint, int> RestoreHook => &RestoreWatchdog;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int CallMember(nint state)
    {
        LuaEnvironment environment = EnvironmentTable.Get(state);
        // Calls nest, so the earlier setting is kept, not assumed: entered with refusals on, Pause
        // returns 1 and Resume puts 1 back; entered from host code that already paused them, it
        // returns 0 and they stay off.
        int refusing = environment.Memory.Pause();
        // The state passed in may be a coroutine's and differ from the current one, so the outer
        // state is remembered and must come back on both ways out.
        nint outer = environment.CurrentState;
        environment.CurrentState = state;
        LuaMember? member = null;
        Exception error;
        // Read once, so that the start tick and the report go to the same profiler even if the
        // call changes the environment's. A call that throws is not reported here.
        Debugging.LuaProfiler? profiler = environment.Profiler;
        long started = profiler is null ? 0 : profiler.CurrentTick;
        try
        {
            int results = CallBody(environment, state, ref member);
            profiler?.HostReturned(state, member!.Name, started);
            environment.CurrentState = outer;
            environment.Memory.Resume(refusing);
            return results;
        }
        catch (Exception e)
        {
            // An exception must not leave a function called from native code, as the runtime would
            // end the process. It is only stored here and handled below, once the state and the
            // refusal setting are back.
            error = e;
        }
        environment.CurrentState = outer;
        environment.Memory.Resume(refusing);
        return environment.RaiseFromHost(state, error, member, HostFailure.Call);
    }

    // The bodies of the entry points live outside their try blocks: the JIT does not inline native calls
    // inside a try region, and a call through a marshalling stub costs more than the native function itself.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int CallBody(LuaEnvironment environment, nint state, ref LuaMember? member)
    {
        // The member is handed out through the ref parameter before it is invoked, so when Invoke
        // throws, the catch path can still pass it on. It stays null only if the lookup itself
        // fails.
        LuaMember called = environment.Member((int)LuaNative.lua_tointegerx(state, LuaNative.UpvalueIndex(1), null));
        member = called;
        return called.Invoke(environment, state);
    }

    /// <summary>
    /// Index metamethod: the indexed table is at 1 and the key at 2. Upvalue 1 is the member table
    /// and upvalue 2 the setting.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IndexMember(nint state)
    {
        LuaEnvironment environment = EnvironmentTable.Get(state);
        int refusing = environment.Memory.Pause();
        nint outer = environment.CurrentState;
        environment.CurrentState = state;
        LuaMember? member = null;
        Exception error;
        try
        {
            int results = IndexBody(environment, state, ref member);
            environment.CurrentState = outer;
            environment.Memory.Resume(refusing);
            return results;
        }
        catch (Exception e)
        {
            error = e;
        }
        environment.CurrentState = outer;
        environment.Memory.Resume(refusing);
        return environment.RaiseFromHost(state, error, member, HostFailure.Read);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int IndexBody(LuaEnvironment environment, nint state, ref LuaMember? member)
    {
        long setting = LuaNative.lua_tointegerx(state, LuaNative.UpvalueIndex(2), null);
        LuaMember? found = FindMember(environment, state, setting);
        member = found;
        // Reading an unknown key gives nil, as with a plain Lua table; only writing one is an
        // error.
        if (found is null)
        {
            LuaNative.lua_pushnil(state);
            return 1;
        }
        if (!found.IsCallable)
        {
            return found.Get(environment, state);
        }
        // A method's entry in the member table is the function itself, so it is fetched by the
        // key. This also serves UnnamedMethod, which does not know its function.
        LuaNative.lua_pushvalue(state, 2);
        LuaNative.lua_rawget(state, LuaNative.UpvalueIndex(1));
        // Stores the method in the indexed table, so the next lookup of that key finds it without
        // this metamethod. The stack goes from f to f, key, f; rawset pops the upper two and
        // leaves f as the result. The bit may be set only where index 1 is a table, as rawset
        // requires.
        if ((setting & CacheMethods) != 0)
        {
            LuaNative.lua_pushvalue(state, 2);
            LuaNative.lua_pushvalue(state, -2);
            LuaNative.lua_rawset(state, 1);
        }
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int NewIndexMember(nint state)
    {
        LuaEnvironment environment = EnvironmentTable.Get(state);
        int refusing = environment.Memory.Pause();
        nint outer = environment.CurrentState;
        environment.CurrentState = state;
        LuaMember? member = null;
        Exception error;
        try
        {
            NewIndexBody(environment, state, ref member);
            environment.CurrentState = outer;
            environment.Memory.Resume(refusing);
            return 0;
        }
        catch (Exception e)
        {
            error = e;
        }
        environment.CurrentState = outer;
        environment.Memory.Resume(refusing);
        return environment.RaiseFromHost(state, error, member, HostFailure.Write);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void NewIndexBody(LuaEnvironment environment, nint state, ref LuaMember? member)
    {
        LuaMember? found = FindMember(environment, state, LuaNative.lua_tointegerx(state, LuaNative.UpvalueIndex(2), null));
        member = found;
        // Thrown as a managed exception, which NewIndexMember catches; a null member and a method
        // lead to different messages.
        if (found is null || found.IsCallable)
        {
            throw NotAssignable(state, found);
        }
        // Leaves exactly table, key and value, so the value to assign is at index 3 and on top
        // when Set runs.
        LuaNative.lua_settop(state, 3);
        found.Set(environment, state);
    }

    private static InvalidOperationException NotAssignable(nint state, LuaMember? member)
    {
        // Upvalue 3 holds the owner's name and is read only for this message. A key that is not a
        // string is shown by its type.
        string owner = LuaStrings.Read(state, LuaNative.UpvalueIndex(3));
        string key = LuaNative.lua_type(state, 2) == LuaNative.TypeString ? LuaStrings.Read(state, 2) : LuaStrings.TypeName(state, 2);
        return new InvalidOperationException(member is null
            ? $"{owner} has no member '{key}'"
            : $"'{key}' is a method of {owner} and cannot be assigned");
    }

    /// <summary>
    /// The member named by the key at index 2: by the address of the key's string object first (one native call
    /// for any key type), else through the Lua member table.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static LuaMember? FindMember(LuaEnvironment environment, nint state, long setting) =>
        environment.MemberKeys((int)(setting >> 1)).Find(LuaNative.lua_topointer(state, 2)) ?? FindMemberByName(environment, state);

    /// <summary>
    /// Slow path for keys whose address is not recorded, such as long strings, which Lua does not
    /// intern: equal text may then be a different object, and only a table lookup compares
    /// contents.
    /// </summary>
    private static LuaMember? FindMemberByName(LuaEnvironment environment, nint state)
    {
        if (LuaNative.lua_type(state, 2) != LuaNative.TypeString)
        {
            return null;
        }
        // rawget replaces the key on top with the value found, so it works on a copy and leaves
        // the key at index 2 for the caller.
        LuaNative.lua_pushvalue(state, 2);
        int type = LuaNative.lua_rawget(state, LuaNative.UpvalueIndex(1));
        // A function entry carries no member index, so the shared UnnamedMethod reports only that
        // the key is callable. A missing entry is nil and gives null.
        LuaMember? member = type switch
        {
            LuaNative.TypeNumber => environment.Member((int)LuaNative.lua_tointegerx(state, -1, null)),
            LuaNative.TypeFunction => UnnamedMethod.Instance,
            _ => null,
        };
        // Pops the looked-up value, so the stack is as the caller left it.
        LuaNative.lua_settop(state, -2);
        return member;
    }

    /// <summary>
    /// Passes the dying proxy's address, the key its record is stored under. Collected changes only
    /// managed collections and ignores an unknown address, so no pause is needed.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int CollectProxy(nint state)
    {
        EnvironmentTable.Get(state).Proxies.Collected(LuaNative.lua_topointer(state, 1));
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int DescribeProxy(nint state)
    {
        LuaEnvironment environment = EnvironmentTable.Get(state);
        ProxyRecord? record = environment.Proxies.Find(state, 1);
        string text;
        try
        {
            text = record is null ? "released host object" : $"{record.Type.LuaName}: {record.Target}";
        }
        catch (Exception)
        {
            // The target's own ToString may throw; the type name then stands in. The record is not
            // null here, because the null case yields a constant text and cannot throw.
            text = record!.Type.LuaName;
        }
        // Pushing the string allocates in Lua, and a refused allocation would raise an error
        // through this managed frame.
        int refusing = environment.Memory.Pause();
        LuaStrings.Push(state, text);
        environment.Memory.Resume(refusing);
        return 1;
    }

    /// <summary>Message handler of host calls into Lua: records the traceback, keeps the error value.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int MessageHandler(nint state)
    {
        // Lua runs a message handler before it unwinds the stack, so the debugger and the
        // traceback can still see the failing frames; after the protected call returns they are
        // gone.
        LuaEnvironment environment = EnvironmentTable.Get(state);
        int refusing = environment.Memory.Pause();
        environment.Debugger?.OnError(state, 1, caught: false);
        environment.RecordTraceback(state, environment.IsHookRaise(state) ? 3 : 1);
        environment.Memory.Resume(refusing);
        // Drops everything above the error value, so the caller of the protected call receives
        // that value unchanged.
        LuaNative.lua_settop(state, 1);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int RestoreWatchdog(nint state)
    {
        LuaEnvironment environment = EnvironmentTable.Get(state);
        int refusing = environment.Memory.Pause();
        environment.Watchdog.Restore(state);
        environment.Memory.Resume(refusing);
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int EventAdd(nint state) => ChangeHandlers(state, add: true);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int EventRemove(nint state) => ChangeHandlers(state, add: false);

    /// <summary>
    /// Shared by both event entry points. Index 1 is the accessor table, with the member's index in
    /// slot 2, and index 2 is the handler.
    /// </summary>
    private static int ChangeHandlers(nint state, bool add)
    {
        LuaEnvironment environment = EnvironmentTable.Get(state);
        int refusing = environment.Memory.Pause();
        nint outer = environment.CurrentState;
        environment.CurrentState = state;
        EventMember? member = null;
        Exception error;
        try
        {
            // The type test comes first because rawgeti needs a table. Calling event.Add(f) with a
            // dot puts f at index 1 and ends here.
            if (LuaNative.lua_type(state, 1) != LuaNative.TypeTable || LuaNative.lua_rawgeti(state, 1, 2) != LuaNative.TypeNumber)
            {
                throw new InvalidOperationException("event accessors are called with ':' (event:Add(f))");
            }
            member = environment.Member((int)LuaNative.lua_tointegerx(state, -1, null)) as EventMember
                ?? throw new InvalidOperationException("not an event accessor");
            // Removes the member index and surplus arguments, so slot 1's value lands at index 3,
            // where Add and Remove are told to look. The stack goes from event, f, number to
            // event, f, then event, f, value. A missing handler becomes nil.
            LuaNative.lua_settop(state, 2);
            LuaNative.lua_rawgeti(state, 1, 1);
            if (add)
            {
                member.Add(environment, state, 3, 2);
            }
            else
            {
                member.Remove(environment, state, 3, 2);
            }
            environment.CurrentState = outer;
            environment.Memory.Resume(refusing);
            return 0;
        }
        catch (Exception e)
        {
            error = e;
        }
        environment.CurrentState = outer;
        environment.Memory.Resume(refusing);
        return environment.RaiseFromHost(state, error, member, HostFailure.Event);
    }
}

/// <summary>Stands for a method found through the Lua member table (names too long for Lua to intern).</summary>
internal sealed class UnnamedMethod : LuaMember
{
    public static readonly UnnamedMethod Instance = new();

    /// <summary>
    /// Being callable sends a read to the function fetch in IndexBody and makes a write fail in
    /// NewIndexBody.
    /// </summary>
    private UnnamedMethod()
        : base("method", isCallable: true)
    {
    }
}

/// <summary>What a failing host entry was doing, for the message.</summary>
internal enum HostFailure
{
    Call,
    Read,
    Write,
    /// <summary>
    /// Covers both adding and removing a handler.
    /// </summary>
    Event,
}
