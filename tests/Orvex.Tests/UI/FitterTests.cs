/*
 * Checks the components that set an element's own size: from its content's layout, from an aspect
 * ratio, or from wrapped text. Each test builds a small tree, runs a frame so that layout is done,
 * and compares the resulting sizes. Later changes are each followed by another frame, because
 * sizes are only brought up to date there.
 */
using Orvex.UI;

namespace Orvex.Tests.UI;

public sealed class FitterTests : LayoutTest
{
    [Theory]
    [InlineData(ContentSizeFitter.FitMode.PreferredSize, 120)]
    [InlineData(ContentSizeFitter.FitMode.MinSize, 90)]
    [InlineData(ContentSizeFitter.FitMode.Unconstrained, 100)]
    public void Content_size_fitter_gives_the_element_the_size_of_its_layout(ContentSizeFitter.FitMode mode, float height)
    {
        RectNode content = MakeRect("Content", new Vector2(200, 100));
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        // Padding adds 20 and the two gaps between three items add 10. With items of 30 the
        // preferred height is 120, with items of 20 the minimum is 90; unconstrained keeps the
        // original 100.
        column.Padding = new RectOffset(0, 0, 10, 10);
        column.Spacing = 5;
        for (int i = 0; i < 3; i++)
        {
            var element = MakeRect($"Item{i}", default, content).SceneObject.AddComponent<LayoutElement>();
            element.MinHeight = 20;
            element.PreferredHeight = 30;
        }
        var fitter = content.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = mode;
        NextFrame();

        Near(height, content.Size.Y, "height");
        // HorizontalFit is left at its default, which must not touch the width.
        Near(200, content.Size.X, "width, not fitted");
    }

    [Fact]
    public void Content_size_fitter_follows_items_added_later_and_undoes_outside_resizes()
    {
        RectNode content = MakeRect("Content", new Vector2(200, 0));
        content.SceneObject.AddComponent<VerticalLayoutGroup>();
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        NextFrame();
        Near(0, content.Size.Y, "empty");

        MakeRect("Item", default, content).SceneObject.AddComponent<LayoutElement>().PreferredHeight = 40;
        NextFrame();
        Near(40, content.Size.Y, "one item");

        // Nothing in the content changes here, so the resize alone has to make the fitter act
        // again.
        content.SizeDelta = new Vector2(200, 999);
        NextFrame();
        Near(40, content.Size.Y, "after an outside resize");
    }

    /// <summary>
    /// The ratio is width over height. With ratio 4 in the 400 x 200 parent, fitting is limited by
    /// the width (400 x 100), while enveloping has to cover the height (800 x 200).
    /// </summary>
    public static TheoryData<AspectRatioFitter.AspectMode, float, float, float, float, float> AspectCases => new()
    {
        // mode, ratio, own width, own height (anchors coinciding) -> width, height; parent is 400 x 200
        { AspectRatioFitter.AspectMode.None, 2, 100, 30, 100, 30 },
        { AspectRatioFitter.AspectMode.WidthControlsHeight, 2, 100, 30, 100, 50 },
        { AspectRatioFitter.AspectMode.HeightControlsWidth, 2, 100, 30, 60, 30 },
        { AspectRatioFitter.AspectMode.FitInParent, 1, 100, 30, 200, 200 },
        { AspectRatioFitter.AspectMode.FitInParent, 4, 100, 30, 400, 100 },
        { AspectRatioFitter.AspectMode.EnvelopeParent, 1, 100, 30, 400, 400 },
        { AspectRatioFitter.AspectMode.EnvelopeParent, 4, 100, 30, 800, 200 },
    };

    [Theory]
    [MemberData(nameof(AspectCases))]
    public void Aspect_ratio_fitter_modes(AspectRatioFitter.AspectMode mode, float ratio, float width, float height, float expectedWidth, float expectedHeight)
    {
        RectNode parent = MakeRect("Parent", new Vector2(400, 200));
        RectNode picture = MakeRect("Picture", new Vector2(width, height), parent);
        // An off-centre start, so that the centring checked below can only come from the fitter.
        picture.AnchoredPosition = new Vector2(13, 17);
        var fitter = picture.SceneObject.AddComponent<AspectRatioFitter>();
        fitter.AspectRatio = ratio;
        fitter.Mode = mode;
        NextFrame();

        Near(expectedWidth, picture.Size.X, "width");
        Near(expectedHeight, picture.Size.Y, "height");
        if (mode is AspectRatioFitter.AspectMode.FitInParent or AspectRatioFitter.AspectMode.EnvelopeParent)
        {
            // An enveloping picture sticks out of its parent, so the offsets can be negative: a
            // width of 800 gives (400 - 800) / 2 = -200.
            var place = PlaceInParent(picture);
            Near((400 - expectedWidth) / 2, place.Left, "centred horizontally");
            Near((200 - expectedHeight) / 2, place.Top, "centred vertically");
        }
    }

    [Fact]
    public void Aspect_ratio_fitter_follows_a_new_ratio_and_a_resized_parent()
    {
        RectNode parent = MakeRect("Parent", new Vector2(400, 200));
        RectNode picture = MakeRect("Picture", default, parent);
        var fitter = picture.SceneObject.AddComponent<AspectRatioFitter>();
        fitter.Mode = AspectRatioFitter.AspectMode.FitInParent;
        NextFrame();
        // No ratio has been set yet; the default of 1 gives a square as high as the parent.
        Near(200, picture.Size.X, "square");

        fitter.AspectRatio = 640f / 480f;
        NextFrame();
        // The height limits the size: 200 * 4 / 3 = 266.667, which is still within the width of
        // 400.
        Near(266.667f, picture.Size.X, "4:3");

        // Only the parent is touched. Now the width limits the size: 100 / (4 / 3) = 75.
        parent.SizeDelta = new Vector2(100, 200);
        NextFrame();
        Near(100, picture.Size.X, "narrow parent: width");
        Near(75, picture.Size.Y, "narrow parent: height");
    }

    [Fact]
    public void Aspect_ratio_must_be_positive()
    {
        var fitter = MakeRect("Picture", default).SceneObject.AddComponent<AspectRatioFitter>();
        // The setter itself refuses the value, so no frame is run.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => fitter.AspectRatio = 0);
        Assert.Equal(0f, error.ActualValue);
    }
}

/// <summary>
/// Follows a size from the text up: the label's preferred height sets its row in the column, and
/// the column's sets the content's height through the fitter.
/// </summary>
public sealed class TextLayoutFitTests : LayoutTest
{
    public TextLayoutFitTests() => TestFonts.UseGameChain();

    [Fact]
    public void A_text_sizes_its_row_and_a_new_string_lays_the_column_out_again()
    {
        RectNode content = MakeRect("Content", new Vector2(300, 0));
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        // The row is to have just the height its text asks for, which the last check relies on.
        column.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        RectNode label = MakeRect("Label", default, content);
        Text text = label.SceneObject.AddComponent<Text>();
        text.Font = TestFonts.Inter;
        text.FontSize = 20;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.Value = "one line";
        NextFrame();
        // Kept as the measure for the wrapped text, so that the test does not depend on the font's
        // exact line height.
        float oneLine = content.Size.Y;
        Assert.True(oneLine > 15, $"one line is {oneLine} high");

        text.Value = string.Join(" ", Enumerable.Repeat("many words that wrap", 6));
        NextFrame();
        // More than two and a half times one line means at least three lines.
        Assert.True(content.Size.Y > oneLine * 2.5f, $"wrapped text is {content.Size.Y} high against {oneLine}");
        Near(text.PreferredHeight, label.Size.Y, "row height");
    }
}
