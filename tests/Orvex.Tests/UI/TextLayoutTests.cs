/*
 * Checks how Text turns a string into lines, glyphs and carets: wrapping, alignment, rich text
 * tags, best fit, font fallback and hit testing. A typical test makes a Text with MakeText, calls
 * Arranged so that the layout is current, and reads Layout. Lines turns the laid-out characters
 * back into strings, and Width measures a string on its own to judge where a break should fall.
 * The default font chain is static state, which the constructor sets and some tests replace.
 */
using System.Text;
using Orvex.UI;

namespace Orvex.Tests.UI;

public sealed class TextLayoutTests : UITest
{
    /// <summary>
    /// xUnit makes a new instance for each test, so a test that replaced the default chain does not
    /// leave its own chain to the next one in this class.
    /// </summary>
    public TextLayoutTests() => TestFonts.UseGameChain();

    Text MakeText(string value, float width, float height, int size = 20)
    {
        Text text = Box("Text", 0, 0, width, height).SceneObject.AddComponent<Text>();
        text.Font = TestFonts.Inter;
        text.FontSize = size;
        text.Value = value;
        return text;
    }

    /// <summary>
    /// Rebuilds the strings from the laid-out characters rather than from Value, so tags that were
    /// applied are missing and spaces at a break remain. Start is inclusive and End exclusive; an
    /// empty line gives an empty string.
    /// </summary>
    static List<string> Lines(Text text)
    {
        text.Arranged();
        TextLayout layout = text.Layout;
        var lines = new List<string>();
        foreach (TextLine line in layout.Lines)
        {
            var sb = new StringBuilder();
            for (int i = line.Start; i < line.End; i++)
            {
                // CodePoint is a whole Unicode code point, which becomes two chars when it lies
                // above U+FFFF.
                sb.Append(char.ConvertFromUtf32(layout.Chars[i].CodePoint));
            }
            lines.Add(sb.ToString());
        }
        return lines;
    }

    /// <summary>
    /// Measures with a second Text that copies the font and size, so the measured text keeps its
    /// value and layout. The probe is destroyed at once and does not stay behind on the shared
    /// object.
    /// </summary>
    static float Width(Text text, string value)
    {
        Text probe = text.SceneObject.AddComponent<Text>();
        probe.Font = text.Font;
        probe.FontSize = text.FontSize;
        probe.Value = value;
        float width = probe.PreferredWidth;
        EngineObject.DestroyImmediate(probe);
        return width;
    }

    [Fact]
    public void Wrapping_breaks_greedily_between_words()
    {
        const string sentence = "The quick brown fox jumps over the lazy dog again and again";
        Text text = MakeText(sentence, 150, 1000);

        List<string> lines = Lines(text);

        Assert.True(lines.Count >= 3, string.Join("|", lines));
        // Joining the lines gives the exact sentence because the space at a break stays at the end
        // of its line.
        Assert.Equal(sentence, string.Concat(lines));
        for (int i = 0; i < lines.Count; i++)
        {
            // The trailing space is trimmed because it may hang over the edge; only the visible
            // part has to fit. The extra 0.01 absorbs float rounding.
            Assert.True(Width(text, lines[i].TrimEnd()) <= 150.01f, $"line '{lines[i]}' is too wide");
            Assert.False(lines[i].StartsWith(' '), $"line '{lines[i]}' starts with a space");
            if (i + 1 < lines.Count)
            {
                string nextWord = lines[i + 1].Split(' ')[0];
                // This is the greedy part: the line, with its trailing space, plus the first word
                // of the next must exceed 150, or the break came too early.
                Assert.True(Width(text, lines[i] + nextWord) > 150f, $"'{nextWord}' would still fit after '{lines[i]}'");
            }
        }
    }

    [Fact]
    public void A_word_longer_than_the_width_breaks_inside_the_word()
    {
        Text text = MakeText("Incomprehensibilities", 60, 1000);

        List<string> lines = Lines(text);

        Assert.True(lines.Count > 1);
        // The equality also shows that breaking inside a word inserts no hyphen and loses no
        // letter.
        Assert.Equal("Incomprehensibilities", string.Concat(lines));
        Assert.All(lines, line => Assert.True(Width(text, line) <= 60.01f, $"'{line}' is too wide"));
    }

