namespace Orvex;

/// <summary>Which way up the device is held.</summary>
public enum ScreenOrientation
{
    /// <summary>Upright: the screen is taller than wide.</summary>
    Portrait,

    /// <summary>On its side: the screen is wider than tall.</summary>
    Landscape,
}
