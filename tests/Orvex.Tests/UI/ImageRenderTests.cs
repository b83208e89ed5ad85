/*
 * Checks the pixels that images and raw images leave in a rendered frame. A test places boxes on
 * the inherited canvas, sets up their graphics, calls Draw for a bitmap and then either samples
 * single points with At or measures a colour's bounds and pixel count with Find. Coordinates start
 * at the lower left with y growing upwards, for boxes and samples alike. Every property must be
 * set before the Draw that is meant to show it, and each bitmap is disposed by its test.
 */
using Orvex.UI;
using SkiaSharp;

namespace Orvex.Tests.UI;

public sealed class ImageRenderTests : RenderTest
{
    [Fact]
    public void An_image_draws_its_colour_inside_its_rectangle_and_nothing_outside()
    {
        // The numbers are left, bottom, width and height. Position and size all differ, so swapped
        // axes or a flipped y would move the bounds checked below.
        ColorBox("Red", 100, 60, 50, 30, Color.Red);

        using SKBitmap frame = Draw();

        (Rect bounds, int count) = Find(frame, IsRed);
        Assert.Equal(new Rect(100, 60, 50, 30), bounds);
        Assert.Equal(50 * 30, count);
        // Counting the black pixels as well proves that nothing of another colour, such as a
        // blended edge, lies outside the box.
        Assert.Equal(frame.Width * frame.Height - 50 * 30, Find(frame, IsBlack).Count);
    }

    [Fact]
    public void Scaled_rendering_multiplies_the_picture()
    {
        // The canvas factor and the draw scale multiply: 2 * 1.5 = 3, so the box at (10, 20) sized
        // 30 x 40 covers (30, 60) sized 90 x 120. The bitmap itself grows only by the draw scale,
        // from 320 x 240 to 480 x 360.
        Canvas.ScaleFactor = 2f;
        ColorBox("Red", 10, 20, 30, 40, Color.Red);

        using SKBitmap frame = Draw(scale: 1.5f);

        Assert.Equal((480, 360), (frame.Width, frame.Height));
        Assert.Equal(new Rect(30, 60, 90, 120), Find(frame, IsRed).Bounds);
    }

    [Fact]
    public void Later_siblings_draw_over_earlier_ones_and_higher_sort_orders_over_lower()
    {
        ColorBox("Back", 0, 0, 100, 100, Color.Red);
        ColorBox("Front", 50, 0, 100, 100, Color.Blue);
        // A second canvas beside the inherited one, so that sort order rather than sibling order
        // decides between them.
        var overlay = new SceneObject("Overlay");
        overlay.AddComponent<RectNode>();
        overlay.AddComponent<Canvas>().SortOrder = 5;
        ColorBox("Top", 0, 0, 60, 10, Color.Green, overlay.Node);
        // Still below the overlay's 5, so the overlay stays on top.
        Canvas.SortOrder = 1;

        using SKBitmap frame = Draw();

        // The points pick out the overlaps: x 25 lies in Back alone, x 75 in both Back and Front,
        // and (55, 5) under all three boxes, where the overlay's green must win.
        Close(SKColors.Red, At(frame, 25, 50));
        Close(SKColors.Blue, At(frame, 75, 50));
        Close(new SKColor(0, 255, 0), At(frame, 55, 5));
    }

    [Fact]
    public void Inactive_objects_hide_their_tree_and_a_disabled_graphic_hides_only_itself()
    {
        Image parent = ColorBox("Parent", 0, 0, 100, 100, Color.Red);
        ColorBox("Child", 0, 0, 10, 10, Color.Blue, parent.Node);
        Image hidden = ColorBox("Hidden", 200, 0, 100, 100, Color.Red);
        ColorBox("HiddenChild", 0, 0, 10, 10, Color.Blue, hidden.Node);

        // Disabling the component stops only this graphic, whereas deactivating the object on the
        // next line takes its children with it.
        parent.Enabled = false;
        hidden.SceneObject.SetActive(false);
        using SKBitmap frame = Draw();

        // (50, 50) is in the disabled parent but outside its child, (5, 5) is in that child, and
        // (205, 5) is where the child of the inactive object would show.
        Close(SKColors.Black, At(frame, 50, 50));
        Close(SKColors.Blue, At(frame, 5, 5));
        Close(SKColors.Black, At(frame, 205, 5));
    }