    /// <summary>
    /// Two newlines in a row leave an empty line between them, and a carriage return with its
    /// newline counts as one break. The box is only 40 wide, so the long sentence stays on one line
    /// because of the Overflow mode and not because it fits.
    /// </summary>
    [Theory]
    [InlineData("one\ntwo\n\nfour", HorizontalWrapMode.Wrap, new[] { "one", "two", "", "four" })]
    [InlineData("a long line that runs on", HorizontalWrapMode.Overflow, new[] { "a long line that runs on" })]
    [InlineData("left\r\nright", HorizontalWrapMode.Overflow, new[] { "left", "right" })]
    public void Line_breaks_in_the_text_always_break_and_overflow_breaks_nowhere_else(string value, HorizontalWrapMode mode, string[] expected)
    {
        Text text = MakeText(value, 40, 1000);
        text.HorizontalOverflow = mode;

        Assert.Equal(expected, Lines(text));
    }

    [Fact]
    public void Chinese_text_breaks_between_characters_but_not_before_closing_punctuation()
    {
        // These characters are as wide as the font size, 20, so two take 40 of the 45 units and a
        // third would need 60.
        Text text = MakeText("你好世界你好世界", 45, 1000);
        text.Font = TestFonts.NotoSansSC;
        List<string> lines = Lines(text);
        Assert.Equal(["你好", "世界", "你好", "世界"], lines);

        text.Value = "你好，世界";
        lines = Lines(text);
        // The comma would be the third character and may not start a line, so 好 moves down with it
        // and 你 is left alone.
        Assert.Equal(["你", "好，", "世界"], lines);
    }

    [Fact]
    public void Truncate_leaves_out_lines_that_do_not_fit_and_overflow_keeps_them()
    {
        // A line at size 20 is more than 20 high, so three need over 60 and only two fit into 55.
        Text text = MakeText("1\n2\n3\n4\n5", 200, 55);

        Assert.Equal(2, text.LineCount);

        text.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(5, text.LineCount);
    }

