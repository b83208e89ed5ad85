using System.Diagnostics;
using System.Runtime.CompilerServices;
using Orvex;

namespace Zorbit.UI;

/// <summary>
/// The window manager. It keeps a record (<see cref="UILoadState"/>) of every window it knows, by name, and
/// is the only part that creates, shows, hides and destroys windows. A window's template loads
/// asynchronously through the UI bridge: the window is registered at once, and whatever is asked of it
/// before its object arrives (opening, callbacks) is remembered and carried out, in a fixed order, when it
/// does. Frame thread only; hooks and callbacks may call back into the module.
/// </summary>
/// <remarks>
/// Window callbacks take the window's controller and an argument array. Windows opened from scripts are
/// named by their template; dynamic windows are copies of a template registered under their own names and
/// destroyed when closed. In the editor profile the module also starts <see cref="WindowHotReload"/>.
/// </remarks>
public partial class UIModule
{
    static UIModule? s_instance;
    static Engine? s_instanceEngine;

    int _loadingUICount;

    /// <summary>Creates the module with an empty registry and sets up its UI bridge.</summary>
    protected UIModule()
    {
        UIWindows = new Dictionary<string, UILoadState>(StringComparer.Ordinal);
        UiBridge = ChooseBridge();
        UiBridge.InitBridge();
        if (Application.IsEditor)
        {
            WindowHotReload.Watch();
        }
    }

    /// <summary>
    /// The window module of the running engine, created on first read (a new engine gets a new module, with
    /// an empty registry and a new bridge).
    /// </summary>
    public static UIModule Instance
    {
        get
        {
            Engine? engine = Engine.Current;
            if (s_instance is null || !ReferenceEquals(s_instanceEngine, engine))
            {
                s_instanceEngine = engine;
                s_instance = null;
                s_instance = new UIModule();
            }
            return s_instance;
        }
    }

    /// <summary>Called with a window's controller after its <see cref="UIController.OnInit"/>.</summary>
    public static Action<UIController>? OnInitEvent { get; set; }

    /// <summary>Called with a window's controller after its <see cref="UIController.OnOpen"/>.</summary>
    public static Action<UIController>? OnOpenEvent { get; set; }

    /// <summary>Called with a window's controller after its <see cref="UIController.OnClose"/>.</summary>
    public static Action<UIController>? OnCloseEvent { get; set; }

    /// <summary>The number of window loads in progress (reloads and preloads included). Setting a negative value logs an error and keeps it.</summary>
    public int LoadingUICount
    {
        get => _loadingUICount;
        set
        {
            _loadingUICount = value;
            if (value < 0)
            {
                Log.Error("Error ---- LoadingUICount < 0");
            }
        }
    }

    /// <summary>The UI bridge that loads templates and attaches controllers.</summary>
    public IUIBridge UiBridge { get; set; }

    /// <summary>The window registry by name.</summary>
    public Dictionary<string, UILoadState> UIWindows { get; set; }

    /// <summary>
    /// Opens the window <paramref name="uiTemplateName"/> with <paramref name="args"/>, loading it first when it is not
    /// registered. A window still loading opens when it arrives, with the arguments of the last request; a
    /// window already shown gets <see cref="UIController.OnClose"/> and is opened again.
    /// </summary>
    /// <returns>The window's record.</returns>
    public UILoadState OpenWindow(string uiTemplateName, object?[]? args = null)
    {
        ArgumentNullException.ThrowIfNull(uiTemplateName);
        UILoadState? state = _GetUIState(uiTemplateName);
        if (state is null)
        {
            return LoadWindow(uiTemplateName, true, args);
        }
        if (!state.isOnInit)
        {
            state.isOnInit = true;
            if (EngineObject.Exists(state.UIWindow))
            {
                state.UIWindow.OnInit();
            }
        }
        OnOpen(state, args);
        return state;
    }

