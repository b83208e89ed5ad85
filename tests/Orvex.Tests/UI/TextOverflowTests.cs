/*
 * Checks where lines of text are cut or broken when they do not fit their box. MakeText lays out a
 * string at size 20, and Shown turns the finished layout back into source text with a '|' after
 * each line, so expected lines read as plain strings. Tests that turn wrapping on must call
 * Arranged again before they read the layout.
 */
using Orvex.UI;

namespace Orvex.Tests.UI;

public sealed class TextOverflowTests : UITest
{
    public TextOverflowTests() => TestFonts.UseWorldChain();

    /// <summary>
    /// The defaults give a single unwrapped line with the ellipsis on; tests of wrapped lines that
    /// must not be cut pass a height of 400 and turn it off.
    /// </summary>
    Text MakeText(string value, float width, float height = 40, bool ellipsis = true)
    {
        Text text = Box("Name", 0, 0, width, height).SceneObject.AddComponent<Text>();
        text.Font = TestFonts.Inter;
        text.FontSize = 20;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.VerticalOverflow = VerticalWrapMode.Truncate;
        text.Ellipsis = ellipsis;
        text.Value = value;
        text.Arranged();
        return text;
    }

    /// <summary>
    /// Each line is sliced from the source between the index of its first glyph and that of the
    /// first glyph after it. For a cut line that is the first glyph left out: with the e of
    /// Christopher at index 9, the slice is the nine letters before it. A line without glyphs at
    /// the end of the text would index past the list.
    /// </summary>
    static string Shown(Text text)
    {
        var shown = new System.Text.StringBuilder();
        foreach (TextLine line in text.Layout.Lines)
        {
            int from = text.Layout.Chars[line.Start].SourceIndex;
            int to = line.End < text.Layout.Chars.Count ? text.Layout.Chars[line.End].SourceIndex : text.Value.Length;
            shown.Append(text.Value, from, to - from).Append(line.Ellipsis ? "…" : "").Append('|');
        }
        return shown.ToString();
    }

    [Theory]
    [InlineData("Christopher Columbus", 120, "Christoph…|")]
    [InlineData("Ann👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦", 80, "Ann👨‍👩‍👧‍👦…|")]
    [InlineData("Bo👍🏽", 120, "Bo👍🏽|")]
    [InlineData("สวัสดีครับผม", 70, "สวัสดี…|")]
    public void A_name_too_wide_for_its_box_ends_in_an_ellipsis_after_whole_clusters(string name, float width, string shown)
    {
        Text text = MakeText(name, width);

        Assert.Equal(shown, Shown(text));
        TextLine line = text.Layout.Lines[0];
        Assert.True(line.Width <= width + 0.01f, $"line {line.Width} wide in {width}");
        // Either the whole text fitted or the first glyph left out begins a cluster, so no emoji
        // or Thai syllable is split.
        Assert.True(line.End == text.Layout.Chars.Count || text.Layout.Chars[line.End].ClusterStart);
        // The ellipsis stands for no character of the text, so its glyph carries -1.
        bool hasEllipsis = text.Layout.Glyphs.Any(g => g.Char == -1);
        Assert.Equal(line.Ellipsis, hasEllipsis);
        if (hasEllipsis)
        {
            PlacedGlyph dots = text.Layout.Glyphs.Single(g => g.Char == -1);
            Assert.True(text.Layout.Glyphs.Where(g => g.Char >= 0).All(g => g.Rect.X < dots.Rect.X), "the ellipsis ends the line");
        }
    }

    [Fact]
    public void A_right_to_left_name_is_cut_at_its_end_which_is_on_the_left()
    {
        Text text = MakeText("محمد عبد الرحمن", 90);

        TextLine line = text.Layout.Lines[0];
        Assert.True(line.Ellipsis);
        PlacedGlyph dots = text.Layout.Glyphs.Single(g => g.Char == -1);
        Assert.True(text.Layout.Glyphs.Where(g => g.Char >= 0).All(g => g.Rect.X > dots.Rect.X), "the ellipsis sits left of the Arabic letters");
        // Shown follows the source order, so the kept part is the logical start of the name
        // although it sits on the right.
        Assert.StartsWith("محمد", Shown(text));
    }

    [Fact]
    public void Wrapped_text_cut_off_below_ends_its_last_shown_line_in_an_ellipsis()
    {
        Text text = MakeText("one two three four five six seven", 100, 50);
        // MakeText has already arranged the text without wrapping, so the layout must be made
        // again.
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.Arranged();

        List<TextLine> lines = text.Layout.Lines;
        Assert.Equal(2, lines.Count);
        Assert.False(lines[0].Ellipsis);
        Assert.True(lines[1].Ellipsis);
        Assert.EndsWith("…|", Shown(text));
    }

    [Fact]
    public void Without_the_setting_a_wide_line_runs_past_its_box_uncut()
    {
        Text text = MakeText("Christopher Columbus", 120, ellipsis: false);

        Assert.Equal("Christopher Columbus|", Shown(text));
        Assert.DoesNotContain(text.Layout.Glyphs, g => g.Char == -1);
    }

    /// <summary>
    /// The slices keep trailing spaces, so the second row shows the break falling after the space
    /// and the minus staying with 500.
    /// </summary>
    [Theory]
    [InlineData("Ångström-Lindqvist", 120, "Ångström-|Lindqvist|")]
    [InlineData("score -500 points", 80, "score |-500 |points|")]
    public void Lines_break_after_a_hyphen_inside_a_word_but_not_before_a_number(string value, float width, string lines)
    {
        Text text = MakeText(value, width, 400, ellipsis: false);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.Arranged();

        Assert.Equal(lines, Shown(text));
    }

    [Theory]
    [InlineData("你好，世界。你好，世界。", 50)]
    [InlineData("สวัสดีครับสวัสดีครับ", 60)]
    [InlineData("नमस्ते दुनिया नमस्ते", 60)]
    public void Wrapped_lines_start_on_a_cluster_and_never_with_closing_punctuation(string value, float width)
    {
        Text text = MakeText(value, width, 400, ellipsis: false);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.Arranged();

        List<TextLine> lines = text.Layout.Lines;
        // With a single line the loop would only look at the start of the text and prove nothing
        // about breaks.
        Assert.True(lines.Count > 1);
        foreach (TextLine line in lines)
        {
            LayoutChar first = text.Layout.Chars[line.Start];
            Assert.True(first.ClusterStart, $"a line starts inside a cluster at glyph {line.Start}");
            Assert.DoesNotContain((char)first.CodePoint, "，。");
        }
    }
}
