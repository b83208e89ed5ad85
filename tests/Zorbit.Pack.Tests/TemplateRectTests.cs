using Orvex;

namespace Zorbit.Pack.Tests;

/// <summary>
/// A rect written in a template starts from the rect defaults, so a key left out means its default, also
/// under a parent whose pivot is off its centre.
/// </summary>
public sealed class TemplateRectTests : PackTest
{
    // The panel is 560 x 110; the message, stretched over it with a size delta of -40 x 0 and no
    // anchoredPosition, is 520 x 110 and sits in the middle of it. Expected: the message's rectangle in the
    // panel's space, whose origin is the panel's pivot.
    [Theory]
    [InlineData(0.5f, 0.5f, -260f, -55f)]
    [InlineData(0.5f, 0f, -260f, 0f)]
    [InlineData(0f, 0f, 20f, 0f)]
    [InlineData(1f, 1f, -540f, -110f)]
    [InlineData(0.2f, 0.8f, -92f, -88f)]
    public void AStretchedChildWithoutAnchoredPositionFillsItsParentWhateverThePivotOfTheParent(float pivotX, float pivotY, float x, float y)
    {
        Product
            .Write("AppConfigs.ini", "[ZorbitSuite.Lua]\nLuaPath = Lua\n")
            .Write("Lua/Game.lua", "return {}\n")
            .Write("UI/Toast.uitpl", $$"""
                rect: { anchorMin: [0, 0], anchorMax: [1, 1], sizeDelta: [0, 0] }
                children:
                  - name: Panel
                    rect: { anchorMin: [0.5, 0], anchorMax: [0.5, 0], pivot: [{{pivotX}}, {{pivotY}}], anchoredPosition: [0, 105], sizeDelta: [560, 110] }
                    children:
                      - name: Message
                        rect: { anchorMin: [0, 0], anchorMax: [1, 1], sizeDelta: [-40, 0] }
                      - name: Mark
                        rect: {}
                """);
        Product.Pack();

        SceneObject toast = Load(Product.Out(), "Bundles/Windows/ui/toast.uitpl.bytes").LoadAsset<SceneObject>("toast.uitpl")!;
        var panel = Assert.IsType<RectNode>(toast.Node.Find("Panel"));
        var message = Assert.IsType<RectNode>(toast.Node.Find("Panel/Message"));
        var mark = Assert.IsType<RectNode>(toast.Node.Find("Panel/Mark"));

        Assert.Equal(Vector2.Zero, message.AnchoredPosition);
        Assert.Equal(new Rect(x, y, 520, 110), Offset(message.Rect, message.LocalPosition));
        // A rect with every default is a 100 x 100 square at the middle of its parent.
        Assert.Equal(Vector2.Zero, mark.AnchoredPosition);
        Rect panelRect = panel.Rect;
        Assert.Equal(new Rect(panelRect.X + 230, panelRect.Y + 5, 100, 100), Offset(mark.Rect, mark.LocalPosition));
    }

    static Rect Offset(Rect rect, Vector3 by) => new(rect.X + by.X, rect.Y + by.Y, rect.Width, rect.Height);
}
