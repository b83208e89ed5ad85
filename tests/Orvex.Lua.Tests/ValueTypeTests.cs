/*
 * Runs short Lua chunks against bound host structs and compares what the script returns with the
 * expected values. Results come back from DoString as an object array in which Lua numbers are
 * doubles, so the expected values are written as doubles too. Two tests build their own
 * LuaEnvironment because they need bindings of their own; the others use the one inherited from
 * LuaTest.
 */
using Orvex.Lua.Tests.Fixtures;

namespace Orvex.Lua.Tests;

public sealed class ValueTypeTests : LuaTest
{
    /// <summary>
    /// V * 2 and 2 * V are separate cases because C# overloads an operator per operand order, so
    /// one can work while the other fails.
    /// </summary>
    [Theory]
    [InlineData("local v = V(1, 2, 3) + V(1, 1, 1) return v.x, v.y, v.z", 2.0, 3.0, 4.0)]
    [InlineData("local v = V(4, 6, 8) - V(1, 1, 1) return v.x, v.y, v.z", 3.0, 5.0, 7.0)]
    [InlineData("local v = V(1, 2, 3) * 2 return v.x, v.y, v.z", 2.0, 4.0, 6.0)]
    [InlineData("local v = 2 * V(1, 2, 3) return v.x, v.y, v.z", 2.0, 4.0, 6.0)]
    [InlineData("local v = V(2, 4, 6) / 2 return v.x, v.y, v.z", 1.0, 2.0, 3.0)]
    [InlineData("local v = -V(1, -2, 3) return v.x, v.y, v.z", -1.0, 2.0, -3.0)]
    [InlineData("local v = V(1, 2, 3):Scaled(3) return v.x, v.y, v.z", 3.0, 6.0, 9.0)]
    [InlineData("local v = Tests.Vector3.zero return v.x, v.y, v.z", 0.0, 0.0, 0.0)]
    [InlineData("local v = Tests.Vector3.New() return v.x, v.y, v.z", 0.0, 0.0, 0.0)]
    public void Vector_arithmetic_runs_on_the_host_and_gives_vectors(string chunk, double x, double y, double z)
    {
        // The prefix makes V the constructor for the chunk behind it and must keep its trailing
        // space, or the two would run together.
        Assert.Equal(new object?[] { x, y, z }, Lua.DoString("local V = Tests.Vector3.New " + chunk, "test"));
    }

    [Fact]
    public void Vector_comparison_properties_and_statics_work()
    {
        // The magnitude is the root of 9 + 16, the dot product is 4 + 10 + 18 = 32 and Length2
        // gives 1 + 4 + 9 = 14. The first == compares two separately made values, so it passes by
        // content, not identity.
        Assert.Equal(new object?[] { true, false, 5.0, 32.0, "(1, 2, 3)", 14.0 }, Lua.DoString("""
            local V = Tests.Vector3.New
            return V(1, 2, 3) == V(1, 2, 3), V(1, 2, 3) == V(3, 2, 1), V(3, 4, 0).magnitude,
              Tests.Vector3.Dot(V(1, 2, 3), V(4, 5, 6)), tostring(V(1, 2, 3)), V(1, 2, 3):Length2()
            """, "test"));
    }

    [Fact]
    public void Values_cross_by_value_both_ways()
    {
        var holder = new Holder { Position = new Vector3(1, 2, 3) };
        var bindings = TestBindings.Create();
        bindings.Class(typeof(Holder), "Tests.Holder").Members("Position");
        using var lua = new LuaEnvironment(bindings);
        lua.SetGlobal("h", holder);
        // Reading h.Position gives the script a copy: setting p.x to 99 leaves the holder at 1,
        // and the 10 arrives only with the assignment back.
        Assert.Equal(new object?[] { 1.0, 10.0 }, lua.DoString("""
            local p = h.Position
            p.x = 99
            local unchanged = h.Position.x
            p.x = 10
            h.Position = p
            return unchanged, h.Position.x
            """, "test"));
        Assert.Equal(new Vector3(10, 2, 3), holder.Position);
        Assert.Equal(new Vector3(10, 2, 3), lua.DoString("return h.Position", "test")[0]);
    }

    [Fact]
    public void Nested_values_and_read_only_structs_cross_whole()
    {
        // The point is (1, 0, 0) + 2.5 * (0, 1, 0). Alpha is left out of New and still gives 0.5 *
        // 2 = 1 after the scaling, so it starts at 1 and is scaled as well.
        Assert.Equal(new object?[] { 1.0, 2.5, 0.25, 0.5, 1.0, 0.5 }, Lua.DoString("""
            local V = Tests.Vector3.New
            local ray = Tests.Ray.New(V(1, 0, 0), V(0, 1, 0))
            local point = ray:GetPoint(2.5)
            local color = Tests.Color.New(0.5, 1, 1) * 0.5
            local grey = Tests.Color.Lerp(Tests.Color.White, Tests.Color.New(0, 0, 0), 0.5)
            return point.x, point.y, color.r, color.g, color.a * 2, grey.g
            """, "test"));
        Assert.Equal(new Color(0.5f, 1f, 1f, 1f), Lua.DoString("return Tests.Color.New(0.5, 1, 1, 1)", "test")[0]);
    }

    [Fact]
    public void A_table_of_another_type_is_not_a_vector()
    {
        // Having x, y and z is not enough to pass as a vector; pcall turns the raised error into
        // false and its message.
        var result = Lua.DoString("return pcall(Tests.Vector3.Dot, {x = 1, y = 2, z = 3}, Tests.Vector3.New(1, 1, 1))", "test");
        Assert.Equal(new object?[] { false, "bad argument #1 to 'Tests.Vector3.Dot' (Tests.Vector3 expected, got table)" }, result);
    }

    [Fact]
    public void The_engine_vector_type_binds_the_same_way()
    {
        var bindings = new LuaBindings();
        // Field takes the script's name first and the host's second, so v.x reads X.
        bindings.Value(typeof(System.Numerics.Vector3), "Orvex.Vector3")
            .Field("x", "X").Field("y", "Y").Field("z", "Z").Constructors().Operators().Members("Length");
        using var lua = new LuaEnvironment(bindings);
        // (1, 2, 3) * 2 + (3, 2, 1) is (5, 6, 7), and the root of 9 + 16 + 144 is 13.
        Assert.Equal(new object?[] { 5.0, 6.0, 13.0 }, lua.DoString(
            "local V = Orvex.Vector3.New local v = V(1, 2, 3) * 2 + V(3, 2, 1) return v.x, v.y, V(3, 4, 12):Length()", "test"));
    }

    public sealed class Holder
    {
        public Vector3 Position { get; set; }
    }
}
