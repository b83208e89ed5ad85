using System.Collections;
using Orvex;

namespace Zorbit;

/// <summary>
/// Loads one asset bundle under <see cref="ZResourceModule.BundlesPathRelative"/>: first the platform's
/// manifest (once per process), then every bundle it depends on, then its bytes, which become the bundle.
/// The loader holds its dependencies until it is disposed, and destroys with itself the assets pushed to
/// it by the loaders that took them out of the bundle.
/// </summary>
public sealed class AssetBundleLoader : AbstractResourceLoader
{
    /// <summary>A completion callback receiving the bundle (null on failure).</summary>
    public delegate void CAssetBundleLoaderDelegate(bool isOk, AssetBundle? ab);

    /// <summary>Called with the address whenever a bundle loader starts.</summary>
    public static Action<string>? NewAssetBundleLoaderEvent { get; set; }

    /// <summary>Called with the loader whenever the bytes of a bundle cannot be read.</summary>
    public static Action<AssetBundleLoader>? AssetBundlerLoaderErrorEvent { get; set; }

    internal static bool _hasPreloadAssetBundleManifest;
    internal static AssetBundle? _mainAssetBundle;
    internal static AssetBundleManifest? _assetBundleManifest;

    List<EngineObject>? _loadedAssets;
    LoaderMode _loaderMode;
    AssetBundleLoader[]? _depLoaders;

    /// <summary>The parser that turned the bytes into the bundle.</summary>
    public ZAssetBundleParser? BundleParser { get; private set; }

    /// <summary>The bundle path as the loader was started with (lower case).</summary>
    public string RelativeResourceUrl { get; private set; } = "";

    /// <summary>The loaded bundle; null until completed and on failure.</summary>
    public AssetBundle? Bundle => ResultObject as AssetBundle;

    /// <summary>
    /// Loads the bundle at <paramref name="url"/> (a path relative to the bundles folder, with the bundle
    /// extension; letter case does not matter) and its dependencies.
    /// </summary>
    public static AssetBundleLoader Load(string url, CAssetBundleLoaderDelegate? callback = null, LoaderMode loaderMode = LoaderMode.Async)
    {
        LoaderDelgate? wrapped = callback is null ? null : (isOk, result) => callback(isOk, result as AssetBundle);
        return AutoNew<AssetBundleLoader>((url ?? "").ToLowerInvariant(), wrapped, false, loaderMode);
    }

