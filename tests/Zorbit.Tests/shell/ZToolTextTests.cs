/*
 * Checks text helpers: slashes, placeholders, pattern groups, readable times and numbers, and
 * letter case. Expected texts are exact, and the captured errors show which placeholder failures
 * are logged and which pass silently.
 */
namespace Zorbit.Tests;

public sealed class ZToolTextTests : ShellTest
{
    /// <summary>
    /// Backslashes count as slashes. Runs are shortened, not always to one: four slashes leave two,
    /// six leave one.
    /// </summary>
    [Theory]
    [InlineData(" a\\b//c ", "a/b/c")]
    [InlineData("a////b", "a//b")]
    [InlineData("a//////b", "a/b")]
    [InlineData("a/b", "a/b")]
    [InlineData("\\\\server\\share", "/server/share")]
    public void FormatToAssetUrl_normalises_slashes_and_blanks(string path, string expected) =>
        Assert.Equal(expected, ZTool.FormatToAssetUrl(path));

    [Fact]
    public void FormatArgs_fills_every_occurrence_and_leaves_placeholders_past_the_arguments_without_a_message()
    {
        Assert.Equal("x-x-{1}", ZTool.FormatArgs("{0}-{0}-{1}", "x"));
        Assert.Equal("1.5 and 2", ZTool.Format("{0} and {1}", 1.5, 2));
        Assert.Equal("{0}", ZTool.FormatArgs("{0}", null));
        // Braces count as a placeholder only around bare digits; a letter or a blank inside leaves
        // the text alone.
        Assert.Equal("{a} { 0}", ZTool.FormatArgs("{a} { 0}", "x"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void FormatArgs_with_an_absent_argument_logs_the_index_and_keeps_the_placeholder()
    {
        // A null inside the array is an error, unlike an index past its end, and does not stop {1}
        // from being filled.
        Assert.Equal("{0}-y", ZTool.FormatArgs("{0}-{1}", null, "y"));

        string error = Assert.Single(Errors);
        Assert.StartsWith("[ERROR]not find argument index: \"0\" in array: [null, y]\n\n", error);
    }

    [Fact]
    public void FormatArgs_with_an_index_too_large_for_a_number_logs_and_keeps_it()
    {
        // The index exceeds int.MaxValue, 2147483647, so it is logged, although a small index past
        // the arguments is not.
        Assert.Equal("{99999999999}", ZTool.FormatArgs("{99999999999}", "x"));

        Assert.StartsWith("[ERROR]not find argument index: \"99999999999\"", Assert.Single(Errors));
    }

    /// <summary>
    /// The result has one slot per group. Filling stops at the first empty group, so later slots
    /// stay null even if they matched, as "b" does in the second row. No match, or a pattern
    /// without groups, gives null.
    /// </summary>
    public static TheoryData<string, string, string?[]?> Matches => new()
    {
        { "level-12-b", @"level-(\d+)-(\w)", ["12", "b"] },
        { "abc", "(x)?(b)", [null, null] },
        { "abc", "a(b)(z?)(c)", ["b", null, null] },
        { "abc", "b", null },
        { "abc", "(z)", null },
    };

    [Theory]
    [MemberData(nameof(Matches))]
    public void Match_gives_the_groups_up_to_the_first_empty_one(string find, string pattern, string?[]? expected) =>
        Assert.Equal(expected, ZTool.Match(find, pattern));

    /// <summary>
    /// 90000 = 86400 + 3600 is a day and an hour, with the zero parts left out. Negative input puts
    /// the sign on each part, and 0 leaves empty text.
    /// </summary>
    [Theory]
    [InlineData(3661, "1小时1分钟1秒")]
    [InlineData(90000, "1天1小时")]
    [InlineData(59, "59秒")]
    [InlineData(0, "")]
    [InlineData(-61, "-1分钟-1秒")]
    public void HumanizeTimeString_names_the_parts_that_are_not_zero(int seconds, string expected) =>
        Assert.Equal(expected, ZTool.HumanizeTimeString(seconds));

    /// <summary>
    /// The limit itself stays in the smaller unit: 100000000 is ten of the 10000000 unit, and one
    /// more moves up. Fractions are cut, so 2500000 shows 2.
    /// </summary>
    [Theory]
    [InlineData(10000, "10000")]
    [InlineData(10001, "1万")]
    [InlineData(1000000, "100万")]
    [InlineData(2500000, "2百万")]
    [InlineData(10000001, "1千万")]
    [InlineData(100000000, "10千万")]
    [InlineData(100000001, "1亿")]
    [InlineData(250000000, "2亿")]
    [InlineData(-5, "-5")]
    public void HumanizeNumber_uses_the_first_unit_the_number_is_strictly_above(int number, string expected) =>
        Assert.Equal(expected, ZTool.HumanizeNumber(number));

    [Theory]
    [InlineData("hELLO", "Hello")]
    [InlineData("a", "A")]
    [InlineData("élan", "Élan")]
    public void ToTitleCase_raises_the_first_letter_and_lowers_the_rest(string word, string expected) =>
        Assert.Equal(expected, ZTool.ToTitleCase(word));

    [Theory]
    [InlineData("HelloWorld", "hello_world")]
    [InlineData("LoadUIWindow", "load_uIWindow")]
    [InlineData("abcDefGhi", "abc_def_ghi")]
    [InlineData("X", "x")]
    public void ToSentenceCase_lowers_the_first_letter_and_splits_lower_upper_pairs(string text, string expected) =>
        Assert.Equal(expected, ZTool.ToSentenceCase(text));

    [Fact]
    public void The_case_changes_refuse_empty_text()
    {
        // Both helpers need a first letter to change, so empty text throws instead of coming back
        // empty.
        Assert.Throws<ArgumentException>(() => ZTool.ToTitleCase(""));
        Assert.Throws<ArgumentException>(() => ZTool.ToSentenceCase(""));
    }
}
