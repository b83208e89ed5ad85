namespace Orvex;

/// <summary>The kind of device the application runs as.</summary>
public enum DevicePlatform
{
    /// <summary>The development editor on a desktop machine.</summary>
    Editor,

    /// <summary>An Android phone.</summary>
    Android,

    /// <summary>The Windows desktop player.</summary>
    Windows,

    /// <summary>The macOS desktop player.</summary>
    MacOS,

    /// <summary>An iPhone or iPad.</summary>
    iOS,
}
