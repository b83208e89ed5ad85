using Orvex;

namespace Zorbit;

/// <summary>
/// Hands out one live copy of an asset per path, shared by everyone who asks for that path: the window
/// system loads every window template through it. The copy is destroyed when the loader is disposed.
/// </summary>
public sealed class StaticAssetLoader : AbstractResourceLoader
{
    AssetFileLoader? _assetFileLoader;

    /// <summary>The copy; null until completed and on failure.</summary>
    public EngineObject? TheAsset => ResultObject as EngineObject;

    /// <summary>The asset file loader's progress.</summary>
    public override float Progress => _assetFileLoader?.Progress ?? 0f;

    /// <summary>Loads a shared copy of the asset at <paramref name="url"/> (for example "ui/shop.uitpl").</summary>
    public static StaticAssetLoader Load(string url, AssetFileLoader.AssetFileBridgeDelegate? callback = null, LoaderMode loaderMode = LoaderMode.Async)
    {
        LoaderDelgate? wrapped = callback is null ? null : (isOk, result) => callback(isOk, result as EngineObject);
        return AutoNew<StaticAssetLoader>(url, wrapped, false, loaderMode);
    }

    /// <summary>Makes the next load of <paramref name="url"/> copy the asset from its bundle file read again (see <see cref="AssetBundleLoader.Refresh"/>).</summary>
    internal static void Refresh(string url)
    {
        Pooled<StaticAssetLoader>(url)?.Detach();
        AssetFileLoader.Refresh(url);
    }

    /// <inheritdoc/>
    public override void Init(string url, object?[] args)
    {
        LoaderMode mode = args.Length > 0 && args[0] is LoaderMode m ? m : LoaderMode.Async;
        base.Init(url, args);
        if (string.IsNullOrEmpty(url))
        {
            Log.Error("StaticAssetLoader 空资源路径!");
        }
        _assetFileLoader = AssetFileLoader.Load(url, (_, asset) => OnFinish(asset), mode);
    }

    /// <summary>Completes with a new copy of the loaded asset, or with null when nothing was loaded.</summary>
    protected override void OnFinish(object? resultObj) =>
        base.OnFinish(resultObj is EngineObject { IsAlive: true } asset ? EngineObject.Instantiate(asset) : null);

    /// <inheritdoc/>
    protected override void DoDispose()
    {
        base.DoDispose();
        _assetFileLoader?.Release();
        _assetFileLoader = null;
        if (TheAsset is { IsAlive: true } copy)
        {
            EngineObject.Destroy(copy);
        }
    }
}
