namespace Orvex.Desktop;

/// <summary>How the desktop window opens.</summary>
public sealed record DesktopWindowOptions
{
    /// <summary>Width of the window's drawing area in points; with <see cref="Height"/> it also fixes the screen's aspect, kept by letterboxing when the window is resized.</summary>
    public int Width { get; init; } = 450;

    /// <summary>Height of the window's drawing area in points.</summary>
    public int Height { get; init; } = 800;

    /// <summary>The window title.</summary>
    public string Title { get; init; } = "Zorbit";

    /// <summary>Frames per second the window paces itself to, 1 to 1000; 0 runs frames as fast as they come.</summary>
    public int TargetFrameRate { get; init; } = 60;

    /// <summary>Whether frames wait for the display's refresh.</summary>
    public bool VSync { get; init; } = true;
}
