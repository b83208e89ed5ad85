namespace Orvex;

/// <summary>The operating system of the desktop machine the editor or a desktop player runs on.</summary>
public enum DesktopOS
{
    /// <summary>Windows.</summary>
    Windows,

    /// <summary>macOS.</summary>
    MacOS,

    /// <summary>Linux.</summary>
    Linux,
}