    /// <summary>
    /// Loads the platform's manifest bundle ("Bundles/Android/Android" on Android with the default settings)
    /// and keeps it for the rest of the run. Runs once per process; a failure is logged once and is not
    /// retried, and every bundle load then fails.
    /// </summary>
    public static void PreLoadManifest()
    {
        if (_hasPreloadAssetBundleManifest)
        {
            return;
        }
        _hasPreloadAssetBundleManifest = true;
        string path = ZResourceModule.BundlesPathRelative + ZResourceModule.BuildPlatformName;
        HotBytesLoader bytesLoader = HotBytesLoader.Load(path, LoaderMode.Sync);
        if (bytesLoader.Bytes is not { } bytes)
        {
            Log.Error("[AssetBundleLoader]No bundle manifest at {0}: no bundle can be loaded", path);
            return;
        }
        _mainAssetBundle = AssetBundle.LoadFromMemory(ZAssetBundleParser.Filter(path, bytes));
        _assetBundleManifest = _mainAssetBundle?.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName);
        if (_assetBundleManifest is null)
        {
            Log.Error("[AssetBundleLoader]The bundle manifest {0} cannot be read: no bundle can be loaded", path);
        }
    }

    /// <summary>
    /// Makes the next load of the bundle at <paramref name="url"/> read its file again (a development aid for
    /// bundles packed anew while the game runs): the pooled loader leaves the pool and its bundle is unloaded
    /// now, keeping the assets already taken from it usable; its holders keep it until they release it.
    /// </summary>
    internal static void Refresh(string url)
    {
        string key = url.ToLowerInvariant();
        if (Pooled<AssetBundleLoader>(key) is { } loader)
        {
            loader.Detach();
            loader.Bundle?.Unload(false);
        }
        HotBytesLoader.Refresh(ZResourceModule.BundlesPathRelative + key);
    }

    /// <summary>Reads the platform's manifest bundle again, for bundles packed anew while the game runs.</summary>
    internal static void RefreshManifest()
    {
        _mainAssetBundle?.Unload(true);
        ForgetManifest();
        HotBytesLoader.Refresh(ZResourceModule.BundlesPathRelative + ZResourceModule.BuildPlatformName);
        PreLoadManifest();
    }

    /// <summary>Drops the manifest read earlier, so the next bundle load reads it first.</summary>
    internal static void ForgetManifest()
    {
        _mainAssetBundle = null;
        _assetBundleManifest = null;
        _hasPreloadAssetBundleManifest = false;
    }

    /// <summary>The dependencies of the bundle at <paramref name="url"/> as the manifest lists them; empty without a manifest.</summary>
    internal static string[] DependenciesOf(string url) => _assetBundleManifest?.GetAllDependencies(url.ToLowerInvariant()) ?? [];

    /// <summary>Hands the loader an asset taken out of its bundle, to be destroyed when the bundle is disposed.</summary>
    public void PushLoadedAsset(EngineObject asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        (_loadedAssets ??= new List<EngineObject>()).Add(asset);
    }

    /// <inheritdoc/>
    public override void Init(string url, object?[] args)
    {
        PreLoadManifest();
        base.Init(url, args);
        _loaderMode = args.Length > 0 && args[0] is LoaderMode mode ? mode : LoaderMode.Async;
        NewAssetBundleLoaderEvent?.Invoke(url);
        RelativeResourceUrl = url;
        ZResourceModule.LogRequest("AssetBundle", url);
        ZResourceModule.Instance.StartTask(LoadAssetBundle(url));
    }

    /// <inheritdoc/>
    public override void Release()
    {
        if (Application.IsEditor && Url.Contains("Arial", StringComparison.Ordinal))
        {
            Log.Error("要释放Arial字体！！错啦！！builtinextra:{0}", Url);
        }
        base.Release();
    }

    /// <inheritdoc/>
    protected override void DoDispose()
    {
        BundleParser?.Dispose(false);
        if (_depLoaders is not null)
        {
            foreach (AssetBundleLoader dependency in _depLoaders)
            {
                dependency.Release();
            }
            _depLoaders = null;
        }
        if (_loadedAssets is not null)
        {
            foreach (EngineObject asset in _loadedAssets)
            {
                // One asset can be pushed twice (two asset loaders whose keys differ in case share this bundle).
                if (asset.IsAlive)
                {
                    EngineObject.DestroyImmediate(asset);
                }
            }
            _loadedAssets.Clear();
        }
    }

    IEnumerator LoadAssetBundle(string relativeUrl)
    {
        string bundleName = relativeUrl.ToLowerInvariant();
        if (_assetBundleManifest is null)
        {
            Log.Error("[AssetBundleLoader]No bundle manifest, cannot load: {0}", relativeUrl);
            OnFinish(null);
            yield break;
        }
        string[] dependencies = _assetBundleManifest.GetAllDependencies(bundleName);
        _depLoaders = new AssetBundleLoader[dependencies.Length];
        for (int i = 0; i < dependencies.Length; i++)
        {
            _depLoaders[i] = Load(dependencies[i], null, _loaderMode);
        }
        foreach (AssetBundleLoader dependency in _depLoaders)
        {
            while (!dependency.IsCompleted)
            {
                yield return null;
            }
        }

        HotBytesLoader bytesLoader = HotBytesLoader.Load(ZResourceModule.BundlesPathRelative + bundleName, _loaderMode);
        while (!bytesLoader.IsCompleted)
        {
            yield return null;
        }
        if (!bytesLoader.IsSuccess)
        {
            bytesLoader.Release();
            AssetBundlerLoaderErrorEvent?.Invoke(this);
            Log.Error("[AssetBundleLoader]Error Load Bytes AssetBundle: {0}", relativeUrl);
            OnFinish(null);
            yield break;
        }
        byte[] bytes = bytesLoader.Bytes!;
        Progress = 0.5f;
        bytesLoader.Release();
        BundleParser = new ZAssetBundleParser(RelativeResourceUrl, bytes, null);
        while (true)
        {
            if (BundleParser.IsFinished)
            {
                Progress = 1f;
                if (BundleParser.Bundle is null)
                {
                    Log.Error("WWW.assetBundle is NULL: {0}", RelativeResourceUrl);
                }
                OnFinish(BundleParser.Bundle);
                yield break;
            }
            if (IsReadyDisposed)
            {
                OnFinish(null);
                yield break;
            }
            Progress = 0.5f + BundleParser.Progress / 2f;
            yield return null;
        }
    }
}
