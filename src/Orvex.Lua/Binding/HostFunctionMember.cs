/*
 * Runs a host delegate on a fresh call frame and passes on its result, the number of values it
 * left on the Lua stack for the caller.
 */
namespace Orvex.Lua.Binding;

/// <summary>A <see cref="LuaHostFunction"/> registered as a Lua function.</summary>
internal sealed class HostFunctionMember : LuaMember
{
    private readonly LuaHostFunction _function;

    public HostFunctionMember(string name, LuaHostFunction function)
        : base(name, isCallable: true)
    {
        _function = function;
    }

    public override int Invoke(LuaEnvironment environment, nint state)
    {
        int pushed = _function(new LuaCallFrame(environment, state));
        // Counts everything in the frame, including arguments still there, so it is an upper limit
        // on what was pushed.
        int available = Native.LuaNative.lua_gettop(state);
        if (pushed < 0 || pushed > available)
        {
            throw new InvalidOperationException($"Host function '{Name}' returned {pushed} values but pushed {available} or fewer.");
        }
        return pushed;
    }
}