    // Offsets of the first glyph from where UpperLeft puts it, in fractions of the free room (rectangle
    // minus text) sideways and downward.
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.UpperCenter, 0.5f, 0f)]
    [InlineData(TextAnchor.UpperRight, 1f, 0f)]
    [InlineData(TextAnchor.MiddleLeft, 0f, 0.5f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.MiddleRight, 1f, 0.5f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 1f)]
    [InlineData(TextAnchor.LowerCenter, 0.5f, 1f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void Alignment_moves_the_lines_by_the_free_room(TextAnchor anchor, float across, float down)
    {
        Text text = MakeText("Hello", 300, 200);
        text.Arranged();
        // The default alignment serves as the UpperLeft reference; the first data row would fail
        // if the two differed.
        Rect reference = text.Layout.Glyphs[0].Rect;
        float freeX = 300 - text.PreferredWidth;
        float freeY = 200 - text.PreferredHeight;

        text.Alignment = anchor;
        text.Arranged();
        Rect moved = text.Layout.Glyphs[0].Rect;

        Assert.InRange(moved.X - reference.X, freeX * across - 1f, freeX * across + 1f);
        // Y grows upward, so moving down lowers it and the subtraction is turned round. LowerRight
        // must move by the whole free height and MiddleCenter by half of it. The 1 unit of play
        // leaves room for rounding to pixels.
        Assert.InRange(reference.Y - moved.Y, freeY * down - 1f, freeY * down + 1f);
    }

    [Fact]
    public void Each_line_is_aligned_on_its_own()
    {
        Text text = MakeText("W\nWWW", 300, 200);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.Alignment = TextAnchor.UpperRight;
        text.Arranged();
        // The line break makes no glyph, so index 0 is the lone W and 1 to 3 are the second line.
        List<PlacedGlyph> glyphs = text.Layout.Glyphs;

        // The last W of each line ends at the same place on the right.
        Assert.Equal(glyphs[0].Rect.X + glyphs[0].Rect.Width, glyphs[3].Rect.X + glyphs[3].Rect.Width, 0.5f);
        // The longer line starts two W widths further left, which at size 20 is more than 20
        // units.
        Assert.True(glyphs[0].Rect.X > glyphs[1].Rect.X + 20f);
    }

    [Fact]
    public void Line_spacing_scales_the_distance_between_baselines()
    {
        Text text = MakeText("A\nA", 200, 400);
        text.Arranged();
        // Both lines hold the same letter, so the difference between the glyph tops or bottoms
        // equals the distance between baselines. The first line is higher, which makes it
        // positive.
        float single = text.Layout.Glyphs[0].Rect.Y - text.Layout.Glyphs[1].Rect.Y;

        text.LineSpacing = 2f;
        text.Arranged();
        float doubled = text.Layout.Glyphs[0].Rect.Y - text.Layout.Glyphs[1].Rect.Y;

        Assert.True(single > 20f);
        // Baselines sit on whole pixels, so the doubled distance can be off by a rounding step.
        Assert.Equal(single * 2f, doubled, 1f);
    }

    [Fact]
    public void Rich_text_tags_colour_size_and_embolden_parts_and_are_not_drawn()
    {
        Text text = MakeText("<color=#FF000080>R</color>R<size=40>R</size><b>R</b>", 400, 200);
        text.Arranged();
        List<PlacedGlyph> glyphs = text.Layout.Glyphs;

        // Only the four letters give glyphs, and the tags are missing from Chars too, so the same
        // index means the same letter in both lists.
        Assert.Equal(4, glyphs.Count);
        Assert.True(glyphs[0].HasColor);
        // The last two hex digits are the alpha: 80 is 128 of 255.
        Assert.Equal(new Color(1f, 0f, 0f, 128 / 255f), glyphs[0].Color);
        // A glyph outside a colour tag carries no colour of its own.
        Assert.False(glyphs[1].HasColor);
        Assert.Equal(glyphs[1].Rect.Height * 2f, glyphs[2].Rect.Height, 2f);
        // The bold R has its own image in the atlas, apart from the plain R of the same size.
        Assert.NotEqual(glyphs[1].Uv, glyphs[3].Uv);
        Assert.True(text.Layout.Chars[3].Advance > text.Layout.Chars[1].Advance);
        Assert.True(glyphs[3].Rect.Width >= glyphs[1].Rect.Width);
    }

    /// <summary>
    /// A tag with a bad value stays visible together with its closing tag, as does a closing tag
    /// that nothing opened. A lone less-than sign is plain text and does not stop a later valid tag
    /// from working. In the last row the second colour tag is never closed, yet it still applies
    /// and is hidden.
    /// </summary>
    [Theory]
    [InlineData("<color=#GG0000>x", "<color=#GG0000>x")]
    [InlineData("a</b>b", "a</b>b")]
    [InlineData("<size=big>x</size>", "<size=big>x</size>")]
    [InlineData("<unknown>x", "<unknown>x")]
    [InlineData("1 < 2 <b>bold</b>", "1 < 2 bold")]
    [InlineData("<color=red>r</color><color=#00ff00>g", "rg")]
    public void Malformed_or_unknown_tags_stay_as_text(string value, string visible)
    {
        Text text = MakeText(value, 1000, 100);

        Assert.Equal([visible], Lines(text));
    }

    [Fact]
    public void Without_rich_text_tags_are_shown()
    {
        Text text = MakeText("<b>x</b>", 1000, 100);
        text.SupportRichText = false;

        Assert.Equal(["<b>x</b>"], Lines(text));
    }

    [Fact]
    public void Best_fit_takes_the_largest_size_that_fits()
    {
        Text text = MakeText("Best fit grows and shrinks text to fill its box", 200, 90);
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = 8;
        text.ResizeTextMaxSize = 60;

        float size = text.SizeUsed;

        // A size strictly between the limits of 8 and 60 shows that the box decided it and not a
        // limit.
        Assert.InRange(size, 9, 59);
        TextLayout layout = text.Layout;
        Assert.True(layout.Measure(size, 20, 1f, 200).Y <= 90f);
        // One size larger must be too high for the box, which proves that the chosen size is the
        // largest whole step that fits.
        Assert.True(layout.Measure(size + 1, 20, 1f, 200).Y > 90f);
        Assert.Equal(text.LineCount, text.Layout.Lines.Count);
    }

    [Fact]
    public void Best_fit_stops_at_its_limits()
    {
        Text text = MakeText("Hi", 500, 500);
        text.ResizeTextForBestFit = true;
        text.ResizeTextMaxSize = 30;
        // The box has room for far larger letters, so the maximum is what stops the growth.
        Assert.Equal(30, text.SizeUsed);

        text.Value = string.Concat(Enumerable.Repeat("far too much text ", 200));
        text.ResizeTextMinSize = 12;
        // The 3600 characters do not fit even at 12, and the minimum wins over fitting.
        Assert.Equal(12, text.SizeUsed);
    }

    [Fact]
    public void Preferred_sizes_follow_the_text()
    {
        Text text = MakeText("Hello", 1000, 1000);
        float one = text.PreferredWidth;
        float height = text.PreferredHeight;

        text.Value = "Hello Hello";

        // Two words and the space between them are wider than twice one word, while the text
        // remains a single line of the same height.
        Assert.True(text.PreferredWidth > one * 2f);
        Assert.Equal(height, text.PreferredHeight);
        Assert.InRange(height, 20f, 30f);
    }

    [Fact]
    public void A_fonts_own_fallbacks_come_before_the_default_chain_and_missing_characters_use_the_primary_box()
    {
        // New Font objects over the same data have faces of their own, so the checks below can
        // tell the font's own fallback from the default chain, although both could draw 中.
        var latin = new Font("Latin", TestFonts.Inter.Data, "Inter");
        var chinese = new Font("Chinese", TestFonts.NotoSansSC.Data, "Noto Sans SC");
        latin.SetFallbacks([chinese]);
        FontFallbacks.SetDefault([TestFonts.NotoSansSC]);
        // U+0378 is an unassigned code point, so neither font has a glyph for it.
        Text text = MakeText("A中\u0378", 500, 100);
        text.Font = latin;
        text.Arranged();
        List<LayoutChar> chars = text.Layout.Chars;

        Assert.Same(FontFace.Of(latin), chars[0].Face);
        Assert.Same(FontFace.Of(chinese), chars[1].Face);
        Assert.Same(FontFace.Of(latin), chars[2].Face);
        // Glyph 0 is the missing-character box, here taken from the primary font and not from the
        // last fallback tried.
        Assert.Equal(0, chars[2].Glyph);
    }

    [Fact]
    public void A_text_without_a_font_uses_the_default_chain_and_without_any_warns_once_and_draws_nothing()
    {
        Text text = MakeText("Hi", 500, 100);
        // Clearing the font leaves the default chain set by the constructor, which still draws
        // both letters.
        text.Font = null;
        text.Arranged();
        Assert.Equal(2, text.Layout.Glyphs.Count);

        FontFallbacks.SetDefault([]);
        text.Arranged();
        // The changed text forces another layout without a font, so the single warning below shows
        // that it is not repeated.
        text.Value = "Hello";
        text.Arranged();

        Assert.Empty(text.Layout.Glyphs);
        Assert.Single(Logs, l => l.Type == LogType.Warning && l.Message.Contains("no font"));
    }

    [Fact]
    public void Carets_run_along_the_lines_and_clicking_at_a_caret_finds_its_index()
    {
        const string value = "Hello world\nsecond line";
        Text text = MakeText(value, 500, 200);
        Rect rect = text.RectNode.Rect;

        Rect first = text.GetCaretRect(0);
        Assert.Equal(rect.X, first.X, 0.01f);
        Assert.True(first.Height > 20f);
        // Baselines sit on whole pixels, so the line may reach up to half a pixel past the top.
        Assert.True(first.Y + first.Height <= rect.Y + rect.Height + 0.51f);
        // Index 11 is the newline, whose caret sits at the end of the first line; index 12 starts
        // the second line.
        for (int i = 1; i <= 11; i++)
        {
            Assert.True(text.GetCaretRect(i).X > text.GetCaretRect(i - 1).X, $"caret {i} does not move right");
        }
        Rect secondLine = text.GetCaretRect(12);
        Assert.Equal(rect.X, secondLine.X, 0.01f);
        Assert.True(secondLine.Y < first.Y - 20f);

        for (int i = 0; i <= value.Length; i++)
        {
            Rect caret = text.GetCaretRect(i);
            // The probe point is half a unit right of the caret and at half its height, close
            // enough that the nearest index must be the caret's own.
            int found = text.GetIndexAt(new Vector2(caret.X + 0.5f, caret.Y + caret.Height * 0.5f));
            // The line break itself is reached from the end of its line.
            Assert.Equal(i, found);
        }
        // A point 40 below the top lies on the second line, and far past its last letter it gives
        // the end of the text.
        Assert.Equal(value.Length, text.GetIndexAt(new Vector2(rect.X + 499, rect.Y + rect.Height - 40)));
    }

    [Fact]
    public void A_caret_inside_a_tag_sits_at_the_next_visible_character()
    {
        Text text = MakeText("<b>ab</b>", 500, 100);

        // Indices count the raw string with its tags. The opening tag takes 0 to 2 and the letter
        // a is 3, so both carets sit before a.
        Assert.Equal(text.GetCaretRect(3).X, text.GetCaretRect(0).X);
        // From 5 on there is only the closing tag, so these carets sit after b. The string has 9
        // characters, which makes 9 the last valid index and 10 an error.
        Assert.Equal(text.GetCaretRect(9).X, text.GetCaretRect(5).X);
        Assert.Throws<ArgumentOutOfRangeException>(() => text.GetCaretRect(10));
    }
}
