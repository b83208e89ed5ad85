using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Orvex.Lua;
using ZorbitSuite;

namespace Zorbit.Benchmarks;

/// <summary>
/// The entry's per-frame call-out into the game table, "Update" with the table: the typed call the entry makes
/// against the argument-array form, and the lookup of a function the table lacks.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.HostProcess, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class GameTableCallBenchmarks
{
    private LuaEnvironment _lua = null!;
    private LuaTable _game = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _lua = new LuaEnvironment();
        _game = (LuaTable)_lua.DoString("local Game = { frames = 0 }\nfunction Game:Update() self.frames = self.frames + 1 end\nreturn Game", "Game")[0]!;
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _game.Dispose();
        _lua.Dispose();
    }

    [Benchmark(Baseline = true)]
    public object?[]? UpdateWithArgumentArray() => LuaBehaivourExtensions.CallFunc(_game, "Update", new object?[] { _game });

    [Benchmark]
    public bool UpdateTyped() => LuaBehaivourExtensions.CallFunc(_game, "Update", _game);

    [Benchmark]
    public bool AbsentFunction() => LuaBehaivourExtensions.CallFunc(_game, "OnBackKey", _game);
}
