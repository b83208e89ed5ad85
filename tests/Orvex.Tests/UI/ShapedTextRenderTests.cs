/*
 * Draws seven strings in several scripts twice and compares the two images row by row. The engine
 * lays out and renders one Text per row; DrawReference then shapes the same runs with HarfBuzz and
 * lets Skia draw them, starting at the left edge and baseline taken from the engine's layout. The
 * start of each line is therefore shared, and the comparison covers glyph choice, spacing and
 * shape. Compare counts the differing pixels of each band, and Save keeps both images for
 * inspection.
 */
using HarfBuzzSharp;
using Orvex.UI;
using SkiaSharp;
using Buffer = HarfBuzzSharp.Buffer;
using HbFont = HarfBuzzSharp.Font;

namespace Orvex.Tests.UI;

/// <summary>
/// A window of shaped strings drawn by the engine (atlas glyphs through the software renderer) against
/// Skia drawing the same strings itself from HarfBuzz's glyphs and positions.
/// </summary>
public sealed class ShapedTextRenderTests : RenderTest
{
    const int Width = 720;
    /// <summary>
    /// Room for eight bands of 80 pixels, of which the rows fill seven; Compare and Near also use
    /// these sizes as the bounds of both bitmaps.
    /// </summary>
    const int Height = 640;
    const int Size = 40;

    public ShapedTextRenderTests() : base(Width, Height) => TestFonts.UseWorldChain();

    /// <summary>A run in visual order (left to right on screen): UTF-16 range, font, direction.</summary>
    sealed record Run(int Start, int Length, Func<Orvex.Font> Font, bool RightToLeft);

    /// <summary>
    /// Offsets count UTF-16 units, so the emoji row is 4 for the thumb and skin tone, 11 for the
    /// family with its three joiners and 4 for the flag, 19 in all. Runs stand in screen order,
    /// which is why the Hebrew row begins with the word at offset 9.
    /// </summary>
    static readonly (string Text, Run[] Visual)[] s_rows =
    [
        ("AVATAR WAVE Ty.", [new(0, 15, () => TestFonts.Inter, false)]),
        ("مرحبا بالعالم", [new(0, 13, () => TestFonts.Arabic, true)]),
        ("שלום 123 עולם",
        [
            new(9, 4, () => TestFonts.Hebrew, true),
            new(8, 1, () => TestFonts.Inter, true),
            new(5, 3, () => TestFonts.Inter, false),
            new(0, 5, () => TestFonts.Hebrew, true),
        ]),
        ("नमस्ते दुनिया", [new(0, 13, () => TestFonts.Devanagari, false)]),
        ("สวัสดีครับ", [new(0, 10, () => TestFonts.Thai, false)]),
        ("👍🏽👨‍👩‍👧‍👦🇯🇵", [new(0, 19, () => TestFonts.ColorEmoji, false)]),
        ("Cafe\u0301 你好，世界。", [new(0, 6, () => TestFonts.Inter, false), new(6, 6, () => TestFonts.NotoSansSC, false)]),
    ];

