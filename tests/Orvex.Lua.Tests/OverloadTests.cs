/*
 * Checks how a call from Lua is matched to a C# method when there are overloads, defaults, a
 * params array, or ref and out parameters. The constructor puts a Counter into the global c, and
 * the theories run one call expression each, comparing the result with a text that tells which
 * overload ran or what it received.
 */
using Orvex.Lua.Tests.Fixtures;

namespace Orvex.Lua.Tests;

public sealed class OverloadTests : LuaTest
{
    public OverloadTests()
    {
        Lua.SetGlobal("c", new Counter());
    }

    /// <summary>
    /// Lua's integer and float subtypes separate 1 from 1.5, and '1' stays a string although it
    /// looks like a number. A SpecialCounter has no row of its own and goes to the counter
    /// overload.
    /// </summary>
    [Theory]
    [InlineData("c:Pick(1)", "int")]
    [InlineData("c:Pick(1.5)", "double")]
    [InlineData("c:Pick('1')", "string")]
    [InlineData("c:Pick(1, 2)", "int,int")]
    [InlineData("c:Pick(c)", "counter")]
    [InlineData("c:Pick(Tests.SpecialCounter.New())", "counter")]
    [InlineData("c:Pick(Tests.Vector3.New(1, 2, 3))", "vector3")]
    [InlineData("c:Pick(Tests.Vector2.New(1, 2))", "vector2")]
    public void The_overload_is_picked_by_argument_count_and_types(string call, string picked)
    {
        Assert.Equal(picked, Run("return " + call));
    }

    [Fact]
    public void No_fitting_overload_is_an_error_listing_the_candidates()
    {
        var result = Lua.DoString("return pcall(function() return c:Pick(true) end)", "test");
        Assert.Equal(false, result[0]);
        // Only the start is compared, since the list of candidates goes on after the second one.
        Assert.StartsWith("no overload of 'Tests.Counter.Pick' takes (boolean); candidates: Pick(Int32), Pick(Double)", (string)result[1]!);
    }

    /// <summary>
    /// The second argument is an enum passed as a number: 1 is Sync, and leaving it out gives
    /// Async. The third defaults to 3.
    /// </summary>
    [Theory]
    [InlineData("c:Load('a')", "a:Async:3")]
    [InlineData("c:Load('a', 1)", "a:Sync:3")]
    [InlineData("c:Load('a', 1, 9)", "a:Sync:9")]
    public void Optional_parameters_take_their_declared_defaults(string call, string expected)
    {
        Assert.Equal(expected, Run("return " + call));
    }

    /// <summary>
    /// The nil in the middle counts as an argument and keeps its place, and true is written as
    /// "True", the .NET form.
    /// </summary>
    [Theory]
    [InlineData("c:Join('-')", "")]
    [InlineData("c:Join('-', 1)", "1")]
    [InlineData("c:Join('-', 1, 'b', nil, true)", "1-b-nil-True")]
    public void Params_arrays_collect_the_remaining_arguments(string call, string expected)
    {
        Assert.Equal(expected, Run("return " + call));
    }

    [Fact]
    public void Out_and_ref_values_come_back_as_extra_results()
    {
        // The method's own result comes first, then the out values in order: 17 / 5 gives 3 with
        // remainder 2. After a failure both out values still come back, as 0.
        Assert.Equal(new object?[] { true, 3L, 2L }, Lua.DoString("return c:TryDivide(17, 5)", "test"));
        Assert.Equal(new object?[] { false, 0L, 0L }, Lua.DoString("return c:TryDivide(1, 0)", "test"));
        // Swap shows ref values alone: the two arguments go in as 1, 2 and come back as 2, 1.
        Assert.Equal(new object?[] { 2L, 1L }, Lua.DoString("return c:Swap(1, 2)", "test"));
    }

    [Fact]
    public void Constructors_overload_like_methods()
    {
        Assert.Equal(new object?[] { 0L, 9L }, Lua.DoString("return Tests.Counter.New().Value, Tests.Counter.New(9).Value", "test"));
    }
}
