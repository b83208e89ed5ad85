/*
 * Checks the draw list without any UI objects: commands are added by hand and then either rendered
 * to a bitmap or read back from the list. Reset has to come first, since it gives the list its
 * screen size and with it the outermost clip.
 */
using Orvex.Rendering;
using SkiaSharp;

namespace Orvex.Tests.UI;

public sealed class DrawListTests
{
    [Fact]
    public void Rectangles_added_directly_are_in_screen_pixels_from_the_top_left_and_textures_stand_upright()
    {
        var texture = new Texture2D(2, 2);
        texture.SetPixel(0, 1, Color.Red);
        texture.SetPixel(1, 1, Color.Red);
        texture.SetPixel(0, 0, Color.Blue);
        texture.SetPixel(1, 0, Color.Blue);
        texture.Apply();
        var list = new DrawList();
        list.Reset(100, 50);
        list.AddTexturedRect(new Rect(0, 0, 40, 40), texture, new Rect(0, 0, 1, 1), Color.White);
        list.AddSolidRect(new Rect(60, 10, 20, 5), Color.Green);
        using var renderer = new SoftwareRenderer();

        using SKBitmap frame = renderer.Render(list);

        // Texel row 1 is the upper one: red covers the top 20 pixels of the 40-pixel square, blue
        // the bottom 20.
        Assert.Equal(SKColors.Red, frame.GetPixel(20, 5));
        Assert.Equal(SKColors.Blue, frame.GetPixel(20, 35));
        Assert.Equal(new SKColor(0, 255, 0), frame.GetPixel(70, 12));
        Assert.Equal(SKColors.Black, frame.GetPixel(70, 20));
    }

    [Fact]
    public void Clips_intersect_and_must_be_balanced()
    {
        var list = new DrawList();
        list.Reset(100, 100);
        list.PushClip(new Rect(10, 10, 50, 50));
        list.PushClip(new Rect(40, 0, 100, 30));

        // Across, 40 to 60; down, 10 to 30: the overlap of both rectangles.
        Assert.Equal(new Rect(40, 10, 20, 20), list.CurrentClip);
        list.AddSolidRect(new Rect(0, 50, 10, 10), Color.Red);
        list.AddSolidRect(new Rect(0, 0, 50, 15), Color.Red);
        // The first rectangle lies outside the clip and is left out.
        Assert.Equal(3, list.Count);
        // The two pushes take the first two places. The quad keeps its full size, with its corner
        // at x = 0 although the clip starts at 40.
        Assert.Equal(new Vector2(0, 15), list.Commands[2].Quad.P0);

        list.PopClip();
        list.PopClip();
        Assert.Equal(new Rect(0, 0, 100, 100), list.CurrentClip);
        // The screen's own clip cannot be popped.
        Assert.Throws<InvalidOperationException>(list.PopClip);
    }

    [Fact]
    public void A_list_must_know_its_screen_before_it_takes_commands()
    {
        var list = new DrawList();

        Assert.Throws<InvalidOperationException>(() => list.AddSolidRect(new Rect(0, 0, 1, 1), Color.Red));
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Reset(0, 10));
    }
}