    [Fact]
    public void A_sliced_sprite_keeps_its_borders_when_stretched()
    {
        // 30 x 30 pixels: a 10-pixel blue frame round a green middle.
        Texture2D texture = MakeTexture(30, 30, (x, y) => x is >= 10 and < 20 && y is >= 10 and < 20 ? Color.Green : Color.Blue);
        var sprite = new Sprite("Frame", texture, new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), new Vector4(10, 10, 10, 10));
        // White leaves the sprite's own colours unchanged, because the image colour is multiplied
        // into the texture.
        Image sliced = ColorBox("Sliced", 0, 0, 200, 100, Color.White);
        sliced.Sprite = sprite;
        sliced.Type = ImageType.Sliced;
        Image simple = ColorBox("Simple", 0, 120, 200, 100, Color.White);
        simple.Sprite = sprite;

        using SKBitmap frame = Draw();

        var blue = new SKColor(0, 0, 255);
        var green = new SKColor(0, 255, 0);
        // Edge middles and two opposite corners, each within 10 units of the border.
        foreach ((int x, int y) in new[] { (5, 50), (195, 50), (100, 5), (100, 95), (2, 2), (197, 97) })
        {
            Close(blue, At(frame, x, y));
        }
        // These points separate the two modes: 30 is past a 10-unit border, but plain stretching
        // would make the frame 200 / 3 = 67 wide and 100 / 3 = 33 high, and all four would come
        // out blue.
        foreach ((int x, int y) in new[] { (30, 50), (170, 50), (100, 30), (100, 70) })
        {
            Close(green, At(frame, x, y));
        }
        // Stretched as a whole, the frame grows with the picture: a third of the width is blue.
        Close(blue, At(frame, 30, 170));
        Close(green, At(frame, 100, 170));
    }

    [Fact]
    public void Without_fill_center_a_sliced_image_draws_only_its_frame()
    {
        Texture2D texture = MakeTexture(30, 30, (_, _) => Color.White);
        Image image = ColorBox("Frame", 0, 0, 100, 100, Color.Red);
        image.Sprite = new Sprite("S", texture, new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), new Vector4(10, 10, 10, 10));
        image.Type = ImageType.Sliced;
        image.FillCenter = false;

        using SKBitmap frame = Draw();

        // The 10-unit borders leave an 80 x 80 hole, so 10000 - 6400 = 3600 pixels stay red. The
        // exact count also requires hard edges at the hole.
        Assert.Equal(100 * 100 - 80 * 80, Find(frame, IsRed).Count);
        Close(SKColors.Black, At(frame, 50, 50));
    }

    // Four sample points, one in each quarter of a 100 x 100 image: lower-left, upper-left, upper-right,
    // lower-right, with 1 where the fill at 0.5 shows.
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, true, "1100")]
    [InlineData(FillMethod.Horizontal, 1, true, "0011")]
    [InlineData(FillMethod.Vertical, 0, true, "1001")]
    [InlineData(FillMethod.Vertical, 1, true, "0110")]
    [InlineData(FillMethod.Radial360, 0, true, "1100")]
    [InlineData(FillMethod.Radial360, 0, false, "0011")]
    [InlineData(FillMethod.Radial360, 2, true, "0011")]
    [InlineData(FillMethod.Radial360, 1, true, "1001")]
    [InlineData(FillMethod.Radial360, 3, false, "1001")]
    [InlineData(FillMethod.Radial180, 0, true, "1100")]
    [InlineData(FillMethod.Radial180, 0, false, "0011")]
    [InlineData(FillMethod.Radial180, 1, true, "0110")]
    [InlineData(FillMethod.Radial90, 0, true, "0110")]
    [InlineData(FillMethod.Radial90, 0, false, "1001")]
    public void A_filled_image_at_half_shows_the_half_its_method_and_origin_name(FillMethod method, int origin, bool clockwise, string expected)
    {
        // With no sprite set, the fill cuts the plain coloured rectangle, so red against black is
        // enough to tell filled from empty.
        Image image = ColorBox("Fill", 0, 0, 100, 100, Color.Red);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = 0.5f;

        using SKBitmap frame = Draw();

        // Radial fills are sampled off the diagonals so that each point lies clearly on one side.
        (int X, int Y)[] points = method == FillMethod.Radial90
            ? [(10, 5), (5, 90), (90, 95), (95, 10)]
            : [(20, 30), (30, 80), (80, 70), (70, 20)];
        // Builds a string in the order of the points, to compare with the expected one. For
        // Horizontal from origin 0 the left half shows: x 20 and 30 are red, 80 and 70 are not,
        // giving "1100".
        string shown = string.Concat(points.Select(p => IsRed(At(frame, p.X, p.Y)) ? '1' : '0'));
        Assert.Equal(expected, shown);
    }

    // A quarter of a radial fill is a quarter of the turn, not of the area: around a corner the wedge
    // to 22.5 degrees covers tan(22.5)/2 of the square, around an edge's middle the wedge to 45 degrees an eighth.
    [Theory]
    [InlineData(FillMethod.Horizontal, 2500)]
    [InlineData(FillMethod.Radial90, 2071)]
    [InlineData(FillMethod.Radial180, 1250)]
    [InlineData(FillMethod.Radial360, 2500)]
    public void A_fill_covers_nothing_at_0_half_at_half_and_all_at_1(FillMethod method, int quarterArea)
    {
        Image image = ColorBox("Fill", 0, 0, 100, 100, Color.Red);
        image.Type = ImageType.Filled;
        image.FillMethod = method;

        // One image is redrawn at each amount, so a changed FillAmount must also reach the next
        // frame. For Radial90 the quarter is 10000 * tan(22.5) / 2 = 2071.
        foreach ((float amount, int area) in new[] { (0f, 0), (0.25f, quarterArea), (0.5f, 5000), (1f, 10000) })
        {
            image.FillAmount = amount;
            using SKBitmap frame = Draw();
            // The 120 pixels of slack absorb the staircase along a slanted edge, where whole
            // pixels cannot match the exact area.
            Assert.InRange(Find(frame, IsRed).Count, area - 120, area + 120);
        }
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_and_splits_the_spare_room_by_the_pivot()
    {
        // Twice as wide as high, so in a 100 x 100 box the width is the limit: the picture becomes
        // 100 x 50 and 50 units of height are spare.
        Texture2D texture = MakeTexture(20, 10, (_, _) => Color.White);
        Image image = ColorBox("Wide", 0, 0, 100, 100, Color.Red);
        image.Sprite = new Sprite("Wide", texture);
        image.PreserveAspect = true;

        using (SKBitmap frame = Draw())
        {
            // The box starts with its pivot at the lower left, so all the spare height goes above
            // the picture.
            Assert.Equal(new Rect(0, 0, 100, 50), Find(frame, IsRed).Bounds);
        }

        // Moving the pivot to the centre would shift the box, so the position moves by 50 as well
        // and the box stays where it was. Only the split of the spare height changes: 50 * 0.5 =
        // 25 below the picture.
        image.RectNode.Pivot = new Vector2(0.5f, 0.5f);
        image.RectNode.AnchoredPosition = new Vector2(50, 50);
        using (SKBitmap frame = Draw())
        {
            Assert.Equal(new Rect(0, 25, 100, 50), Find(frame, IsRed).Bounds);
        }
    }

    [Fact]
    public void A_raw_image_shows_its_uv_rectangle_and_a_negative_height_flips_it()
    {
        // Lower half red, upper half blue.
        Texture2D texture = MakeTexture(4, 4, (_, y) => y < 2 ? Color.Red : Color.Blue);
        RawImage upright = Box("Upright", 0, 0, 100, 100).SceneObject.AddComponent<RawImage>();
        upright.Texture = texture;
        RawImage flipped = Box("Flipped", 150, 0, 100, 100).SceneObject.AddComponent<RawImage>();
        flipped.Texture = texture;
        // Starts at the texture's top edge, v = 1, and runs down by 1, so the box's bottom shows
        // the top of the texture.
        flipped.UVRect = new Rect(0, 1, 1, -1);

        using SKBitmap frame = Draw();

        Close(SKColors.Red, At(frame, 50, 10));
        Close(SKColors.Blue, At(frame, 50, 90));
        Close(SKColors.Blue, At(frame, 200, 10));
        Close(SKColors.Red, At(frame, 200, 90));
    }

    [Fact]
    public void A_turned_element_draws_turned()
    {
        // Left half red, right half blue, turned a quarter turn counter-clockwise: red ends up at the bottom.
        Texture2D texture = MakeTexture(4, 4, (x, _) => x < 2 ? Color.Red : Color.Blue);
        RawImage image = Box("Turned", 100, 50, 100, 100).SceneObject.AddComponent<RawImage>();
        // Rotation goes round the pivot. With the pivot centred and the position at (150, 100),
        // the square still covers 100 to 200 by 50 to 150 after a quarter turn.
        image.RectNode.Pivot = new Vector2(0.5f, 0.5f);
        image.RectNode.AnchoredPosition = new Vector2(150, 100);
        image.Texture = texture;
        image.RectNode.LocalEulerAngles = new Vector3(0, 0, 90);
        Image diamond = ColorBox("Diamond", 250, 100, 60, 60, Color.Green);
        diamond.RectNode.Pivot = new Vector2(0.5f, 0.5f);
        diamond.RectNode.AnchoredPosition = new Vector2(260, 100);
        diamond.RectNode.LocalEulerAngles = new Vector3(0, 0, 45);

        using SKBitmap frame = Draw();

        Close(SKColors.Red, At(frame, 150, 70));
        Close(SKColors.Blue, At(frame, 150, 130));
        var green = new SKColor(0, 255, 0);
        Close(green, At(frame, 260, 100));
        // Turned by 45 degrees, the 60-unit square reaches 30 * 1.414 = 42.4 from its centre along
        // each axis, so 40 above the centre is inside it, though outside the unturned square.
        Close(green, At(frame, 260, 140));
        // Inside the unturned square, which starts at (230, 70), but outside the diamond: 26 + 26
        // = 52 is more than 42.4.
        Close(SKColors.Black, At(frame, 234, 74));
    }

    [Fact]
    public void A_negative_uv_width_mirrors_sideways()
    {
        Texture2D texture = MakeTexture(4, 4, (x, _) => x < 2 ? Color.Red : Color.Blue);
        RawImage image = Box("Mirrored", 0, 0, 100, 100).SceneObject.AddComponent<RawImage>();
        image.Texture = texture;
        // Runs from u = 1 back to 0, so the texture's blue right half lands on the left.
        image.UVRect = new Rect(1, 0, -1, 1);

        using SKBitmap frame = Draw();

        Close(SKColors.Blue, At(frame, 10, 50));
        Close(SKColors.Red, At(frame, 90, 50));
    }

    [Fact]
    public void Changed_texture_pixels_are_drawn_after_Apply_and_unchanged_ones_are_not_copied_again()
    {
        Texture2D texture = MakeTexture(2, 2, (_, _) => Color.Red);
        RawImage image = Box("Raw", 0, 0, 50, 50).SceneObject.AddComponent<RawImage>();
        image.Texture = texture;

        using (SKBitmap first = Draw())
        {
            Close(SKColors.Red, At(first, 25, 25));
        }
        // A second frame with nothing changed; the upload count must stay at 1 after it.
        using (Draw())
        {
        }
        Assert.Equal(1, Renderer.TextureUploads);

        for (int y = 0; y < 2; y++)
        {
            for (int x = 0; x < 2; x++)
            {
                texture.SetPixel(x, y, Color.Blue);
            }
        }
        // SetPixel alone is not what the test relies on: Apply comes after the edits and before
        // the draw, and the whole batch of four pixels must cost one more upload.
        texture.Apply();
        using SKBitmap changed = Draw();

        Close(SKColors.Blue, At(changed, 25, 25));
        Assert.Equal(2, Renderer.TextureUploads);
    }

    [Fact]
    public void A_copy_of_an_element_keeps_its_graphic_settings_and_draws_on_its_own()
    {
        Image original = ColorBox("Original", 0, 0, 100, 100, Color.Red);
        original.Type = ImageType.Filled;
        original.FillMethod = FillMethod.Horizontal;
        original.FillAmount = 0.5f;

        // Passing the component copies the element it sits on and returns the copy's own Image,
        // here placed under the same canvas.
        Image copy = EngineObject.Instantiate(original, Canvas.Node);
        // Moved clear of the original; on top of each other the two would cover 5000 pixels
        // instead of 10000.
        copy.RectNode.AnchoredPosition = new Vector2(200, 0);
        using SKBitmap frame = Draw();

        Assert.Equal(2 * 50 * 100, Find(frame, IsRed).Count);
        // The copy spans x 200 to 300 and is filled from the left to 250, so 210 is red and 290 is
        // not.
        Assert.True(IsRed(At(frame, 210, 50)));
        Assert.False(IsRed(At(frame, 290, 50)));
    }

    [Fact]
    public void A_tint_multiplies_the_texture()
    {
        Texture2D texture = MakeTexture(2, 2, (_, _) => new Color(1f, 0.5f, 1f));
        RawImage image = Box("Raw", 0, 0, 50, 50).SceneObject.AddComponent<RawImage>();
        image.Texture = texture;
        image.Color = new Color(0.5f, 1f, 0f);

        using SKBitmap frame = Draw();

        // Channel by channel: 1 * 0.5, 0.5 * 1 and 1 * 0, that is 128, 128 and 0 of 255.
        Close(new SKColor(128, 128, 0), At(frame, 25, 25));
    }

    [Fact]
    public void The_frame_encodes_as_a_png_that_decodes_to_the_same_pixels()
    {
        ColorBox("Red", 10, 10, 20, 20, Color.Red);
        // RenderPng takes a finished draw list, so the test has to fill the list itself before
        // rendering.
        Canvases.BuildDrawList(List);

        byte[] png = Renderer.RenderPng(List, 2f);

        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        using SKBitmap decoded = SKBitmap.Decode(png);
        // The scale of 2 doubles the 320 x 240 frame, and the box with it.
        Assert.Equal((640, 480), (decoded.Width, decoded.Height));
        Assert.Equal(new Rect(20, 20, 40, 40), Find(decoded, IsRed).Bounds);
    }
}
