using System.Collections;
using Orvex;

namespace Zorbit;

/// <summary>
/// Loads a scene out of a streamed-scene bundle, added to the scenes already open. At most one scene
/// loaded this way is current: loading the next one unloads the previous one. The result of a completed
/// loader is its asset file loader (null on failure).
/// </summary>
public sealed class SceneLoader : AbstractResourceLoader
{
    /// <summary>
    /// Set by scripts that stack scenes; the window system then does not keep its root across scene
    /// changes. Scenes are loaded additively whatever it says.
    /// </summary>
    public static bool isLoadSceneAdditive { get; set; }

    /// <summary>The loader of the current scene, or null.</summary>
    public static SceneLoader? preSceneLoader { get; internal set; }

    AssetFileLoader? _assetFileBridge;
    LoaderMode _mode;
    string _url = "";
    string _sceneName = "";
    string? _loadedSceneName;

    /// <summary>The scene's name: the file name of the path without its last extension ("scenes/level1.scene" gives "level1").</summary>
    public string SceneName => _sceneName;

    /// <summary>The asset file loader's progress.</summary>
    public override float Progress => _assetFileBridge?.Progress ?? 0f;

    /// <summary>
    /// Unloads the current scene, then loads the scene bundle at <paramref name="url"/> and its scene; every
    /// call makes a new loader, which becomes the current one. <paramref name="callback"/> receives whether it loaded.
    /// </summary>
    public static SceneLoader Load(string url, Action<bool>? callback = null, LoaderMode mode = LoaderMode.Async)
    {
        UnloadPreScene();
        LoaderDelgate? wrapped = callback is null ? null : (isOk, _) => callback(isOk);
        SceneLoader loader = AutoNew<SceneLoader>(url, wrapped, true, mode);
        preSceneLoader = loader;
        return loader;
    }

    /// <summary>Unloads the scene of the current scene loader, if any; the loader itself stays with its holder, who releases it.</summary>
    public static void UnloadPreScene()
    {
        if (preSceneLoader is null)
        {
            return;
        }
        preSceneLoader._loadedSceneName = "";
        Scenes.Unload(preSceneLoader._sceneName);
        preSceneLoader = null;
    }

    /// <inheritdoc/>
    public override void Init(string url, object?[] args)
    {
        base.Init(url, args);
        _mode = args.Length > 0 && args[0] is LoaderMode mode ? mode : LoaderMode.Async;
        _url = url;
        _sceneName = System.IO.Path.GetFileNameWithoutExtension(url);
        ZResourceModule.Instance.StartTask(LoadScene());
    }

    /// <summary>Frees the scene bundle at once instead of waiting for the collection pass.</summary>
    protected override void OnReadyDisposed()
    {
        base.OnReadyDisposed();
        if (_assetFileBridge is not null)
        {
            _assetFileBridge.ForceDispose();
            _assetFileBridge = null;
        }
    }

    /// <inheritdoc/>
    protected override void DoDispose()
    {
        base.DoDispose();
        _assetFileBridge?.Release();
        _assetFileBridge = null;
        if (_loadedSceneName == _sceneName)
        {
            Scenes.Unload(_sceneName);
        }
    }

    IEnumerator LoadScene()
    {
        AssetFileLoader bridge = _assetFileBridge = AssetFileLoader.Load(_url, static (_, _) => { }, _mode);
        while (!bridge.IsCompleted)
        {
            yield return null;
        }
        if (bridge.IsError)
        {
            Log.Error("[SceneLoader]Load SceneLoader Failed(Error) when Finished: {0}", _url);
            ReleaseBridge(bridge);
            OnFinish(null);
            yield break;
        }
        // The engine raises for a scene it does not know; a bundle without this scene is a failed load.
        if (!Scenes.IsRegistered(_sceneName))
        {
            Log.Error("[SceneLoader]The bundle {0} holds no scene named {1}", _url, _sceneName);
            ReleaseBridge(bridge);
            OnFinish(null);
            yield break;
        }
        _loadedSceneName = _sceneName;
        if (_mode == LoaderMode.Sync)
        {
            Scenes.Load(_sceneName, LoadSceneMode.Additive);
        }
        else
        {
            SceneLoadOperation operation = Scenes.LoadAsync(_sceneName, LoadSceneMode.Additive);
            while (!operation.IsDone)
            {
                yield return null;
            }
        }
        OnFinish(bridge);
    }

    void ReleaseBridge(AssetFileLoader bridge)
    {
        // A forced disposal on parking may already have taken the bridge.
        if (_assetFileBridge == bridge)
        {
            bridge.Release();
            _assetFileBridge = null;
        }
    }
}
