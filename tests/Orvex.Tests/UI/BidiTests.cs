/*
 * Runs short lines through the steps of Bidi and compares the display order or the embedding
 * levels that come out. Parse turns the written line into code points; Levels classifies them,
 * picks the paragraph level and calls Resolve, then ResetWhitespace; Visual adds Reorder and turns
 * the result back into text. As in the Unicode algorithm, even levels run left to right and odd
 * ones right to left. The last two tests lay out a real Text component instead, to check mirrored
 * brackets and the handling of control characters.
 */
using System.Text;
using Orvex.UI;

namespace Orvex.Tests.UI;

/// <summary>
/// The bidirectional algorithm on lines written with stand-ins: capital letters are Hebrew letters
/// (A is א, B is ב...), and &lt;RLE&gt;, &lt;PDI&gt; and the like are the control characters, which show as nothing.
/// </summary>
public sealed class BidiTests : UITest
{
    /// <summary>
    /// Parallel to s_controlCodes: a name and its code share an index. Parse relies on each name
    /// having exactly three letters.
    /// </summary>
    static readonly string[] s_controls = ["LRE", "RLE", "PDF", "LRO", "RLO", "LRI", "RLI", "FSI", "PDI"];
    static readonly int[] s_controlCodes = [0x202A, 0x202B, 0x202C, 0x202D, 0x202E, 0x2066, 0x2067, 0x2068, 0x2069];

    static int[] Parse(string line)
    {
        var codePoints = new List<int>();
        for (int i = 0; i < line.Length; i++)
        {
            // A '<' that starts no known name gives -1 and is then kept as an ordinary character.
            int tag = line[i] == '<' ? Array.FindIndex(s_controls, name => string.CompareOrdinal(line, i + 1, name, 0, 3) == 0) : -1;
            if (tag >= 0 && i + 4 < line.Length && line[i + 4] == '>')
            {
                codePoints.Add(s_controlCodes[tag]);
                // Together with the loop's own step this skips the five characters of a tag such
                // as <RLE>.
                i += 4;
            }
            else if (line[i] is >= 'A' and <= 'Z')
            {
                // Capitals map by their distance from 'A', so C becomes U+05D2.
                codePoints.Add(0x05D0 + line[i] - 'A');
            }
            else
            {
                codePoints.Add(char.ConvertToUtf32(line, i));
                // A surrogate pair becomes one code point, so its low half is skipped. Indices
                // into the result therefore count code points, not chars.
                i += char.IsHighSurrogate(line[i]) ? 1 : 0;
            }
        }
        return [.. codePoints];
    }

    /// <summary>The levels of a whole line, its whitespace at the end and before tabs reset.</summary>
    static byte[] Levels(int[] codePoints, TextDirection direction, out byte paragraph)
    {
        var types = new BidiClass[codePoints.Length];
        for (int i = 0; i < codePoints.Length; i++)
        {
            types[i] = Bidi.ClassOf(codePoints[i]);
        }
        // ResetWhitespace has to know which characters were whitespace to begin with, so the
        // classes are copied before Resolve receives the array and can change it.
        BidiClass[] original = [.. types];
        // Only Auto looks at the text; the two explicit directions fix the paragraph level at 1 or
        // 0 whatever the letters are.
        bool rightToLeft = direction == TextDirection.RightToLeft || (direction == TextDirection.Auto && Bidi.IsRightToLeft(types));
        paragraph = rightToLeft ? (byte)1 : (byte)0;
        var levels = new byte[codePoints.Length];
        Bidi.Resolve(codePoints, types, levels, paragraph);
        Bidi.ResetWhitespace(original, levels, paragraph);
        return levels;
    }

