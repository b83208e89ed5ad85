using BenchmarkDotNet.Attributes;
using Orvex.Lua.Debugging;

namespace Orvex.Lua.Benchmarks;

/// <summary>
/// What the Lua profiler (--profile) and the debugger (--debug-port) cost a frame: a game-like frame of Lua
/// table work, function calls and host calls, with neither (the baseline), the profiler sampling every
/// millisecond, and a debugger watching every line, with and without the development build's script time
/// limit sharing the hook.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class ProfilerBenchmarks
{
    private LuaEnvironment _plain = null!;
    private LuaEnvironment _sampled = null!;
    private LuaFunction _plainFrame = null!;
    private LuaFunction _sampledFrame = null!;
    private LuaEnvironment _debugged = null!;
    private LuaFunction _debuggedFrame = null!;
    private LuaProfiler _profiler = null!;

    [Params(false, true)]
    public bool Limited { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        (_plain, _plainFrame) = Environment();
        (_sampled, _sampledFrame) = Environment();
        _profiler = LuaProfiler.Start(_sampled);
        (_debugged, _debuggedFrame) = Environment();
        LuaDebugger debugger = LuaDebugger.Attach(_debugged, new NoStops());
        // A breakpoint elsewhere: every line of the frame is looked at, none stops.
        debugger.SetBreakpoints("@elsewhere", [new LuaBreakpoint(12)]);
    }

    private (LuaEnvironment, LuaFunction) Environment()
    {
        var bindings = new LuaBindings();
        bindings.Class(typeof(BenchTarget), "Bench.Target").Members("Add", "Value");
        var lua = new LuaEnvironment(bindings);
        lua.ScriptTimeLimit = Limited ? TimeSpan.FromSeconds(10) : null;
        lua.SetGlobal("target", new BenchTarget());
        var frame = (LuaFunction)lua.DoString("""
            local target = target
            local cells = {}
            for i = 1, 81 do cells[i] = { kind = i % 5, level = 0 } end
            local function score(cell, bonus)
              return cell.kind * 10 + cell.level + bonus
            end
            local function row(r)
              local sum = 0
              for c = 1, 9 do
                local cell = cells[(r - 1) * 9 + c]
                sum = sum + score(cell, c)
                if c % 3 == 0 then sum = target:Add(sum, 1) end
              end
              return sum
            end
            return function()
              local total = 0
              for pass = 1, 40 do
                for r = 1, 9 do total = total + row(r) end
                target.Value = total % 1000
              end
              return total
            end
            """, "frame")[0]!;
        return (lua, frame);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _profiler.Stop();
        _plain.Dispose();
        _sampled.Dispose();
        _debugged.Dispose();
    }

    [Benchmark(Baseline = true, Description = "a game-like Lua frame (3,600 Lua calls, 1,200 host calls), profiler off")]
    public long Off() => _plainFrame.Evaluate<long>();

    [Benchmark(Description = "the same frame, profiler sampling every 1 ms")]
    public long Sampled() => _sampledFrame.Evaluate<long>();

    [Benchmark(Description = "the same frame, a debugger attached with a breakpoint in another script")]
    public long Debugged() => _debuggedFrame.Evaluate<long>();

    private sealed class NoStops : ILuaDebugListener
    {
        public LuaResume Stopped(LuaStop stop) => LuaResume.Continue;

        public void LogPoint(string chunkName, int line, string message)
        {
        }
    }
}
