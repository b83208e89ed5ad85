/*
 * Times the same small Lua loops over three ways into the host: the project's own bindings, raw C
 * functions from RawLua, and the KeraLua and NLua libraries. Setup creates three separate Lua
 * states, registers the functions and objects in each, and compiles one loop per call shape. A
 * benchmark then only invokes a ready loop, so compiling is never measured and the single entry
 * into Lua is spread over 1,000 calls.
 */
using BenchmarkDotNet.Attributes;

namespace Orvex.Lua.Benchmarks;

/// <summary>
/// Lua calling the host, 1,000 calls per operation inside one Lua loop: bound members against the floor
/// (a C function registered directly with the Lua API) and against NLua's reflection call. Beside the floor,
/// raw C functions reached the way each bound shape is reached (a method on a table, __index, __newindex) show
/// what Lua alone spends on that shape.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class BridgeCallBenchmarks
{
    /// <summary>
    /// BenchmarkDotNet divides each measured time by this number. It must equal the 1000 written
    /// out in the Lua loops, or the time per call comes out wrong.
    /// </summary>
    private const int Calls = 1000;

    private LuaEnvironment _lua = null!;
    private LuaFunction _floor = null!;
    private LuaFunction _instance = null!;
    private LuaFunction _static = null!;
    private LuaFunction _get = null!;
    private LuaFunction _set = null!;
    private LuaFunction _rawMethod = null!;
    private LuaFunction _rawGet = null!;
    private LuaFunction _rawSet = null!;
    private KeraLua.Lua _kera = null!;
    /// <summary>
    /// Registry key of the loop function in the KeraLua state, not a stack index.
    /// </summary>
    private int _keraLoop;
    private NLua.Lua _nlua = null!;
    private NLua.LuaFunction _nluaInstance = null!;

    [GlobalSetup]
    public void Setup()
    {
        var bindings = new LuaBindings();
        // The Lua loops use these names as text: Bench.Target, Value, Add and Multiply. A rename
        // in BenchTarget must be repeated here and in the loops.
        bindings.Class(typeof(BenchTarget), "Bench.Target").Members("Value", "Add", "Multiply");
        _lua = new LuaEnvironment(bindings);
        _lua.SetGlobal("target", new BenchTarget());
        RawLua.RegisterAdd(_lua.MainState, "rawadd");
        RawLua.RegisterShapes(_lua.MainState, "raw");
        // Copying the global into a local leaves one global lookup per invocation instead of one
        // per call; the other loops do likewise.
        _floor = Loop("local f = rawadd for i = 1, 1000 do f(i, 2) end");
        // The colon passes the table itself as argument 1, so this C function reads its numbers
        // from positions 2 and 3, while rawadd reads 1 and 2.
        _rawMethod = Loop("local o = raw for i = 1, 1000 do o:add(i, 2) end");
        _rawGet = Loop("local o, v = raw for i = 1, 1000 do v = o.Value end");
        // The C __newindex stores the number in a static field and not in the table. "Value"
        // therefore stays absent from the table, and each of the 1,000 assignments reaches the
        // metamethod again, as does each read through __index.
        _rawSet = Loop("local o = raw for i = 1, 1000 do o.Value = i end");
        _instance = Loop("local o = target for i = 1, 1000 do o:Add(i, 2) end");
        _static = Loop("local T = Bench.Target for i = 1, 1000 do T.Multiply(i, 2) end");
        _get = Loop("local o, v = target for i = 1, 1000 do v = o.Value end");
        _set = Loop("local o = target for i = 1, 1000 do o.Value = i end");

        _kera = new KeraLua.Lua();
        RawLua.RegisterKeraLuaAdd(_kera, "keraadd");
        _kera.DoString("return function() local f = keraadd for i = 1, 1000 do f(i, 2) end end");
        // Ref pops the function that DoString left on the stack and keeps it in the registry,
        // where the collector cannot free it.
        _keraLoop = _kera.Ref(KeraLua.LuaRegistry.Index);

        _nlua = new NLua.Lua();
        _nlua["target"] = new BenchTarget();
        _nlua.DoString("function instanceLoop() local o = target for i = 1, 1000 do o:Add(i, 2) end end");
        _nluaInstance = _nlua.GetFunction("instanceLoop");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _lua.Dispose();
        _kera.Dispose();
        _nlua.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls, Description = "floor: raw C function f(i, 2)")]
    public void Floor() => _floor.Invoke();

    [Benchmark(OperationsPerInvoke = Calls, Description = "raw C function as a method o:add(i, 2)")]
    public void RawMethod() => _rawMethod.Invoke();

    [Benchmark(OperationsPerInvoke = Calls, Description = "raw C __index o.Value")]
    public void RawIndex() => _rawGet.Invoke();

    [Benchmark(OperationsPerInvoke = Calls, Description = "raw C __newindex o.Value = i")]
    public void RawNewIndex() => _rawSet.Invoke();

    [Benchmark(OperationsPerInvoke = Calls, Description = "C function on KeraLua's managed API f(i, 2)")]
    public void KeraLuaFunction()
    {
        // Pushes the loop function; PCall pops it again and, with 0 arguments and 0 results,
        // leaves the stack as it was.
        _kera.RawGetInteger(KeraLua.LuaRegistry.Index, _keraLoop);
        _kera.PCall(0, 0, 0);
    }

    [Benchmark(OperationsPerInvoke = Calls, Description = "bound instance o:Add(i, 2)")]
    public void InstanceMethod() => _instance.Invoke();

    [Benchmark(OperationsPerInvoke = Calls, Description = "bound static T.Multiply(i, 2)")]
    public void StaticMethod() => _static.Invoke();

    [Benchmark(OperationsPerInvoke = Calls, Description = "bound property get o.Value")]
    public void PropertyGet() => _get.Invoke();

    [Benchmark(OperationsPerInvoke = Calls, Description = "bound property set o.Value = i")]
    public void PropertySet() => _set.Invoke();

    [Benchmark(OperationsPerInvoke = Calls, Description = "NLua o:Add(i, 2)")]
    public void NLuaInstanceMethod() => _nluaInstance.Call();

    /// <summary>
    /// Runs a chunk that returns the loop as a function and takes that first result. The loop
    /// itself does not run here, only on Invoke.
    /// </summary>
    private LuaFunction Loop(string body) => (LuaFunction)_lua.DoString("return function() " + body + " end", "bench")[0]!;
}
