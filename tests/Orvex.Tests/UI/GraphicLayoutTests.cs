/*
 * Checks that images and texts report a preferred size to the layout system and that changing a
 * property which affects it leads to a new layout. The size is seen through a fitter or a row
 * around the graphic, read after a frame has run. The first class covers images, the second runs
 * one text through a list of named changes.
 */
using Orvex.UI;

namespace Orvex.Tests.UI;

/// <summary>Images and texts as layout elements: the sizes they ask for, and layout done again when those change.</summary>
public sealed class GraphicLayoutTests : LayoutTest
{
    static readonly Texture2D s_texture = new(64, 64);

    /// <summary>
    /// Without a border argument all four borders are zero, so such a sprite asks for no room when
    /// sliced.
    /// </summary>
    static Sprite MakeSprite(float width, float height, Vector4 border = default) =>
        new("Sprite", s_texture, new Rect(0, 0, width, height), new Vector2(0.5f, 0.5f), border);

    /// <summary>An element fitted to the preferred size of what is on it.</summary>
    static RectNode Fitted(string name)
    {
        // No case expects a size of 5, so a fitter that did nothing would be noticed.
        RectNode rect = MakeRect(name, new Vector2(5, 5));
        var fitter = rect.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return rect;
    }

    /// <summary>
    /// The borders are 10 + 6 across and 4 + 2 down, hence 16 x 6. The multiplier divides them: 2
    /// gives 8 x 3.
    /// </summary>
    public static TheoryData<ImageType, bool, float, float, float> ImageCases => new()
    {
        { ImageType.Simple, false, 1f, 0f, 0f },          // no sprite: no size
        { ImageType.Simple, true, 1f, 40f, 30f },         // the sprite's native size
        { ImageType.Filled, true, 1f, 40f, 30f },
        { ImageType.Sliced, true, 1f, 16f, 6f },          // room for the borders
        { ImageType.Sliced, true, 2f, 8f, 3f },
    };

    [Theory]
    [MemberData(nameof(ImageCases))]
    public void An_image_asks_for_its_sprite_size_or_for_room_for_its_borders(ImageType type, bool withSprite, float multiplier, float width, float height)
    {
        RectNode rect = Fitted("Icon");
        Image image = rect.SceneObject.AddComponent<Image>();
        image.Type = type;
        image.PixelsPerUnitMultiplier = multiplier;
        image.Sprite = withSprite ? MakeSprite(40, 30, new Vector4(10, 4, 6, 2)) : null;
        NextFrame();

        Near(width, rect.Size.X, "width");
        Near(height, rect.Size.Y, "height");
        // Asked directly, the utility must agree with what the fitter applied.
        Near(width, LayoutUtility.GetPreferredWidth(rect), "preferred width");
    }

    [Fact]
    public void A_changed_image_lays_out_the_row_around_it_again()
    {
        RectNode row = MakeRect("Row", new Vector2(300, 100));
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // The cell is to keep the width its image asks for, not take up the spare room in the
        // 300-wide row.
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        RectNode cell = MakeRect("Cell", default, row);
        Image image = cell.SceneObject.AddComponent<Image>();
        image.Sprite = MakeSprite(40, 30, new Vector4(10, 4, 6, 2));
        NextFrame();
        Near(40, cell.Size.X, "first sprite");

        image.Sprite = MakeSprite(24, 12);
        NextFrame();
        Near(24, cell.Size.X, "second sprite");

        // The bordered sprite is put back first, as the second one has no borders to make room
        // for.
        image.Sprite = MakeSprite(40, 30, new Vector4(10, 4, 6, 2));
        image.Type = ImageType.Sliced;
        NextFrame();
        Near(16, cell.Size.X, "sliced");

        // 16 / 4 = 4.
        image.PixelsPerUnitMultiplier = 4;
        NextFrame();
        Near(4, cell.Size.X, "finer borders");

        // A disabled image asks for nothing, though its sprite is still set.
        image.Enabled = false;
        NextFrame();
        Near(0, cell.Size.X, "disabled");

        // The image, enabled again, would still ask for 4 by itself; the 70 shows whose wish
        // counts.
        cell.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 70;
        image.Enabled = true;
        NextFrame();
        Near(70, cell.Size.X, "a layout element of higher priority decides");
    }
}

/// <summary>
/// Each case changes a single property of a label that has already been laid out, and expects the
/// fitter to follow in the next frame.
/// </summary>
public sealed class TextLayoutChangeTests : LayoutTest
{
    public TextLayoutChangeTests() => TestFonts.UseGameChain();

    /// <summary>
    /// Each name must have a case in the switch below. One without would change nothing and fail at
    /// the check that the height differs.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "font size", "line spacing", "style", "rich text off", "no wrapping", "font", "text disabled",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_what_the_text_needs_fits_the_element_again(string change)
    {
        RectNode label = MakeRect("Label", new Vector2(120, 5));
        label.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        Text text = label.SceneObject.AddComponent<Text>();
        text.Font = TestFonts.Inter;
        text.FontSize = 20;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // Two lines at this width; every change below makes it more or fewer.
        text.Value = "Gold coins and gems <b>x</b>";
        NextFrame();
        float before = label.Size.Y;
        Near(text.PreferredHeight, before, "height at first");

        switch (change)
        {
            case "font size":
                text.FontSize = 30;
                break;
            case "line spacing":
                text.LineSpacing = 2;
                break;
            case "style":
                text.FontStyle = FontStyle.Bold;
                break;
            // The tags then count as ordinary text and make it seven characters longer.
            case "rich text off":
                text.SupportRichText = false;
                break;
            case "no wrapping":
                text.HorizontalOverflow = HorizontalWrapMode.Overflow;
                break;
            case "font":
                text.Font = TestFonts.NotoSansSC;
                break;
            case "text disabled":
                text.Enabled = false;
                break;
        }
        NextFrame();

        // A disabled text no longer takes part in layout, so the fitter is left with a height of
        // 0.
        float expected = text.Enabled ? text.PreferredHeight : 0f;
        // Makes sure that the change matters: with an unchanged height the last check would pass
        // even if no new layout had been done.
        Assert.NotEqual(before, expected);
        Near(expected, label.Size.Y, $"height after the {change} change");
    }
}
