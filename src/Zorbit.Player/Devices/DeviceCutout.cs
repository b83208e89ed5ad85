namespace Zorbit.Player.Devices;

/// <summary>What the camera takes out of a phone's screen at the top edge of the upright device.</summary>
internal enum CutoutKind
{
    /// <summary>The screen is whole.</summary>
    None,

    /// <summary>A bar hanging from the top edge with rounded lower corners (a notch or a waterdrop).</summary>
    Notch,

    /// <summary>A round hole in the screen.</summary>
    PunchHole,
}

/// <summary>The camera's cut-out: its kind and its box in pixels from the upright screen's top-left corner.</summary>
internal readonly record struct DeviceCutout(CutoutKind Kind, int X, int Y, int Width, int Height)
{
    public static DeviceCutout None => default;

    public static DeviceCutout Notch(int screenWidth, int width, int height) => new(CutoutKind.Notch, (screenWidth - width) / 2, 0, width, height);

    public static DeviceCutout Hole(int centreX, int centreY, int diameter) => new(CutoutKind.PunchHole, centreX - diameter / 2, centreY - diameter / 2, diameter, diameter);
}
