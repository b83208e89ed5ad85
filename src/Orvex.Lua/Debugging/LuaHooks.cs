using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Orvex.Lua.Native;
using Orvex.Lua.Runtime;

namespace Orvex.Lua.Debugging;

/// <summary>
/// The one native hook of an environment's threads. Lua keeps a single hook per thread, so the script time
/// limit (count events), the profiler (count events) and the debugger (line events) share it: each asks for
/// what it needs and none turns the others off. Coroutines inherit the hook of the thread that makes them.
/// </summary>
internal static unsafe class LuaHooks
{
    /// <summary>Puts the hook that the environment's watchers need on <paramref name="state"/>, or none.</summary>
    public static void Install(LuaEnvironment environment, nint state)
    {
        int mask = 0;
        int count = 0;
        if (environment.Watchdog.Limit is not null)
        {
            mask |= DebugRecord.MaskCount;
            count = ScriptWatchdog.Instructions;
        }
        if (environment.Profiler is { } profiler)
        {
            mask |= DebugRecord.MaskCount;
            count = count == 0 ? LuaProfiler.Instructions : Math.Min(count, LuaProfiler.Instructions);
        }
        if (environment.Debugger is not null)
        {
            mask |= DebugRecord.MaskLine;
        }
        if (mask == 0)
        {
            LuaNative.lua_sethook(state, null, 0, 0);
        }
        else
        {
            LuaNative.lua_sethook(state, &Hook, mask, count);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Hook(nint state, nint record)
    {
        try
        {
            Dispatch(state, record);
        }
        catch (Exception)
        {
            // Nothing may escape into Lua's frames; the next event tries again.
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Dispatch(nint state, nint record)
    {
        LuaEnvironment environment = EnvironmentTable.Get(state);
        LuaDebugger? debugger = environment.Debugger;
        if (DebugRecord.Event(record) == DebugRecord.LineEvent)
        {
            debugger?.OnLine(state, record);
            return;
        }
        if (debugger is { IsStopped: true })
        {
            // Code a stopped debugger evaluates is neither timed nor sampled.
            return;
        }
        environment.Profiler?.Tick(state);
        environment.Watchdog.Check(state);
    }
}