    static string Visual(string line, TextDirection direction)
    {
        int[] codePoints = Parse(line);
        byte[] levels = Levels(codePoints, direction, out _);
        var order = new int[codePoints.Length];
        // Fills order with the index of the character shown at each place from left to right. For
        // "AB 12.5%" the levels are 1 1 1 2 2 2 2 2: the level 2 run is reversed, then the whole
        // line again, so the number reads normally and stands left of BA.
        Bidi.Reorder(levels, order);
        var shown = new StringBuilder();
        foreach (int i in order)
        {
            int c = codePoints[i];
            // Controls have a level and a place in the order like other characters, and are
            // dropped only here, when the text is built.
            if (Array.IndexOf(s_controlCodes, c) >= 0)
            {
                continue;
            }
            shown.Append(c is >= 0x05D0 and <= 0x05EA ? ((char)('A' + c - 0x05D0)).ToString() : char.ConvertFromUtf32(c));
        }
        return shown.ToString();
    }

    /// <summary>
    /// The expected strings are reordered but not mirrored, so a bracket pair inside right-to-left
    /// text appears as ")def(". Mirroring is checked on real glyphs further down.
    /// </summary>
    [Theory]
    // Plain runs, digits and separators (the number stays left to right inside right-to-left text).
    [InlineData("car is THE CAR.", TextDirection.Auto, "car is RAC EHT.")]
    [InlineData("AB 12.5%", TextDirection.Auto, "12.5% BA")]
    [InlineData("AB 1-2", TextDirection.Auto, "1-2 BA")]
    [InlineData("ABC ", TextDirection.Auto, " CBA")]
    [InlineData("AB \tCD", TextDirection.LeftToRight, "BA \tDC")]
    // Brackets: around right-to-left text in a left-to-right paragraph and the reverse.
    [InlineData("abc (DEF) ghi", TextDirection.Auto, "abc (FED) ghi")]
    [InlineData("ABC (def) GHI", TextDirection.Auto, "IHG )def( CBA")]
    [InlineData("smith (fabrikam ARABIC) HEBREW", TextDirection.Auto, "smith (fabrikam CIBARA) WERBEH")]
    [InlineData("ARABIC book(s)", TextDirection.Auto, "book(s) CIBARA")]
    [InlineData("AB (CD)", TextDirection.LeftToRight, ")DC( BA")]
    [InlineData("AB(CD[&ef]!)gh", TextDirection.RightToLeft, "gh)!]ef&[DC(BA")]
    [InlineData("a (b", TextDirection.RightToLeft, "a (b")]
    [InlineData("AB (c] D", TextDirection.Auto, "D ]c( BA")]
    // Nested embeddings and overrides.
    [InlineData("a<RLE>B<LRE>c D<PDF>E<PDF>f", TextDirection.Auto, "aEc DBf")]
    [InlineData("<RLO>abc<PDF> d", TextDirection.Auto, "cba d")]
    [InlineData("<RLO>12 ab<PDF>", TextDirection.LeftToRight, "ba 21")]
    [InlineData("AB <LRO>CD<PDF>", TextDirection.Auto, "CD BA")]
    [InlineData("A<LRE>B<PDF> 1 2", TextDirection.LeftToRight, "BA 1 2")]
    // Isolates; a first-strong isolate takes its direction from its first letter outside inner isolates.
    [InlineData("abc <RLI>DEF<PDI> ghi", TextDirection.Auto, "abc FED ghi")]
    [InlineData("x <FSI>ABC!<PDI> y", TextDirection.Auto, "x !CBA y")]
    [InlineData("x <FSI>abc!<PDI> y", TextDirection.Auto, "x abc! y")]
    [InlineData("x <FSI><LRI>abc<PDI>DEF!<PDI>", TextDirection.Auto, "x !FEDabc")]
    [InlineData("<LRI>abc<PDI> DEF", TextDirection.Auto, "FED abc")]
    [InlineData("player ABC 5 points", TextDirection.Auto, "player 5 CBA points")]
    [InlineData("player <FSI>ABC<PDI> 5 points", TextDirection.Auto, "player CBA 5 points")]
    // Unmatched pops change nothing.
    [InlineData("<PDF>ab CD", TextDirection.Auto, "ab DC")]
    [InlineData("ab<PDI>CD", TextDirection.Auto, "abDC")]
    [InlineData("<RLE>ab CD<PDI>ef<PDF>", TextDirection.LeftToRight, "efDC ab")]
    [InlineData("<RLI>ab<PDF> CD<PDI>e", TextDirection.LeftToRight, "DC abe")]
    public void Lines_show_in_the_order_the_algorithm_gives(string line, TextDirection direction, string shown)
    {
        Assert.Equal(shown, Visual(line, direction));
    }

