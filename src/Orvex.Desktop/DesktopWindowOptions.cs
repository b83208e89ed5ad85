namespace Orvex.Desktop;

/// <summary>How the desktop window opens.</summary>
public sealed record DesktopWindowOptions
{
    /// <summary>Width of the window's drawing area in points; with <see cref="Height"/> it also fixes the screen's shape unless <see cref="ScreenWidth"/> and <see cref="ScreenHeight"/> give one.</summary>
    public int Width { get; init; } = 450;

    /// <summary>Height of the window's drawing area in points.</summary>
    public int Height { get; init; } = 800;

    /// <summary>Width of the screen's shape (its aspect with <see cref="ScreenHeight"/>), kept by letterboxing in a window of any size; 0 takes the window's.</summary>
    public int ScreenWidth { get; init; }

    /// <summary>Height of the screen's shape; 0 takes the window's.</summary>
    public int ScreenHeight { get; init; }

    /// <summary>The window title.</summary>
    public string Title { get; init; } = "Zorbit";

    /// <summary>Frames per second the window paces itself to.</summary>
    public int TargetFrameRate { get; init; } = 60;

    /// <summary>Whether frames wait for the display's refresh.</summary>
    public bool VSync { get; init; } = true;
}
