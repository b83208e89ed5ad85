using ZorbitSuite;

namespace Zorbit.Player.Stats;

/// <summary>Reads the size of the game's Lua heap from the Lua state itself, whatever the scripts did to their globals.</summary>
internal sealed class LuaHeap
{
    /// <summary>The heap in bytes, or null when the scripts have not started. Call between frames.</summary>
    public double? Bytes()
    {
        LuaModule module = LuaModule.Instance;
        return module.IsInited ? module.ENV.MemoryUse : null;
    }

    /// <summary>The most the heap may hold, in bytes, or null when there is no limit or the scripts have not started.</summary>
    public double? Limit()
    {
        LuaModule module = LuaModule.Instance;
        return module.IsInited ? module.ENV.MemoryLimit : null;
    }
}
