using System.Runtime.CompilerServices;
using Orvex.Lua.Native;

namespace Orvex.Lua.Runtime;

/// <summary>
/// Delegates made from Lua functions, one per (function, delegate type), so that converting the same function
/// twice gives the same delegate and removing a listener finds the one that was added. Entries hold the
/// delegates weakly; a live delegate keeps its function alive, so its address cannot be reused meanwhile.
/// </summary>
internal sealed class CallbackCache
{
    private readonly Dictionary<(nint Function, Type DelegateType), WeakReference<Delegate>> _delegates = new();
    private readonly ConditionalWeakTable<Delegate, LuaCallback> _origins = new();
    private int _sweepAt = 64;

    public Delegate Get(LuaEnvironment environment, nint state, int index, Type delegateType, Func<LuaCallback, Delegate> factory)
    {
        var key = (LuaNative.lua_topointer(state, index), delegateType);
        if (_delegates.TryGetValue(key, out WeakReference<Delegate>? weak) && weak.TryGetTarget(out Delegate? known))
        {
            return known;
        }
        LuaNative.lua_pushvalue(state, index);
        var callback = new LuaCallback(environment, LuaNative.luaL_ref(state, LuaNative.RegistryIndex));
        Delegate made = factory(callback);
        _delegates[key] = new WeakReference<Delegate>(made);
        _origins.Add(made, callback);
        if (_delegates.Count >= _sweepAt)
        {
            Sweep();
        }
        return made;
    }

    /// <summary>The Lua function a delegate was made from, if any.</summary>
    public bool TryGetOrigin(Delegate value, out LuaCallback callback) => _origins.TryGetValue(value, out callback!);

    private void Sweep()
    {
        foreach (var entry in _delegates.Where(e => !e.Value.TryGetTarget(out _)).ToList())
        {
            _delegates.Remove(entry.Key);
        }
        _sweepAt = Math.Max(64, _delegates.Count * 2);
    }
}