    [Fact]
    public void Shaped_strings_look_like_Skias_own_drawing_of_HarfBuzzs_glyphs()
    {
        var texts = new Text[s_rows.Length];
        for (int r = 0; r < s_rows.Length; r++)
        {
            // The canvas counts y from the bottom, so row 0 starts at 640 - 80 = 560 and fills the
            // top band of the bitmap, the one Compare reads from pixel row 0.
            Text text = Box("Row" + r, 10, Height - 80 * (r + 1), 700, 70).SceneObject.AddComponent<Text>();
            text.Font = TestFonts.Inter;
            text.FontSize = Size;
            text.HorizontalOverflow = HorizontalWrapMode.Overflow;
            text.Alignment = TextAnchor.MiddleLeft;
            text.Value = s_rows[r].Text;
            texts[r] = text;
        }
        using SKBitmap engine = Draw();
        using var reference = new SKBitmap(new SKImageInfo(Width, Height, engine.ColorType, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(reference))
        {
            canvas.Clear(SKColors.Black);
            for (int r = 0; r < s_rows.Length; r++)
            {
                TextLine line = texts[r].Layout.Lines[0];
                Rect local = texts[r].RectNode.Rect;
                Rect screen = ScreenRect(texts[r].RectNode);
                // Line positions are in the text's own space, so the rectangle's local origin is
                // taken off before its place on screen is added.
                float left = screen.X + line.Left - local.X;
                float baseline = screen.Y + line.Baseline - local.Y;
                DrawReference(canvas, s_rows[r].Text, s_rows[r].Visual, left, Height - baseline);
            }
        }
        // Saving comes before the assertions, so a failed run leaves its images behind; it also
        // creates the folder that the report is written to below.
        Save(engine, "shaped-engine.png");
        Save(reference, "shaped-skia.png");

        var report = new System.Text.StringBuilder();
        var rows = new (int Inked, int Differing)[s_rows.Length];
        for (int r = 0; r < s_rows.Length; r++)
        {
            rows[r] = Compare(engine, reference, 80 * r, 80);
            report.AppendLine($"row {r} ('{s_rows[r].Text}'): {rows[r].Differing} of {rows[r].Inked} inked pixels differ");
        }
        File.WriteAllText(Path.Combine(AppContext.BaseDirectory, "screenshots", "shaped.txt"), report.ToString());
        for (int r = 0; r < s_rows.Length; r++)
        {
            (int inked, int differing) = rows[r];
            // Without this floor a blank row would pass, as 0 differing pixels of 0 is within the
            // limit. The limit below is an eighth, rounded down: 501 inked pixels allow 62.
            Assert.True(inked > 500, $"row {r} ('{s_rows[r].Text}') inked only {inked} pixels");
            // Measured: 2 to 9 % differ at the edges of glyphs; an Arabic line shaped left to right differs by 67 %.
            Assert.True(differing <= inked / 8, $"row {r} ('{s_rows[r].Text}'): {differing} of {inked} inked pixels differ from Skia's drawing");
        }
    }

    static void DrawReference(SKCanvas canvas, string text, Run[] runs, float left, float baseline)
    {
        // The pen carries over from run to run, which works only because the runs come in left to
        // right screen order.
        float pen = left;
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        foreach (Run run in runs)
        {
            byte[] data = run.Font().Data.ToArray();
            using SKTypeface typeface = SKTypeface.FromData(SKData.CreateCopy(data));
            using var font = new SKFont(typeface, Size) { Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.Slight, Subpixel = true };
            using var blob = new Blob(System.Runtime.InteropServices.Marshal.UnsafeAddrOfPinnedArrayElement(data, 0), data.Length, MemoryMode.Duplicate);
            using var face = new Face(blob, 0);
            using var hb = new HbFont(face);
            // With this scale HarfBuzz answers in the font's design units, which the factor below
            // turns into pixels: at 1000 units per em an advance of 600 becomes 24.
            hb.SetScale(face.UnitsPerEm, face.UnitsPerEm);
            using var buffer = new Buffer();
            buffer.AddUtf16(text, run.Start, run.Length);
            buffer.Direction = run.RightToLeft ? Direction.RightToLeft : Direction.LeftToRight;
            // This fills in only what is still unset, such as the script, so the direction given
            // above stands.
            buffer.GuessSegmentProperties();
            hb.Shape(buffer);
            GlyphInfo[] infos = buffer.GlyphInfos;
            GlyphPosition[] positions = buffer.GlyphPositions;
            float scale = (float)Size / face.UnitsPerEm;
            var glyphs = new ushort[infos.Length];
            var points = new SKPoint[infos.Length];
            for (int i = 0; i < infos.Length; i++)
            {
                glyphs[i] = (ushort)infos[i].Codepoint;
                // HarfBuzz's y offsets point up and Skia's y axis points down, hence the minus.
                // Right-to-left glyphs already come in screen order, so the pen moves right for
                // them too.
                points[i] = new SKPoint(pen + positions[i].XOffset * scale, baseline - positions[i].YOffset * scale);
                pen += positions[i].XAdvance * scale;
            }
            using var builder = new SKTextBlobBuilder();
            builder.AddPositionedRun(glyphs, font, points);
            using SKTextBlob? shaped = builder.Build();
            if (shaped is not null)
            {
                canvas.DrawText(shaped, 0, 0, paint);
            }
        }
    }

    /// <summary>
    /// Pixels of a band of rows inked in either image, and those with no pixel of about their colour
    /// (within a quarter of the range) one pixel around them in the other image: glyphs sit on whole
    /// pixels in the engine and on fractions of one in Skia's drawing.
    /// </summary>
    static (int Inked, int Differing) Compare(SKBitmap a, SKBitmap b, int top, int height)
    {
        int inked = 0, differing = 0;
        for (int y = top; y < top + height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                SKColor pa = a.GetPixel(x, y);
                SKColor pb = b.GetPixel(x, y);
                // The sum runs over both pixels, so a grey of 32 in one image counts as ink even
                // where the other is black.
                if (pa.Red + pa.Green + pa.Blue + pb.Red + pb.Green + pb.Blue < 3 * 32)
                {
                    continue;
                }
                inked++;
                // Both directions are needed: where only b has a thin white mark, the black pixel
                // of a can still find black beside the mark, but the white one finds no match in
                // a.
                if (!Near(pa, b, x, y) || !Near(pb, a, x, y))
                {
                    differing++;
                }
            }
        }
        return (inked, differing);
    }

    static bool Near(SKColor colour, SKBitmap other, int x, int y)
    {
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                // At the border the nearest edge pixel is used again instead of reading outside
                // the bitmap.
                int ox = Math.Clamp(x + dx, 0, Width - 1);
                int oy = Math.Clamp(y + dy, 0, Height - 1);
                SKColor c = other.GetPixel(ox, oy);
                if (Math.Abs(c.Red - colour.Red) <= 64 && Math.Abs(c.Green - colour.Green) <= 64 && Math.Abs(c.Blue - colour.Blue) <= 64)
                {
                    return true;
                }
            }
        }
        return false;
    }

    static void Save(SKBitmap bitmap, string name)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        using SKData png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(Path.Combine(folder, name), png.ToArray());
    }
}
