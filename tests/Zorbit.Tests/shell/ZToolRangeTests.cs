/*
 * Checks three readers of range texts that differ in how they split and treat gaps. The random
 * draw takes tilde and minus and reads an empty piece as 0, ParseMinMaxNumber takes both but drops
 * empty pieces, and IsBetweenWave splits at the tilde alone. The text "-5" is therefore 0 to 5 for
 * the first, but From 5 and To 0 for the second.
 */
namespace Zorbit.Tests;

public sealed class ZToolRangeTests
{
    /// <summary>
    /// Reversed ends are put in order, and pieces after the second are ignored.
    /// </summary>
    [Theory]
    [InlineData("4", 4f, 4f)]
    [InlineData("3~5", 3f, 5f)]
    [InlineData("3-5", 3f, 5f)]
    [InlineData("-5", 0f, 5f)]
    [InlineData("5~2", 2f, 5f)]
    [InlineData("1.5~2.5~9", 1.5f, 2.5f)]
    public void GetWaveRandomNumber_draws_within_the_range_ends_included(string text, float low, float high)
    {
        for (int i = 0; i < 500; i++)
        {
            float value = ZTool.GetWaveRandomNumber(text);
            Assert.InRange(value, low, high);
            // Both bounds round halves to even: 1.5 and 2.5 each give 2, so the last row allows no
            // integer but 2.
            Assert.InRange(ZTool.GetWaveRandomNumberInt(text), (int)MathF.Round(low), (int)MathF.Round(high));
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void GetWaveRandomNumber_of_nothing_is_0(string? text)
    {
        Assert.Equal(0f, ZTool.GetWaveRandomNumber(text));
        Assert.Equal(0, ZTool.GetWaveRandomNumberInt(text));
    }

    /// <summary>
    /// A single number leaves nothing to chance, so the rounding can be checked exactly.
    /// </summary>
    [Theory]
    [InlineData("2.5", 2)]
    [InlineData("3.5", 4)]
    [InlineData("2.6", 3)]
    public void GetWaveRandomNumberInt_rounds_halves_to_even(string text, int expected) =>
        Assert.Equal(expected, ZTool.GetWaveRandomNumberInt(text));

    [Fact]
    public void GetWaveRandomNumber_of_a_text_that_is_not_a_number_is_an_error() =>
        Assert.Throws<FormatException>(() => ZTool.GetWaveRandomNumber("a~3"));

    /// <summary>
    /// The first two non-blank pieces count, in the order written. A missing second piece leaves To
    /// at 0, so "7" gives 7 and 0, unsorted.
    /// </summary>
    [Theory]
    [InlineData("3~5", 3f, 5f)]
    [InlineData(" 3 - 5 ", 3f, 5f)]
    [InlineData("-5", 5f, 0f)]
    [InlineData("7", 7f, 0f)]
    [InlineData("", 0f, 0f)]
    [InlineData("1~~2", 1f, 2f)]
    [InlineData("1~2~3", 1f, 2f)]
    [InlineData("1.5~2-4 ~ ", 1.5f, 2f)]
    public void ParseMinMaxNumber_drops_empty_pieces(string text, float from, float to)
    {
        ZTool.FromToNumber range = ZTool.ParseMinMaxNumber(text);

        Assert.Equal(from, range.From);
        Assert.Equal(to, range.To);
    }

    /// <summary>
    /// Pieces past the second are still parsed, so a bad one fails although its value would not be
    /// used. Blanks are trimmed around a piece but not inside it.
    /// </summary>
    [Theory]
    [InlineData("3~x", "x")]
    [InlineData("x", "x")]
    [InlineData("1~2~x", "x")]
    [InlineData("1~2~3~4a", "4a")]
    [InlineData("1 2~3", "1 2")]
    public void ParseMinMaxNumber_of_any_piece_that_is_not_a_number_is_an_error_naming_it(string text, string piece) =>
        Assert.Contains($"'{piece}'", Assert.Throws<FormatException>(() => ZTool.ParseMinMaxNumber(text)).Message);

    /// <summary>
    /// Both ends belong to the range and a lone number matches just itself. The gap in "~5" reads
    /// as 0, yet wholly empty text matches nothing, not even 0.
    /// </summary>
    [Theory]
    [InlineData("3~5", 3, true)]
    [InlineData("3~5", 4, true)]
    [InlineData("3~5", 5, true)]
    [InlineData("3~5", 2, false)]
    [InlineData("3~5", 6, false)]
    [InlineData("4", 4, true)]
    [InlineData("4", 5, false)]
    [InlineData("", 0, false)]
    [InlineData(null, 0, false)]
    [InlineData("~5", 0, true)]
    public void IsBetweenWave_tests_the_range_split_at_the_tilde(string? text, int test, bool expected) =>
        Assert.Equal(expected, ZTool.IsBetweenWave(text, test));

    /// <summary>
    /// "3-5" stays one piece, which is not a number.
    /// </summary>
    [Fact]
    public void IsBetweenWave_does_not_split_at_the_minus() =>
        Assert.Throws<FormatException>(() => ZTool.IsBetweenWave("3-5", 4));
}
