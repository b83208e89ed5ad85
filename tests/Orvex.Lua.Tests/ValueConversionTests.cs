/*
 * Checks how values change form when they cross between C# and Lua, in both directions, and which
 * messages scripts get when an argument does not fit. Host values go in through SetGlobal and come
 * back as results of a chunk. Three data tables feed the theories: host values sent through Lua,
 * arguments that convert, and arguments that are refused. The tests in between cover objects,
 * tables and functions, which keep their identity.
 */
using Orvex.Lua.Tests.Fixtures;

namespace Orvex.Lua.Tests;

public sealed class ValueConversionTests : LuaTest
{
    /// <summary>
    /// Each row holds the host value, the name Lua gives its type, and the value that comes back.
    /// Integers of each width here, and the enum, return as long: uint.MaxValue is 4294967295 and
    /// fits without turning negative. 0.25f is exact in binary, so it equals the double 0.25.
    /// </summary>
    public static TheoryData<object?, string, object?> HostToLua => new()
    {
        { null, "nil", null },
        { true, "boolean", true },
        { 42, "number", 42L },
        { -7L, "number", -7L },
        { (byte)200, "number", 200L },
        { uint.MaxValue, "number", (long)uint.MaxValue },
        { 2.5, "number", 2.5 },
        { 0.25f, "number", 0.25 },
        { "héllo 你好", "string", "héllo 你好" },
        { "", "string", "" },
        { Mode.Sync, "number", 1L },
    };

    [Theory]
    [MemberData(nameof(HostToLua))]
    public void Host_values_arrive_as_the_Lua_type_and_come_back_in_their_host_form(object? value, string luaType, object? back)
    {
        Lua.SetGlobal("v", value);
        Assert.Equal(new object?[] { luaType, back }, Lua.DoString("return type(v), v", "test"));
    }

    [Fact]
    public void Lua_integers_and_floats_stay_apart_on_the_host_side()
    {
        // 1/2 is a float division in Lua and gives 0.5, and '3' is not turned into a number on its
        // way out.
        Assert.Equal(new object?[] { 3L, 3.0, 0.5, "3" }, Lua.DoString("return 3, 3.0, 1/2, '3'", "test"));
    }

    [Fact]
    public void A_host_object_arrives_as_itself()
    {
        var counter = new Counter(5);
        Lua.SetGlobal("c", counter);
        Assert.Same(counter, Run("return c"));
        // A script sees a host object as a table, although the host gets the same instance back.
        Assert.Equal("table", Run("return type(c)"));
    }

    [Fact]
    public void Tables_and_functions_come_back_as_handles_to_the_same_values()
    {
        // t and f are globals, so they are still there for the comparison in the last chunk. The
        // handle returned by calling f must equal the one returned directly, since both stand for
        // the same Lua table.
        var results = Lua.DoString("t = {1, 2, x = 'y'} f = function() return t end return t, f", "test");
        var table = Assert.IsType<LuaTable>(results[0]);
        var function = Assert.IsType<LuaFunction>(results[1]);
        Assert.Equal(table, function.Call().Single());
        Lua.SetGlobal("back", table);
        Assert.Equal(true, Run("return back == t"));
    }

    /// <summary>
    /// An integer parameter takes 2.0 and '2' because both have an exact integer value, and a
    /// string parameter takes 12 as "12". For Range the text "3:13" is the length 3, then r[1] = 1
    /// and r[3] = 3, which shows that scripts index the result from 1.
    /// </summary>
    public static TheoryData<string, object?> ParameterConversions => new()
    {
        { "return c:Add(2, 3)", 5L },
        { "return c:Add(2.0, 3)", 5L },
        { "return c:Add('2', 3)", 5L },
        { "return c:Load('ui/shop')", "ui/shop:Async:3" },
        { "return c:Load('ui/shop', Tests.Mode.Sync)", "ui/shop:Sync:3" },
        { "return c:Load(12)", "12:Async:3" },
        { "return c:Echo(nil)", null },
        { "return c:Echo(c) == c", true },
        { "return c:Sum({1, 2, 3.0})", 6L },
        { "local r = c:Range(3) return #r .. ':' .. r[1] .. r[3]", "3:13" },
        { "return c:Self() == c", true },
    };

    [Theory]
    [MemberData(nameof(ParameterConversions))]
    public void Lua_arguments_convert_to_host_parameters_as_Lua_would(string chunk, object? expected)
    {
        Lua.SetGlobal("c", new Counter());
        Assert.Equal(expected, Run(chunk));
    }

    /// <summary>
    /// Arguments are counted without self, so in c:Add('two', 3) the bad one is #1. In c.Add(1, 2)
    /// the dot makes the number 1 the self, hence the different message. 2.5 fails for having no
    /// integer value, while 2^40 has one, 1099511627776, and fails later on the 32-bit range.
    /// </summary>
    public static TheoryData<string, string> BadArguments => new()
    {
        { "c:Add('two', 3)", "bad argument #1 to 'Tests.Counter.Add' (number expected, got string)" },
        { "c:Add(2.5, 3)", "bad argument #1 to 'Tests.Counter.Add' (number has no integer representation)" },
        { "c:Add(2^40, 3)", "bad argument #1 to 'Tests.Counter.Add' (number 1099511627776 is out of range for a 32-bit integer)" },
        { "c:Add(1)", "bad argument #2 to 'Tests.Counter.Add' (number expected, got no value)" },
        { "c:Add(1, 2, 3)", "bad argument #3 to 'Tests.Counter.Add' (at most 2 arguments expected, got 3)" },
        { "c.Add(1, 2)", "calling 'Tests.Counter.Add' on bad self (Tests.Counter expected, got number)" },
        { "c:Sum('x')", "bad argument #1 to 'Tests.Counter.Sum' (table expected, got string)" },
        { "c:Apply(5, 1)", "bad argument #1 to 'Tests.Counter.Apply' (function expected, got number)" },
        { "c.Value = 'x'", "cannot set 'Tests.Counter.Value': number expected, got string" },
        { "c.ReadOnly = 1", "'Tests.Counter.ReadOnly' is read-only." },
        { "c.Nope = 1", "Tests.Counter has no member 'Nope'" },
        { "c.Add = 1", "'Add' is a method of Tests.Counter and cannot be assigned" },
        { "Tests.Counter.Nope = 1", "Tests.Counter has no member 'Nope'" },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Bad_arguments_raise_Lua_errors_that_name_the_argument(string chunk, string message)
    {
        Lua.SetGlobal("c", new Counter());
        // The message is compared whole and has no "test:1:" in front, so these errors carry no
        // script position. The function around the chunk lets pcall catch assignments as well as
        // calls.
        Assert.Equal(new object?[] { false, message }, Lua.DoString($"return pcall(function() {chunk} end)", "test"));
    }
}
