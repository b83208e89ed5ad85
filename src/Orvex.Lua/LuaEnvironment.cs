using System.Reflection;
using Orvex.Lua.Binding;
using Orvex.Lua.Marshalling;
using Orvex.Lua.Native;
using Orvex.Lua.Runtime;

namespace Orvex.Lua;

/// <summary>
/// One Lua 5.4 state with the standard libraries and the host types of a <see cref="LuaBindings"/> set.
/// It belongs to the thread that created it: every entry from another thread throws <see cref="LuaThreadException"/>.
/// </summary>
public sealed unsafe class LuaEnvironment : IDisposable
{
    internal static readonly MethodInfo PushObjectMethod = Internal(nameof(PushObject));
    internal static readonly MethodInfo ReadObjectMethod = Internal(nameof(ReadObject));
    internal static readonly MethodInfo ReadHandleMethod = Internal(nameof(ReadHandle));
    internal static readonly MethodInfo ReadDelegateMethod = Internal(nameof(ReadDelegate));

    private readonly nint _main;
    private readonly int _id;
    private readonly Prelude _prelude;
    private readonly ReleaseQueue _releases = new();
    private readonly List<LuaMember> _members = [];
    private readonly List<MemberKeys> _memberKeys = [];
    private readonly Dictionary<LuaMember, int> _memberIds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Type, InstalledType> _installedByRuntimeType = new();
    private readonly Dictionary<nint, InstalledType> _valueTypesByMetatable = new();
    private InstalledType[] _installed = [];
    private string? _lastTraceback;
    private (string Message, Exception Error)? _lastHostError;
    private bool _disposed;
    private readonly MemoryLimiter _memory;

    /// <summary>Creates an environment with the standard libraries and no host types.</summary>
    public LuaEnvironment()
        : this(new LuaBindings())
    {
    }

    /// <summary>Creates an environment with the standard libraries and the host types of <paramref name="bindings"/>.</summary>
    /// <exception cref="NotSupportedException">A bound member uses a type that cannot cross into Lua.</exception>
    public LuaEnvironment(LuaBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        bindings.Freeze();
        Bindings = bindings;
        OwnerThreadId = System.Environment.CurrentManagedThreadId;
        _main = LuaNative.luaL_newstate();
        if (_main == 0)
        {
            throw new OutOfMemoryException("Lua could not create a state.");
        }
        _memory = new MemoryLimiter(_main, LuaNative.lua_gc(_main, LuaNative.GcCount, 0) * 1024L + LuaNative.lua_gc(_main, LuaNative.GcCountBytes, 0));
        _id = EnvironmentTable.Add(this);
        LuaNative.SetExtraSpace(_main, _id);
        CurrentState = _main;
        LuaNative.luaL_openlibs(_main);
        TextChunkLoaders.Install(_main);
        _prelude = new Prelude(_main);
        Watchdog = new ScriptWatchdog(_main);
        Proxies = new ObjectProxies(_main);
        Callbacks = new CallbackCache();
        new BindingInstaller(this, _main).Install();
    }

    /// <summary>The managed id of the thread that created the environment and may use it.</summary>
    public int OwnerThreadId { get; }

    /// <summary>The global table.</summary>
    public LuaTable Globals
    {
        get
        {
            nint state = Enter();
            LuaNative.lua_rawgeti(state, LuaNative.RegistryIndex, LuaNative.RidxGlobals);
            return (LuaTable)TakeHandle(state, -1);
        }
    }

    /// <summary>
    /// The longest time one call from the host into Lua may run before the script is stopped with a Lua error
    /// ("the script ran longer than … s in one call from the host and was stopped", with the line it was at and
    /// its traceback), or null (the default) for no limit. The time counts from the outermost call, host work the
    /// script calls included. While a limit is set, Lua code runs slower (a tight loop up to about twice as long): meant for development builds.
    /// A script that sets its own debug hook turns the limit off for its thread.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The time is zero or negative.</exception>
    public TimeSpan? ScriptTimeLimit
    {
        get => Watchdog.Limit;
        set
        {
            Enter();
            Watchdog.Limit = value;
        }
    }

