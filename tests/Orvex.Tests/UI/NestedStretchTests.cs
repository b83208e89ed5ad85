using Orvex.UI;
using SkiaSharp;

namespace Orvex.Tests.UI;

/// <summary>
/// A text stretched inside an image that is itself placed off the canvas centre: its rectangle is the
/// image's rectangle inset by the size delta around the text's pivot and moved by its anchored position,
/// whatever the image's pivot, anchors and size, and the glyphs draw there.
/// </summary>
public sealed class NestedStretchTests : RenderTest
{
    static readonly Vector2 Inset = new(-8, -8);

    public NestedStretchTests() => TestFonts.UseGameChain();

    // Screen 320 x 240 at one pixel a unit; rectangles are in pixels from the lower-left corner.
    static readonly (Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 SizeDelta, Vector2 Position, Vector2 ChildPivot, Vector2 ChildPosition, Rect Parent, Rect Child)[] Cases =
    [
        // the same 150 x 100 panel hung from the top-left corner by four different pivots
        (new(0, 1), new(0, 1), new(0, 1), new(150, 100), new(20, -20), new(0.5f, 0.5f), default, new Rect(20, 120, 150, 100), new Rect(24, 124, 142, 92)),
        (new(0, 1), new(0, 1), new(0.5f, 0.5f), new(150, 100), new(95, -70), new(0.5f, 0.5f), default, new Rect(20, 120, 150, 100), new Rect(24, 124, 142, 92)),
        (new(0, 1), new(0, 1), new(1, 0), new(150, 100), new(170, -120), new(0.5f, 0.5f), default, new Rect(20, 120, 150, 100), new Rect(24, 124, 142, 92)),
        (new(0, 1), new(0, 1), new(0.2f, 0.7f), new(150, 100), new(50, -50), new(0.5f, 0.5f), default, new Rect(20, 120, 150, 100), new Rect(24, 124, 142, 92)),
        // a panel stretched over the canvas less 100 x 60, pivot top-left
        (Vector2.Zero, Vector2.One, new(0, 1), new(-100, -60), new(10, -10), new(0.5f, 0.5f), default, new Rect(10, 50, 220, 180), new Rect(14, 54, 212, 172)),
        // a bar stretched along the top edge, 80 high
        (new(0, 1), new(1, 1), new(0.5f, 1), new(-40, 80), new(0, -4), new(0.5f, 0.5f), default, new Rect(20, 156, 280, 80), new Rect(24, 160, 272, 72)),
        // the text's own pivot decides where the inset goes: top-left keeps the top-left corner
        (new(0, 1), new(0, 1), new(0, 1), new(150, 100), new(20, -20), new(0, 1), default, new Rect(20, 120, 150, 100), new Rect(20, 128, 142, 92)),
        // ... and its anchored position moves the inset rectangle
        (new(0, 1), new(0, 1), new(0.2f, 0.7f), new(150, 100), new(50, -50), new(0.5f, 0.5f), new(3, -2), new Rect(20, 120, 150, 100), new Rect(27, 122, 142, 92)),
        (new(0, 1), new(0, 1), new(1, 0), new(150, 100), new(170, -120), new(1, 0), new(-2, 5), new Rect(20, 120, 150, 100), new Rect(26, 125, 142, 92)),
    ];

    public static TheoryData<int, bool> CaseIndices()
    {
        var data = new TheoryData<int, bool>();
        for (int i = 0; i < Cases.Length; i++)
        {
            data.Add(i, false);
            data.Add(i, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(CaseIndices))]
    public void A_text_stretched_inside_a_placed_image_fills_the_image_less_its_size_delta(int index, bool placeParentLast)
    {
        var c = Cases[index];
        var panelObject = new SceneObject("Panel", Canvas.Node);
        RectNode panel = panelObject.AddComponent<RectNode>();
        panelObject.AddComponent<Image>().Color = Color.Blue;
        if (!placeParentLast)
        {
            Place(panel, c.AnchorMin, c.AnchorMax, c.Pivot, c.SizeDelta, c.Position);
        }
        Text text = StretchedText(panel, c.ChildPivot, c.ChildPosition);
        if (placeParentLast)
        {
            Place(panel, c.AnchorMin, c.AnchorMax, c.Pivot, c.SizeDelta, c.Position);
        }

        using SKBitmap frame = Draw();

        Near(c.Parent, ScreenRect(panel));
        Rect child = ScreenRect(text.RectNode);
        Near(c.Child, child);
        // Upper-left text starts at the rectangle's upper-left corner, inside it.
        (Rect ink, int count) = Find(frame, IsRed);
        Assert.True(count > 100, $"the text inked {count} pixels");
        Assert.True(ink.X >= child.X && ink.X <= child.X + 3, $"ink {ink} in {child}");
        Assert.True(ink.Y + ink.Height <= child.Y + child.Height && ink.Y + ink.Height >= child.Y + child.Height - 8, $"ink {ink} in {child}");
        Assert.True(ink.X + ink.Width <= child.X + child.Width && ink.Y >= child.Y, $"ink {ink} in {child}");
    }

    [Fact]
    public void A_new_rect_under_an_off_centre_pivot_stays_at_that_pivot_until_its_anchored_position_is_set()
    {
        var panelObject = new SceneObject("Panel", Canvas.Node);
        RectNode panel = panelObject.AddComponent<RectNode>();
        Place(panel, new(0, 1), new(0, 1), new(0, 1), new(150, 100), new(20, -20));
        var textObject = new SceneObject("Text", panel);

        RectNode rect = textObject.AddComponent<RectNode>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Inset;

        // The new rect kept the plain node's place, the panel's top-left pivot, so the inset rectangle is
        // centred there: up and to the left of the panel.
        Assert.Equal(new Vector2(-75, 50), rect.AnchoredPosition);
        Near(new Rect(-51, 174, 142, 92), ScreenRect(rect));

        rect.AnchoredPosition = Vector2.Zero;
        Near(new Rect(24, 124, 142, 92), ScreenRect(rect));
    }

    static void Place(RectNode rect, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 position)
    {
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = position;
    }

    static Text StretchedText(RectNode parent, Vector2 pivot, Vector2 position)
    {
        var obj = new SceneObject("Text", parent);
        Place(obj.AddComponent<RectNode>(), Vector2.Zero, Vector2.One, pivot, Inset, position);
        Text text = obj.AddComponent<Text>();
        text.Font = TestFonts.Inter;
        text.FontSize = 14;
        text.Alignment = TextAnchor.UpperLeft;
        text.Color = Color.Red;
        text.Value = "stats: measuring\nsecond line";
        return text;
    }
}
