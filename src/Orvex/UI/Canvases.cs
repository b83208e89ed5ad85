using Orvex.Rendering;

namespace Orvex.UI;

/// <summary>
/// The canvases of the running engine as a whole: the screen they cover, their drawing order and the
/// draw list they make together.
/// </summary>
public static class Canvases
{
    /// <summary>Width of the screen in pixels (720 until the host sets it).</summary>
    public static int ScreenWidth => CanvasSystem.Current.ScreenWidth;

    /// <summary>Height of the screen in pixels (1280 until the host sets it).</summary>
    public static int ScreenHeight => CanvasSystem.Current.ScreenHeight;

    /// <summary>
    /// Tells the UI the size of the screen (the window's drawing area, or the emulated device's screen).
    /// Every canvas is laid out again at once.
    /// </summary>
    public static void SetScreenSize(int width, int height) => CanvasSystem.Current.SetScreenSize(width, height);

    /// <summary>
    /// Fills <paramref name="results"/> with the enabled root canvases in drawing order: by
    /// <see cref="Canvas.SortOrder"/>, and for equal orders in the order they were enabled. Later ones
    /// draw over earlier ones.
    /// </summary>
    public static void GetRootCanvases(List<Canvas> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        CanvasSystem.Current.GetSortedRoots(results);
    }

    /// <summary>
    /// Fills <paramref name="hits"/> with the graphics under <paramref name="screenPosition"/> (pixels from
    /// the lower-left corner, as input reports them), topmost first: canvases of higher sort order first,
    /// and within a canvas the graphic drawn last first. A graphic counts when it is enabled on an active
    /// object, is a <see cref="Graphic.RaycastTarget"/>, contains the point inside every mask above it, and
    /// no canvas group above it turns raycasts off. Fully transparent graphics are hit too.
    /// </summary>
    public static void Raycast(System.Numerics.Vector2 screenPosition, List<Graphic> hits)
    {
        ArgumentNullException.ThrowIfNull(hits);
        CanvasSystem system = CanvasSystem.Current;
        system.Raycaster.Run(system, screenPosition, hits);
    }

    /// <summary>Fills <paramref name="list"/> with what every canvas draws this frame (see <see cref="UIFrameRenderer"/>).</summary>
    public static void BuildDrawList(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        CanvasSystem system = CanvasSystem.Current;
        system.Builder.Build(system, list);
    }
}