    /// <summary>
    /// Each expected byte is the level of one code point in stored order, controls included: the
    /// four entries of the last row belong to a, LRE, b and PDF.
    /// </summary>
    [Theory]
    // Arabic letters make the digits after them Arabic: a minus no longer joins them, a comma does.
    [InlineData("عدد 12", new byte[] { 1, 1, 1, 1, 2, 2 })]
    [InlineData("عدد 1-2", new byte[] { 1, 1, 1, 1, 2, 1, 2 })]
    [InlineData("عدد 1,5", new byte[] { 1, 1, 1, 1, 2, 2, 2 })]
    [InlineData("שלום ١٢٣ عدد", new byte[] { 1, 1, 1, 1, 1, 2, 2, 2, 1, 1, 1, 1 })]
    [InlineData("hi (שלום)!", new byte[] { 0, 0, 0, 0, 1, 1, 1, 1, 0, 0 })]
    // A mark after a bracket follows the bracket's direction (not the letter after it).
    [InlineData("\u200EAB(CD)\u0301c", new byte[] { 0, 1, 1, 1, 1, 1, 1, 1, 0 })]
    [InlineData("e\u0301 (\u05D0\u05B8)", new byte[] { 0, 0, 0, 0, 1, 1, 0 })]
    // An embedding raises left-to-right text to an even level; a control takes the level before it, the paragraph's at the line's end.
    [InlineData("a<LRE>b<PDF>", new byte[] { 0, 0, 2, 0 })]
    public void Mixed_scripts_resolve_to_the_levels_of_the_rules(string line, byte[] levels)
    {
        int[] codePoints = Parse(line);

        Assert.Equal(levels, Levels(codePoints, TextDirection.Auto, out _));
    }

    [Fact]
    public void Embeddings_past_the_depth_limit_are_counted_so_that_their_pops_are_skipped()
    {
        // From level 0, right-to-left embeddings go 1, 3, ... 125: 63 fit, 7 overflow.
        string deep = string.Concat(Enumerable.Repeat("<RLE>", 70));
        // By index: 0 to 69 are the embeddings, 70 is a, 71 to 77 are pops, 78 is b, 79 is a pop,
        // 80 is c, then come 62 pops, and d is last.
        int[] codePoints = Parse(deep + "a" + string.Concat(Enumerable.Repeat("<PDF>", 7)) + "b<PDF>c" + string.Concat(Enumerable.Repeat("<PDF>", 62)) + "d");

        byte[] levels = Levels(codePoints, TextDirection.LeftToRight, out _);

        // Left-to-right letters inside an odd level show one higher, so a at depth 125 gets 126.
        // The seven pops only use up the overflow, which leaves b at 126 too. The next pop is the
        // first to close a real embedding, down to 123, so c gets 124.
        Assert.Equal(126, levels[70]);
        Assert.Equal(126, levels[78]);
        Assert.Equal(124, levels[80]);
        Assert.Equal(0, levels[^1]);
    }

    [Fact]
    public void An_isolate_past_the_depth_limit_stays_at_the_limit_and_its_pdi_closes_only_it()
    {
        string deep = string.Concat(Enumerable.Repeat("<RLE>", 63));
        // The 63 embeddings reach level 125, so the isolate at index 63 no longer fits. After it
        // come a at 64, B at 66, the PDI at 68 and C at 69. The PDF at 67 must not close an
        // embedding outside the isolate, or C would drop to 123.
        int[] codePoints = Parse(deep + "<LRI>a<RLE>B<PDF><PDI>C" + string.Concat(Enumerable.Repeat("<PDF>", 63)) + "d");

        byte[] levels = Levels(codePoints, TextDirection.LeftToRight, out _);

        // a (left to right at odd 125) shows at 126; the overflowed embedding leaves B at 125; C after the PDI is still at 125.
        Assert.Equal(126, levels[64]);
        Assert.Equal(125, levels[66]);
        Assert.Equal(125, levels[69]);
        Assert.Equal(0, levels[^1]);
    }