    /// <summary>The memory the Lua state uses now, in bytes.</summary>
    public long MemoryUse
    {
        get
        {
            nint state = Enter();
            return LuaNative.lua_gc(state, LuaNative.GcCount, 0) * 1024L + LuaNative.lua_gc(state, LuaNative.GcCountBytes, 0);
        }
    }

    /// <summary>
    /// The most bytes the Lua state may hold, or null (the default) for no limit. An allocation past it is
    /// refused: Lua collects garbage, tries again, and raises its "not enough memory" error when that does not
    /// help, so the script's call fails and the environment goes on; <see cref="MemoryLimitReached"/> tells the host.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The limit is zero or negative.</exception>
    public long? MemoryLimit
    {
        get => _memory.Limit == 0 ? null : _memory.Limit;
        set
        {
            Enter();
            if (value <= 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A Lua memory limit is at least 1 byte.");
            }
            _memory.Limit = value ?? 0;
        }
    }

    /// <summary>
    /// Raised on the owner thread, once a call from the host into Lua has returned, when an allocation of it was
    /// refused at <see cref="MemoryLimit"/>; with the size of the allocation refused, in bytes.
    /// </summary>
    public event Action<long>? MemoryLimitReached;

    /// <summary>Host objects Lua currently holds a reference to.</summary>
    public int HostObjectCount => Proxies.Count;

    internal LuaBindings Bindings { get; }

    /// <summary>The main Lua thread, for benchmarks that compare against the raw Lua API.</summary>
    internal nint MainState => _main;

    internal ObjectProxies Proxies { get; }

    internal CallbackCache Callbacks { get; }

    internal ScriptWatchdog Watchdog { get; }

    internal MemoryLimiter Memory => _memory;

    /// <summary>The debugger attached to this environment, if any.</summary>
    internal Debugging.LuaDebugger? Debugger { get; set; }

    /// <summary>The profiler sampling this environment, if any.</summary>
    internal Debugging.LuaProfiler? Profiler { get; set; }

    /// <summary>The Lua thread running the innermost host call, or the main thread.</summary>
    internal nint CurrentState { get; set; }

    internal int EventAccessorRef { get; set; }

    internal InstalledType? OpaqueType { get; set; }

    /// <summary>
    /// Compiles and runs <paramref name="chunk"/> in the global environment and returns what it returned.
    /// <paramref name="chunkName"/> appears in error messages and tracebacks ("Game:3: ...").
    /// </summary>
    /// <exception cref="LuaScriptException">The chunk does not compile or raised an error.</exception>
    public object?[] DoString(string chunk, string chunkName)
    {
        ArgumentNullException.ThrowIfNull(chunk);
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(chunk);
        return DoBytes(bytes, chunkName);
    }

    /// <summary>Like <see cref="DoString"/> for UTF-8 text in bytes (a leading byte-order mark is skipped). Precompiled chunks are refused.</summary>
    /// <exception cref="LuaScriptException">The chunk does not compile or raised an error.</exception>
    public object?[] DoBytes(ReadOnlySpan<byte> chunk, string chunkName)
    {
        ArgumentNullException.ThrowIfNull(chunkName);
        if (chunk.StartsWith("\uFEFF"u8))
        {
            chunk = chunk[3..];
        }
        nint state = Enter();
        int top = LuaNative.lua_gettop(state);
        LuaNative.lua_checkstack(state, 4);
        PushMessageHandler(state);
        string name = chunkName.StartsWith('@') || chunkName.StartsWith('=') ? chunkName : "@" + chunkName;
        byte[] cName = LuaStrings.ToCString(name);
        int status;
        fixed (byte* text = chunk)
        fixed (byte* n = cName)
        fixed (byte* mode = "t\0"u8)
        {
            status = LuaNative.luaL_loadbufferx(state, text, (nuint)chunk.Length, n, mode);
        }
        if (status != LuaNative.StatusOk)
        {
            string message = ErrorText(state, -1);
            LuaNative.lua_settop(state, top);
            ReportMemoryRefusal();
            throw new LuaScriptException(message, null);
        }
        ProtectedCall(state, top, 0, LuaNative.MultipleResults);
        return TakeResults(state, top, top + 2);
    }

