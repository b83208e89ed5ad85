using Orvex.Rendering;
using Orvex.UI;
using SkiaSharp;

namespace Orvex.Tests.UI;

/// <summary>Windows under an opaque full-screen window are left out of the draw list, and the picture stays the same.</summary>
public sealed class CoveredRootTests : RenderTest
{
    public CoveredRootTests()
        : base(160, 120)
    {
    }

    /// <summary>A root canvas of the given order with an image over <paramref name="rect"/> (canvas units).</summary>
    Canvas Window(string name, int order, Rect rect, Color color, Texture2D? texture = null)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectNode>();
        Canvas canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = order;
        if (texture is null)
        {
            ColorBox(name + " back", rect.X, rect.Y, rect.Width, rect.Height, color, canvas.Node);
        }
        else
        {
            RawImage raw = Box(name + " back", rect.X, rect.Y, rect.Width, rect.Height, canvas.Node).SceneObject.AddComponent<RawImage>();
            raw.Texture = texture;
            raw.Color = color;
        }
        ColorBox(name + " badge", 10 + order * 7, 10, 20, 20, new Color(0.1f * order, 0.9f, 0.3f), canvas.Node);
        return canvas;
    }

    byte[] Png()
    {
        using SKBitmap frame = Draw();
        return SoftwareRenderer.EncodePng(frame);
    }

    static readonly Rect Screen = new(0, 0, 160, 120);

    public static TheoryData<string, bool> Covers => new()
    {
        // What the top window's back is, and whether it hides the windows beneath.
        { "opaque colour", true },
        { "opaque texture", true },
        { "colour at 99% alpha", false },
        { "texture with one see-through pixel", false },
        { "opaque colour one pixel short of the screen", false },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void Windows_under_an_opaque_full_screen_window_are_dropped_and_a_partly_covering_one_keeps_them(string back, bool covers)
    {
        Texture2D sky = MakeTexture(4, 4, (x, y) => new Color(0.2f, 0.3f + 0.1f * y, 0.8f));
        Texture2D holed = MakeTexture(4, 4, (x, y) => x == 3 && y == 0 ? new Color(1f, 1f, 1f, 0.5f) : Color.White);
        Canvas.SortOrder = -1;
        ColorBox("bottom", 0, 0, 160, 120, Color.Red);
        Window("menu", 1, new Rect(20, 20, 100, 80), Color.Blue);
        Canvas top = back switch
        {
            "opaque colour" => Window("board", 2, Screen, Color.White),
            "opaque texture" => Window("board", 2, Screen, Color.White, sky),
            "colour at 99% alpha" => Window("board", 2, Screen, new Color(1f, 1f, 1f, 0.99f)),
            "texture with one see-through pixel" => Window("board", 2, Screen, Color.White, holed),
            _ => Window("board", 2, new Rect(0, 0, 160, 119), Color.White),
        };
        byte[] withAll = Png();
        int drawn = List.Count;

        // Nothing but the top window would draw the same picture when the others are covered.
        Canvas.Enabled = false;
        foreach (Canvas canvas in Canvases())
        {
            canvas.Enabled = canvas == top;
        }
        byte[] topOnly = Png();

        Assert.Equal(covers, withAll.AsSpan().SequenceEqual(topOnly));
        Assert.Equal(covers ? 2 : 5, drawn);
    }

    [Fact]
    public void The_cover_drops_only_what_was_drawn_before_it_and_reports_how_much()
    {
        var list = new DrawList();
        list.Reset(100, 50);
        list.AddSolidRect(new Rect(0, 0, 50, 50), Color.Red);
        list.PushClip(new Rect(0, 0, 100, 50));
        list.AddSolidRect(new Rect(0, 0, 100, 50), Color.Blue);
        // Inside a clip, even a whole-screen one, nothing is dropped: its push would be lost.
        Assert.Equal(3, list.Count);
        list.PopClip();
        list.AddSolidRect(new Rect(-5, -5, 110, 60), Color.Green);
        list.AddSolidRect(new Rect(10, 10, 5, 5), Color.White);

        Assert.Equal(2, list.Count);
        Assert.Equal(4, list.CoveredCount);
        Assert.Equal(Color.Green, list.Commands[0].Quad.Tint);
        list.Reset(100, 50);
        Assert.Equal(0, list.CoveredCount);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.0019f, false)]
    [InlineData(0.5f / 255f, false)]
    [InlineData(0.51f / 255f, true)]
    [InlineData(1f / 255f, true)]
    public void A_quad_too_faint_to_change_a_pixel_is_left_out(float alpha, bool kept)
    {
        var list = new DrawList();
        list.Reset(10, 10);
        list.AddSolidRect(new Rect(0, 0, 10, 10), new Color(1f, 1f, 1f, alpha));

        Assert.Equal(kept ? 1 : 0, list.Count);
        using var renderer = new SoftwareRenderer();
        using SKBitmap frame = renderer.Render(list);
        // A kept quad changes the black screen by one step; a dropped one could not have.
        Assert.Equal(kept ? (byte)1 : (byte)0, frame.GetPixel(5, 5).Red);
    }

    static List<Canvas> Canvases()
    {
        var roots = new List<Canvas>();
        Orvex.UI.Canvases.GetRootCanvases(roots);
        return roots;
    }
}
