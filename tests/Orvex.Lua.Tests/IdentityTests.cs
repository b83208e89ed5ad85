/*
 * Checks how long host objects, their Lua proxies and the host's handles on Lua values live, and
 * that identity holds meanwhile. HostObjectCount and weak references show what the host side still
 * keeps, while Lua tables with weak values show what Lua still keeps. Two collectors are involved,
 * so the order of the collection calls is part of each test. Handles may be dropped on any thread,
 * but their Lua values are released on the owner thread.
 */
using System.Runtime.CompilerServices;
using Orvex.Lua.Tests.Fixtures;

namespace Orvex.Lua.Tests;

public sealed class IdentityTests : LuaTest
{
    [Fact]
    public void The_same_host_object_is_the_same_Lua_value_while_it_lives()
    {
        var counter = new Counter();
        Lua.SetGlobal("a", counter);
        Lua.SetGlobal("b", counter);
        // rawequal bypasses any __eq metamethod, so true means one and the same Lua value.
        Assert.Equal(new object?[] { true, true }, Lua.DoString("return rawequal(a, b), rawequal(a:Self(), b)", "test"));
    }

    /// <summary>
    /// Lua has to let go first: the global is cleared and collected until the environment counts no
    /// host objects. Only then can the .NET collection free the counter.
    /// </summary>
    [Fact]
    public void Lua_releases_a_host_object_once_its_proxy_is_collected()
    {
        WeakReference weak = PushAndForget();
        Lua.DoString("held = nil", "test");
        Lua.CollectGarbage();
        Lua.CollectGarbage();
        Assert.Equal(0, Lua.HostObjectCount);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(weak.IsAlive);
    }

    [Fact]
    public void A_host_object_Lua_still_holds_stays_alive_and_keeps_its_proxy()
    {
        WeakReference weak = PushAndForget();
        Lua.DoString("marker = tostring(held)", "test");
        Lua.CollectGarbage();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.True(weak.IsAlive);
        Assert.Equal(1, Lua.HostObjectCount);
        // The text taken before the collections serves as the proxy's identity; a replaced proxy
        // would be expected to print differently.
        Assert.Equal(true, Run("return tostring(held) == marker"));
    }

    /// <summary>
    /// The local variable keeps the counter alive while its proxy goes. The second push must make a
    /// proxy that works, 3 + 1 = 4, and leave a count of 1, not 2.
    /// </summary>
    [Fact]
    public void A_host_object_pushed_again_after_its_proxy_was_collected_gets_a_working_new_one()
    {
        var counter = new Counter(3);
        Lua.SetGlobal("held", counter);
        Lua.DoString("held = nil collectgarbage() collectgarbage()", "test");
        Lua.SetGlobal("held", counter);
        Assert.Equal(4L, Run("return held:Add(held.Value, 1)"));
        Assert.Equal(1, Lua.HostObjectCount);
    }

    [Fact]
    public void Disposing_a_handle_lets_Lua_collect_the_value()
    {
        // With mode 'v' the entry does not keep its value alive, so it vanishes once nothing else
        // refers to the table. The handle is the last such reference until Dispose.
        Lua.DoString("weak = setmetatable({}, {__mode = 'v'}) weak[1] = {}", "test");
        LuaTable table = (LuaTable)Run("return weak[1]")!;
        Lua.CollectGarbage();
        Assert.Equal(true, Run("return weak[1] ~= nil"));
        table.Dispose();
        Lua.CollectGarbage();
        Assert.Equal(true, Run("return weak[1] == nil"));
    }

    [Fact]
    public void A_forgotten_handle_is_released_on_the_owner_thread_after_it_is_finalized()
    {
        Lua.DoString("weak = setmetatable({}, {__mode = 'v'}) weak[1] = function() end", "test");
        ForgetHandle();
        GC.Collect();
        // The finalizer has to finish first, because CollectGarbage on this thread can only
        // release handles already reported as lost.
        GC.WaitForPendingFinalizers();
        Lua.CollectGarbage();
        Assert.Equal(true, Run("return weak[1] == nil"));
    }

    [Fact]
    public void A_handle_disposed_on_another_thread_is_released_later_without_touching_the_state()
    {
        Lua.DoString("weak = setmetatable({}, {__mode = 'v'}) weak[1] = {}", "test");
        LuaTable table = (LuaTable)Run("return weak[1]")!;
        // Dispose must not touch the Lua state from this thread, so the value goes away only with
        // the later collections on the owner thread.
        var thread = new Thread(table.Dispose);
        thread.Start();
        thread.Join();
        Lua.CollectGarbage();
        Lua.CollectGarbage();
        Assert.Equal(true, Run("return weak[1] == nil"));
    }

    [Fact]
    public void Using_a_handle_on_another_thread_throws()
    {
        var table = Lua.CreateTable();
        Exception? error = null;
        var thread = new Thread(() => error = Record.Exception(() => table.Get("x")));
        thread.Start();
        thread.Join();
        Assert.IsType<LuaThreadException>(error);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    [Fact]
    public void Each_proxy_reaches_its_own_object_after_many_others_were_collected()
    {
        // Dropping the odd indexes leaves 150 counters; refilling every third index creates 50 new
        // ones, at 1, 7, 13 up to 295. A proxy tied to the wrong object shows a Value other than
        // its index, and the script then returns that index instead of true.
        Assert.Equal(true, Run("""
            local all = {}
            for i = 1, 300 do all[i] = Tests.Counter.Make(i) end
            for i = 1, 300, 2 do all[i] = nil end
            collectgarbage() collectgarbage()
            for i = 1, 300, 3 do all[i] = all[i] or Tests.Counter.Make(i) end
            for round = 1, 2 do
              for i = 300, 1, -1 do
                local c = all[i]
                if c and (c.Value ~= i or c:Add(c.Value, 0) ~= i) then return i end
              end
            end
            return true
            """));
    }

    private WeakReference PushAndForget()
    {
        var counter = new Counter();
        Lua.SetGlobal("held", counter);
        return new WeakReference(counter);
    }

    /// <summary>
    /// Without inlining, the handle's reference stays out of the caller's frame, where it could
    /// keep the handle from being finalized.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ForgetHandle() => _ = Run("return weak[1]");
}
