/*
 * Compares the text layout with HarfBuzz shaping the same runs directly, and tests the steps
 * around shaping. Shaped lays a string out on one wide line at size 64; Reference shapes one run
 * and returns its glyphs in the layout's order and units, so the two lists can be compared index
 * by index. The other tests cover font choice, kerning, bidirectional levels and order, carets,
 * alignment and the fallback chain. Tests that need another chain replace the one set in the
 * constructor.
 */
using HarfBuzzSharp;
using Orvex.UI;
using Buffer = HarfBuzzSharp.Buffer;
using HbFont = HarfBuzzSharp.Font;

namespace Orvex.Tests.UI;

/// <summary>The layout's glyphs against HarfBuzz shaping the same runs of the same fonts directly.</summary>
public sealed class TextShapingTests : UITest
{
    public TextShapingTests() => TestFonts.UseWorldChain();

    /// <summary>A run the text must split into: its UTF-16 range, the font that draws it and its direction.</summary>
    sealed record Run(int Start, int Length, Func<Orvex.Font> Font, bool RightToLeft);

    /// <summary>
    /// A run has one font and one direction, and runs stand in logical order here. In the Hebrew
    /// case the space at offset 8 is a run of its own: it shares Inter with the digits before it
    /// but runs right to left like the word after it. In the mixed line the space after the Arabic
    /// word keeps that word's font but runs left to right.
    /// </summary>
    static readonly Dictionary<string, (string Text, Run[] Runs)> s_cases = new()
    {
        ["kerning"] = ("AVATAR WAVE Ty.", [new(0, 15, () => TestFonts.Inter, false)]),
        ["arabic"] = ("مرحبا", [new(0, 5, () => TestFonts.Arabic, true)]),
        ["hebrew with digits"] = ("שלום 123 עולם",
        [
            new(0, 5, () => TestFonts.Hebrew, true),
            new(5, 3, () => TestFonts.Inter, false),
            new(8, 1, () => TestFonts.Inter, true),
            new(9, 4, () => TestFonts.Hebrew, true),
        ]),
        ["devanagari"] = ("नमस्ते", [new(0, 6, () => TestFonts.Devanagari, false)]),
        ["thai"] = ("สวัสดี", [new(0, 6, () => TestFonts.Thai, false)]),
        ["skin tone"] = ("👍🏽", [new(0, 4, () => TestFonts.ColorEmoji, false)]),
        ["family"] = ("👨‍👩‍👧‍👦", [new(0, 11, () => TestFonts.ColorEmoji, false)]),
        ["flag"] = ("🇯🇵", [new(0, 4, () => TestFonts.ColorEmoji, false)]),
        ["combining mark"] = ("e\u0301", [new(0, 2, () => TestFonts.Inter, false)]),
        ["mixed line"] = ("Hi مرحبا 👍🏽!",
        [
            new(0, 3, () => TestFonts.Inter, false),
            new(3, 5, () => TestFonts.Arabic, true),
            new(8, 1, () => TestFonts.Arabic, false),
            new(9, 4, () => TestFonts.ColorEmoji, false),
            new(13, 1, () => TestFonts.Inter, false),
        ]),
    };

    public static TheoryData<string> Cases => new(s_cases.Keys);

