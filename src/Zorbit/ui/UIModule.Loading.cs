using System.Collections;
using Orvex;

namespace Zorbit.UI;

public partial class UIModule
{
    /// <summary>The scene object every window object is placed under.</summary>
    public const string UIRootName = "UIRoot";

    /// <summary>
    /// Prepares the window <paramref name="uiTemplateName"/> without showing it. With <paramref name="isOnInit"/> it loads hidden
    /// and gets <see cref="UIController.OnInit"/> on arrival; without, its queued callbacks run on arrival but
    /// OnInit waits for the first <see cref="OpenWindow"/>. A registered name returns its record and starts nothing.
    /// </summary>
    /// <returns>The window's record.</returns>
    public UILoadState PreLoadUIWindow(string uiTemplateName, bool isOnInit = false, object?[]? args = null)
    {
        ArgumentNullException.ThrowIfNull(uiTemplateName);
        if (_GetUIState(uiTemplateName) is { } existing)
        {
            return existing;
        }
        if (isOnInit)
        {
            return LoadWindow(uiTemplateName, false, args);
        }
        var state = new UILoadState(uiTemplateName, uiTemplateName)
        {
            IsStaticUI = true,
            OpenArgs = args,
            OpenWhenFinish = false,
        };
        UIWindows.Add(uiTemplateName, state);
        LoadingUICount++;
        ZResourceModule.Instance.StartTask(PreLoadUIAssetBundle(state));
        return state;
    }

    /// <summary>
    /// Loads the template of a loaded window again and swaps the window object for the new one when it
    /// arrives: the old object is destroyed without <see cref="UIController.OnClose"/>, the new controller gets
    /// OnInit and, when the window was opened through <see cref="OpenWindow"/>, is opened with the stored
    /// arguments; <paramref name="callback"/> runs last. Until then everything acts on the old window.
    /// </summary>
    /// <returns>The running load, or null (with "{0} has been destroyed") when the window is not loaded.</returns>
    public FrameTask? ReloadWindow(string windowTemplateName, ZCallback? callback = null)
    {
        ArgumentNullException.ThrowIfNull(windowTemplateName);
        UILoadState? state = _GetUIState(windowTemplateName);
        if (state is null || !EngineObject.Exists(state.UIWindow))
        {
            Log.Info("{0} has been destroyed", windowTemplateName);
            return null;
        }
        return ZResourceModule.Instance.StartTask(LoadUIAssetBundle(state, callback));
    }

