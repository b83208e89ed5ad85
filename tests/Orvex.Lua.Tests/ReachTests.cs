/*
 * Checks the boundary between scripts and the host: what is not listed, is black-listed or hands
 * out reflection must stay out of reach. Most tests run a chunk against the shared test bindings
 * with a Counter in the global c, set by the constructor. Tests that change the bindings first
 * create a separate set and a second environment, because an environment closes the bindings it is
 * built from.
 */
using Orvex.Lua.Tests.Fixtures;

namespace Orvex.Lua.Tests;

/// <summary>What scripts can and cannot reach.</summary>
public sealed class ReachTests : LuaTest
{
    public ReachTests()
    {
        Lua.SetGlobal("c", new Counter());
    }

    /// <summary>
    /// Reading something absent gives nil and raises no error, so a single null covers missing
    /// members, types and globals. Special does exist, but on SpecialCounter, while c is a plain
    /// Counter.
    /// </summary>
    [Theory]
    [InlineData("return c.GetType")]
    [InlineData("return c.GetHashCode")]
    [InlineData("return c.Special")]
    [InlineData("return Tests.Counter.Reflect")]
    [InlineData("return c.Reflect")]
    [InlineData("return c.Total2")]
    [InlineData("return import")]
    [InlineData("return luanet")]
    [InlineData("return Tests.Unlisted")]
    [InlineData("return Orvex")]
    [InlineData("return System")]
    public void Members_and_types_that_are_not_listed_are_absent(string chunk)
    {
        Assert.Null(Run(chunk));
    }

    [Fact]
    public void The_black_listed_overload_of_the_test_bindings_is_gone()
    {
        // The overload without parameters remains and answers "hidden". In the pcall, c is passed
        // as self and not counted, so the message says one argument was given where none is
        // allowed.
        Assert.Equal(new object?[] { "hidden", false, "bad argument #1 to 'Tests.Counter.Secret' (at most 0 arguments expected, got 1)" },
            Lua.DoString("return c:Secret(), pcall(c.Secret, c, 1)", "test"));
    }

    [Fact]
    public void A_black_listed_overload_is_removed_and_the_others_stay()
    {
        var bindings = TestBindings.Create();
        // The third argument names the parameter type of the one overload to remove. It has to
        // come before the environment is created.
        bindings.BlackList("Orvex.Lua.Tests.Fixtures.Counter", "Pick", "System.String");
        using var lua = new LuaEnvironment(bindings);
        lua.SetGlobal("c", new Counter());
        // Passing true fits no overload, which brings out the error text with the candidates. The
        // results are "int", false and that message, so the message is at index 2.
        var result = lua.DoString("return c:Pick(1), pcall(c.Pick, c, true)", "test");
        Assert.Equal("int", result[0]);
        Assert.DoesNotContain("Pick(String)", (string)result[2]!);
    }

    [Fact]
    public void A_black_listed_member_without_parameter_types_is_removed_entirely()
    {
        var bindings = TestBindings.Create();
        bindings.BlackList("Orvex.Lua.Tests.Fixtures.Counter", "Value");
        using var lua = new LuaEnvironment(bindings);
        lua.SetGlobal("c", new Counter());
        // Reading the removed member gives nil, but assigning to it is an error. The parentheses
        // around pcall keep its first result and drop the message.
        Assert.Equal(new object?[] { null, false }, lua.DoString("return c.Value, (pcall(function() c.Value = 1 end))", "test"));
    }

    [Fact]
    public void Binding_a_member_that_hands_out_reflection_is_refused_when_the_environment_starts()
    {
        var bindings = new LuaBindings();
        bindings.Class(typeof(Counter), "Tests.Counter").Members("Reflect");
        // Members accepts Reflect without complaint; the refusal comes when the environment is
        // built. GetType, below, is already refused by Members.
        var error = Assert.Throws<NotSupportedException>(() => new LuaEnvironment(bindings));
        Assert.Contains("System.Type cannot cross into Lua", error.Message);
        Assert.Throws<ArgumentException>(() => new LuaBindings().Class(typeof(Counter)).Members("GetType"));
    }

    [Fact]
    public void Reflection_objects_cannot_be_passed_into_Lua_through_object_values()
    {
        // Stored can hold a Type as well as a string, so the decision depends on the value found
        // at the time of the read. The same member reads normally once it holds "plain".
        var counter = new Counter { Stored = typeof(string) };
        Lua.SetGlobal("c", counter);
        var read = Lua.DoString("return pcall(function() return c.Stored end)", "test");
        Assert.Equal(false, read[0]);
        Assert.Contains("cannot be passed to Lua", (string)read[1]!);
        Assert.Throws<NotSupportedException>(() => Lua.SetGlobal("t", typeof(string)));
        Assert.Throws<NotSupportedException>(() => Lua.SetGlobal("a", typeof(Counter).Assembly));
        counter.Stored = "plain";
        Assert.Equal("plain", Run("return c.Stored"));
    }

    [Fact]
    public void An_unlisted_object_crosses_as_a_token_without_members()
    {
        var unlisted = new Unlisted();
        Lua.SetGlobal("u", unlisted);
        // The object has no readable or assignable members, yet it keeps its identity: passed
        // through Echo it still equals u, and the host gets the same instance back.
        Assert.Equal(new object?[] { null, false, true }, Lua.DoString(
            "return u.Name, (pcall(function() u.Name = 'x' end)), c:Echo(u) == u", "test"));
        Assert.Same(unlisted, Lua.GetGlobal("u"));
    }

    [Fact]
    public void Metatables_of_host_values_are_protected()
    {
        // Scripts get the type's path in place of the metatable, and replacing the metatable
        // raises an error that pcall turns into false.
        Assert.Equal(new object?[] { "Tests.Counter", false }, Lua.DoString(
            "return getmetatable(c), (pcall(setmetatable, c, nil))", "test"));
    }

    [Fact]
    public void Inherited_members_are_reached_and_the_derived_ones_only_on_the_derived_type()
    {
        Lua.SetGlobal("s", new SpecialCounter());
        Assert.Equal(new object?[] { 5L, "special", null }, Lua.DoString("return s:Add(2, 3), s:Special(), c.Special", "test"));
    }
}