    /// <summary>
    /// Closes the window <paramref name="name"/>: deactivates it, calls <see cref="UIController.OnClose"/> and the close
    /// event, and destroys it when it is a dynamic window. A window still loading will not open when it
    /// arrives. An unregistered name does nothing (a development build logs a warning).
    /// </summary>
    public void CloseWindow(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        UILoadState? state = _GetUIState(name);
        if (state is null)
        {
            if (Application.IsDevelopmentBuild)
            {
                Log.Warning("[CloseWindow]没有加载的UIWindow: {0}", name);
            }
            return;
        }
        if (state.IsLoading)
        {
            if (Application.IsDevelopmentBuild)
            {
                Log.Info("[CloseWindow]IsLoading的{0}", name);
            }
            state.OpenWhenFinish = false;
            return;
        }
        UIController? controller = state.UIWindow;
        if (!EngineObject.Exists(controller))
        {
            Log.Info("{0} has been destroyed", name);
            return;
        }
        controller.SceneObject.SetActive(false);
        controller.OnClose();
        OnCloseEvent?.Invoke(controller);
        if (!state.IsStaticUI)
        {
            DestroyWindow(name, false);
        }
    }

    /// <summary>Closes the window named after the controller class <paramref name="t"/> ("ZUIShop" names Shop).</summary>
    public void CloseWindow(Type t) => CloseWindow(WindowNameOf(t));

    /// <summary>Closes the window named after <typeparamref name="T"/>.</summary>
    public void CloseWindow<T>() where T : UIController => CloseWindow(typeof(T));

    /// <summary>Closes the window when it is open, otherwise opens it with <paramref name="args"/>.</summary>
    public void ToggleWindow(string name, object?[]? args = null)
    {
        if (IsOpen(name))
        {
            CloseWindow(name);
        }
        else
        {
            OpenWindow(name, args);
        }
    }

    /// <summary>Toggles the window named after <typeparamref name="T"/>.</summary>
    public void ToggleWindow<T>(object?[]? args = null) where T : UIController => ToggleWindow(WindowNameOf(typeof(T)), args);

    /// <summary>True when the window is registered, its object exists and that object is active.</summary>
    public bool IsOpen(string name) => GetOpenedWindow(name) is not null;

    /// <summary>Whether the window named after <typeparamref name="T"/> is open.</summary>
    public bool IsOpen<T>() where T : UIController => IsOpen(WindowNameOf(typeof(T)));

    /// <summary>The window's controller when <see cref="IsOpen(string)"/> holds, otherwise null.</summary>
    public UIController? GetOpenedWindow(string name)
    {
        UIController? controller = GetUIBase(name);
        return controller is not null && controller.SceneObject.ActiveSelf ? controller : null;
    }

    /// <summary>True when the name is registered, loading or loaded.</summary>
    public bool IsLoad(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return UIWindows.ContainsKey(name);
    }

    /// <summary>
    /// Registers the ordinary window <paramref name="windowTemplateName"/> and starts loading it; the load's first step
    /// runs inside this call. It opens on arrival with <paramref name="args"/> when <paramref name="openWhenFinish"/> is set.
    /// </summary>
    /// <returns>The new record.</returns>
    /// <exception cref="AssertFailedException">The name is already registered.</exception>
    public UILoadState LoadWindow(string windowTemplateName, bool openWhenFinish, object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(windowTemplateName);
        if (UIWindows.ContainsKey(windowTemplateName))
        {
            Log.Error("[LoadWindow]多次重复LoadWindow: {0}", windowTemplateName);
            Debuger.Assert(false);
        }
        var state = new UILoadState(windowTemplateName, windowTemplateName)
        {
            OpenArgs = args,
            IsStaticUI = true,
            OpenWhenFinish = openWhenFinish,
        };
        UIWindows.Add(windowTemplateName, state);
        ZResourceModule.Instance.StartTask(LoadUIAssetBundle(state, null));
        return state;
    }

    /// <summary>
    /// Opens a copy of the template <paramref name="template"/> registered as <paramref name="instanceName"/>: the template
    /// loads hidden once, and each instance is a separate window that is destroyed when closed. An existing
    /// instance is opened again with <paramref name="args"/>.
    /// </summary>
    /// <returns>The instance's record.</returns>
    public UILoadState OpenDynamicWindow(string template, string instanceName, object?[]? args = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(instanceName);
        if (_GetUIState(instanceName) is { } existing)
        {
            OnOpen(existing, args);
            return existing;
        }
        var state = new UILoadState(template, instanceName)
        {
            IsStaticUI = false,
            IsLoading = true,
            UIWindow = null,
            OpenWhenFinish = true,
            OpenArgs = args,
        };
        UIWindows[instanceName] = state;
        CallUI(template, (_, _) => MakeDynamicInstance(template, instanceName), []);
        return state;
    }

