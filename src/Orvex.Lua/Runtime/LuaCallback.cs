using Orvex.Lua.Marshalling;
using Orvex.Lua.Native;

namespace Orvex.Lua.Runtime;

/// <summary>
/// The target of a delegate made from a Lua function. It keeps the function in the registry; when the
/// delegate is collected the finalizer only queues the release for the owner thread.
/// </summary>
internal sealed class LuaCallback
{
    private readonly int _functionRef;

    public LuaCallback(LuaEnvironment environment, int functionRef)
    {
        Environment = environment;
        _functionRef = functionRef;
    }

    ~LuaCallback()
    {
        Environment.QueueRelease(_functionRef);
    }

    public LuaEnvironment Environment { get; }

    public int FunctionRef => _functionRef;

    /// <summary>Enters Lua and pushes the message handler and the function; <paramref name="top"/> is where the call's stack starts.</summary>
    public nint Begin(out int top)
    {
        nint state = Environment.Enter();
        top = LuaNative.lua_gettop(state);
        LuaNative.lua_checkstack(state, 24);
        Environment.PushMessageHandler(state);
        LuaNative.lua_rawgeti(state, LuaNative.RegistryIndex, _functionRef);
        return state;
    }

    /// <summary>Calls with <paramref name="arguments"/> pushed; leaves <paramref name="results"/> values on top or throws the Lua error.</summary>
    public void Call(nint state, int top, int arguments, int results) =>
        Environment.ProtectedCall(state, top, arguments, results);

    public static void End(nint state, int top) => LuaNative.lua_settop(state, top);

    public static Exception BadResult(LuaConversionException error) =>
        new InvalidCastException($"bad result from Lua function ({error.Detail})", error);
}
