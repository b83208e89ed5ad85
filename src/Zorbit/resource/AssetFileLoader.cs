using System.Collections;
using Orvex;

namespace Zorbit;

/// <summary>
/// Loads one asset that lives in its own bundle, named after the asset's path (the asset "ui/shop.uitpl"
/// is the asset "shop.uitpl" of the bundle "ui/shop.uitpl.bytes"), or, with the configuration key
/// "IsLoadAssetBundle" set to 0, from the engine's resources folder. The asset stays loaded until the
/// bundle loader is disposed.
/// </summary>
public sealed class AssetFileLoader : AbstractResourceLoader
{
    /// <summary>A completion callback receiving the asset (null on failure).</summary>
    public delegate void AssetFileBridgeDelegate(bool isOk, EngineObject? resultObj);

    AssetBundleLoader? _bundleLoader;
    Type _loadType = typeof(EngineObject);

    /// <summary>Whether the current load reads a bundle (true) or the resources folder, from the configuration at the start of the load.</summary>
    public bool IsLoadAssetBundle { get; private set; }

    /// <summary>The loaded asset; null until completed and on failure.</summary>
    public EngineObject? Asset => ResultObject as EngineObject;

    /// <summary>The type the asset was requested as; kept for tools, the asset is found by name.</summary>
    public Type LoadType => _loadType;

    /// <summary>The bundle loader's progress; 0 without one (and so always 0 in resources-folder mode).</summary>
    public override float Progress => _bundleLoader?.Progress ?? 0f;

    /// <summary>True in the editor when the configuration key "IsEditorLoadAsset" is set to a non-zero number.</summary>
    public static bool IsEditorLoadAsset => Application.IsEditor && ResourceConfig.IsSet("IsEditorLoadAsset", false);

    /// <summary>
    /// Loads the asset at <paramref name="path"/> (the pool key is the path with the configured bundle
    /// extension, ".bytes" by default).
    /// </summary>
    public static AssetFileLoader Load(string path, AssetFileBridgeDelegate? assetFileLoadedCallback = null, LoaderMode loaderMode = LoaderMode.Async, Type? loadType = null)
    {
        string key = KeyOf(path ?? "");
        LoaderDelgate? wrapped = assetFileLoadedCallback is null ? null : (isOk, result) => assetFileLoadedCallback(isOk, result as EngineObject);
        return AutoNew<AssetFileLoader>(key, wrapped, false, loaderMode, loadType);
    }

    /// <summary>The pool key of the asset at <paramref name="path"/>, which is also the address of its bundle.</summary>
    internal static string KeyOf(string path) => IsEditorLoadAsset ? path : path + AppEngine.GetConfig(ZorbitDefaultConfigs.AssetBundleExt);

    /// <summary>Makes the next load of the asset at <paramref name="path"/> read its bundle file again (see <see cref="AssetBundleLoader.Refresh"/>).</summary>
    internal static void Refresh(string path)
    {
        string key = KeyOf(path);
        Pooled<AssetFileLoader>(key)?.Detach();
        AssetBundleLoader.Refresh(key);
    }

    /// <summary>
    /// The loaded asset when it is a <paramref name="type"/>, else the asset of the same name and that type in
    /// its bundle: an image's bundle holds its texture and its sprite under one name, and the loader, pooled
    /// by path, hands out the first. Null when there is none (or the asset came from the resources folder).
    /// </summary>
    internal EngineObject? AssetOfType(Type type)
    {
        if (Asset is { } asset && type.IsInstanceOfType(asset))
        {
            return asset;
        }
        AssetBundle? bundle = IsSuccess && _bundleLoader is { IsSuccess: true } loader ? loader.Bundle : null;
        if (bundle is null || bundle.IsStreamedSceneBundle)
        {
            return null;
        }
        EngineObject? typed = bundle.LoadAsset(Path.GetFileNameWithoutExtension(Url).ToLowerInvariant(), type);
        if (typed is not null)
        {
            _bundleLoader!.PushLoadedAsset(typed);
        }
        return typed;
    }

    /// <inheritdoc/>
    public override void Init(string url, object?[] args)
    {
        LoaderMode mode = args.Length > 0 && args[0] is LoaderMode m ? m : LoaderMode.Async;
        _loadType = args.Length > 1 && args[1] is Type type ? type : typeof(EngineObject);
        base.Init(url, args);
        ZResourceModule.Instance.StartTask(LoadAsset(url, mode));
    }

    /// <inheritdoc/>
    protected override void DoDispose()
    {
        if (_bundleLoader is not null)
        {
            _bundleLoader.Release();
            _bundleLoader = null;
        }
        // Templates from the resources folder cannot be unloaded one by one; they stay with the resources.
        if (!IsLoadAssetBundle && Asset is { IsAlive: true } asset and not SceneObject and not Component)
        {
            Resources.UnloadAsset(asset);
        }
    }

    IEnumerator LoadAsset(string path, LoaderMode mode)
    {
        IsLoadAssetBundle = ResourceConfig.IsSet("IsLoadAssetBundle", true);
        if (IsEditorLoadAsset)
        {
            Log.Error("[AssetFileLoader]Loading assets straight from the editor's files is not available in this engine, set IsEditorLoadAsset to 0: {0}", path);
            OnFinish(null);
            yield break;
        }
        if (!IsLoadAssetBundle)
        {
            string resourcePath = Path.ChangeExtension(path, null);
            EngineObject? resource = Resources.Load(resourcePath);
            if (resource is null)
            {
                Log.Error("Asset is NULL(from Resources Folder): {0}", resourcePath);
            }
            OnFinish(resource);
            yield break;
        }

        AssetBundleLoader bundleLoader = _bundleLoader = AssetBundleLoader.Load(path, null, mode);
        while (!bundleLoader.IsCompleted)
        {
            if (IsReadyDisposed)
            {
                bundleLoader.Release();
                _bundleLoader = null;
                OnFinish(null);
                yield break;
            }
            yield return null;
        }
        if (!bundleLoader.IsSuccess)
        {
            Log.Error("[AssetFileLoader]Load BundleLoader Failed(Error) when Finished: {0}", path);
            bundleLoader.Release();
            _bundleLoader = null;
            OnFinish(null);
            yield break;
        }

        DateTime start = DateTime.Now;
        string assetName = Path.GetFileNameWithoutExtension(Url).ToLowerInvariant();
        AssetBundle bundle = bundleLoader.Bundle!;
        EngineObject? result;
        // A scene bundle holds no asset to hand out: scenes are loaded by name later, so any non-null
        // object says "loaded". It is the module itself, which must neither be destroyed with the bundle
        // nor renamed (it is found by its name).
        bool placeholder = bundle.IsStreamedSceneBundle;
        if (placeholder)
        {
            result = ZResourceModule.Instance;
        }
        else if (mode == LoaderMode.Sync)
        {
            result = bundle.LoadAsset(assetName);
        }
        else
        {
            AssetBundleRequest request = bundle.LoadAssetAsync(assetName);
            while (!request.IsDone)
            {
                yield return null;
            }
            result = request.Asset;
        }
        if (result is not null && !placeholder)
        {
            bundleLoader.PushLoadedAsset(result);
        }
        ZResourceModule.LogLoadTime("AssetFileBridge", path, start);
        if (result is null)
        {
            Log.Error("Asset is NULL: {0}", path);
            OnFinish(null);
            yield break;
        }
        if (!placeholder)
        {
            result.Name = string.Format("{0}~{1}", result, Url);
        }
        OnFinish(result);
    }
}
