/*
 * Checks the two steps between a window and the screen shown inside it: Letterbox.Fit places the
 * screen, and WindowInput.OnScreen turns a window point into a screen point, with y flipped.
 */
using Orvex.Desktop;

namespace Orvex.Desktop.Tests;

public sealed class LetterboxTests
{
    /// <summary>
    /// In 900 x 800 the height limits the screen to 450 wide, leaving (900 - 450) / 2 = 225 on each
    /// side. One spare column rounds to no margin, and an empty window still gives 1 x 1.
    /// </summary>
    [Theory]
    [InlineData(450, 800, 0, 0, 450, 800)]
    [InlineData(900, 1600, 0, 0, 900, 1600)]
    [InlineData(900, 800, 225, 0, 450, 800)]
    [InlineData(450, 1000, 0, 100, 450, 800)]
    [InlineData(451, 800, 0, 0, 450, 800)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    [InlineData(0, 0, 0, 0, 1, 1)]
    public void The_screen_is_the_largest_centred_rectangle_of_its_aspect(int width, int height, int x, int y, int w, int h) =>
        Assert.Equal(new PixelRect(x, y, w, h), Letterbox.Fit(width, height, 450, 800));

    /// <summary>
    /// For (230, 10), x is 230 - 225 = 5 and y is 800 - 10 = 790. Points in the margin are not
    /// clamped, so x can be negative.
    /// </summary>
    [Theory]
    [InlineData(225, 800, 0, 0)]
    [InlineData(675, 0, 450, 800)]
    [InlineData(230, 10, 5, 790)]
    [InlineData(10, 10, -215, 790)]
    public void Window_points_map_to_the_screen_counted_up_from_its_lower_left_corner(float x, float y, float screenX, float screenY) =>
        Assert.Equal(new Vector2(screenX, screenY), WindowInput.OnScreen(new Vector2(x, y), new PixelRect(225, 0, 450, 800), (450, 800)));

    // A device's own screen (here 1170x2532) shown in a smaller area: taps count its pixels, not the window's.
    [Theory]
    [InlineData(225, 800, 0, 0)]
    [InlineData(675, 0, 1170, 2532)]
    [InlineData(450, 400, 585, 1266)]
    public void Window_points_map_to_the_pixels_of_a_device_screen_scaled_into_the_area(float x, float y, float screenX, float screenY)
    {
        // The middle point gives (450 - 225) * 1170 / 450 = 585 and (800 - 400) * 2532 / 800 =
        // 1266.
        Vector2 at = WindowInput.OnScreen(new Vector2(x, y), new PixelRect(225, 0, 450, 800), (1170, 2532));
        Assert.Equal(screenX, at.X, 0.01f);
        Assert.Equal(screenY, at.Y, 0.01f);
    }
}