    /// <summary>
    /// What is wrong with the configured UI bridge ("Zorbit.UI" / "UIModuleBridge"), naming the setting, or null
    /// when it names a bridge class or is not set. The window module logs such a bridge and uses the default
    /// one; a host can refuse to start instead.
    /// </summary>
    public static string? CheckBridgeSetting()
    {
        string? name = AppEngine.GetConfig("Zorbit.UI", "UIModuleBridge", false);
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }
        Type? type = ClassLookup.ByFullName(name);
        return type is null
            ? $"[Zorbit.UI] UIModuleBridge = '{name}' names no class; it should name the UI bridge, such as 'ZorbitSuite.PlanoLuaBridge'."
            : !typeof(IUIBridge).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null
            ? $"[Zorbit.UI] UIModuleBridge = '{name}' is not a UI bridge class with a constructor without arguments."
            : null;
    }

    static IUIBridge ChooseBridge()
    {
        IUIBridge? bridge = null;
        string? name = AppEngine.GetConfig("Zorbit.UI", "UIModuleBridge", true);
        if (!string.IsNullOrEmpty(name))
        {
            Type? type = ClassLookup.ByFullName(name);
            if (type is null)
            {
                Log.Error("Cannot find UIBridge Type: {0}", name);
            }
            else
            {
                // Only a bridge is created: a setting naming some other class must not run its constructor.
                if (typeof(IUIBridge).IsAssignableFrom(type) && !type.IsAbstract)
                {
                    if (type.GetConstructor(Type.EmptyTypes) is { } constructor)
                    {
                        bridge = (IUIBridge)constructor.Invoke(null);
                    }
                    else
                    {
                        Log.Error("UIBridge Type {0} has no constructor without arguments", type);
                    }
                }
                Log.Debug("Use UI Bridge: {0}", type);
            }
        }
        return bridge ?? new PlanoBridge();
    }

    /// <summary>The window load: the bridge's load, then placement, controller and the init procedure.</summary>
    IEnumerator LoadUIAssetBundle(UILoadState state, ZCallback? callback)
    {
        ReleaseUIResourceLoader(state);
        LoadingUICount++;
        // The count follows the load even when a hook raises or the task is stopped.
        try
        {
            var request = new UILoadRequest();
            yield return ZResourceModule.Instance.StartTask(UiBridge.LoadUIAsset(state, request));
            SceneObject? window = DeliveredWindow(state, request);
            SceneObject root = FindOrCreateUIRoot();
            if (window is not null)
            {
                window.Node.SetParent(root.Node, true);
                window.SetActive(false);
                window.Name = state.TemplateName;
                UIController controller = AttachController(state, window);
                state.IsLoading = false;
                state.isOnInit = true;
                InitWindow(state, controller, state.OpenWhenFinish, state.OpenArgs);
            }
        }
        finally
        {
            LoadingUICount--;
        }
        callback?.Invoke(null, null);
    }

    /// <summary>The preload: like the load, but callbacks first and OnInit only when an open is due.</summary>
    IEnumerator PreLoadUIAssetBundle(UILoadState state)
    {
        try
        {
            ReleaseUIResourceLoader(state);
            var request = new UILoadRequest();
            yield return ZResourceModule.Instance.StartTask(UiBridge.LoadUIAsset(state, request));
            SceneObject? window = DeliveredWindow(state, request);
            SceneObject root = FindOrCreateUIRoot();
            if (window is not null)
            {
                window.Node.SetParent(root.Node, true);
                window.Node.LocalRotation = System.Numerics.Quaternion.Identity;
                window.Node.LocalScale = System.Numerics.Vector3.One;
                window.SetActive(false);
                window.Name = state.TemplateName;
                UIController controller = AttachController(state, window);
                state.IsLoading = false;
                controller.SceneObject.SetActive(false);
                state.OnUIWindowLoadedCallbacks();
                if (state.OpenWhenFinish)
                {
                    InitWindow(state, controller, true, state.OpenArgs);
                }
                else if (state.isOnInit)
                {
                    // An open arrived and was cancelled while preloading: it marked the window initialised,
                    // so no later open would call OnInit.
                    InitWindow(state, controller, false, state.OpenArgs);
                }
                else
                {
                    OnInitEvent?.Invoke(controller);
                }
            }
        }
        finally
        {
            LoadingUICount--;
        }
    }

    /// <summary>Gives back the loader of the window's earlier load, before it is loaded again.</summary>
    static void ReleaseUIResourceLoader(UILoadState state)
    {
        if (state.UIResourceLoader is { } previous)
        {
            state.UIResourceLoader = null;
            previous.Release(true);
            Log.Info("Release UI ResourceLoader: {0}", previous.Url);
        }
    }

    /// <summary>The bridge's result as a window object; any other kind of object stops the load.</summary>
    static SceneObject? DeliveredWindow(UILoadState state, UILoadRequest request) => request.Asset switch
    {
        null => null,
        SceneObject window when window.IsAlive => window,
        SceneObject => null,
        EngineObject other => throw new InvalidOperationException(
            $"The UI bridge delivered {other} for the window {state.InstanceName}; a window template must be a scene object."),
    };

    /// <summary>Attaches and names the bridge's controller, replacing the window's earlier object (a reload).</summary>
    UIController AttachController(UILoadState state, SceneObject window)
    {
        UIController controller = UiBridge.CreateUIController(window, state.TemplateName);
        Debuger.Assert(EngineObject.Exists(controller), "The UI bridge attached no controller to {0}", state.TemplateName);
        if (EngineObject.Exists(state.UIWindow))
        {
            Log.Info("Destroy exist UI Window, maybe for reload");
            EngineObject.Destroy(state.UIWindow.SceneObject);
            state.UIWindow = null;
        }
        state.UIWindow = controller;
        controller.UITemplateName = state.TemplateName;
        controller.UIName = state.TemplateName;
        UiBridge.UIObjectFilter(controller, window);
        return controller;
    }

    static SceneObject FindOrCreateUIRoot()
    {
        SceneObject? root = SceneObject.Find(UIRootName);
        if (root is not null)
        {
            return root;
        }
        root = new SceneObject(UIRootName);
        if (!SceneLoader.isLoadSceneAdditive)
        {
            EngineObject.DontDestroyOnLoad(root);
        }
        return root;
    }

    /// <summary>
    /// Gives back a destroyed window's loader. A loader whose only product was that window object has nothing
    /// left to hand out, so once no one else holds it it is disposed at once instead of parked: a parked one
    /// would be revived by the next open of the window and deliver the destroyed object. What it holds in
    /// turn (asset file, bundle and byte loaders) is parked as usual.
    /// </summary>
    static void ReleaseWindowLoader(AbstractResourceLoader loader, SceneObject window)
    {
        loader.Release();
        if (loader.RefCount <= 0 && ReferenceEquals(loader.ResultObject, window))
        {
            AbstractResourceLoader.UnUsesLoaders.Remove(loader);
            loader.Dispose();
        }
    }
}