    /// <summary>Reads a global variable (raw: metatables of the global table are not consulted).</summary>
    public object? GetGlobal(string name)
    {
        using LuaTable globals = Globals;
        return globals.RawGet(name);
    }

    /// <summary>Sets a global variable to any host value (raw).</summary>
    public void SetGlobal(string name, object? value)
    {
        using LuaTable globals = Globals;
        globals.RawSet(name, value);
    }

    /// <summary>Registers <paramref name="function"/> as the global Lua function <paramref name="name"/>, replacing any value there.</summary>
    public void RegisterFunction(string name, LuaHostFunction function)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(function);
        nint state = Enter();
        int top = LuaNative.lua_gettop(state);
        LuaNative.lua_rawgeti(state, LuaNative.RegistryIndex, LuaNative.RidxGlobals);
        LuaStrings.Push(state, name);
        PushMember(state, new HostFunctionMember(name, function));
        LuaNative.lua_rawset(state, -3);
        LuaNative.lua_settop(state, top);
    }

    /// <summary>Creates an empty Lua table.</summary>
    public LuaTable CreateTable()
    {
        nint state = Enter();
        LuaNative.lua_createtable(state, 0, 0);
        return (LuaTable)TakeHandle(state, -1);
    }

    /// <summary>Runs a full Lua garbage collection, which also finalizes proxies of host objects Lua no longer holds.</summary>
    public void CollectGarbage()
    {
        nint state = Enter();
        LuaNative.lua_gc(state, LuaNative.GcCollect, 0);
    }

    /// <summary>Closes the Lua state. Handles and callbacks of this environment stop working.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        CheckThread();
        if (CurrentState != _main)
        {
            throw new InvalidOperationException("The Lua environment cannot be disposed while Lua is running.");
        }
        LuaNative.lua_close(_main);
        _memory.Dispose();
        _disposed = true;
        EnvironmentTable.Remove(_id);
    }

    internal static Exception NotOwner(int owner) => new LuaThreadException(owner, System.Environment.CurrentManagedThreadId);

    /// <summary>Every host entry into Lua starts here: thread and life checks, then queued releases.</summary>
    internal nint Enter()
    {
        CheckThread();
        ObjectDisposedException.ThrowIf(_disposed, this);
        // A host error caught by a Lua pcall never reached the host; it must not be taken for a later one.
        _lastHostError = null;
        if (_releases.HasPending)
        {
            while (_releases.TryDequeue(out int reference))
            {
                LuaNative.luaL_unref(_main, LuaNative.RegistryIndex, reference);
            }
        }
        return CurrentState;
    }

    internal void CheckThread()
    {
        if (System.Environment.CurrentManagedThreadId != OwnerThreadId)
        {
            throw NotOwner(OwnerThreadId);
        }
    }

    /// <summary>Releases a registry reference now on the owner thread, or later from anywhere else.</summary>
    internal void Release(int reference)
    {
        if (_disposed)
        {
            return;
        }
        if (System.Environment.CurrentManagedThreadId == OwnerThreadId)
        {
            LuaNative.luaL_unref(_main, LuaNative.RegistryIndex, reference);
        }
        else
        {
            _releases.Enqueue(reference);
        }
    }

    internal void QueueRelease(int reference)
    {
        if (!_disposed)
        {
            _releases.Enqueue(reference);
        }
    }

    internal void PushMessageHandler(nint state) => LuaNative.lua_pushcclosure(state, EntryPoints.Handler, 0);

    /// <summary>
    /// Calls the function below <paramref name="arguments"/> values, with the message handler at
    /// <paramref name="top"/> + 1; leaves <paramref name="results"/> values, or restores the stack and throws.
    /// </summary>
    internal void ProtectedCall(nint state, int top, int arguments, int results)
    {
        Watchdog.Enter();
        int refusing = _memory.Refuse();
        int status;
        try
        {
            status = LuaNative.lua_pcallk(state, arguments, results, top + 1, 0, 0);
        }
        finally
        {
            _memory.Resume(refusing);
            Watchdog.Leave();
            ReportMemoryRefusal();
        }
        if (status == LuaNative.StatusOk)
        {
            return;
        }
        string message = ErrorText(state, -1);
        string? traceback = _lastTraceback;
        _lastTraceback = null;
        Exception? inner = _lastHostError is { } host && host.Message == message ? host.Error : null;
        _lastHostError = null;
        LuaNative.lua_settop(state, top);
        throw new LuaScriptException(message, traceback, inner);
    }

    private void ReportMemoryRefusal()
    {
        long refused = _memory.TakeRefusal();
        if (refused > 0)
        {
            MemoryLimitReached?.Invoke(refused);
        }
    }

    internal void RecordTraceback(nint state, int level)
    {
        LuaNative.luaL_traceback(state, state, null, level);
        _lastTraceback = LuaStrings.Read(state, -1);
        LuaNative.lua_settop(state, -2);
    }

    /// <summary>Whether the error being handled was raised from a hook: the one that reports host failures or the watchdog's.</summary>
    internal bool IsHookRaise(nint state)
    {
        byte* record = stackalloc byte[512];
        if (LuaNative.lua_getstack(state, 2, record) == 0)
        {
            return false;
        }
        fixed (byte* what = "f\0"u8)
        {
            LuaNative.lua_getinfo(state, what, record);
        }
        LuaNative.lua_rawgeti(state, LuaNative.RegistryIndex, _prelude.RaiseRef);
        LuaNative.lua_rawgeti(state, LuaNative.RegistryIndex, Watchdog.RaiseRef);
        bool raised = LuaNative.lua_rawequal(state, -1, -3) != 0 || LuaNative.lua_rawequal(state, -2, -3) != 0;
        LuaNative.lua_settop(state, -4);
        return raised;
    }

    /// <summary>
    /// Turns a failure inside a C function into a Lua error raised once the function returns; see <see cref="Prelude"/>.
    /// </summary>
    internal int RaiseFromHost(nint state, Exception error, LuaMember? member, HostFailure failure)
    {
        string message = Describe(error, member, failure);
        _lastHostError = (message, error);
        _prelude.ArmError(state, message);
        return 0;
    }

    internal LuaMember Member(int id) => _members[id];

    internal MemberKeys MemberKeys(int id) => _memberKeys[id];

    internal int AddMemberKeys(MemberKeys keys)
    {
        _memberKeys.Add(keys);
        return _memberKeys.Count - 1;
    }

    internal int IdOf(LuaMember member)
    {
        if (!_memberIds.TryGetValue(member, out int id))
        {
            id = _members.Count;
            _members.Add(member);
            _memberIds[member] = id;
        }
        return id;
    }

    /// <summary>Pushes a member as Lua sees it: a C closure for callables, else its id.</summary>
    internal void PushMember(nint state, LuaMember member)
    {
        LuaNative.lua_pushinteger(state, IdOf(member));
        if (member.IsCallable)
        {
            LuaNative.lua_pushcclosure(state, EntryPoints.Call, 1);
        }
    }

    internal InstalledType Installed(int bindingIndex) => _installed[bindingIndex];

    internal void SetInstalled(InstalledType[] installed)
    {
        _installed = installed;
        foreach (InstalledType type in installed)
        {
            if (type.Binding?.Kind == TypeBindingKind.Value)
            {
                _valueTypesByMetatable[type.MetatablePointer] = type;
            }
        }
    }

    internal InstalledType InstalledFor(Type runtimeType)
    {
        if (_installedByRuntimeType.TryGetValue(runtimeType, out InstalledType? known))
        {
            return known;
        }
        InstalledType installed = Bindings.ForRuntimeType(runtimeType) is { } binding
            ? _installed[binding.Index]
            : typeof(Delegate).IsAssignableFrom(runtimeType)
                ? new BindingInstaller(this, CurrentState).InstallDelegate(runtimeType)
                : OpaqueType!;
        _installedByRuntimeType[runtimeType] = installed;
        return installed;
    }

    /// <summary>
    /// Whether a host object still counts as present for Lua. A destroyed engine object is absent: pushed to Lua
    /// it is nil, passed from Lua to the host it arrives as null (so <c>EngineObject.Exists(obj)</c> is false), and
    /// calling one of its members raises an error.
    /// </summary>
    internal bool Alive(object target) => target is not EngineObject engineObject || engineObject.IsAlive;

    internal void PushEventAccessor(nint state, EventMember member)
    {
        LuaNative.lua_createtable(state, 2, 0);
        LuaNative.lua_pushvalue(state, 1);
        LuaNative.lua_rawseti(state, -2, 1);
        LuaNative.lua_pushinteger(state, IdOf(member));
        LuaNative.lua_rawseti(state, -2, 2);
        LuaNative.lua_rawgeti(state, LuaNative.RegistryIndex, EventAccessorRef);
        LuaNative.lua_setmetatable(state, -2);
    }

    internal void PushObject(nint state, object? value)
    {
        switch (value)
        {
            case null:
                LuaNative.lua_pushnil(state);
                return;
            case string text:
                LuaStrings.Push(state, text);
                return;
            case bool flag:
                LuaNative.lua_pushboolean(state, flag ? 1 : 0);
                return;
            case int number:
                LuaNative.lua_pushinteger(state, number);
                return;
            case long number:
                LuaNative.lua_pushinteger(state, number);
                return;
            case double number:
                LuaNative.lua_pushnumber(state, number);
                return;
            case float number:
                LuaNative.lua_pushnumber(state, number);
                return;
            case short or byte or sbyte or ushort or uint:
                LuaNative.lua_pushinteger(state, Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case ulong number:
                LuaValues.PushUInt64(state, number);
                return;
            case Enum:
                LuaNative.lua_pushinteger(state, Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case LuaHandle handle:
                handle.PushOnto(this, state);
                return;
            case Delegate callback when Callbacks.TryGetOrigin(callback, out LuaCallback origin) && origin.Environment == this:
                LuaNative.lua_rawgeti(state, LuaNative.RegistryIndex, origin.FunctionRef);
                return;
        }
        Type type = value.GetType();
        if (MarshallerSet.IsForbidden(type))
        {
            throw new NotSupportedException($"A {type} cannot be passed to Lua: scripts get no reflection or runtime services.");
        }
        if (type.IsValueType)
        {
            if (Bindings.Find(type) is not { Kind: TypeBindingKind.Value })
            {
                throw new NotSupportedException($"The value type {type} is not bound and cannot be passed to Lua.");
            }
            Bindings.Marshallers.For(type).BoxedPusher()(this, state, value);
            return;
        }
        if (value is Array array)
        {
            LuaNative.lua_checkstack(state, 3);
            LuaNative.lua_createtable(state, array.Length, 0);
            for (int i = 0; i < array.Length; i++)
            {
                PushObject(state, array.GetValue(i));
                LuaNative.lua_rawseti(state, -2, i + 1);
            }
            return;
        }
        if (!Alive(value))
        {
            LuaNative.lua_pushnil(state);
            return;
        }
        Proxies.Push(this, state, value);
    }

    internal object? ReadObject(nint state, int index)
    {
        switch (LuaNative.lua_type(state, index))
        {
            case LuaNative.TypeBoolean:
                return LuaNative.lua_toboolean(state, index) != 0;
            case LuaNative.TypeNumber:
                return LuaNative.lua_isinteger(state, index) != 0
                    ? (object)LuaNative.lua_tointegerx(state, index, null)
                    : (object)LuaNative.lua_tonumberx(state, index, null);
            case LuaNative.TypeString:
                return LuaStrings.Read(state, index);
            case LuaNative.TypeTable:
                if (Proxies.Find(state, index) is { } proxy)
                {
                    return Alive(proxy.Target) ? proxy.Target : null;
                }
                if (LuaNative.lua_getmetatable(state, index) != 0)
                {
                    nint metatable = LuaNative.lua_topointer(state, -1);
                    LuaNative.lua_settop(state, -2);
                    if (_valueTypesByMetatable.TryGetValue(metatable, out InstalledType? valueType))
                    {
                        return Bindings.Marshallers.For(valueType.Binding!.Type).BoxedReader()(this, state, index);
                    }
                }
                return TakeHandle(state, index, pop: false);
            case LuaNative.TypeFunction:
                return TakeHandle(state, index, pop: false);
            default:
                return null;
        }
    }

    internal object? ReadHandle(nint state, int index, int luaType)
    {
        int type = LuaNative.lua_type(state, index);
        if (type is LuaNative.TypeNil or LuaNative.TypeNone)
        {
            return null;
        }
        if (type != luaType)
        {
            throw LuaConversionException.Expected(state, index, luaType == LuaNative.TypeTable ? "table" : "function");
        }
        return TakeHandle(state, index, pop: false);
    }

    internal Delegate? ReadDelegate(nint state, int index, DelegateMarshaller marshaller)
    {
        switch (LuaNative.lua_type(state, index))
        {
            case LuaNative.TypeNil:
            case LuaNative.TypeNone:
                return null;
            case LuaNative.TypeFunction:
                return Callbacks.Get(this, state, index, marshaller.Type, marshaller.Factory);
            case LuaNative.TypeTable when Proxies.Find(state, index)?.Target is Delegate host && marshaller.Type.IsInstanceOfType(host):
                return host;
            default:
                throw LuaConversionException.Expected(state, index, "function");
        }
    }

    /// <summary>Makes a handle for the table or function at <paramref name="index"/>, popping it when asked.</summary>
    internal LuaHandle TakeHandle(nint state, int index, bool pop = true)
    {
        nint pointer = LuaNative.lua_topointer(state, index);
        bool isTable = LuaNative.lua_type(state, index) == LuaNative.TypeTable;
        LuaNative.lua_pushvalue(state, index);
        int reference = LuaNative.luaL_ref(state, LuaNative.RegistryIndex);
        if (pop)
        {
            LuaNative.lua_settop(state, -2);
        }
        return isTable ? new LuaTable(this, reference, pointer) : new LuaFunction(this, reference, pointer);
    }

    /// <summary>Converts the values from <paramref name="first"/> to the top, then restores the stack to <paramref name="top"/>.</summary>
    internal object?[] TakeResults(nint state, int top, int first)
    {
        int last = LuaNative.lua_gettop(state);
        try
        {
            if (last < first)
            {
                return [];
            }
            var results = new object?[last - first + 1];
            for (int i = 0; i < results.Length; i++)
            {
                results[i] = ReadObject(state, first + i);
            }
            return results;
        }
        finally
        {
            LuaNative.lua_settop(state, top);
        }
    }

    internal Prelude Prelude => _prelude;

    private static string ErrorText(nint state, int index) => LuaNative.lua_type(state, index) switch
    {
        LuaNative.TypeString => LuaStrings.Read(state, index),
        LuaNative.TypeNumber => LuaValues.NumberText(state, index),
        _ => $"(error object is a {LuaStrings.TypeName(state, index)} value)",
    };

    private static string Describe(Exception error, LuaMember? member, HostFailure failure)
    {
        string name = member?.Name ?? "?";
        if (error is LuaConversionException conversion)
        {
            if (conversion.StackIndex == 0)
            {
                return conversion.Detail;
            }
            switch (failure)
            {
                case HostFailure.Read:
                    return $"cannot read '{name}': {conversion.Detail}";
                case HostFailure.Write:
                    return conversion.StackIndex == 3
                        ? $"cannot set '{name}': {conversion.Detail}"
                        : $"cannot set '{name}': bad receiver ({conversion.Detail})";
                case HostFailure.Event:
                    return $"cannot change handlers of '{name}': {conversion.Detail}";
            }
            int argument = conversion.StackIndex - (member?.TakesSelf == true ? 1 : 0);
            return argument == 0
                ? $"calling '{name}' on bad self ({conversion.Detail})"
                : $"bad argument #{argument} to '{name}' ({conversion.Detail})";
        }
        return error.Message;
    }

    private static MethodInfo Internal(string name) =>
        typeof(LuaEnvironment).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Instance)!;
}
