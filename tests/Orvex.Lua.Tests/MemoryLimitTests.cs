/*
 * Checks that a script going over the environment's memory limit gets a Lua error, that the host
 * is told, and that the environment can be used afterwards. The constructor sets a 32 MiB limit
 * for every test and collects what MemoryLimitReached reports in _refused.
 */
using Orvex.Lua.Tests.Fixtures;

namespace Orvex.Lua.Tests;

public sealed class MemoryLimitTests : LuaTest
{
    const long Limit = 32L << 20;
    readonly List<long> _refused = new();

    public MemoryLimitTests()
    {
        Lua.SetGlobal("c", new Counter());
        Lua.MemoryLimit = Limit;
        Lua.MemoryLimitReached += _refused.Add;
    }

    [Theory]
    [InlineData("local s = 'x' while true do s = s .. s end")]
    [InlineData("local t = {} local i = 0 while true do i = i + 1 t[i] = i end")]
    [InlineData("local t = {} while true do t[#t + 1] = string.rep('y', 1000) .. #t end")]
    [InlineData("local t = {} while true do t[#t + 1] = c:Add(#t, 1) .. string.rep('z', 100) end")]
    public void A_script_that_grows_without_end_fails_with_not_enough_memory_and_the_environment_goes_on(string chunk)
    {
        // The chunks grow in different ways: one doubling string, one large table, many strings,
        // and strings built from host call results.
        var error = Assert.Throws<LuaScriptException>(() => Lua.DoString(chunk, "Grow"));

        Assert.Equal("not enough memory", error.Message);
        // Single also checks that the host was told exactly once.
        Assert.True(Assert.Single(_refused) > 0);
        Assert.InRange(Lua.MemoryUse, 0, Limit);
        Lua.DoString("collectgarbage()", "gc");
        // After a full collection less than 1 MiB is left, so the failed script's data was really
        // given back.
        Assert.InRange(Lua.MemoryUse, 0, 1L << 20);
        Assert.Equal(3L, Run("return c:Add(1, 2)"));
        Assert.Equal(1_000_000L, Run("return #string.rep('w', 1000000)"));
    }

    [Fact]
    public void A_script_can_catch_the_error_itself_and_the_host_is_still_told()
    {
        object? result = Run("""
            local keep = {}
            local ok, err = pcall(function() while true do keep[#keep + 1] = string.rep('k', 4096) .. #keep end end)
            -- Near the limit, host calls still get the memory they need for their own values.
            local sum = c:Add(2, 3)
            keep = nil
            collectgarbage()
            return tostring(ok) .. ' ' .. err .. ' ' .. sum
            """);

        // The message carries no chunk name or line, and 2 + 3 = 5 shows that the host call still
        // worked.
        Assert.Equal("false not enough memory 5", result);
        Assert.Single(_refused);
    }

    [Fact]
    public void Without_a_limit_nothing_is_refused_and_a_limit_must_be_positive()
    {
        Lua.MemoryLimit = null;
        // 64 MiB is twice the limit set in the constructor, so this passes only because null
        // lifted it.
        Assert.Equal(64L << 20, Run("return #string.rep('x', 64 << 20)"));
        Assert.Empty(_refused);
        Assert.Throws<ArgumentOutOfRangeException>(() => Lua.MemoryLimit = 0);
    }
}
