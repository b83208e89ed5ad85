/*
 * Checks how functions cross between Lua and .NET: Lua functions as delegates, event handlers and
 * listeners, and .NET delegates called from Lua. Most tests run a Lua chunk against the global c,
 * a Counter, or the static Listeners, and compare the returned values. Much rests on identity:
 * converting one function twice must give equal delegates, or removing a listener would not find
 * it.
 */
using Orvex.Lua.Tests.Fixtures;

namespace Orvex.Lua.Tests;

public sealed class CallbackTests : LuaTest
{
    public CallbackTests()
    {
        Lua.SetGlobal("c", new Counter());
        // Listeners is static and outlives a test, so entries left by an earlier one would upset
        // the counts.
        Listeners.Clear();
    }

    [Fact]
    public void Lua_functions_become_actions_functions_and_declared_delegate_types()
    {
        // Lua integers come back as long, hence 42L for 21 doubled. Each calls its function with
        // 1, 2 and 3, and Test answers whether 5 is above 0.
        Assert.Equal(new object?[] { 42L, "1,2,3", true }, Lua.DoString("""
            local seen = {}
            c:Each(3, function(i) seen[#seen + 1] = i end)
            return c:Apply(function(x) return x * 2 end, 21), table.concat(seen, ','), c:Test(function(v) return v > 0 end, 5)
            """, "test"));
    }

    /// <summary>
    /// In Lua only nil and false count as false, so 0, an empty string and an empty table are true.
    /// In the last case the second result is ignored.
    /// </summary>
    [Theory]
    [InlineData("nil", false)]
    [InlineData("false", false)]
    [InlineData("true", true)]
    [InlineData("0", true)]
    [InlineData("''", true)]
    [InlineData("{}", true)]
    [InlineData("false, true", false)]
    public void A_bool_answer_is_the_Lua_truth_of_the_first_result(string returned, bool expected)
    {
        Assert.Equal(expected, Run($"return c:Test(function() return {returned} end, 1)"));
    }

    [Fact]
    public void A_function_returning_nothing_answers_false()
    {
        Assert.Equal(false, Run("return c:Test(function() end, 1)"));
    }

    [Fact]
    public void The_same_function_gives_an_equal_delegate_so_a_listener_can_be_removed()
    {
        // Add and Remove each convert the function anew, so the removal works only if both
        // delegates are equal. The first two Fire calls make hits 2; the third comes after the
        // removal and adds nothing.
        Assert.Equal(new object?[] { 1L, 2L, 0L }, Lua.DoString("""
            local hits = 0
            local function listener() hits = hits + 1 end
            Tests.Listeners.Add(listener)
            Tests.Listeners.Fire()
            local added = Tests.Listeners.Count
            Tests.Listeners.Fire()
            Tests.Listeners.Remove(listener)
            Tests.Listeners.Fire()
            return added, hits, Tests.Listeners.Count
            """, "test"));
    }

    [Fact]
    public void Different_functions_are_different_listeners_and_a_duplicate_is_refused()
    {
        // pcall turns the error into false and its message, which follow the count of 2. The text
        // is compared letter for letter.
        Assert.Equal(new object?[] { 2L, false, "Duplicated set listner" }, Lua.DoString("""
            local a, b = function() end, function() end
            Tests.Listeners.Add(a)
            Tests.Listeners.Add(b)
            return Tests.Listeners.Count, pcall(Tests.Listeners.Add, a)
            """, "test"));
    }

    [Fact]
    public void Host_conversions_of_one_function_to_one_delegate_type_are_the_same_delegate()
    {
        var function = (LuaFunction)Run("return function(x) return x end")!;
        using var again = (LuaFunction)Lua.GetGlobal("print")!;
        Assert.Same(function.ToDelegate<Func<int, int>>(), function.ToDelegate<Func<int, int>>());
        // Delegates are kept apart by type as well as by function: the same function as Func<long,
        // long> is another object, and print as Func<int, int> is not equal.
        Assert.NotSame((Delegate)function.ToDelegate<Func<int, int>>(), function.ToDelegate<Func<long, long>>());
        Assert.NotEqual((Delegate)function.ToDelegate<Func<int, int>>(), again.ToDelegate<Func<int, int>>());
    }

    [Fact]
    public void Events_take_and_release_Lua_handlers()
    {
        // The third Increment comes after the handler is removed, so Value reaches 3 while only 1
        // and 2 were seen.
        Assert.Equal(new object?[] { "1,2", 3L }, Lua.DoString("""
            local seen = {}
            local function changed(v) seen[#seen + 1] = v end
            c.Changed:Add(changed)
            c:Increment()
            c:Increment()
            c.Changed:Remove(changed)
            c:Increment()
            return table.concat(seen, ','), c.Value
            """, "test"));
    }

    [Fact]
    public void A_delegate_made_from_Lua_goes_back_to_Lua_as_the_same_function()
    {
        // The comparison back == f runs in Lua, so reading OnText has to return the very function
        // that was stored, not a wrapper that calls it.
        Assert.Equal(new object?[] { true, "hi" }, Lua.DoString("""
            local got
            local function f(text) got = text end
            c.OnText = f
            local back = c.OnText
            back('hi')
            return back == f, got
            """, "test"));
    }

    [Fact]
    public void A_host_delegate_can_be_called_from_Lua()
    {
        var counter = new Counter();
        string? got = null;
        counter.OnText = text => got = text;
        Lua.SetGlobal("c", counter);
        Lua.DoString("c.OnText('from lua')", "test");
        Assert.Equal("from lua", got);
    }

    [Fact]
    public void Calling_a_Lua_callback_from_another_thread_fails_clearly_and_leaves_the_state_intact()
    {
        var function = (LuaFunction)Run("return function(x) return x + 1 end")!;
        // The delegate is made on the thread that owns the state; only the call comes from another
        // one.
        Func<int, int> callback = function.ToDelegate<Func<int, int>>();
        Exception? error = null;
        // The exception is caught inside the thread, since one that escaped would end the whole
        // test process. Join makes sure that error is set before it is read.
        var thread = new Thread(() => error = Record.Exception(() => callback(1)));
        thread.Start();
        thread.Join();
        var wrongThread = Assert.IsType<LuaThreadException>(error);
        Assert.Equal(Lua.OwnerThreadId, wrongThread.OwnerThreadId);
        Assert.Contains("can only be entered on its own thread", wrongThread.Message);
        // The same delegate still works on its own thread, which shows that the refused call did
        // not disturb the state.
        Assert.Equal(2, callback(1));
    }
}