    /// <summary>
    /// The box is far wider than the strings, so each stays on one line, and positions are read at
    /// 64 units per em.
    /// </summary>
    Text Shaped(string value)
    {
        Text text = Box("Text", 0, 0, 2000, 100).SceneObject.AddComponent<Text>();
        text.Font = TestFonts.Inter;
        text.FontSize = 64;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.Value = value;
        text.Arranged();
        return text;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Glyphs_and_their_positions_per_cluster_are_what_HarfBuzz_makes_of_each_run(string name)
    {
        (string value, Run[] runs) = s_cases[name];
        List<LayoutChar> glyphs = Shaped(value).Layout.Chars;

        var expected = new List<(string Font, uint Glyph, int Cluster, float Advance, float X, float Y)>();
        foreach (Run run in runs)
        {
            expected.AddRange(Reference(value, run));
        }
        // Checked first, so that a missing or extra glyph fails here and not as a mismatch of
        // every glyph after it.
        Assert.Equal(expected.Count, glyphs.Count);
        for (int i = 0; i < expected.Count; i++)
        {
            LayoutChar actual = glyphs[i];
            string where = $"glyph {i} of '{name}'";
            Assert.True(expected[i].Font == actual.Face.Name, $"{where}: font {actual.Face.Name}, expected {expected[i].Font}");
            Assert.True(expected[i].Glyph == actual.Glyph, $"{where}: glyph {actual.Glyph}, expected {expected[i].Glyph}");
            // HarfBuzz is given the whole string with a range, so its cluster values are UTF-16
            // offsets into the full text, just as SourceIndex is.
            Assert.True(expected[i].Cluster == actual.SourceIndex, $"{where}: cluster {actual.SourceIndex}, expected {expected[i].Cluster}");
            Assert.Equal(expected[i].Advance, actual.Advance, 4);
            Assert.Equal(expected[i].X, actual.OffsetX, 4);
            Assert.Equal(expected[i].Y, actual.OffsetY, 4);
        }
    }

    /// <summary>HarfBuzz's glyphs for one run, in logical order, with advances and offsets per unit of size.</summary>
    static IEnumerable<(string Font, uint Glyph, int Cluster, float Advance, float X, float Y)> Reference(string text, Run run)
    {
        Orvex.Font font = run.Font();
        byte[] data = font.Data.ToArray();
        using var blob = new Blob(System.Runtime.InteropServices.Marshal.UnsafeAddrOfPinnedArrayElement(data, 0), data.Length, MemoryMode.Duplicate);
        using var face = new Face(blob, 0);
        using var hb = new HbFont(face);
        // Positions come back in the font's design units; dividing by units per em makes them
        // independent of the font size, as the layout keeps them.
        hb.SetScale(face.UnitsPerEm, face.UnitsPerEm);
        using var buffer = new Buffer();
        buffer.AddUtf16(text, run.Start, run.Length);
        buffer.Direction = run.RightToLeft ? Direction.RightToLeft : Direction.LeftToRight;
        buffer.GuessSegmentProperties();
        hb.Shape(buffer);
        GlyphInfo[] infos = buffer.GlyphInfos;
        GlyphPosition[] positions = buffer.GlyphPositions;
        float unit = 1f / face.UnitsPerEm;
        var glyphs = new List<(string, uint, int, float, float, float)>();
        for (int i = 0; i < infos.Length; i++)
        {
            glyphs.Add((font.Name, infos[i].Codepoint, (int)infos[i].Cluster, positions[i].XAdvance * unit, positions[i].XOffset * unit, positions[i].YOffset * unit));
        }
        // HarfBuzz returns a right-to-left run in screen order, last character first, while the
        // layout lists glyphs in logical order.
        if (run.RightToLeft)
        {
            glyphs.Reverse();
        }
        return glyphs;
    }

    /// <summary>
    /// A cluster may need several glyphs, of which only the first is marked as its start: the
    /// Arabic word has 5 clusters but 6 glyphs, while the family emoji joins 11 UTF-16 units into
    /// one glyph.
    /// </summary>
    [Theory]
    [InlineData("مرحبا", 5, 6)]
    [InlineData("👍🏽", 1, 1)]
    [InlineData("👨‍👩‍👧‍👦", 1, 1)]
    [InlineData("🇯🇵", 1, 1)]
    [InlineData("e\u0301", 1, 1)]
    // .NET's clusters end after a virama (न म स् ते), so a caret can stop inside the conjunct स्ते.
    [InlineData("नमस्ते", 4, 5)]
    public void Each_grapheme_cluster_starts_one_glyph_run(string value, int clusters, int glyphs)
    {
        List<LayoutChar> shaped = Shaped(value).Layout.Chars;

        Assert.Equal(glyphs, shaped.Count);
        Assert.Equal(clusters, shaped.Count(g => g.ClusterStart));
    }

    /// <summary>
    /// U+FE0F asks for the emoji form and U+FE0E for the text form. Without a selector the heart
    /// comes from Inter, the first font of the chain.
    /// </summary>
    [Theory]
    [InlineData("\u2764\uFE0F", "Noto Color Emoji")]
    [InlineData("\u2764", "Inter")]
    [InlineData("\U0001F600\uFE0E", "Noto Emoji")]
    [InlineData("#\uFE0F\u20E3", "Noto Color Emoji")]
    public void Emoji_presentation_selectors_choose_between_colour_and_plain_fonts(string value, string family)
    {
        LayoutChar first = Shaped(value).Layout.Chars[0];

        // The face gives only the font's name, so the font is looked up again for its family;
        // Single throws if some other font drew the glyph.
        Assert.Equal(family, new[] { TestFonts.Inter, TestFonts.ColorEmoji, TestFonts.Emoji }.Single(f => f.Name == first.Face.Name).FamilyName);
    }

    [Fact]
    public void Kerning_narrows_a_line_to_the_shaped_width()
    {
        Text text = Shaped("AVATAR WAVE Ty.");
        float unkerned = 0f;
        foreach (char c in "AVATAR WAVE Ty.")
        {
            FontFace face = FontFace.Of(TestFonts.Inter);
            // Advances are per unit of size, so 64 matches the font size set in Shaped.
            unkerned += face.Advance(face.GlyphFor(c)) * 64f;
        }

        // With no decimals both values are rounded, so the width has to round to 546.
        Assert.Equal(546.2f, text.PreferredWidth, 0);
        Assert.True(unkerned - text.PreferredWidth > 30f, $"kerned {text.PreferredWidth}, one glyph per character {unkerned}");
    }

    [Fact]
    public void Right_to_left_runs_are_placed_right_to_left_and_digits_inside_them_left_to_right()
    {
        Text text = Shaped("שלום 123 עולם");
        // The indices below rely on each character giving exactly one glyph: 0 to 3 and 9 to 12
        // are the words, 5 to 7 the digits.
        List<LayoutChar> glyphs = text.Layout.Chars;

        // Logical order: ש ל ו ם, space, 1 2 3, space, ע ו ל ם; on screen the Hebrew words run leftwards
        // from the right and the number reads 1 2 3 from left to right between them.
        Assert.True(glyphs[0].X > glyphs[1].X && glyphs[1].X > glyphs[2].X);
        Assert.True(glyphs[5].X < glyphs[6].X && glyphs[6].X < glyphs[7].X);
        Assert.True(glyphs[9].X < glyphs[5].X && glyphs[5].X < glyphs[0].X, "the second word sits left of the number, the first right of it");
        // The last letter of the text is the leftmost on screen, so it touches the left edge of
        // the box.
        Assert.Equal(0f, glyphs[12].X, 3);
    }

    /// <summary>
    /// Even levels run left to right and odd ones right to left. In the third row the base is 0,
    /// the Hebrew letters get 1, and the number after them gets 2: it reads left to right, but
    /// inside the right-to-left stretch. The space between them takes 1, whereas in the fourth row
    /// the space before cd falls back to the base.
    /// </summary>
    [Theory]
    [InlineData("abc", TextDirection.Auto, new byte[] { 0, 0, 0 })]
    [InlineData("אבג", TextDirection.Auto, new byte[] { 1, 1, 1 })]
    // Digits after a right-to-left word belong to it, so the number shows left of the word.
    [InlineData("ab אב 12", TextDirection.Auto, new byte[] { 0, 0, 0, 1, 1, 1, 2, 2 })]
    [InlineData("ab אב cd", TextDirection.Auto, new byte[] { 0, 0, 0, 1, 1, 0, 0, 0 })]
    [InlineData("אב 12", TextDirection.Auto, new byte[] { 1, 1, 1, 2, 2 })]
    [InlineData("אב 1.5%", TextDirection.Auto, new byte[] { 1, 1, 1, 2, 2, 2, 2 })]
    [InlineData("abc!", TextDirection.RightToLeft, new byte[] { 2, 2, 2, 1 })]
    [InlineData("عدد ١٢", TextDirection.Auto, new byte[] { 1, 1, 1, 1, 2, 2 })]
    [InlineData("e\u0301ب", TextDirection.LeftToRight, new byte[] { 0, 0, 1 })]
    public void Bidirectional_levels_follow_the_implicit_rules(string value, TextDirection direction, byte[] levels)
    {
        Span<BidiClass> types = stackalloc BidiClass[value.Length];
        var codePoints = new int[value.Length];
        for (int i = 0; i < value.Length; i++)
        {
            // Taking each UTF-16 unit as a code point holds only because no row contains a
            // surrogate pair.
            codePoints[i] = value[i];
            types[i] = Bidi.ClassOf(value[i]);
        }
        // A direction set by the caller wins; only Auto looks at the characters. The result
        // becomes the base level, 1 or 0, for Resolve.
        bool rightToLeft = direction == TextDirection.RightToLeft || (direction == TextDirection.Auto && Bidi.IsRightToLeft(types));
        var resolved = new byte[value.Length];

        Bidi.Resolve(codePoints, types, resolved, rightToLeft ? (byte)1 : (byte)0);

        Assert.Equal(levels, resolved);
    }

    [Fact]
    public void Carets_in_right_to_left_text_sit_at_the_right_edge_of_the_next_cluster_and_the_end_on_the_left()
    {
        Text text = Shaped("שלום 123");
        List<LayoutChar> glyphs = text.Layout.Chars;

        // A caret before a right-to-left character stands at its right edge, so the advance is
        // added to the glyph's left position.
        Assert.Equal(glyphs[0].X + glyphs[0].PlacedAdvance, text.GetCaretRect(0).X, 3);
        Assert.Equal(glyphs[1].X + glyphs[1].PlacedAdvance, text.GetCaretRect(1).X, 3);
        // Before a digit the caret is at the digit's left edge; at the end, on the paragraph's left.
        Assert.Equal(glyphs[6].X, text.GetCaretRect(6).X, 3);
        // Index 8 is the length of the text; its end lies on the left because the digits are
        // placed left of the word.
        Assert.Equal(text.Layout.Lines[0].Left, text.GetCaretRect(8).X, 3);
    }

    /// <summary>
    /// The result lists, from left to right, the index shown at each place. For levels 1 1 2 2 1
    /// the stretch at level 2 is turned first, giving 0 1 3 2 4, and then everything at level 1 or
    /// above, giving 4 2 3 1 0.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0, 0, 1, 1, 0 }, new[] { 0, 1, 3, 2, 4 })]
    [InlineData(new byte[] { 1, 1, 2, 2, 1 }, new[] { 4, 2, 3, 1, 0 })]
    [InlineData(new byte[] { 1, 1, 1 }, new[] { 2, 1, 0 })]
    public void Lines_are_reordered_from_the_highest_level_down(byte[] levels, int[] order)
    {
        var actual = new int[levels.Length];

        Bidi.Reorder(levels, actual);

        Assert.Equal(order, actual);
    }

    [Fact]
    public void Right_to_left_paragraphs_align_to_the_right_when_the_text_follows_their_direction()
    {
        Text text = Shaped("שלום");
        text.Alignment = TextAnchor.UpperLeft;
        text.Arranged();
        // Read before the setting changes, since the next Arranged call lays the line out anew.
        float asSet = text.Layout.Lines[0].Left;

        text.AlignByDirection = true;
        text.Arranged();

        Assert.Equal(0f, asSet, 3);
        Assert.Equal(2000f - text.Layout.Lines[0].Width, text.Layout.Lines[0].Left, 2);
    }

    [Fact]
    public void A_font_of_the_chain_is_read_only_when_a_character_gets_that_far()
    {
        byte[] data = TestFonts.Thai.Data.ToArray();
        // A new Font object over the same data is used because the shared Thai font may already
        // have been read by another test.
        var late = new Orvex.Font("Late Thai", data, "Noto Sans Thai");
        FontFallbacks.SetDefault([TestFonts.Inter, late]);

        Shaped("Hello, world");
        // Kept now, because the Thai text below makes the chain reach the font and changes the
        // answer.
        bool readForLatin = FontFace.IsRead(late);
        Shaped("สวัสดี");

        Assert.False(readForLatin);
        Assert.True(FontFace.IsRead(late));
    }

    [Fact]
    public void A_missing_character_is_reported_once_and_characters_the_chain_has_are_not()
    {
        var missing = new List<int>();
        FontFallbacks.SetDefault([TestFonts.Inter]);
        FontFallbacks.CharacterMissing += missing.Add;
        try
        {
            Shaped("Hello ");
            // The character occurs twice and must be reported once; the space must not be
            // reported.
            Shaped("ก ก");
        }
        finally
        {
            // The event is static, so a handler left behind would go on hearing about other tests'
            // texts. Removing works because two delegates for the same method of the same list are
            // equal.
            FontFallbacks.CharacterMissing -= missing.Add;
        }

        Assert.Equal([0x0E01], missing);
    }
}
