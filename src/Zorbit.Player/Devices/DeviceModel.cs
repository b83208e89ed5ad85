using Orvex;

namespace Zorbit.Player.Devices;

/// <summary>
/// The shape of one kind of phone or tablet: its screen in pixels held upright, its density, the radius of
/// its rounded corners, its camera cut-out, and the insets of its safe area held upright and on its side
/// (turned with its top to the left). A home indicator sits in the bottom inset in both orientations.
/// </summary>
internal sealed record DeviceModel(string Name, string Aspect, string Description, int Width, int Height, int Dpi, int CornerRadius,
    DeviceCutout Cutout, ScreenInsets PortraitInsets, ScreenInsets LandscapeInsets)
{
    /// <summary>The size of the screen in pixels in <paramref name="orientation"/>.</summary>
    public (int Width, int Height) Size(ScreenOrientation orientation) =>
        orientation == ScreenOrientation.Portrait ? (Width, Height) : (Height, Width);

    /// <summary>The safe-area insets in <paramref name="orientation"/>.</summary>
    public ScreenInsets Insets(ScreenOrientation orientation) =>
        orientation == ScreenOrientation.Portrait ? PortraitInsets : LandscapeInsets;

    /// <summary>
    /// The cut-out's box in pixels from the top-left corner of the screen in <paramref name="orientation"/>:
    /// on its side the device has turned its top edge to the left, so the camera sits at the left edge.
    /// </summary>
    public (int X, int Y, int Width, int Height) CutoutBox(ScreenOrientation orientation)
    {
        DeviceCutout c = Cutout;
        return orientation == ScreenOrientation.Portrait
            ? (c.X, c.Y, c.Width, c.Height)
            : (c.Y, Width - c.X - c.Width, c.Height, c.Width);
    }

    /// <summary>One line for the model list: the name and its figures.</summary>
    public string Line()
    {
        string cutout = Cutout.Kind switch
        {
            CutoutKind.Notch => $"notch {Cutout.Width}x{Cutout.Height}",
            CutoutKind.PunchHole => $"punch-hole {Cutout.Width}",
            _ => "no cut-out",
        };
        return $"{Name,-18} {Width}x{Height} ({Aspect}), {Dpi} dpi, corners {CornerRadius} px, {cutout}, "
            + $"safe insets portrait {Describe(PortraitInsets)}, landscape {Describe(LandscapeInsets)}: {Description}";
    }

    static string Describe(ScreenInsets i) => $"L{i.Left} T{i.Top} R{i.Right} B{i.Bottom}";
}
