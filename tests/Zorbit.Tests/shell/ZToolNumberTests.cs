/*
 * Checks number helpers: powers of two, word packing, angles, digit tests, grouping and random
 * chance. Most cases are input and result pairs for a single call; the chance tests repeat draws
 * because one draw proves nothing. The base class supplies the captured warnings, and no engine is
 * started.
 */
namespace Zorbit.Tests;

public sealed class ZToolNumberTests : ShellTest
{
    /// <summary>
    /// Powers of two map to themselves and anything above one goes to the next, so 1025 gives 2048;
    /// zero and negatives give 0.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(5, 8)]
    [InlineData(8, 8)]
    [InlineData(1000, 1024)]
    [InlineData(1024, 1024)]
    [InlineData(1025, 2048)]
    public void GetNearestPower2_gives_the_smallest_power_of_two_not_below(int num, int expected) =>
        Assert.Equal(expected, ZTool.GetNearestPower2(num));

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(1 << 30, true)]
    [InlineData(0, false)]
    [InlineData(-4, false)]
    [InlineData(6, false)]
    [InlineData(int.MaxValue, false)]
    public void CheckPow2_accepts_positive_powers_of_two_only(int num, bool expected) => Assert.Equal(expected, ZTool.CheckPow2(num));

    /// <summary>
    /// For 12 and 18 the remainders are 18 % 12 = 6 and 12 % 6 = 0, hence 6. With -4 and 9 no
    /// division takes place and 9 comes back.
    /// </summary>
    [Theory]
    [InlineData(12, 18, 6)]
    [InlineData(18, 12, 6)]
    [InlineData(7, 13, 1)]
    [InlineData(0, 7, 7)]
    [InlineData(-4, 9, 9)]
    public void GetGCD_runs_Euclid_and_gives_the_larger_when_the_smaller_is_not_positive(int a, int b, int expected) =>
        Assert.Equal(expected, ZTool.GetGCD(a, b));

    [Theory]
    [InlineData(1, 5, 2)]
    [InlineData(5, 1, 4)]
    [InlineData(3, 3, 3)]
    public void IntLerp_steps_one_toward_the_target(int from, int to, int expected) => Assert.Equal(expected, ZTool.IntLerp(from, to));

    [Fact]
    public void Words_and_longs_split_what_they_are_made_of()
    {
        // The first argument becomes the high half, here and in MakeLong.
        uint dword = ZTool.MakeDword(0xABCD, 0x1234);
        ulong qword = ZTool.MakeLong(0xDEADBEEF, 0x01020304);

        Assert.Equal(0xABCD1234u, dword);
        Assert.Equal((ushort)0xABCD, ZTool.HiWord(dword));
        Assert.Equal((ushort)0x1234, ZTool.LoWord(dword));
        Assert.Equal(0xDEADBEEF01020304ul, qword);
        Assert.Equal(0xDEADBEEFu, ZTool.HiInt(qword));
        Assert.Equal(0x01020304u, ZTool.LowInt(qword));
    }

    /// <summary>
    /// The result lies from 0 up to but not including 360: -450 + 720 = 270, and 360 itself becomes
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(360f, 0f)]
    [InlineData(725f, 5f)]
    [InlineData(-90f, 270f)]
    [InlineData(-450f, 270f)]
    public void GetNormalizedAngle_brings_the_angle_into_one_turn(float angle, float expected) =>
        Assert.Equal(expected, ZTool.GetNormalizedAngle(angle), 4);

    [Fact]
    public void StructToBytes_gives_the_in_memory_bytes_of_plain_values_and_refuses_values_with_references()
    {
        // Lowest byte first, so this expectation holds on little-endian machines.
        Assert.Equal(new byte[] { 0x04, 0x03, 0x02, 0x01 }, ZTool.StructToBytes(0x01020304));
        Assert.Equal(12, ZTool.StructToBytes(new System.Numerics.Vector3(1, 2, 3)).Length);
        // Bytes 4 to 7 are the second float, Y, which is 2.
        Assert.Equal(BitConverter.GetBytes(2f), ZTool.StructToBytes(new System.Numerics.Vector3(1, 2, 3))[4..8]);
        // The string key is a reference, whose bytes would be an address and not its content.
        Assert.Throws<ArgumentException>(() => ZTool.StructToBytes(new KeyValuePair<string, int>("a", 1)));
    }

    /// <summary>
    /// The last row holds Arabic-Indic digits, which char.IsDigit would accept; here just 0 to 9
    /// count.
    /// </summary>
    [Theory]
    [InlineData("0123", true)]
    [InlineData("12a", false)]
    [InlineData("-1", false)]
    [InlineData("1.5", false)]
    [InlineData("١٢", false)]
    public void IsNumber_accepts_decimal_digits_only(string text, bool expected)
    {
        Assert.Equal(expected, ZTool.IsNumber(text));
        // Text that is present but not numeric is rejected silently; the warning is kept for null
        // and empty text.
        Assert.Empty(Warnings);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void IsNumber_of_nothing_warns(string? text)
    {
        Assert.False(ZTool.IsNumber(text));
        Assert.Equal(["传入的值为空！请检查"], Warnings);
    }

    /// <summary>
    /// A comma groups by thousands throughout, while another separator appears once: 1234567 with a
    /// blank is "1234 567". Zero gives empty text.
    /// </summary>
    [Theory]
    [InlineData(1234567L, ",", "1,234,567")]
    [InlineData(-1234L, ",", "-1,234")]
    [InlineData(999L, ",", "999")]
    [InlineData(0L, ",", "")]
    [InlineData(1234567L, " ", "1234 567")]
    [InlineData(1234L, ".", "1.234")]
    [InlineData(1234L, "#", "1#234")]
    public void NumberFormatTo3_groups_with_the_comma_and_puts_any_other_separator_before_the_last_three_digits(long num, string sp, string expected) =>
        Assert.Equal(expected, ZTool.NumberFormatTo3(num, sp));

    [Fact]
    public void Probability_bytes_0_and_100_and_float_100_are_certain()
    {
        for (int i = 0; i < 1000; i++)
        {
            // The casts select the byte overload; without them the literal would not say which
            // overload is meant.
            Assert.False(ZTool.Probability((byte)0));
            Assert.True(ZTool.Probability((byte)100));
            Assert.True(ZTool.Probability(100f));
            Assert.False(ZTool.Probability(-0.5f));
        }
    }

    [Fact]
    public void Probability_of_half_comes_out_both_ways()
    {
        var seen = new HashSet<bool>();
        // Stops once both outcomes were seen; a fair source would practically never give the same
        // one 400 times.
        for (int i = 0; i < 200 && seen.Count < 2; i++)
        {
            seen.Add(ZTool.Probability((byte)50));
            seen.Add(ZTool.Probability(50f));
        }
        Assert.Equal(2, seen.Count);
    }
}
