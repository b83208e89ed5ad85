/*
 * Draws labels into a bitmap and checks the pixels: the right glyphs, inside their box, in the
 * right colour and at the right scale. Label places a centred text at a spot on the canvas and
 * Draw renders the scene. Crop then cuts out one area for comparison, while Find gives the bounds
 * and count of the pixels that match a colour. The font chain and the glyph atlas are static, so
 * tests set the first and compare the second only with its own earlier count.
 */
using Orvex.UI;
using SkiaSharp;

namespace Orvex.Tests.UI;

public sealed class TextRenderTests : RenderTest
{
    public TextRenderTests() => TestFonts.UseGameChain();

    Text Label(string value, float x, float y, float width = 60, float height = 60, int size = 40)
    {
        Text text = Box("Label", x, y, width, height).SceneObject.AddComponent<Text>();
        text.Font = TestFonts.Inter;
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Value = value;
        return text;
    }

    /// <summary>Brightness of each pixel of a screen rectangle (lower-left origin).</summary>
    static int[] Crop(SKBitmap frame, int x, int y, int width, int height)
    {
        // Values are stored row by row from the bottom, each the sum of three channels and so
        // between 0 and 765.
        var values = new int[width * height];
        for (int row = 0; row < height; row++)
        {
            for (int column = 0; column < width; column++)
            {
                SKColor c = At(frame, x + column, y + row);
                values[row * width + column] = c.Red + c.Green + c.Blue;
            }
        }
        return values;
    }

    /// <summary>
    /// Counts pixels brighter than 192 of 765, which leaves out the dark background and faint
    /// edges.
    /// </summary>
    static int Inked(int[] crop) => crop.Count(v => v > 3 * 64);

    /// <summary>
    /// Compares pixels at the same position, so both crops must have the same size; Zip would
    /// silently drop the rest of a longer one.
    /// </summary>
    static int Difference(int[] a, int[] b) => a.Zip(b).Count(p => Math.Abs(p.First - p.Second) > 3 * 64);

    [Fact]
    public void Chinese_text_draws_distinct_glyphs_from_the_fallback_font_not_missing_boxes()
    {
        Label("你", 0, 0);
        Label("好", 100, 0);
        using SKBitmap withFallback = Draw();
        int[] ni = Crop(withFallback, 0, 0, 60, 60);
        int[] hao = Crop(withFallback, 100, 0, 60, 60);

        // With Inter as the only font in the chain, the new labels have nowhere to find the
        // characters. They go 100 units higher, so the labels from the first part stay out of
        // their crops.
        FontFallbacks.SetDefault([TestFonts.Inter]);
        Label("你", 0, 100);
        Label("好", 100, 100);
        using SKBitmap without = Draw();
        int[] missingNi = Crop(without, 0, 100, 60, 60);
        int[] missingHao = Crop(without, 100, 100, 60, 60);

        Assert.True(Inked(ni) > 100, $"'你' inked {Inked(ni)} pixels");
        Assert.True(Inked(hao) > 100, $"'好' inked {Inked(hao)} pixels");
        Assert.True(Difference(ni, hao) > 100, "'你' and '好' look alike");
        // Without a Chinese font both characters show the same missing-glyph box...
        Assert.True(Inked(missingNi) > 20);
        Assert.Equal(missingNi, missingHao);
        // ...which is not what the fallback font draws.
        Assert.True(Difference(ni, missingNi) > 100);
    }

    [Fact]
    public void Latin_text_draws_inside_its_line_box_in_its_colour()
    {
        Text text = Label("Hello", 20, 100, 200, 60);
        text.Color = Color.Red;

        using SKBitmap frame = Draw();

        (Rect bounds, int count) = Find(frame, c => c.Red > 128 && c.Green < 60);
        Assert.True(count > 200);
        Assert.True(bounds.X >= 20 && bounds.X + bounds.Width <= 220, $"ink at {bounds}");
        Assert.True(bounds.Y >= 100 && bounds.Y + bounds.Height <= 160, $"ink at {bounds}");
        // No pixel may have noticeable green or blue, so the text is the only thing drawn and it
        // is pure red.
        Assert.Equal(0, Find(frame, c => c.Green > 60 || c.Blue > 60).Count);
    }

    [Fact]
    public void Colour_tags_colour_their_part_and_the_rest_keeps_the_text_colour()
    {
        Text text = Label("<color=#0000FF>II</color>II", 0, 0, 200, 60);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.Alignment = TextAnchor.MiddleLeft;
        text.Color = Color.Red;

        using SKBitmap frame = Draw();

        Rect blue = Find(frame, c => c.Blue > 128 && c.Red < 60).Bounds;
        Rect red = Find(frame, c => c.Red > 128 && c.Blue < 60).Bounds;
        Assert.True(blue.Width > 0 && red.Width > 0);
        // The tagged letters come first in the string, so the blue ink has to end before the red
        // begins.
        Assert.True(blue.X + blue.Width <= red.X, $"blue {blue} should come before red {red}");
    }

    [Fact]
    public void A_colour_change_recolours_without_laying_out_again_and_known_glyphs_are_not_rasterised_again()
    {
        Text text = Label("Steady", 0, 0, 200, 60);
        // The first draw only fills the atlas and produces the layout that is compared later; its
        // bitmap is not needed.
        using (Draw())
        {
        }
        int glyphs = GlyphAtlas.Shared.GlyphCount;
        PlacedGlyph first = text.Layout.Glyphs[0];

        text.Color = Color.Blue;
        // The second label repeats the same letters at the same size, so it must find its glyphs
        // in the atlas without adding any.
        Label("Steady", 0, 100, 200, 60);
        using SKBitmap frame = Draw();

        Assert.Equal(glyphs, GlyphAtlas.Shared.GlyphCount);
        Assert.Equal(first.Rect, text.Layout.Glyphs[0].Rect);
        Assert.True(Find(frame, c => c.Blue > 128 && c.Red < 60).Count > 100);
    }

    [Fact]
    public void Glyphs_are_rasterised_at_the_canvas_scale_so_a_scaled_canvas_draws_them_larger()
    {
        Label("H", 0, 0, 60, 60, size: 30);
        using SKBitmap small = Draw();
        int smallInk = Find(small, c => c.Red > 128).Count;

        Canvas.ScaleFactor = 2f;
        using SKBitmap large = Draw();
        int largeInk = Find(large, c => c.Red > 128).Count;

        // Twice the scale covers about four times the area. The range allows for soft edges, whose
        // share of the ink differs between sizes.
        Assert.InRange(largeInk, smallInk * 3.3, smallInk * 4.7);
    }
}
