/*
 * Draws the same draw lists with the GPU renderer and the software rasterizer and compares the
 * pictures, either as a whole through Compare or at chosen pixels. Each test starts its own
 * engine, builds a list from a UI window or by hand through List, and rasterizes it. The GPU
 * renderer belongs to the window that the whole collection shares, so its counters carry on from
 * test to test and are checked as differences from a value read beforehand. The engine, the
 * software rasterizer and the temporary folder belong to one test and go in Dispose.
 */
using System.Numerics;
using Orvex.Benchmarks;
using Orvex.Rendering;
using Orvex.UI;

namespace Orvex.Desktop.Tests;

/// <summary>The GPU backend against the CPU one, and its own duties: textures per version, tint, texture coordinates, clipping.</summary>
[Collection(WindowCollection.Name)]
public sealed class GpuRendererTests(WindowFixture fixture, Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("orvex-desktop-tests-").FullName;
    readonly SoftwareScreenRasterizer _software = new();
    Engine? _engine;

    /// <summary>
    /// The first use opens the shared window, because the fixture creates it lazily.
    /// </summary>
    GpuRenderer Gpu => fixture.Window.Renderer;

    /// <summary>
    /// Keeps the engine in the field so that Dispose ends it. Only the screenshot test passes a
    /// rasterizer, to have the engine's captures drawn by the GPU.
    /// </summary>
    Engine Start(IScreenRasterizer? rasterizer = null) =>
        _engine = new Engine(new EngineOptions { Application = ApplicationSettings.ForProfile(DevicePlatform.Android, _root), ScreenRasterizer = rasterizer });

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this runs after each one. The
    /// window is left alone, since the fixture owns it.
    /// </summary>
    public void Dispose()
    {
        _engine?.Dispose();
        _software.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Reset gives the list its size before fill adds anything. Rectangles are in these units, and
    /// the scale passed to Rasterize multiplies them into pixels.
    /// </summary>
    static DrawList List(int width, int height, Action<DrawList> fill)
    {
        var list = new DrawList();
        list.Reset(width, height);
        fill(list);
        return list;
    }

    /// <summary>How far two pictures of the same size are apart: the mean channel difference and the share of pixels off by more than 48 in some channel.</summary>
    static (double MeanDifference, double FarShare) Compare(ScreenImage a, ScreenImage b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        ReadOnlySpan<byte> x = a.Pixels;
        ReadOnlySpan<byte> y = b.Pixels;
        long sum = 0;
        int far = 0;
        // Pixels are four bytes each, and the inner loop leaves out the fourth, alpha. Each pixel
        // counts as far at most once, by its worst channel. If one pixel of a 10 x 10 picture is
        // off by 60 in red alone, the mean is 60 / 300 = 0.2 and the far share 1 / 100.
        for (int p = 0; p < x.Length; p += 4)
        {
            int worst = 0;
            for (int c = 0; c < 3; c++)
            {
                int d = Math.Abs(x[p + c] - y[p + c]);
                sum += d;
                worst = Math.Max(worst, d);
            }
            far += worst > 48 ? 1 : 0;
        }
        int pixels = x.Length / 4;
        return ((double)sum / (pixels * 3), (double)far / pixels);
    }

    [DisplayTheory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_GPU_draws_the_200_element_window_as_the_CPU_does(int scale)
    {
        Start();
        UIWindow.Build();
        // Both rasterizers get this one list, so a difference can come only from how they draw it,
        // not from layout.
        var list = new DrawList();
        Canvases.BuildDrawList(list);

        ScreenImage gpu = Gpu.Rasterize(list, scale);
        ScreenImage cpu = _software.Rasterize(list, scale);

        (double mean, double far) = Compare(gpu, cpu);
        output.WriteLine($"x{scale}: mean channel difference {mean:F3}, {far:P3} of the pixels off by more than 48");
        Assert.True(mean < 1.0, $"mean channel difference {mean:F3}");
        Assert.True(far < 0.005, $"{far:P2} of the pixels differ by more than 48");
    }

    [DisplayFact]
    public void The_GPU_draws_shaped_text_and_colour_emoji_from_the_glyph_pages_as_the_CPU_does()
    {
        Start();
        List<Text> labels = UIWindow.Build();
        // The fallback fonts are in place before the labels get their new text and the list is
        // built, since the glyphs in the list depend on them.
        FontFallbacks.SetDefault(
        [
            GameFont("@expo-google-fonts/inter/400Regular/Inter_400Regular.ttf", "Inter"),
            GameFont("@expo-google-fonts/noto-sans-arabic/400Regular/NotoSansArabic_400Regular.ttf", "Noto Sans Arabic"),
            GameFont("@expo-google-fonts/noto-sans-thai/400Regular/NotoSansThai_400Regular.ttf", "Noto Sans Thai"),
            GameFont("@expo-google-fonts/noto-sans-sc/400Regular/NotoSansSC_400Regular.ttf", "Noto Sans SC"),
            GameFont("@fontsource/noto-color-emoji/files/noto-color-emoji-emoji-400-normal.woff", "Noto Color Emoji"),
        ]);
        // The samples cover joined right-to-left letters, a flag made of two code points, Thai
        // marks above and below, an emoji with a skin tone, and Latin pairs that kern.
        string[] samples = ["مرحبا 🇯🇵", "สวัสดี 👍🏽", "AVATAR ❤️"];
        for (int i = 0; i < labels.Count; i++)
        {
            labels[i].Value = samples[i % samples.Length];
        }
        var list = new DrawList();
        Canvases.BuildDrawList(list);

        ScreenImage gpu = Gpu.Rasterize(list, 1);
        ScreenImage cpu = _software.Rasterize(list, 1);

        (double mean, double far) = Compare(gpu, cpu);
        output.WriteLine($"mean channel difference {mean:F3}, {far:P3} of the pixels off by more than 48");
        Assert.True(mean < 1.0, $"mean channel difference {mean:F3}");
        Assert.True(far < 0.005, $"{far:P2} of the pixels differ by more than 48");
        // The flags' red discs and the hearts (U+2764 U+FE0F asks for the colour font): red that no tinted glyph of the window has.
        int red = 0;
        ReadOnlySpan<byte> pixels = gpu.Pixels;
        // The comparison alone would also pass if both rasterizers left the emoji out, so this
        // counts strong red on the GPU picture. White text does not count, because its green and
        // blue are far above the limits.
        for (int p = 0; p < pixels.Length; p += 4)
        {
            red += pixels[p] > 180 && pixels[p + 1] < 80 && pixels[p + 2] < 90 ? 1 : 0;
        }
        Assert.True(red > 500, $"only {red} red emoji pixels on the GPU");
    }

    /// <summary>
    /// Walks up from the test's output folder to the root and takes the first folder that has the
    /// file under game/node_modules, so it works at whatever depth the build puts the output.
    /// </summary>
    static Font GameFont(string file, string family)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "game", "node_modules", file);
            if (File.Exists(path))
            {
                return new Font(family, File.ReadAllBytes(path), family);
            }
        }
        throw new FileNotFoundException($"{file} was not found under game/node_modules, where the build installs the game fonts.");
    }

    [DisplayFact]
    public void Tint_and_texture_coordinates_pick_and_colour_the_right_texels()
    {
        Start();
        // Four texels: red and green in the bottom row, blue and white in the top row.
        var texture = new Texture2D(2, 2);
        texture.SetPixel(0, 0, Color.Red);
        texture.SetPixel(1, 0, Color.Green);
        texture.SetPixel(0, 1, Color.Blue);
        texture.SetPixel(1, 1, Color.White);
        texture.Apply();
        // A coordinate rectangle of zero size makes every pixel of the quad read one point. In a 2
        // x 2 texture the texel centres lie at 0.25 and 0.75, so (0.75, 0.75) is texel (1, 1).
        // White times the tint (1, 1, 0) gives exactly the tint.
        DrawList list = List(40, 20, l =>
        {
            // The top-right texel (white), tinted yellow-ish, on the left; the bottom-left texel (red) on the right.
            l.AddTexturedRect(new Rect(0, 0, 20, 20), texture, new Rect(0.75f, 0.75f, 0f, 0f), new Color(1f, 1f, 0f));
            l.AddTexturedRect(new Rect(20, 0, 20, 20), texture, new Rect(0.25f, 0.25f, 0f, 0f), Color.White);
        });

        ScreenImage image = Gpu.Rasterize(list, 1);
        Assert.Equal(new Color(1f, 1f, 0f), image.GetPixel(10, 10));
        Assert.Equal(Color.Red, image.GetPixel(30, 10));
    }

    [DisplayFact]
    public void Clip_rectangles_limit_what_follows_until_popped()
    {
        Start();
        // Nested clips intersect: x 10..20 with 15..55 and y 10..20 with 0..40 leave x 15..20, y
        // 10..20. At scale 2 that is pixels 30..40 by 20..40.
        DrawList list = List(40, 40, l =>
        {
            l.PushClip(new Rect(10, 10, 10, 10));
            l.PushClip(new Rect(15, 0, 40, 40));
            l.AddSolidRect(new Rect(0, 0, 40, 40), Color.Red);
            l.PopClip();
            l.PopClip();
            l.AddSolidRect(new Rect(30, 30, 10, 10), Color.Blue);
        });

        ScreenImage image = Gpu.Rasterize(list, 2);
        Assert.Equal(Color.Red, image.GetPixel(35, 25));
        // Pixel (25, 25) lies inside the first clip only and (35, 45) inside the second only, so
        // red in either would mean that one of the clips was ignored.
        Assert.Equal(Color.Black, image.GetPixel(25, 25));
        Assert.Equal(Color.Black, image.GetPixel(35, 45));
        // The blue square covers pixels 60..80, outside both clips, so it shows only if both pops
        // took effect.
        Assert.Equal(Color.Blue, image.GetPixel(70, 70));
    }

    [DisplayFact]
    public void Upright_quads_are_cut_to_their_clip_without_a_new_scissor_and_only_a_turned_one_needs_one()
    {
        Start();
        Texture2D checks = new(8, 8);
        // Each texel of the checks covers three pixels of a 24-unit quad. If a quad were cut
        // without moving its texture coordinates to match, the pattern would shift or stretch and
        // the comparison with the CPU would fail.
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 8; x++)
            {
                checks.SetPixel(x, y, (x + y) % 2 == 0 ? Color.White : new Color(0.2f, 0.4f, 1f));
            }
        }
        checks.Apply();
        DrawList list = List(64, 64, l =>
        {
            // The clips start at x 4, 23 and 42 and are 13.3 wide, while the quads start at 0, 19
            // and 38 and are 24 wide, so each quad is cut on both sides.
            for (int i = 0; i < 3; i++)
            {
                l.PushClip(new Rect(4 + i * 19, 5.4f, 13.3f, 30));
                l.AddTexturedRect(new Rect(i * 19, 0, 24, 24), checks, new Rect(0, 0, 1, 1), Color.White);
                l.AddSolidRect(new Rect(i * 19, 20, 24, 24), new Color(1f, 0f, 0f, 0.5f));
                l.PopClip();
            }
            // The diamond reaches x 19..51 and y 36..64, so the clip, x 20..50 and y 40..60, cuts
            // off all four corners. Its slanted edges cannot be kept by shrinking an upright
            // rectangle.
            l.PushClip(new Rect(20, 40, 30, 20));
            var turned = Quad.FromRect(default, new Rect(0, 0, 1, 1), Color.Green, null);
            turned.P0 = new Vector2(35, 36);
            turned.P1 = new Vector2(19, 50);
            turned.P2 = new Vector2(35, 64);
            turned.P3 = new Vector2(51, 50);
            l.AddQuad(turned);
            l.PopClip();
        });
        int before = Gpu.ScissorChanges;

        ScreenImage gpu = Gpu.Rasterize(list, 1);
        ScreenImage cpu = _software.Rasterize(list, 1);

        Assert.Equal(1, Gpu.ScissorChanges - before);
        (double mean, double far) = Compare(gpu, cpu);
        Assert.True(mean < 0.5 && far == 0, $"mean channel difference {mean:F3}, {far:P2} far off");
        // Cut at the clip's whole pixels: 4 and 17.3 round to columns 4..16, rows 5.4.. start at row 5.
        Assert.Equal(Color.Black, gpu.GetPixel(3, 10));
        Assert.NotEqual(Color.Black, gpu.GetPixel(4, 10));
        Assert.NotEqual(Color.Black, gpu.GetPixel(16, 10));
        // The quad itself reaches column 24 and the next clip starts at 23, so only the clip's
        // right edge can leave this pixel black.
        Assert.Equal(Color.Black, gpu.GetPixel(17, 10));
        Assert.Equal(Color.Black, gpu.GetPixel(10, 4));
        Assert.NotEqual(Color.Black, gpu.GetPixel(10, 5));
    }

    [DisplayFact]
    public void A_frame_that_moves_a_few_quads_shades_only_their_pixels_and_shows_what_a_whole_draw_shows()
    {
        Start();
        Texture2D sky = new(4, 4);
        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 4; x++)
            {
                sky.SetPixel(x, y, new Color(0.1f + 0.2f * x, 0.2f, 0.3f + 0.15f * y));
            }
        }
        sky.Apply();
        PixelRect area = fixture.Window.ScreenArea;
        // The sky fills the whole area, so the place the star leaves must show sky again. At 170.5
        // the star starts on half a pixel and would reach 230.5, past the clip's edge at 220.
        DrawList Frame(float starX, Color hud) => List(area.Width, area.Height, l =>
        {
            l.AddTexturedRect(new Rect(0, 0, area.Width, area.Height), sky, new Rect(0, 0, 1, 1), Color.White);
            l.PushClip(new Rect(20, 20, 200, 200));
            l.AddSolidRect(new Rect(starX, 40, 60, 60), new Color(1f, 0.8f, 0.2f, 0.75f));
            l.PopClip();
            l.AddSolidRect(new Rect(10, area.Height - 60, 120, 40), hud);
        });
        fixture.Window.Show(Frame(30, Color.Green));
        int drawn = Gpu.FramesDrawn;

        DrawList moved = Frame(170.5f, Color.Green);
        fixture.Window.Show(moved);
        // The shown picture is read back before the same list is drawn whole for comparison, so
        // whatever the second Show left stale from the first frame appears as a difference.
        ScreenImage shown = Gpu.ReadPicture();
        ScreenImage whole = Gpu.Rasterize(moved, 1);
        (double mean, double far) = Compare(shown, whole);
        Assert.True(mean < 0.01 && far == 0, $"mean channel difference {mean:F4}");

        // Only a colour changes here and every quad stays put, so a renderer that looked for
        // changes in positions alone would fail.
        DrawList recoloured = Frame(170.5f, Color.Blue);
        fixture.Window.Show(recoloured);
        Assert.True(Compare(Gpu.ReadPicture(), Gpu.Rasterize(recoloured, 1)).MeanDifference < 0.01);
        // The two calls to Show since the counter was read make up the difference. The Rasterize
        // calls in between must not count as frames.
        Assert.Equal(drawn + 2, Gpu.FramesDrawn);
    }

    [DisplayFact]
    public void Half_transparent_quads_blend_over_what_is_below_and_the_capture_stays_opaque()
    {
        Start();
        DrawList list = List(10, 10, l =>
        {
            l.AddSolidRect(new Rect(0, 0, 10, 10), Color.Blue);
            l.AddSolidRect(new Rect(0, 0, 10, 10), new Color(1f, 0f, 0f, 0.5f));
        });

        ScreenImage gpu = Gpu.Rasterize(list, 1);
        Color pixel = gpu.GetPixel(5, 5);
        // Half red over blue gives 0.5 in both channels. Eight bits cannot hold 0.5 exactly (127 /
        // 255 is 0.498, 128 / 255 is 0.502), hence the range.
        Assert.InRange(pixel.R, 0.49f, 0.51f);
        Assert.InRange(pixel.B, 0.49f, 0.51f);
        // Blending alpha by the same factors as colour would give 0.5 * 0.5 + 1 * 0.5 = 0.75, so
        // this is not a given.
        Assert.Equal(1f, pixel.A);
        Assert.True(Compare(gpu, _software.Rasterize(list, 1)).MeanDifference < 1.0);
    }

    [DisplayFact]
    public void More_quads_than_one_device_batch_holds_are_all_drawn()
    {
        Start();
        // 200 x 100 one-pixel quads, far past the 8192 quads of a batch, each in its own colour.
        DrawList list = List(200, 100, l =>
        {
            for (int y = 0; y < 100; y++)
            {
                for (int x = 0; x < 200; x++)
                {
                    l.AddSolidRect(new Rect(x, y, 1, 1), new Color(x / 255f, y / 255f, 1f));
                }
            }
        });

        ScreenImage image = Gpu.Rasterize(list, 1);
        // Quad y * 200 + x is drawn at (x, y), so these are quads 0, 8199, 16320 and 19999: the
        // first batch, both ends of the second, and the very last quad. The colours are whole
        // 255ths, so they can be compared exactly.
        foreach ((int x, int y) in new[] { (0, 0), (199, 40), (120, 81), (199, 99) })
        {
            Assert.Equal(new Color(x / 255f, y / 255f, 1f), image.GetPixel(x, y));
        }
    }

    [DisplayFact]
    public void A_texture_is_uploaded_once_per_version()
    {
        Start();
        var texture = new Texture2D(4, 4);
        texture.Apply();
        DrawList list = List(8, 8, l => l.AddTexturedRect(new Rect(0, 0, 8, 8), texture, new Rect(0, 0, 1, 1), Color.White));
        int before = Gpu.TextureUploads;

        Gpu.Rasterize(list, 1);
        Gpu.Rasterize(list, 1);
        Assert.Equal(before + 1, Gpu.TextureUploads);

        // Setting a pixel and applying it makes a new version of the texture. That costs one more
        // upload, however often the texture is drawn afterwards.
        texture.SetPixel(0, 0, Color.Red);
        texture.Apply();
        Gpu.Rasterize(list, 1);
        Gpu.Rasterize(list, 1);
        Assert.Equal(before + 2, Gpu.TextureUploads);
    }

    [DisplayFact]
    public void A_frame_run_in_the_window_is_captured_through_the_GPU_like_the_CPU_draws_it()
    {
        Engine engine = Start(Gpu);
        UIWindow.Build();
        // The first frame runs before the screenshot is asked for, and the second gives the engine
        // a frame in which to take it. The file is read only after that.
        fixture.Window.RunFrame(engine);
        ScreenCapture.CaptureScreenshot("gpu.png", 2);
        fixture.Window.RunFrame(engine);

        ScreenImage captured = ScreenImage.DecodeFile(File.ReadAllBytes(Path.Combine(Application.PersistentDataPath, "gpu.png")));
        Assert.Equal((fixture.Window.ScreenArea.Width * 2, fixture.Window.ScreenArea.Height * 2), (captured.Width, captured.Height));
        var list = new DrawList();
        Canvases.BuildDrawList(list);
        Assert.True(Compare(captured, _software.Rasterize(list, 2)).MeanDifference < 1.0);
    }
}
