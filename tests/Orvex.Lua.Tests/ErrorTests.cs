/*
 * Checks that errors cross between host and Lua in both directions with their message, position
 * and cause. The constructor puts a Counter in the global c, whose Fail method is the source of
 * host exceptions. Scripts either catch the error with pcall, which returns false and the message,
 * or let it leave DoString as a LuaScriptException. Chunk names passed to DoString reappear in
 * messages and tracebacks, so renaming a chunk or moving a line in a script changes the expected
 * text.
 */
using Orvex.Lua.Tests.Fixtures;

namespace Orvex.Lua.Tests;

public sealed class ErrorTests : LuaTest
{
    public ErrorTests()
    {
        Lua.SetGlobal("c", new Counter());
    }

    /// <summary>
    /// The cases vary where the call stands: directly under pcall, as a statement, in tail
    /// position, with its result used, in a coroutine, inside the table.sort callback and in a loop
    /// body. The result must be exactly false and the bare message, with no chunk position in
    /// front.
    /// </summary>
    [Theory]
    [InlineData("return pcall(c.Fail, c, 'direct')")]
    [InlineData("return pcall(function() c:Fail('direct') end)")]
    [InlineData("return pcall(function() return c:Fail('direct') end)")]
    [InlineData("return pcall(function() local x = c:Fail('direct') return x end)")]
    [InlineData("return coroutine.resume(coroutine.create(function() c:Fail('direct') end))")]
    [InlineData("return pcall(table.sort, {3, 1, 2}, function(a, b) c:Fail('direct') end)")]
    [InlineData("return pcall(function() for _ in pairs({1}) do c:Fail('direct') end end)")]
    public void A_host_exception_is_a_Lua_error_with_the_host_message_wherever_the_call_stands(string chunk)
    {
        Assert.Equal(new object?[] { false, "direct" }, Lua.DoString(chunk, "test"));
    }

    /// <summary>
    /// Index 2 of each packed pcall result is the message. Level 0 keeps error from adding a
    /// position, so 'two' must come back unchanged and not be mixed up with the host error before
    /// it.
    /// </summary>
    [Fact]
    public void After_a_caught_host_error_the_script_goes_on_and_the_next_error_is_its_own()
    {
        var results = Lua.DoString("""
            local first = { pcall(c.Fail, c, 'one') }
            local value = c:Add(1, 2)
            local second = { pcall(error, 'two', 0) }
            local third = { pcall(c.Fail, c, 'three') }
            return first[2], value, second[2], third[2]
            """, "test");
        Assert.Equal(new object?[] { "one", 3L, "two", "three" }, results);
    }

    /// <summary>
    /// The hook is compared by identity, so the same function and its count of 1000 must both be in
    /// place after Fail. The script removes the hook before it returns.
    /// </summary>
    [Fact]
    public void A_debug_hook_set_by_the_script_survives_a_host_error()
    {
        Assert.Equal(new object?[] { "count", 1000L }, Lua.DoString("""
            local hooked = function() end
            debug.sethook(hooked, '', 1000)
            pcall(c.Fail, c, 'x')
            local f, mask, count = debug.gethook()
            debug.sethook()
            return f == hooked and 'count' or 'lost', count
            """, "test"));
    }

    [Fact]
    public void Uncaught_host_errors_reach_the_host_with_the_message_the_original_exception_and_the_Lua_stack()
    {
        var error = Assert.Throws<LuaScriptException>(() => Lua.DoString("local function deep()\n  c:Fail('broken')\nend\ndeep()", "Game"));
        Assert.Equal("broken", error.Message);
        Assert.IsType<InvalidOperationException>(error.InnerException);
        Assert.NotNull(error.LuaTraceback);
        Assert.StartsWith("stack traceback:", error.LuaTraceback);
        Assert.Contains("Game:2: in", error.LuaTraceback);
        Assert.Contains("Game:4: in", error.LuaTraceback);
        Assert.DoesNotContain("orvex bridge", error.LuaTraceback);
    }

    [Fact]
    public void Lua_errors_carry_the_chunk_name_and_line()
    {
        var error = Assert.Throws<LuaScriptException>(() => Lua.DoString("local a = 1\nlocal b = nil + a", "UI/Shop/Shop"));
        Assert.Equal("UI/Shop/Shop:2: attempt to perform arithmetic on a nil value", error.LuaMessage);
        Assert.Contains("UI/Shop/Shop:2:", error.LuaTraceback);
    }

    [Fact]
    public void Compile_errors_carry_the_chunk_name_and_line()
    {
        var error = Assert.Throws<LuaScriptException>(() => Lua.DoString("local x = \n\n)", "Init"));
        Assert.StartsWith("Init:3: unexpected symbol near ')'", error.LuaMessage);
        // Nothing has run when compiling fails, so there is no Lua stack to report.
        Assert.Null(error.LuaTraceback);
    }

    /// <summary>
    /// A table without text of its own gets a fixed description, a number becomes its digits, and
    /// level 0 leaves the string without a position.
    /// </summary>
    [Theory]
    [InlineData("error({})", "(error object is a table value)")]
    [InlineData("error(42)", "42")]
    [InlineData("error('plain', 0)", "plain")]
    public void Any_error_value_becomes_a_message(string chunk, string message)
    {
        Assert.Equal(message, Assert.Throws<LuaScriptException>(() => Lua.DoString(chunk, "test")).Message);
    }

    [Fact]
    public void A_Lua_error_inside_a_callback_surfaces_in_the_host_code_that_called_it()
    {
        // The delegate made from the Lua function is called by Apply, so the exception passes
        // through ordinary host code before it reaches the assertion.
        var apply = (LuaFunction)Run("return function(x) error('callback failed: ' .. x) end")!;
        Func<int, int> callback = apply.ToDelegate<Func<int, int>>();
        var error = Assert.Throws<LuaScriptException>(() => new Counter().Apply(callback, 7));
        Assert.Equal("test:1: callback failed: 7", error.Message);
        Assert.Contains("stack traceback:", error.LuaTraceback);
    }

    /// <summary>
    /// The error leaves the Lua callback as a LuaScriptException inside Apply, turns into a Lua
    /// error again and finally leaves DoString. The position outer:1: is still there only once, and
    /// the first exception is kept as InnerException.
    /// </summary>
    [Fact]
    public void A_callback_error_inside_a_bound_call_travels_back_to_Lua_and_out_again()
    {
        var error = Assert.Throws<LuaScriptException>(() => Lua.DoString("c:Apply(function(x) error('inner ' .. x) end, 5)", "outer"));
        Assert.Equal("outer:1: inner 5", error.Message);
        Assert.IsType<LuaScriptException>(error.InnerException);
        Assert.Equal(new object?[] { false, "outer:1: inner 6" },
            Lua.DoString("return pcall(c.Apply, c, function(x) error('inner ' .. x) end, 6)", "outer"));
    }

    /// <summary>
    /// Each round raises a different message, and a full Lua collection runs every 1000 rounds, 20
    /// in all. The count must miss no error, and Add must still return 4 afterwards.
    /// </summary>
    [Fact]
    public void The_state_stays_usable_under_many_host_errors_while_the_collector_runs()
    {
        var results = Lua.DoString("""
            local caught = 0
            for i = 1, 20000 do
              if not pcall(c.Fail, c, 'x' .. i) then caught = caught + 1 end
              if i % 1000 == 0 then collectgarbage() end
            end
            return caught, c:Add(2, 2)
            """, "test");
        GC.Collect();
        Assert.Equal(new object?[] { 20000L, 4L }, results);
    }
}
