/*
 * Checks how an image's Tint, moved by CrossFadeColor and CrossFadeAlpha, combines with its Color.
 * The tests set up a box, start fades, then either run engine frames of known length and compare
 * the tint, or draw the canvas and inspect pixels. Throughout, Color must keep its value, because
 * a fade writes to the tint alone.
 */
using Orvex.UI;
using SkiaSharp;

namespace Orvex.Tests.UI;

public sealed class CrossFadeTests : RenderTest
{
    [Fact]
    public void The_tint_is_drawn_over_the_colour_without_changing_it()
    {
        Image image = ColorBox("Box", 0, 0, 50, 50, new Color(1f, 1f, 0f));
        // The group's 0.5 and the tint's alpha of 0.5 multiply to the quarter opacity drawn below.
        CanvasGroup group = image.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;

        // A duration of 0 applies at once, so the tint can be read without running a frame. With
        // useAlpha the colour fade sets the alpha too, so the alpha fade comes second.
        image.CrossFadeColor(new Color(0.5f, 1f, 1f), 0f, ignoreTimeScale: false, useAlpha: true);
        image.CrossFadeAlpha(0.5f, 0f, ignoreTimeScale: false);

        Assert.Equal(new Color(1f, 1f, 0f), image.Color);
        Assert.Equal(new Color(0.5f, 1f, 1f, 0.5f), image.Tint);
        using SKBitmap frame = Draw();
        // (0.5, 1, 0) at a quarter opacity over black.
        Close(new SKColor(32, 64, 0), At(frame, 25, 25));
    }

    [Fact]
    public void A_fully_faded_out_graphic_draws_nothing_and_fades_back_in()
    {
        Image image = ColorBox("Box", 0, 0, 50, 50, Color.Red);
        image.CrossFadeAlpha(0f, 0f, ignoreTimeScale: false);
        using (SKBitmap hidden = Draw())
        {
            Assert.Equal(0, Find(hidden, IsRed).Count);
        }

        image.CrossFadeAlpha(1f, 0f, ignoreTimeScale: false);
        using SKBitmap shown = Draw();
        Assert.Equal(50 * 50, Find(shown, IsRed).Count);
    }

    static void Near(Color expected, Color actual) =>
        Assert.True(
            MathF.Abs(expected.R - actual.R) <= 1e-3f && MathF.Abs(expected.G - actual.G) <= 1e-3f
            && MathF.Abs(expected.B - actual.B) <= 1e-3f && MathF.Abs(expected.A - actual.A) <= 1e-3f,
            $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(false, 0.25f)]
    [InlineData(true, 0.5f)]
    public void Fades_run_on_game_time_or_on_real_time(bool ignoreTimeScale, float expectedProgress)
    {
        Image image = ColorBox("Box", 0, 0, 50, 50, Color.White);
        // A 0.1 s frame is 0.05 s of game time, a quarter of the 0.2 s fade, but half of it in
        // real time.
        Time.TimeScale = 0.5f;
        image.CrossFadeColor(Color.Black, 0.2f, ignoreTimeScale, useAlpha: true);

        Engine.RunFrames(1, 0.1f);

        Near(Color.LerpUnclamped(Color.White, Color.Black, expectedProgress), image.Tint);
        Assert.Equal(Color.White, image.Color);
    }

    [Fact]
    public void Colour_and_alpha_fade_side_by_side_and_a_new_fade_takes_over_from_where_the_old_one_stopped()
    {
        Image image = ColorBox("Box", 0, 0, 50, 50, Color.White);
        // Without its alpha, the colour fade leaves the tint's alpha to the alpha fade.
        image.CrossFadeColor(new Color(0f, 0f, 0f, 0.5f), 0.2f, ignoreTimeScale: false, useAlpha: false);
        image.CrossFadeAlpha(0f, 0.4f, ignoreTimeScale: false);
        Engine.RunFrames(1, 0.1f);
        // After 0.1 s the colour is halfway from 1 to 0, and the alpha a quarter of the way
        // through its 0.4 s.
        Near(new Color(0.5f, 0.5f, 0.5f, 0.75f), image.Tint);

        image.CrossFadeColor(Color.White, 0.1f, ignoreTimeScale: false, useAlpha: true);
        Engine.RunFrames(1, 0.05f);
        // The new colour fade starts at 0.5 and is halfway to 1. The alpha fade still decides the
        // alpha, despite useAlpha: 1 - 0.15 / 0.4 = 0.625.
        Near(new Color(0.75f, 0.75f, 0.75f, 0.625f), image.Tint);

        // Runs past the end of both fades, which must stop at their targets.
        Engine.RunFrames(1, 0.3f);
        Near(new Color(1f, 1f, 1f, 0f), image.Tint);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void An_alpha_that_is_no_number_is_refused(float alpha)
    {
        Image image = ColorBox("Box", 0, 0, 50, 50, Color.White);
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => image.CrossFadeAlpha(alpha, 0.1f, ignoreTimeScale: false));
        // ActualValue is an object, so this compares with Equals, under which NaN equals NaN.
        Assert.Equal(alpha, error.ActualValue);
    }

    [Fact]
    public void A_copy_starts_untinted()
    {
        Image image = ColorBox("Box", 0, 0, 50, 50, Color.Red);
        image.CrossFadeAlpha(0f, 0f, ignoreTimeScale: false);

        SceneObject copy = EngineObject.Instantiate(image.SceneObject, Canvas.Node);

        // The tint is not carried over to a copy, while the colour is.
        Assert.Equal(Color.White, copy.GetComponent<Image>()!.Tint);
        Assert.Equal(Color.Red, copy.GetComponent<Image>()!.Color);
    }
}
