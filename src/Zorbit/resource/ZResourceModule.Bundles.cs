namespace Zorbit;

public sealed partial class ZResourceModule
{
    /// <summary>Loads the asset at <paramref name="path"/> within the call (see <see cref="AssetFileLoader.Load"/>); the caller owns the returned reference.</summary>
    public static AssetFileLoader LoadBundle(string path, AssetFileLoader.AssetFileBridgeDelegate? callback = null) =>
        AssetFileLoader.Load(path, callback, LoaderMode.Sync);

    /// <summary>Loads the asset at <paramref name="path"/> over frames (see <see cref="AssetFileLoader.Load"/>); the caller owns the returned reference.</summary>
    public static AssetFileLoader LoadBundleAsync(string path, AssetFileLoader.AssetFileBridgeDelegate? callback = null) =>
        AssetFileLoader.Load(path, callback, LoaderMode.Async);
}
