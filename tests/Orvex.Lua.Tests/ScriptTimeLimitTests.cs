/*
 * Checks that a script running past ScriptTimeLimit is stopped with a Lua error, and that the
 * environment stays usable afterwards. The constructor sets a limit of 200 ms for each test case
 * and puts a Counter into c, so that some loops can spend their time in host calls. Tests that
 * need more time, or must not be stopped, set the limit to null first. The last test measures
 * memory and not time.
 */
using Orvex.Lua.Tests.Fixtures;

namespace Orvex.Lua.Tests;

public sealed class ScriptTimeLimitTests : LuaTest
{
    public ScriptTimeLimitTests()
    {
        Lua.SetGlobal("c", new Counter());
        Lua.ScriptTimeLimit = TimeSpan.FromMilliseconds(200);
    }

    /// <summary>
    /// The rows try to outlast the stop by catching it with pcall or by looping inside a coroutine.
    /// With coroutine.wrap the error gains the position of the caller in front, hence "Loop:2:
    /// Loop:1:". The row with error(e, 0) passes the message on without adding a position, so it
    /// keeps "Loop:1:".
    /// </summary>
    [Theory]
    [InlineData("while true do end", "Loop:1:")]
    [InlineData("local n = 0\nwhile true do n = n + 1 end", "Loop:2:")]
    [InlineData("while true do pcall(function() while true do end end) end", "Loop:1:")]
    [InlineData("local co = coroutine.wrap(function() while true do end end)\nco()", "Loop:2: Loop:1:")]
    [InlineData("local co = coroutine.create(function() while true do end end)\nlocal ok, e = coroutine.resume(co)\nerror(e, 0)", "Loop:1:")]
    [InlineData("local function spin() while true do c:Add(1, 2) end end\nspin()", "Loop:1:")]
    [InlineData("local function spin() while true do pcall(c.Fail, c, 'x') end end\nspin()", "Loop:1:")]
    public void A_runaway_script_is_stopped_with_a_Lua_error_its_line_and_traceback(string chunk, string where)
    {
        var error = Assert.Throws<LuaScriptException>(() => Lua.DoString(chunk, "Loop"));
        // The 0.2 s in the message is the 200 ms set in the constructor.
        Assert.Contains("the script ran longer than 0.2 s in one call from the host and was stopped", error.Message);
        Assert.StartsWith(where, error.Message);
        Assert.StartsWith("stack traceback:", error.LuaTraceback);
        Assert.Contains("Loop:", error.LuaTraceback);
        Assert.DoesNotContain("watchdog", error.LuaTraceback);
    }

    [Fact]
    public void After_a_stop_the_environment_works_and_the_limit_still_holds()
    {
        Assert.Throws<LuaScriptException>(() => Lua.DoString("while true do end", "Loop"));
        // After the stop an ordinary call works, a host error keeps its own message, and a second
        // endless loop is stopped too. The limit also covers a function invoked through its
        // handle, not just DoString.
        Assert.Equal(3L, Run("return c:Add(1, 2)"));
        Assert.Equal("direct", Assert.Throws<LuaScriptException>(() => Lua.DoString("c:Fail('direct')", "Fail")).Message);
        Assert.Throws<LuaScriptException>(() => Lua.DoString("while true do end", "Loop"));
        var function = (LuaFunction)Run("return function() while true do end end")!;
        Assert.Contains("ran longer than", Assert.Throws<LuaScriptException>(() => function.Invoke()).Message);
    }

    [Fact]
    public void A_host_error_while_the_limit_is_on_keeps_its_message()
    {
        Assert.Equal(new object?[] { false, "direct", 3L }, Lua.DoString("local ok, e = pcall(c.Fail, c, 'direct') return ok, e, c:Add(1, 2)", "test"));
    }

    [Fact]
    public void Each_call_from_the_host_gets_the_whole_time_and_no_limit_means_none()
    {
        // Each step spins for 0.05 s. Eight of them take 0.4 s, twice the limit, so the loop
        // passes only if the time starts afresh with each Invoke.
        var step = (LuaFunction)Run("return function() local t = os.clock() while os.clock() - t < 0.05 do end end")!;
        for (int i = 0; i < 8; i++)
        {
            step.Invoke();
        }
        Lua.ScriptTimeLimit = null;
        // One call of 0.4 s would break the former limit of 0.2 s; it finishes because null
        // switches the limit off.
        Assert.Equal(true, Run("local t = os.clock() while os.clock() - t < 0.4 do end return true"));
    }

    /// <summary>
    /// Zero is refused like a negative value and does not mean "no limit"; null is the value for
    /// that.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void A_limit_must_be_positive(int milliseconds)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Lua.ScriptTimeLimit = TimeSpan.FromMilliseconds(milliseconds));
    }

    [Fact]
    public void Memory_use_follows_what_scripts_keep()
    {
        Lua.ScriptTimeLimit = null;
        long before = Lua.MemoryUse;
        // The table is a global, so it outlives the chunk and still counts when the memory is
        // read.
        Lua.DoString("big = {} for i = 1, 100000 do big[i] = i end", "test");
        long grown = Lua.MemoryUse;
        Lua.DoString("big = nil", "test");
        // Clearing the global only makes the table unreachable; the collection has to run before
        // the next reading for the drop to show.
        Lua.CollectGarbage();
        // The margin of 1,000,000 bytes asks for about 10 bytes for each of the 100,000 entries.
        Assert.True(grown > before + 1_000_000, $"{before} -> {grown}");
        Assert.True(Lua.MemoryUse < grown - 1_000_000, $"{grown} -> {Lua.MemoryUse}");
    }
}
