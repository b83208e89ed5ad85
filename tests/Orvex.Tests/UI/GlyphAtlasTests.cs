/*
 * Checks how glyph bitmaps are packed into texture pages and what their pixels hold. A glyph is
 * requested by a key of face, glyph, size and style, and the result gives its page and its place
 * there as a UV rectangle. Commit is called after the requests and before any page is read.
 */
using Orvex.UI;

namespace Orvex.Tests.UI;

public sealed class GlyphAtlasTests
{
    [Fact]
    public void Pages_are_added_when_one_is_full_and_glyphs_never_overlap()
    {
        var atlas = new GlyphAtlas();
        FontFace face = FontFace.Of(TestFonts.NotoSansSC);
        var placed = new List<AtlasGlyph>();

        foreach (char c in "天地玄黄宇宙洪荒日月盈昃辰宿列张寒来暑往秋收冬藏闰余成岁律吕调阳云腾致雨露结为霜金生丽水玉出昆冈")
        {
            placed.Add(atlas.Get(new GlyphKey(face, face.GlyphFor(c), 200, GlyphStyle.Regular)));
        }
        atlas.Commit();

        Assert.True(atlas.PageCount >= 2, $"{atlas.PageCount} page(s) for {placed.Count} large glyphs");
        Assert.All(placed, g => Assert.NotNull(g.Page));
        // The glyphs themselves must be spread over pages; a page count alone could include an
        // unused one.
        Assert.True(placed.Select(g => g.Page).Distinct().Count() >= 2);
        for (int i = 0; i < placed.Count; i++)
        {
            for (int j = i + 1; j < placed.Count; j++)
            {
                // UVs are relative to their own page, so equal ones on different pages do not
                // collide.
                if (placed[i].Page != placed[j].Page)
                {
                    continue;
                }
                Rect a = placed[i].Uv;
                Rect b = placed[j].Uv;
                // The comparisons are strict: glyphs that only share an edge do not overlap.
                bool overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                Assert.False(overlap, $"glyphs {i} and {j} overlap");
            }
        }
    }

    [Fact]
    public void A_glyph_bitmap_holds_its_coverage_in_alpha_over_white()
    {
        var atlas = new GlyphAtlas();
        FontFace face = FontFace.Of(TestFonts.Inter);

        AtlasGlyph glyph = atlas.Get(new GlyphKey(face, face.GlyphFor('O'), 64, GlyphStyle.Regular));
        atlas.Commit();

        Texture2D page = glyph.Page!;
        Assert.Equal(1, page.Version);
        // UVs are fractions of the page, so its size turns them into texels.
        int x0 = (int)(glyph.Uv.X * page.Width);
        int y0 = (int)(glyph.Uv.Y * page.Height);
        int inked = 0;
        for (int y = y0; y < y0 + glyph.Height; y++)
        {
            for (int x = x0; x < x0 + glyph.Width; x++)
            {
                Color c = page.GetPixel(x, y);
                // The colour must be white even where the alpha is 0.
                Assert.Equal(Color.White with { A = c.A }, c);
                inked += c.A > 0.5f ? 1 : 0;
            }
        }
        Assert.True(inked > 200, $"{inked} inked pixels");
        // The middle of an O is empty.
        Assert.Equal(0f, page.GetPixel(x0 + glyph.Width / 2, y0 + glyph.Height / 2).A);
        Assert.True(glyph.Top > 40 && glyph.Top < 60, $"top {glyph.Top}");
    }

    [Fact]
    public void A_space_has_no_bitmap()
    {
        var atlas = new GlyphAtlas();
        FontFace face = FontFace.Of(TestFonts.Inter);

        AtlasGlyph space = atlas.Get(new GlyphKey(face, face.GlyphFor(' '), 30, GlyphStyle.Regular));

        Assert.Null(space.Page);
        // A glyph without ink must not cause a page to be made.
        Assert.Equal(0, atlas.PageCount);
    }
}
