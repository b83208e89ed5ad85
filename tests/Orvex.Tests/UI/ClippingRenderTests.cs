/*
 * Checks that masks limit both what is drawn and what a raycast can hit. Tests put oversized
 * content under a mask, draw it and measure the red area, so its bounds reveal the clip rectangle.
 * The draw list is also examined directly, for balanced clips and for quads that should not have
 * been emitted.
 */
using Orvex.Rendering;
using Orvex.UI;
using SkiaSharp;

namespace Orvex.Tests.UI;

public sealed class ClippingRenderTests : RenderTest
{
    [Fact]
    public void A_rect_mask_clips_its_children_to_its_rectangle()
    {
        RectNode viewport = Box("Viewport", 100, 50, 100, 80);
        viewport.SceneObject.AddComponent<RectMask2D>();
        // Reaches past the viewport on all four sides, so the edges found in the frame are the
        // mask's and not its own.
        ColorBox("Content", -50, -50, 300, 300, Color.Red, viewport);

        using SKBitmap frame = Draw();

        (Rect bounds, int count) = Find(frame, IsRed);
        Assert.Equal(new Rect(100, 50, 100, 80), bounds);
        // Bounds alone would also match an area with holes; the count shows that the whole
        // rectangle is filled.
        Assert.Equal(100 * 80, count);
    }

    [Fact]
    public void Nested_masks_clip_to_the_overlap_and_the_clip_ends_with_the_masked_subtree()
    {
        RectNode outer = Box("Outer", 0, 0, 150, 150);
        outer.SceneObject.AddComponent<RectMask2D>();
        RectNode inner = Box("Inner", 100, 100, 150, 150, outer);
        inner.SceneObject.AddComponent<Mask>();
        ColorBox("Content", -200, -200, 600, 600, Color.Red, inner);
        ColorBox("After", 200, 0, 50, 50, Color.Blue);

        using SKBitmap frame = Draw();

        // The outer mask covers 0 to 150 and the inner one 100 to 250 on both axes, which leaves a
        // 50 by 50 square from 100 to 150.
        Assert.Equal(new Rect(100, 100, 50, 50), Find(frame, IsRed).Bounds);
        Close(SKColors.Blue, At(frame, 225, 25));
        // Each clip that was opened has been closed; a leftover one would go on cutting whatever
        // is drawn next.
        Assert.Equal(0, List.ClipDepth);
    }

    [Fact]
    public void A_mask_draws_its_own_graphic_unless_told_not_to()
    {
        Image panel = ColorBox("Panel", 0, 0, 100, 100, Color.Blue);
        Mask mask = panel.SceneObject.AddComponent<Mask>();
        ColorBox("Content", 50, 50, 100, 100, Color.Red, panel.Node);

        using (SKBitmap frame = Draw())
        {
            Close(SKColors.Blue, At(frame, 10, 10));
            Assert.Equal(new Rect(50, 50, 50, 50), Find(frame, IsRed).Bounds);
        }

        // Hiding the mask's graphic must not end its clipping: the panel's pixel turns black while
        // the red area stays the same.
        mask.ShowMaskGraphic = false;
        using (SKBitmap frame = Draw())
        {
            Close(SKColors.Black, At(frame, 10, 10));
            Assert.Equal(new Rect(50, 50, 50, 50), Find(frame, IsRed).Bounds);
        }
    }

    [Fact]
    public void Quads_wholly_outside_a_mask_are_left_out_of_the_list()
    {
        RectNode viewport = Box("Viewport", 0, 0, 100, 100);
        viewport.SceneObject.AddComponent<RectMask2D>();
        for (int i = 0; i < 10; i++)
        {
            // Rows start every 50 units and are 40 high. Rows 0 and 1 lie inside the 100 high
            // viewport; row 2 starts exactly on its edge and counts as outside.
            ColorBox($"Row{i}", 0, i * 50, 100, 40, Color.Red, viewport);
        }

        Canvases.BuildDrawList(List);

        int quads = 0;
        foreach (DrawCommand command in List.Commands)
        {
            quads += command.Kind == DrawCommandKind.Quad ? 1 : 0;
        }
        Assert.Equal(2, quads);
    }

    [Fact]
    public void A_disabled_mask_does_not_clip()
    {
        RectNode viewport = Box("Viewport", 0, 0, 50, 50);
        viewport.SceneObject.AddComponent<RectMask2D>().Enabled = false;
        ColorBox("Content", 0, 0, 100, 100, Color.Red, viewport);

        using SKBitmap frame = Draw();

        // The content is twice as wide and high as the viewport, so the full count shows that
        // nothing was cut.
        Assert.Equal(100 * 100, Find(frame, IsRed).Count);
    }

    [Fact]
    public void Raycast_hits_inside_the_rectangle_and_not_where_a_mask_cuts_it_off()
    {
        RectNode viewport = Box("Viewport", 100, 100, 100, 100);
        viewport.SceneObject.AddComponent<RectMask2D>();
        // On screen the content spans x from 100 to 400 and y from 100 to 150, while the viewport
        // ends at 200. The second point below is on the content but cut off by the mask; the third
        // is inside the viewport but above the content.
        Image content = ColorBox("Content", 0, 0, 300, 50, Color.Red, viewport);

        Assert.True(content.Raycast(new Vector2(150, 120)));
        Assert.False(content.Raycast(new Vector2(250, 120)));
        Assert.False(content.Raycast(new Vector2(150, 160)));
    }
}
