/*
 * Checks LuaTable.TryInvoke, which calls the function in a named field of a table and answers
 * whether there was one to call. Table runs a chunk behind the Recorder prelude, whose record
 * function stores its arguments in the global calls; LastCall and CallCount read that global
 * afterwards through further chunks. Many tests also compare the height of the Lua stack before
 * and after, since a value left behind would pile up with each call.
 */
using Orvex.Lua.Native;
using Orvex.Lua.Tests.Fixtures;

namespace Orvex.Lua.Tests;

public sealed class TryInvokeTests : LuaTest
{
    // Every call records its arguments, so a test sees both that the call happened and what it got.
    const string Recorder = """
        calls = {}
        local function record(...) calls[#calls + 1] = table.pack(...) end
        """;

    /// <summary>
    /// The number of values on the current Lua stack. Tests read it before the calls and expect the
    /// same number after them, whether a call succeeded, failed or did not happen.
    /// </summary>
    int StackTop => LuaNative.lua_gettop(Lua.CurrentState);

    LuaTable Table(string chunk) => (LuaTable)Run(Recorder + "\n" + chunk)!;

    /// <summary>
    /// The n set by table.pack counts nil arguments too, so it tells "no argument" from "a nil
    /// argument". Arguments after the second show only in that count.
    /// </summary>
    object?[] LastCall() => Lua.DoString("local c = calls[#calls] return c.n, c[1], c[2]", "test");

    long CallCount => (long)Run("return #calls")!;

    [Fact]
    public void The_field_s_function_gets_the_arguments_given_and_nothing_else()
    {
        using var game = Table("return { Update = record }");
        var counter = new Counter(7);
        int top = StackTop;

        // The table is not passed as self: without further arguments the function receives none,
        // and n is 0. A caller who wants self passes the table explicitly, as in the third call.
        Assert.True(game.TryInvoke("Update"));
        Assert.Equal(new object?[] { 0L, null, null }, LastCall());
        Assert.True(game.TryInvoke("Update", 2.5));
        Assert.Equal(new object?[] { 1L, 2.5, null }, LastCall());
        Assert.True(game.TryInvoke("Update", game, counter));
        Assert.Equal(new object?[] { 2L, game, counter }, LastCall());
        Assert.True(game.TryInvoke("Update", true, "back"));
        Assert.Equal(new object?[] { 2L, true, "back" }, LastCall());

        Assert.Equal(4L, CallCount);
        Assert.Equal(top, StackTop);
    }

    /// <summary>
    /// A table with __call is callable in Lua but is no function, so it gets false like the other
    /// rows. The string 'Update' is not looked up as a name either.
    /// </summary>
    [Theory]
    [InlineData("nil")]
    [InlineData("false")]
    [InlineData("42")]
    [InlineData("'Update'")]
    [InlineData("{}")]
    [InlineData("setmetatable({}, { __call = record })")]
    public void A_field_that_is_absent_or_no_function_calls_nothing_and_answers_false(string value)
    {
        using var game = Table($"return {{ Update = {value} }}");
        int top = StackTop;

        Assert.False(game.TryInvoke("Update"));
        Assert.False(game.TryInvoke("Update", 1));
        Assert.False(game.TryInvoke("Update", game, 2));

        Assert.Equal(0L, CallCount);
        Assert.Equal(top, StackTop);
    }

    [Fact]
    public void Each_call_reads_the_field_anew_so_a_replaced_or_removed_function_is_heard_at_once()
    {
        // The first call replaces its own field, so the second must reach the new function. A
        // handle kept from the first lookup would record 'first' again.
        using var game = Table("""
            local Game = {}
            function Game:Update() record('first') self.Update = function(self, n) record('second', n) end end
            return Game
            """);

        Assert.True(game.TryInvoke("Update", game));
        Assert.Equal(new object?[] { 1L, "first", null }, LastCall());
        Assert.True(game.TryInvoke("Update", game, 5));
        Assert.Equal(new object?[] { 2L, "second", 5L }, LastCall());

        // Setting null removes the field, so the next call finds nothing and the count stays at 2.
        game.Set("Update", null);
        Assert.False(game.TryInvoke("Update", game));
        Assert.Equal(2L, CallCount);
    }

    [Fact]
    public void A_Lua_error_comes_back_with_its_message_and_stack_and_the_environment_goes_on()
    {
        using var game = (LuaTable)Run("""
            local Game = {}
            function Game:Update()
              error('update broke')
            end
            return Game
            """)!;
        int top = StackTop;

        var error = Assert.Throws<LuaScriptException>(() => game.TryInvoke("Update", game));

        Assert.Equal("test:3: update broke", error.Message);
        Assert.Contains("test:3: in", error.LuaTraceback);
        Assert.Equal(top, StackTop);
        Assert.Equal(1L, Run("return 1"));
    }

    [Fact]
    public void A_host_exception_inside_the_call_comes_back_with_the_original_exception()
    {
        Lua.SetGlobal("c", new Counter());
        using var game = (LuaTable)Run("return { Update = function(self, why) c:Fail(why) end }")!;

        var error = Assert.Throws<LuaScriptException>(() => game.TryInvoke("Update", game, "broken"));

        // The message is the exception's own, without a Lua position in front, and the exception
        // thrown by Fail is kept as InnerException.
        Assert.Equal("broken", error.Message);
        Assert.IsType<InvalidOperationException>(error.InnerException);
    }

    /// <summary>
    /// The field is looked up with metamethods: through an __index table, an __index function, and
    /// a chain of both.
    /// </summary>
    [Theory]
    [InlineData("setmetatable({}, { __index = { Update = record } })")]
    [InlineData("setmetatable({}, { __index = function(t, k) if k == 'Update' then return record end end })")]
    [InlineData("setmetatable({}, { __index = setmetatable({}, { __index = function(t, k) return k == 'Update' and record or nil end }) })")]
    public void A_function_found_through_the_metatable_is_called(string chunk)
    {
        using var game = Table($"return {chunk}");
        int top = StackTop;

        Assert.True(game.TryInvoke("Update", game, 3));
        Assert.Equal(new object?[] { 2L, game, 3L }, LastCall());
        // Here the lookup ends in nil, so the answer is false, as for a field that is plainly
        // absent.
        Assert.False(game.TryInvoke("OnBackKey", game));

        Assert.Equal(1L, CallCount);
        Assert.Equal(top, StackTop);
    }

    [Fact]
    public void An_error_raised_while_the_metatable_looks_the_field_up_comes_back_and_calls_nothing()
    {
        using var game = Table("return setmetatable({}, { __index = function(t, k) error('no ' .. k) end })");
        int top = StackTop;

        Assert.Equal("test:3: no Update", Assert.Throws<LuaScriptException>(() => game.TryInvoke("Update", 1)).Message);

        Assert.Equal(0L, CallCount);
        Assert.Equal(top, StackTop);
    }

    [Fact]
    public void A_disposed_table_is_refused()
    {
        var game = Table("return { Update = record }");
        game.Dispose();

        Assert.Throws<ObjectDisposedException>(() => game.TryInvoke("Update"));
    }
}
