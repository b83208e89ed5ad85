/*
 * Exercises the handles through which the host uses Lua tables and functions, along with host
 * functions registered for Lua and the loading of chunks. Handles are read, written, called and
 * then checked from the other side by a script. Lua integers come back as long, which is why the
 * expected values carry an L. The last tests cover the limits: a handle belongs to one
 * environment, and an environment to one thread.
 */
using System.Text;
using Orvex.Lua.Tests.Fixtures;

namespace Orvex.Lua.Tests;

public sealed class HandleTests : LuaTest
{
    [Fact]
    public void Table_fields_read_write_and_enumerate()
    {
        using var table = (LuaTable)Run("return {10, 20, name = 'shop', f = function() return 1 end}")!;
        table.Set("count", 3);
        table.Set("owner", new Counter(1));
        table.Set(3, "thirty");
        // Setting null removes the key, so name is missing from the enumeration below.
        table.Set("name", null);
        Assert.Equal(3L, table.Length);
        Assert.Equal(20L, table.Get(2));
        Assert.Null(table.Get("name"));
        // A value that is not a function gives null, just like a missing key.
        Assert.Null(table.GetFunction("count"));
        Assert.Null(table.GetFunction("missing"));
        using LuaFunction f = table.GetFunction("f")!;
        Assert.Equal(new object?[] { 1L }, f.Call());
        // Lua enumerates keys in no fixed order, so they are sorted before the comparison.
        Assert.Equal(["1", "2", "3", "count", "f", "owner"],
            table.Select(p => p.Key.ToString()!).Order(StringComparer.Ordinal).ToArray());
        Lua.SetGlobal("t", table);
        Assert.Equal(new object?[] { 3L, "thirty", 1L }, Lua.DoString("return t.count, t[3], t.owner.Value", "test"));
    }

    /// <summary>
    /// The key x is absent, so Set runs __newindex, which stores 'set!' with rawset. RawGet then
    /// shows what is really stored, and Length takes its 99 from __len although the table has no
    /// sequence.
    /// </summary>
    [Fact]
    public void Table_reads_and_writes_go_through_the_metatable()
    {
        using var instance = (LuaTable)Run("""
            local Base = { OnInit = function(self) return 'base' end }
            Base.__index = Base
            local log = {}
            local t = setmetatable({}, { __index = Base, __newindex = function(t, k, v) rawset(t, k, v .. '!') end, __len = function() return 99 end })
            return t
            """)!;
        Assert.NotNull(instance.GetFunction("OnInit"));
        instance.Set("x", "set");
        Assert.Equal("set!", instance.RawGet("x"));
        Assert.Equal(99L, instance.Length);
    }

    [Fact]
    public void An_error_in_a_metamethod_comes_back_as_a_Lua_error()
    {
        using var table = (LuaTable)Run("return setmetatable({}, { __index = function(t, k) error('no ' .. k) end })")!;
        Assert.Equal("test:1: no thing", Assert.Throws<LuaScriptException>(() => table.Get("thing")).Message);
        // A further call shows that the failed read left the state usable.
        Assert.Equal(1L, Run("return 1"));
    }

    [Fact]
    public void Function_handles_take_host_values_and_return_every_result()
    {
        using var f = (LuaFunction)Run("return function(a, b, c) return a + b, c, type(c), nil end")!;
        var counter = new Counter();
        // The host object appears in Lua as a table and returns as the same instance. The trailing
        // nil is kept as null, so there are four results.
        Assert.Equal(new object?[] { 3L, counter, "table", null }, f.Call(1, 2, counter));
    }

    /// <summary>
    /// The last type argument is the result type and the ones before it are the parameters. Missing
    /// arguments arrive as nil, which the script counts as 0. With 3.0 among the arguments the Lua
    /// sum is the float 6.0, which still converts to the int 6.
    /// </summary>
    [Fact]
    public void The_typed_calls_convert_arguments_and_the_first_result()
    {
        using var f = (LuaFunction)Run("return function(a, b, c) last = {a, b, c} return (a or 0) + (b or 0) + (c or 0) end")!;
        Assert.Equal(0, f.Evaluate<int>());
        Assert.Equal(1.5, f.Evaluate<double, double>(1.5));
        Assert.Equal(3L, f.Evaluate<int, int, long>(1, 2));
        Assert.Equal(6, f.Evaluate<int, long, double, int>(1, 2, 3.0));
        f.Invoke(4, 5, 6);
        Assert.Equal(6L, Run("return last[3]"));
        var bad = Assert.Throws<InvalidCastException>(() => ((LuaFunction)Run("return function() return 'x' end")!).Evaluate<int>());
        Assert.Contains("number expected, got string", bad.Message);
    }

    [Fact]
    public void A_registered_host_function_reads_arguments_and_pushes_results_like_require()
    {
        var imported = new Dictionary<string, object?>();
        // Arguments are numbered from 1, and the returned 2 tells Lua how many pushed values are
        // results. The cache holds the table handle of the first call, so the second require
        // pushes the same table and a == b holds.
        Lua.RegisterFunction("require", frame =>
        {
            string name = frame.GetString(1)!;
            if (!imported.TryGetValue(name, out object? value))
            {
                value = frame.Environment.DoString($"return {{ name = '{name}' }}", name).Single();
                imported[name] = value;
            }
            frame.Push(value);
            frame.PushBoolean(true);
            return 2;
        });
        Assert.Equal(new object?[] { "Game", true, true }, Lua.DoString("""
            local a, ok = require('Game')
            local b = require('Game')
            return a.name, ok, a == b
            """, "test"));
    }

    [Fact]
    public void A_host_function_that_throws_raises_a_Lua_error()
    {
        Lua.RegisterFunction("fail", _ => throw new InvalidOperationException("Not exist Lua: Missing"));
        Assert.Equal(new object?[] { false, "Not exist Lua: Missing" }, Lua.DoString("return pcall(fail)", "test"));
    }

    [Fact]
    public void Chunks_run_from_bytes_with_a_byte_order_mark_and_precompiled_chunks_are_refused()
    {
        byte[] text = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("return '你好', 2")];
        Assert.Equal(new object?[] { "你好", 2L }, Lua.DoBytes(text, "bom"));
        // These five bytes are no complete chunk; the beginning alone is enough for the refusal.
        byte[] compiled = [0x1B, (byte)'L', (byte)'u', (byte)'a', 0x54];
        Assert.Contains("attempt to load a binary chunk", Assert.Throws<LuaScriptException>(() => Lua.DoBytes(compiled, "bin")).Message);
    }

    [Fact]
    public void A_chunk_that_returns_nothing_gives_an_empty_list()
    {
        Assert.Empty(Lua.DoString("local x = 1", "test"));
    }

    [Fact]
    public void Handles_of_one_environment_are_refused_by_another()
    {
        using var other = new LuaEnvironment();
        using LuaTable table = Lua.CreateTable();
        Assert.Throws<InvalidOperationException>(() => other.SetGlobal("t", table));
    }

    [Fact]
    public void The_environment_refuses_other_threads()
    {
        Exception? error = null;
        // The exception is caught on the worker, since an unhandled one would end the process.
        // Join makes sure that error is set before it is checked.
        var thread = new Thread(() => error = Record.Exception(() => Lua.DoString("return 1", "test")));
        thread.Start();
        thread.Join();
        Assert.IsType<LuaThreadException>(error);
    }
}
