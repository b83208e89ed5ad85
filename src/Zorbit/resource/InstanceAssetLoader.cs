using System.Collections;
using Orvex;

namespace Zorbit;

/// <summary>
/// Hands out a private copy of a scene-object asset (a template) per request: every <see cref="Load"/>
/// makes a new loader outside the pool, whose copy is destroyed when it is disposed.
/// </summary>
public sealed class InstanceAssetLoader : AbstractResourceLoader
{
    /// <summary>A callback receiving an asset together with the arguments of its request.</summary>
    public delegate void ZAssetLoaderDelegate(bool isOk, EngineObject? asset, object?[] args);

    AssetFileLoader? _assetFileBridge;

    /// <summary>The private copy; null until completed and on failure.</summary>
    public SceneObject? InstanceAsset { get; private set; }

    /// <summary>The asset file loader's progress.</summary>
    public override float Progress => _assetFileBridge?.Progress ?? 0f;

    /// <summary>Loads a new private copy of the template at <paramref name="url"/>.</summary>
    public static InstanceAssetLoader Load(string url, AssetFileLoader.AssetFileBridgeDelegate? callback = null) =>
        AutoNew<InstanceAssetLoader>(url, (isOk, result) => callback?.Invoke(isOk, result as EngineObject), true);

    /// <summary>
    /// Starts loading the asset at <paramref name="path"/> so that later copies are quick; returns its
    /// asset file loader, whose reference the caller owns. <paramref name="callback"/> receives whether it loaded.
    /// </summary>
    public static AssetFileLoader Preload(string path, Action<bool>? callback = null)
    {
        AssetFileLoader.AssetFileBridgeDelegate? wrapped = callback is null ? null : (isOk, _) => callback(isOk);
        return AssetFileLoader.Load(path, wrapped);
    }

    /// <summary>
    /// A routine for <see cref="Behaviour.StartTask"/> on <see cref="ZResourceModule.Instance"/>: loads the asset at
    /// <paramref name="path"/>, waits frame by frame until it is loaded, then calls <paramref name="callback"/>
    /// with whether it loaded. The asset stays loaded.
    /// </summary>
    public static IEnumerator CoPreload(string path, Action<bool>? callback = null)
    {
        AssetFileLoader loader = AssetFileLoader.Load(path);
        while (!loader.IsCompleted)
        {
            yield return null;
        }
        callback?.Invoke(!loader.IsError);
    }

    /// <inheritdoc/>
    public override void Init(string url, object?[] args)
    {
        base.Init(url, args);
        _assetFileBridge = AssetFileLoader.Load(url, OnAssetLoaded, LoaderMode.Async);
    }

    /// <inheritdoc/>
    protected override void DoDispose()
    {
        base.DoDispose();
        _assetFileBridge?.Release();
        _assetFileBridge = null;
        if (InstanceAsset is not null)
        {
            if (InstanceAsset.IsAlive)
            {
                EngineObject.Destroy(InstanceAsset);
            }
            InstanceAsset = null;
        }
    }

    void OnAssetLoaded(bool isOk, EngineObject? asset)
    {
        if (IsReadyDisposed)
        {
            OnFinish(null);
            return;
        }
        if (!isOk)
        {
            OnFinish(null);
            Log.Error("[InstanceAssetLoader]Error on assetfilebridge loaded... {0}", Url);
            return;
        }
        if (asset is SceneObject template)
        {
            InstanceAsset = EngineObject.Instantiate(template);
            OnFinish(InstanceAsset);
            return;
        }
        OnFinish(null);
    }
}
