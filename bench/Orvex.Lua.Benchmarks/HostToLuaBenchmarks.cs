/*
 * Measures the cost of entering Lua from the host, using an identity function so that almost
 * nothing is spent in Lua itself. Setup loads that function into three separate states and keeps a
 * handle to each: a LuaFunction and a delegate made from it, a KeraLua registry key, and an NLua
 * function. The benchmarks each make one call per operation and pass the next value of a shared
 * counter.
 */
using BenchmarkDotNet.Attributes;

namespace Orvex.Lua.Benchmarks;

/// <summary>
/// The host calling a Lua function with one integer and reading its integer result: the bridge's function
/// handle and a delegate made from the function, against a raw KeraLua protected call and NLua.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class HostToLuaBenchmarks
{
    private LuaEnvironment _lua = null!;
    private LuaFunction _function = null!;
    private Func<int, int> _delegate = null!;
    private KeraLua.Lua _kera = null!;
    private int _keraFunction;
    private NLua.Lua _nlua = null!;
    private NLua.LuaFunction _nluaFunction = null!;
    /// <summary>
    /// Raised before each call, so the argument changes from call to call.
    /// </summary>
    private int _i;

    [GlobalSetup]
    public void Setup()
    {
        const string identity = "return function(x) return x end";
        _lua = new LuaEnvironment();
        _function = (LuaFunction)_lua.DoString(identity, "bench")[0]!;
        _delegate = _function.ToDelegate<Func<int, int>>();

        _kera = new KeraLua.Lua();
        _kera.DoString(identity);
        _keraFunction = _kera.Ref(KeraLua.LuaRegistry.Index);

        _nlua = new NLua.Lua();
        // Defined as a global here, because GetFunction finds it by name.
        _nlua.DoString("function identity(x) return x end");
        _nluaFunction = _nlua.GetFunction("identity");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _lua.Dispose();
        _kera.Dispose();
        _nlua.Dispose();
    }

    [Benchmark(Baseline = true, Description = "raw KeraLua pcall f(i)")]
    public long RawPCall()
    {
        // Stack steps: push the function, push the argument, then PCall removes both and leaves
        // one result at -1.
        _kera.RawGetInteger(KeraLua.LuaRegistry.Index, _keraFunction);
        _kera.PushInteger(++_i);
        _kera.PCall(1, 1, 0);
        long result = _kera.ToInteger(-1);
        // Without this pop, each call would leave its result behind and the Lua stack would keep
        // growing.
        _kera.Pop(1);
        return result;
    }

    [Benchmark(Description = "LuaFunction.Evaluate<int, int>(i)")]
    public int Evaluate() => _function.Evaluate<int, int>(++_i);

    /// <summary>
    /// Passes the argument but reads no result, unlike Evaluate.
    /// </summary>
    [Benchmark(Description = "LuaFunction.Invoke<int>(i)")]
    public void Invoke() => _function.Invoke(++_i);

    [Benchmark(Description = "Func<int, int> from a Lua function")]
    public int Delegate() => _delegate(++_i);

    /// <summary>
    /// The argument travels as an object, so the int is boxed, and the results come back in an
    /// array.
    /// </summary>
    [Benchmark(Description = "NLua LuaFunction.Call(i)")]
    public object[] NLuaCall() => _nluaFunction.Call(++_i);
}
