/*
 * Runs marked-up strings through RichTextParser and checks the characters it emits. Parse makes a
 * fresh parser for each text, and Shown folds the result into one string where '*' marks a bold
 * character, so one expected string covers text and style. Other tests check source indices,
 * colours and the reuse of one parser.
 */
using System.Text;
using Orvex.UI;

namespace Orvex.Tests.UI;

public sealed class RichTextParserTests
{
    static List<LayoutChar> Parse(string text)
    {
        var chars = new List<LayoutChar>();
        new RichTextParser().Parse(text, rich: true, GlyphStyle.Regular, chars);
        return chars;
    }

    /// <summary>The visible text, with bold characters in upper case marked by a leading '*'.</summary>
    static string Shown(List<LayoutChar> chars)
    {
        var shown = new StringBuilder();
        foreach (LayoutChar c in chars)
        {
            if ((c.Style & GlyphStyle.Bold) != 0)
            {
                shown.Append('*');
            }
            shown.Append(char.ConvertFromUtf32(c.CodePoint));
        }
        return shown.ToString();
    }

    static string Repeat(string piece, int count) => new StringBuilder(piece.Length * count).Insert(0, piece, count).ToString();

    /// <summary>
    /// In the third row the sign with a space after its b is no known tag, so it stays as text. In
    /// the last row nothing is open, so the closing tag stays too.
    /// </summary>
    [Theory]
    [InlineData("<<b>x</b>", "<*x")]
    [InlineData("<b<b>x</b>", "<b*x")]
    [InlineData("a<b c>d<b>e</b>", "a<b c>d*e")]
    [InlineData("<color=#FF0000<b>x</b>", "<color=#FF0000*x")]
    [InlineData("<b>x<", "*x*<")]
    [InlineData("x>y<b>z</b>>", "x>y*z>")]
    [InlineData("<</b>>", "<</b>>")]
    public void A_sign_that_opens_no_tag_stays_as_text_and_the_tags_after_it_still_apply(string text, string shown) =>
        Assert.Equal(shown, Shown(Parse(text)));

    /// <summary>
    /// In the third case only the last of 50,000 opening signs gets its closing sign, so 49,999
    /// stay as text. In the last case no closing tag is completed, so bold lasts to the end.
    /// </summary>
    public static TheoryData<string, string> LargeCases() => new()
    {
        { Repeat("<", 100_000) + "<b>x</b>", Repeat("<", 100_000) + "*x" },
        { Repeat("a<b", 40_000), Repeat("a<b", 40_000) },
        { Repeat("<b", 50_000) + ">x</b>", Repeat("<b", 49_999) + "*x" },
        { "<" + Repeat("x", 100_000) + ">", "<" + Repeat("x", 100_000) + ">" },
        { Repeat("<color=", 30_000) + "red>r</color>", Repeat("<color=", 29_999) + "r" },
        { Repeat("<b>", 30_000) + Repeat("</b", 30_000) + "y", Repeat("*<*/*b", 30_000) + "*y" },
    };

    [Theory]
    [MemberData(nameof(LargeCases))]
    public void Long_texts_full_of_unclosed_tags_parse_to_every_visible_character_in_place(string text, string shown)
    {
        List<LayoutChar> chars = Parse(text);
        Assert.Equal(shown, Shown(chars));
        // Removed tags may leave gaps in the source indices, but two characters never share an
        // index or run backwards.
        for (int i = 1; i < chars.Count; i++)
        {
            Assert.True(chars[i].SourceIndex > chars[i - 1].SourceIndex);
        }
    }

    [Fact]
    public void A_colour_after_thousands_of_unclosed_signs_colours_only_its_own_text()
    {
        List<LayoutChar> chars = Parse(Repeat("<", 20_000) + "<color=red>r</color>g");
        // Indices 0 to 19,999 hold the signs, 20,000 the coloured r and 20,001 the g.
        Assert.Equal(20_002, chars.Count);
        Assert.False(chars[19_999].HasColor);
        Assert.True(chars[20_000].HasColor);
        Assert.Equal(Color.Red, chars[20_000].Color);
        Assert.False(chars[20_001].HasColor);
    }

    [Fact]
    public void The_parser_starts_afresh_for_every_text()
    {
        var parser = new RichTextParser();
        var chars = new List<LayoutChar>();
        // This text leaves bold open; if that leaked into the next call, y would come out bold
        // too.
        parser.Parse("<b>x" + Repeat("<", 1_000), rich: true, GlyphStyle.Regular, chars);
        chars.Clear();
        parser.Parse("y<b>z</b>", rich: true, GlyphStyle.Regular, chars);
        Assert.Equal("y*z", Shown(chars));
    }
}
