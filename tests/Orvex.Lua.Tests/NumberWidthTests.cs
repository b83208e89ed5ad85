/*
 * Runs small Lua chunks against host functions under Tests.Widths and compares what comes back.
 * The data tables hold only Lua source text, which each theory splices into a chunk. Calls within
 * range go through Run and are compared as text, while calls out of range are wrapped in pcall so
 * that the refusal returns as ordinary values. Run and Lua are inherited from LuaTest.
 */
namespace Orvex.Lua.Tests;

/// <summary>
/// Numbers at the edges of the host's integer widths, numbers read where a string is expected (as Lua's own
/// tostring prints them), and unsigned results beyond what a Lua integer holds.
/// </summary>
public sealed class NumberWidthTests : LuaTest
{
    /// <summary>
    /// The last two rows show that the kind of Lua value does not decide acceptance: the string
    /// '12' reads as 12, and the float 2.0 is taken because it has no fraction. The ULong row stops
    /// at 2^63 - 1, the largest Lua integer.
    /// </summary>
    public static TheoryData<string, string> InRange => new()
    {
        { "Short(-32768)", "-32768" },
        { "Short(32767)", "32767" },
        { "UShort(0)", "0" },
        { "UShort(65535)", "65535" },
        { "Byte(255)", "255" },
        { "Byte(0)", "0" },
        { "SByte(-128)", "-128" },
        { "SByte(127)", "127" },
        { "UInt(4294967295)", "4294967295" },
        { "UInt(0)", "0" },
        { "ULong(9223372036854775807)", "9223372036854775807" },
        { "ULong('12')", "12" },
        { "Short(2.0)", "2" },
    };

    [Theory]
    [MemberData(nameof(InRange))]
    public void Integers_at_the_edges_of_each_width_arrive_whole(string call, string expected) =>
        Assert.Equal(expected, Run("return Tests.Widths." + call));

    /// <summary>
    /// Most rows sit one step past a bound accepted above, such as 32768 after 32767, so a value
    /// that wrapped (-1 to 65535) would show. Byte(1.5) lies within 0 to 255 and is refused for its
    /// fraction, hence the different wording.
    /// </summary>
    public static TheoryData<string, string> OutOfRange => new()
    {
        { "Short(32768)", "bad argument #1 to 'Tests.Widths.Short' (number 32768 is out of range (-32768 to 32767))" },
        { "Short(-32769)", "bad argument #1 to 'Tests.Widths.Short' (number -32769 is out of range (-32768 to 32767))" },
        { "UShort(65536)", "bad argument #1 to 'Tests.Widths.UShort' (number 65536 is out of range (0 to 65535))" },
        { "UShort(-1)", "bad argument #1 to 'Tests.Widths.UShort' (number -1 is out of range (0 to 65535))" },
        { "Byte(256)", "bad argument #1 to 'Tests.Widths.Byte' (number 256 is out of range (0 to 255))" },
        { "Byte(-1)", "bad argument #1 to 'Tests.Widths.Byte' (number -1 is out of range (0 to 255))" },
        { "SByte(128)", "bad argument #1 to 'Tests.Widths.SByte' (number 128 is out of range (-128 to 127))" },
        { "SByte(-129)", "bad argument #1 to 'Tests.Widths.SByte' (number -129 is out of range (-128 to 127))" },
        { "UInt(4294967296)", "bad argument #1 to 'Tests.Widths.UInt' (number 4294967296 is out of range (0 to 4294967295))" },
        { "UInt(-1)", "bad argument #1 to 'Tests.Widths.UInt' (number -1 is out of range (0 to 4294967295))" },
        { "ULong(-1)", "bad argument #1 to 'Tests.Widths.ULong' (number -1 is out of range for an unsigned 64-bit integer)" },
        { "Byte(1.5)", "bad argument #1 to 'Tests.Widths.Byte' (number has no integer representation)" },
    };

    /// <summary>
    /// pcall turns the raised error into false plus the message, and comparing the whole array pins
    /// the exact text with no chunk position in front of it.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void Integers_past_a_width_are_refused_naming_the_number_and_the_range(string call, string message) =>
        Assert.Equal(new object?[] { false, message }, Lua.DoString($"return pcall(function() return Tests.Widths.{call} end)", "test"));

    /// <summary>
    /// These are spliced in unquoted, so Lua evaluates them first: 3 is an integer while 3.0 and
    /// 2^63 are floats, and 1e308 * 10 overflows to infinity.
    /// </summary>
    public static TheoryData<string> Numbers => new()
    {
        "3", "-7", "0.5", "3.0", "-0.0", "1e20", "1e-7", "2^63", "-2^63", "123456789012345.0", "0.1 + 0.2", "1/3",
        "1/0", "-1/0", "0/0", "-(0/0)", "math.maxinteger", "math.mininteger", "1e308 * 10", "5e-324", "100.0", "1e15", "1e16",
    };

    /// <summary>
    /// Lua's own tostring supplies the expected text, so spellings such as those of infinity and
    /// NaN need not be written down here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Numbers))]
    public void A_number_given_for_a_string_reads_as_Lua_prints_it(string number) =>
        Assert.Equal(Run($"return tostring({number})"), Run($"return Tests.Widths.Text({number})"));

    [Fact]
    public void An_unsigned_result_past_the_largest_Lua_integer_arrives_as_the_nearest_float_and_one_below_it_as_an_integer()
    {
        // 2^64 - 1 has no exact double and rounds to 2^64. math.maxinteger is 2^63 - 1 and must
        // stay an integer: as a float it would become 2^63, and Lua's exact comparison of the two
        // would be false.
        Assert.Equal(new object?[] { "float", true, "integer", true },
            Lua.DoString("local big, top = Tests.Widths.Largest, Tests.Widths.Unsigned(math.maxinteger) "
                + "return math.type(big), big == 2^64, math.type(top), top == math.maxinteger", "test"));
    }
}
