/*
 * Runs short Lua chunks to check where bound types, statics, fields, enums and extension methods
 * appear to a script. LuaTest gives each test case its own environment with the shared test
 * bindings, and host objects enter it through SetGlobal. The last two tests create their own
 * LuaBindings, because they check the rules of registration itself.
 */
using Orvex.Lua.Tests.Fixtures;

namespace Orvex.Lua.Tests;

public sealed class NamespaceTests : LuaTest
{
    [Fact]
    public void Types_sit_at_their_namespace_path_and_types_without_one_are_plain_globals()
    {
        Assert.Equal(new object?[] { "table", "table", "zorbit" }, Lua.DoString(
            "return type(Tests), type(Tests.Counter), Game.Name", "test"));
    }

    [Fact]
    public void Statics_use_dot_and_instances_use_colon()
    {
        // Shared is static host state that outlives the environment, so it is cleared first; the
        // "s" read at the end can then come only from this script.
        Counter.Shared = "";
        Assert.Equal(new object?[] { 8L, 3L, "value: 8", "s" }, Lua.DoString("""
            local c = Tests.Counter.Make(8)
            Tests.Counter.Shared = 's'
            return c.Value, Tests.Counter.Version(), c:Describe('value: '), Tests.Counter.Shared
            """, "test"));
        Assert.Equal("s", Counter.Shared);
    }

    [Fact]
    public void Fields_read_and_write_like_properties()
    {
        var counter = new Counter();
        Lua.SetGlobal("c", counter);
        Lua.DoString("c.Total = 12", "test");
        Assert.Equal(12, counter.Total);
        // The host field holds the int 12, but a Lua integer comes back as a long, hence 12L.
        Assert.Equal(12L, Run("return c.Total"));
    }

    [Fact]
    public void Enums_are_tables_of_numbers()
    {
        Assert.Equal(new object?[] { 0L, 1L }, Lua.DoString("return Tests.Mode.Async, Tests.Mode.Sync", "test"));
    }

    [Fact]
    public void Extension_methods_are_methods_of_their_first_parameter_type()
    {
        Lua.SetGlobal("c", new Counter(21));
        // Both counters hold 21, so Doubled gives 42 on the derived type as well. The string
        // literal stands in parentheses because Lua's grammar needs them before a method call.
        Assert.Equal(new object?[] { 42L, 42L, 12L }, Lua.DoString(
            "local s = Tests.SpecialCounter.New() s.Value = 21 return c:Doubled(), s:Doubled(), ('12'):ToInt32()", "test"));
    }

    [Fact]
    public void Bindings_cannot_change_once_an_environment_uses_them()
    {
        var bindings = new LuaBindings();
        using var lua = new LuaEnvironment(bindings);
        Assert.Throws<InvalidOperationException>(() => bindings.Class(typeof(Counter)));
    }

    [Fact]
    public void Listing_a_member_that_does_not_exist_fails_at_once()
    {
        // The exception comes from Members itself, before an environment exists.
        var error = Assert.Throws<ArgumentException>(() => new LuaBindings().Class(typeof(Counter)).Members("Nothing"));
        Assert.Contains("Nothing", error.Message);
    }
}
