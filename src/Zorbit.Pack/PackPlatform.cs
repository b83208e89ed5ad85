namespace Zorbit.Pack;

/// <summary>The device profile a product is packed for; it decides the layout of the output.</summary>
public enum PackPlatform
{
    /// <summary>An Android app package: a zip whose "assets/" folder holds the streaming-assets tree and the resources.</summary>
    Android,

    /// <summary>The development editor: bundles and resources go into the product folder's bundle folder; scripts are read from the product folder itself.</summary>
    Editor,

    /// <summary>A Windows player: a streaming-assets folder.</summary>
    Windows,

    /// <summary>A macOS player: a streaming-assets folder.</summary>
    MacOS,
}
