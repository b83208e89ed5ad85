using System.Runtime.CompilerServices;
using Orvex.Lua.Native;

namespace Orvex.Lua.Runtime;

/// <summary>
/// Finds the environment of a Lua state from inside a C function. The state's extra space (copied into
/// every coroutine Lua creates) holds the environment's index here.
/// </summary>
internal static class EnvironmentTable
{
    private static readonly object Gate = new();
    private static LuaEnvironment?[] _environments = new LuaEnvironment?[8];

    public static int Add(LuaEnvironment environment)
    {
        lock (Gate)
        {
            int free = Array.IndexOf(_environments, null);
            if (free < 0)
            {
                free = _environments.Length;
                var grown = new LuaEnvironment?[free * 2];
                Array.Copy(_environments, grown, free);
                Volatile.Write(ref _environments, grown);
            }
            _environments[free] = environment;
            return free;
        }
    }

    public static void Remove(int id)
    {
        lock (Gate)
        {
            _environments[id] = null;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static LuaEnvironment Get(nint state) => _environments[(int)LuaNative.GetExtraSpace(state)]!;
}