    /// <summary>
    /// Runs <paramref name="callback"/> with the controller of the window <paramref name="uiTemplateName"/> and
    /// <paramref name="args"/>: now when it is loaded, otherwise when it arrives. An unregistered window is loaded hidden first.
    /// </summary>
    /// <exception cref="AssertFailedException">The callback is absent.</exception>
    public void CallUI(string uiTemplateName, Action<UIController?, object?[]> callback, object?[]? args = null)
    {
        AssertCallback(callback, uiTemplateName);
        ArgumentNullException.ThrowIfNull(uiTemplateName);
        UILoadState state = _GetUIState(uiTemplateName) ?? LoadWindow(uiTemplateName, false, []);
        state.DoCallback(callback!, args);
    }

    /// <summary>Runs <paramref name="callback"/> with the controller of the window named after <typeparamref name="T"/>, as <see cref="CallUI(string, Action{UIController, object[]}, object[])"/>.</summary>
    public void CallUI<T>(Action<T?> callback) where T : UIController
    {
        AssertCallback(callback, WindowNameOf(typeof(T)));
        CallUI(WindowNameOf(typeof(T)), (controller, _) => callback!(controller as T), []);
    }

    /// <summary>As <see cref="CallUI{T}(Action{T})"/>, with <paramref name="args"/> handed to the callback.</summary>
    public void CallUI<T>(Action<T?, object?[]> callback, object?[]? args) where T : UIController
    {
        AssertCallback(callback, WindowNameOf(typeof(T)));
        CallUI(WindowNameOf(typeof(T)), (controller, a) => callback!(controller as T, a), args);
    }

    /// <summary>
    /// As <see cref="CallUI(string, Action{UIController, object[]}, object[])"/> for a name that is already registered
    /// (a dynamic instance, for example); an unregistered name logs "找不到UIState: {0}" and nothing is loaded.
    /// </summary>
    /// <exception cref="AssertFailedException">The callback is absent.</exception>
    public void CallDynamicUI(string uiName, Action<UIController?, object?[]> callback, object?[]? args = null)
    {
        AssertCallback(callback, uiName);
        ArgumentNullException.ThrowIfNull(uiName);
        UILoadState? state = _GetUIState(uiName);
        if (state is null)
        {
            Log.Error("找不到UIState: {0}", uiName);
            return;
        }
        state.DoCallback(callback!, args);
    }

    /// <summary>
    /// Destroys the window object (now, or at the end of the frame), releases its loader and removes the
    /// record. No hook is called. A name that is not registered or not loaded yet only logs "{0} has been destroyed".
    /// </summary>
    public void DestroyWindow(string uiTemplateName, bool destroyImmediate = false)
    {
        ArgumentNullException.ThrowIfNull(uiTemplateName);
        UILoadState? state = _GetUIState(uiTemplateName);
        if (state is null || !EngineObject.Exists(state.UIWindow))
        {
            Log.Info("{0} has been destroyed", uiTemplateName);
            return;
        }
        SceneObject window = state.UIWindow.SceneObject;
        if (destroyImmediate)
        {
            EngineObject.DestroyImmediate(window);
        }
        else
        {
            EngineObject.Destroy(window);
        }
        if (state.UIResourceLoader is { } loader)
        {
            state.UIResourceLoader = null;
            ReleaseWindowLoader(loader, window);
        }
        state.UIWindow = null;
        UIWindows.Remove(uiTemplateName);
    }

    /// <summary>Destroys every registered window at once, in registry order.</summary>
    public void DestroyAllWindows()
    {
        foreach (string name in UIWindows.Keys.ToArray())
        {
            DestroyWindow(name, true);
        }
    }

    /// <summary>Closes every open window, the last registered first.</summary>
    public void CloseAllWindows()
    {
        string[] open = UIWindows.Keys.Where(IsOpen).ToArray();
        for (int i = open.Length - 1; i >= 0; i--)
        {
            CloseWindow(open[i]);
        }
    }

    // The failure carries the position of the operation that was called; which window it was goes on a line of its own.
    static void AssertCallback(Delegate? callback, string? window, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        if (callback is null)
        {
            Log.Info("{0} of the window {1} was given no callback", member, window);
            Debuger.Assert(false, "", default, file, line, member);
        }
    }

