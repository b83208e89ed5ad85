using Orvex.Lua;
using ZorbitSuite;

namespace Zorbit.Player.Stats;

/// <summary>Reads the size of the game's Lua heap through Lua's own collectgarbage("count").</summary>
internal sealed class LuaHeap
{
    LuaModule? _module;
    LuaFunction? _count;

    /// <summary>The heap in bytes, or null when the scripts have not started. Call between frames.</summary>
    public double? Bytes()
    {
        LuaModule module = LuaModule.Instance;
        if (!module.IsInited)
        {
            return null;
        }
        if (!ReferenceEquals(module, _module))
        {
            _module = module;
            _count = module.ENV.GetGlobal("collectgarbage") as LuaFunction;
        }
        return _count is null ? null : _count.Evaluate<string, double>("count") * 1024;
    }
}
