namespace Zorbit;

/// <summary>Keys of the "Zorbit" configuration section read through <see cref="AppEngine.GetConfig(ZorbitDefaultConfigs)"/>; the member's name is the key.</summary>
public enum ZorbitDefaultConfigs
{
    /// <summary>File suffix of asset bundles and of packaged scripts (default ".bytes").</summary>
    AssetBundleExt = 0,

    /// <summary>The product folder, relative to the working folder, that the editor reads (default "Product").</summary>
    ProductRelPath = 1,

    /// <summary>The editor's bundle output folder (default "Product/Bundles").</summary>
    AssetBundleBuildRelPath = 2,

    /// <summary>Name of the bundles folder in the in-app and persistent data folders (default "Bundles").</summary>
    StreamingBundlesFolderName = 3,

    /// <summary>File suffix of compiled setting tables; no default.</summary>
    SettingExt = 4,
}