    /// <summary>The window name a controller class stands for: its name without the first three characters ("ZUIShop": Shop).</summary>
    static string WindowNameOf(Type t)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (t.Name.Length <= 3)
        {
            throw new ArgumentException($"The controller class '{t.Name}' is too short to name a window: its first three characters are dropped.", nameof(t));
        }
        return t.Name[3..];
    }

    UIController? GetUIBase(string name) => _GetUIState(name)?.UIWindow is { } controller && EngineObject.Exists(controller) ? controller : null;

    UILoadState? _GetUIState(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return UIWindows.GetValueOrDefault(name);
    }

    /// <summary>The open procedure: deferred while loading; otherwise close-if-shown, then the controller's open.</summary>
    void OnOpen(UILoadState state, object?[]? args)
    {
        args ??= [];
        if (state.IsLoading)
        {
            state.OpenWhenFinish = true;
            state.OpenArgs = args;
            return;
        }
        UIController? controller = state.UIWindow;
        if (!EngineObject.Exists(controller))
        {
            Log.Info("{0} has been destroyed", state.InstanceName);
            return;
        }
        if (controller.SceneObject.ActiveSelf)
        {
            controller.OnClose();
            OnCloseEvent?.Invoke(controller);
        }
        controller.BeforeOpen(args, () =>
        {
            controller.SceneObject.SetActive(true);
            long start = Stopwatch.GetTimestamp();
            controller.OnOpen(args);
            Log.Debug("OnOpen UI {0}, cost {1}", controller.SceneObject.Name, Cost(start));
            OnOpenEvent?.Invoke(controller);
        });
    }

    /// <summary>The init procedure: OnInit, then open or hide (a dynamic window not to be opened is closed), then the queued callbacks.</summary>
    void InitWindow(UILoadState state, UIController controller, bool open, object?[]? args)
    {
        state.isOnInit = true;
        long start = Stopwatch.GetTimestamp();
        try
        {
            controller.OnInit();
        }
        catch (Orvex.Lua.LuaScriptException ex)
        {
            // The window still opens as its template stands, so the screen shows it rather than nothing.
            Log.Error("{0} (in OnInit of the window '{1}')\n{2}", ex.LuaMessage, state.InstanceName, ex.LuaTraceback ?? "");
        }
        Log.Debug("OnInit UI {0}, cost {1}", controller.SceneObject.Name, Cost(start));
        OnInitEvent?.Invoke(controller);
        if (open)
        {
            OnOpen(state, args);
        }
        else if (state.IsStaticUI)
        {
            controller.SceneObject.SetActive(false);
        }
        else
        {
            CloseWindow(controller.UIName);
            return;
        }
        state.OnUIWindowLoadedCallbacks();
    }

    /// <summary>Makes one dynamic instance from its template's controller once the template is loaded.</summary>
    void MakeDynamicInstance(string template, string instanceName)
    {
        UILoadState? instance = _GetUIState(instanceName);
        UILoadState? templateState = _GetUIState(template);
        if (instance is null || templateState is null || !EngineObject.Exists(templateState.UIWindow))
        {
            Log.Info("{0} has been destroyed", instance is null ? instanceName : template);
            return;
        }
        object?[] openArgs = instance.OpenArgs ?? [];
        object?[] callArgs = new object?[openArgs.Length + 2];
        callArgs[0] = template;
        callArgs[1] = instanceName;
        openArgs.CopyTo(callArgs, 2);
        OnDynamicWindowCallback(templateState.UIWindow, callArgs);
    }

    /// <summary>Copies the template's window object as the instance named in <paramref name="args"/>[1] and initialises it.</summary>
    void OnDynamicWindowCallback(UIController templateController, object?[] args)
    {
        string templateName = (string)args[0]!;
        string instanceName = (string)args[1]!;
        SceneObject copy = EngineObject.Instantiate(templateController.SceneObject);
        copy.Name = instanceName;
        UiBridge.UIObjectFilter(templateController, copy);
        UILoadState state = UIWindows[instanceName];
        state.IsLoading = false;
        UIController? controller = copy.GetComponent<UIController>();
        Debuger.Assert(controller is not null, "The copy of {0} has no UIController", templateName);
        controller!.UITemplateName = templateName;
        controller.UIName = instanceName;
        state.UIWindow = controller;
        InitWindow(state, controller, state.OpenWhenFinish, args[2..]);
    }

    /// <summary>Seconds since <paramref name="start"/>: whole milliseconds times 0.001 as a single-precision constant.</summary>
    static double Cost(long start) => (long)Stopwatch.GetElapsedTime(start).TotalMilliseconds * (double)0.001f;
}
