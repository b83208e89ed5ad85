using Orvex.UI;

namespace Orvex;

/// <summary>
/// The device's screen as the game sees it: its size in pixels, density, orientation and safe area, and an
/// event when any of them changes (a window resized, the device turned). The host sets them with
/// <see cref="Set"/>; until then the screen is a 720 × 1280 portrait one at 320 dpi with no insets.
/// </summary>
public static class Screen
{
    /// <summary>Width of the screen in pixels.</summary>
    public static int Width => CanvasSystem.Current.ScreenWidth;

    /// <summary>Height of the screen in pixels.</summary>
    public static int Height => CanvasSystem.Current.ScreenHeight;

    /// <summary>Pixels per inch of the screen.</summary>
    public static float Dpi => CanvasSystem.Current.ScreenDpi;

    /// <summary>Which way up the device is held.</summary>
    public static ScreenOrientation Orientation => CanvasSystem.Current.Orientation;

    /// <summary>How far in from each edge the safe area starts, in pixels.</summary>
    public static ScreenInsets SafeInsets => CanvasSystem.Current.SafeInsets;

    /// <summary>The part of the screen no notch, punch-hole, corner or home indicator covers, in pixels from its lower-left corner.</summary>
    public static Rect SafeArea => CanvasSystem.Current.SafeInsets.SafeArea(Width, Height);

    /// <summary>Called after the size, density, orientation or safe area changed (once per change, after every canvas was laid out again).</summary>
    public static UIEvent Changed => CanvasSystem.Current.ScreenChanged;

    /// <summary>
    /// The safe area in the units of the canvas that <paramref name="element"/> lies in (the screen's pixels
    /// divided by that canvas's scale factor), from the canvas's lower-left corner: where to put content
    /// that must not be covered.
    /// </summary>
    public static Rect SafeAreaIn(Component element)
    {
        ArgumentNullException.ThrowIfNull(element);
        float scale = element.SceneObject.GetComponentInParent<Canvas>() is { } canvas ? canvas.ScaleFactor : 1f;
        Rect area = SafeArea;
        return new Rect(area.X / scale, area.Y / scale, area.Width / scale, area.Height / scale);
    }

    /// <summary>
    /// Sets every fact of the screen at once and lays every canvas out again; <see cref="Changed"/> runs when
    /// anything differs from before. Throws when a side is below 1 pixel, the density is not above 0, an
    /// inset is negative, or the insets leave no safe area.
    /// </summary>
    public static void Set(int width, int height, float dpi, ScreenOrientation orientation, ScreenInsets safeInsets) =>
        CanvasSystem.Current.SetScreen(width, height, dpi, orientation, safeInsets);
}
