using BenchmarkDotNet.Attributes;

namespace Orvex.Lua.Benchmarks;

/// <summary>
/// What the runaway-script limit of development builds costs: a Lua loop of arithmetic and table work, and a
/// host call into a tiny Lua function, with the limit off (the baseline, as in release builds) and on.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class ScriptTimeLimitBenchmarks
{
    private LuaEnvironment _lua = null!;
    private LuaFunction _loop = null!;
    private LuaFunction _identity = null!;

    [Params(false, true)]
    public bool Limited { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _lua = new LuaEnvironment();
        _loop = (LuaFunction)_lua.DoString("""
            return function()
              local t, s = {}, 0
              for i = 1, 100000 do t[i % 64 + 1] = i s = s + (t[(i * 7) % 64 + 1] or 0) end
              return s
            end
            """, "bench")[0]!;
        _identity = (LuaFunction)_lua.DoString("return function(x) return x end", "bench")[0]!;
        _lua.ScriptTimeLimit = Limited ? TimeSpan.FromSeconds(10) : null;
    }

    [GlobalCleanup]
    public void Cleanup() => _lua.Dispose();

    [Benchmark(Description = "Lua loop of 100,000 steps")]
    public long Loop() => _loop.Evaluate<long>();

    [Benchmark(Description = "host call LuaFunction.Evaluate<int, int>(i)")]
    public int HostCall() => _identity.Evaluate<int, int>(7);
}