    [Fact]
    public void A_paragraph_takes_its_direction_from_its_first_letter_outside_isolates()
    {
        Assert.False(Bidi.IsRightToLeft(Types("<RLI>AB<PDI>c")));
        Assert.True(Bidi.IsRightToLeft(Types("<LRI>ab<PDI>C")));
        // A PDI without an isolate and the digits are passed over, so the Hebrew letter decides.
        Assert.True(Bidi.IsRightToLeft(Types("<PDI>12 A")));
        // Without any letter the answer is left to right; the embedding control itself does not
        // count as a direction.
        Assert.False(Bidi.IsRightToLeft(Types("<RLE>12")));
    }

    static BidiClass[] Types(string line) => [.. Parse(line).Select(Bidi.ClassOf)];

    [Fact]
    public void Brackets_in_right_to_left_runs_are_drawn_mirrored()
    {
        TestFonts.UseWorldChain();
        Text text = Box("Text", 0, 0, 2000, 100).SceneObject.AddComponent<Text>();
        text.Font = TestFonts.Inter;
        text.FontSize = 64;
        // Overflow keeps the text on one line, so the X positions compared below are comparable.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.Value = "אב (גד) ab (cd)";
        text.Arranged();
        List<LayoutChar> glyphs = text.Layout.Chars;

        // Chars is in stored order: 3 and 6 are the brackets around the Hebrew letters, drawn with
        // each other's glyph, and 11 opens the Latin pair, which stays as written. Each expected
        // glyph is looked up in that character's own face, because fallback can mix fonts in one
        // text.
        Assert.Equal(glyphs[3].Face.GlyphFor(')'), glyphs[3].Glyph);
        Assert.Equal(glyphs[6].Face.GlyphFor('('), glyphs[6].Glyph);
        Assert.Equal(glyphs[11].Face.GlyphFor('('), glyphs[11].Glyph);
        Assert.True(glyphs[6].X < glyphs[3].X, "the closing bracket shows left of the opening one");
    }

    [Fact]
    public void Controls_take_no_room_draw_nothing_and_are_not_missing_characters()
    {
        TestFonts.UseWorldChain();
        var missing = new List<int>();
        // The event is static, so the handler has to come off in the finally block even when the
        // layout throws; otherwise later tests would keep adding to this list.
        FontFallbacks.CharacterMissing += missing.Add;
        Text text;
        try
        {
            text = Box("Text", 0, 0, 2000, 100).SceneObject.AddComponent<Text>();
            text.Font = TestFonts.Inter;
            text.FontSize = 64;
            text.HorizontalOverflow = HorizontalWrapMode.Overflow;
            text.Value = "x\u202Eabc\u202C\u2067y\u2069\u200F";
            text.Arranged();
        }
        finally
        {
            FontFallbacks.CharacterMissing -= missing.Add;
        }
        List<LayoutChar> glyphs = text.Layout.Chars;

        Assert.Empty(missing);
        // The indices in stored order of U+202E, U+202C, U+2067, U+2069 and the mark U+200F; x, a,
        // b, c and y stand at 0, 2, 3, 4 and 7.
        int[] controls = [1, 5, 6, 8, 9];
        foreach (int k in controls)
        {
            Assert.True(glyphs[k].IsBidiControl, $"glyph {k} is U+{glyphs[k].CodePoint:X4}");
            Assert.Equal(0f, glyphs[k].Advance);
            // A control keeps its entry in Chars, so indices still match the text, but no placed
            // glyph may refer to it.
            Assert.DoesNotContain(text.Layout.Glyphs, placed => placed.Char == k);
        }
        // The override shows abc as cba, right of the x.
        Assert.True(glyphs[0].X < glyphs[4].X && glyphs[4].X < glyphs[3].X && glyphs[3].X < glyphs[2].X);
        // Advances are fractions of the font size, hence the factor 64. The width must equal the
        // five visible letters alone, to two decimals.
        Assert.Equal(glyphs[0].Advance * 64 + glyphs[2].Advance * 64 + glyphs[3].Advance * 64 + glyphs[4].Advance * 64 + glyphs[7].Advance * 64, text.PreferredWidth, 2);
    }
}
