/*
 * Renders white boxes under canvas groups and reads pixels back, so the resulting grey shows the
 * alpha that was applied. It also asks CanvasGroup's static helpers the same questions, since
 * drawing and input must follow the same group settings.
 */
using Orvex.UI;
using SkiaSharp;

namespace Orvex.Tests.UI;

public sealed class CanvasGroupRenderTests : RenderTest
{
    /// <summary>
    /// White over black gives a grey of 255 times the effective alpha. Nested 0.5 and 0.5 make
    /// 0.25, about 64; when the inner group ignores its parents, its own 0.5 gives 128, and even an
    /// outer alpha of 0 has no effect.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, false, 128)]
    [InlineData(0.5f, 0.5f, false, 64)]
    [InlineData(0.5f, 0.5f, true, 128)]
    [InlineData(0f, 1f, true, 255)]
    [InlineData(1f, 0f, false, 0)]
    public void Group_alphas_multiply_down_the_tree_unless_a_group_ignores_its_parents(float outerAlpha, float innerAlpha, bool innerIgnoresParents, int expectedGrey)
    {
        RectNode outer = Box("Outer", 0, 0, 100, 100);
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = outerAlpha;
        RectNode inner = Box("Inner", 0, 0, 100, 100, outer);
        CanvasGroup group = inner.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = innerAlpha;
        group.IgnoreParentGroups = innerIgnoresParents;
        ColorBox("White", 0, 0, 50, 50, Color.White, inner);

        using SKBitmap frame = Draw();

        byte grey = (byte)expectedGrey;
        Close(new SKColor(grey, grey, grey), At(frame, 25, 25));
    }

    [Fact]
    public void A_group_fades_the_graphic_on_its_own_object_and_the_group_helpers_agree()
    {
        Image image = ColorBox("White", 0, 0, 50, 50, Color.White);
        CanvasGroup group = image.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.25f;
        group.BlocksRaycasts = false;
        // Lies outside the sampled pixel and has no group of its own, so the helpers must find the
        // one on its parent.
        Image child = ColorBox("Child", 60, 0, 10, 10, Color.White, image.Node);

        using SKBitmap frame = Draw();

        Close(new SKColor(64, 64, 64), At(frame, 25, 25));
        Assert.Equal(0.25f, CanvasGroup.AlphaAt(child.Node));
        Assert.False(CanvasGroup.RaycastsAllowedAt(child.Node));
        Assert.True(CanvasGroup.InteractionAllowedAt(child.Node));

        // A disabled group stops counting for the helpers at once, without another draw.
        group.Enabled = false;
        Assert.True(CanvasGroup.RaycastsAllowedAt(child.Node));
        Assert.Equal(1f, CanvasGroup.AlphaAt(child.Node));
    }
}
