using Orvex;
using ZorbitSuite;

namespace Zorbit.UI;

/// <summary>
/// A development aid of the editor profile: when a window's script changes on disk (a file under
/// "{LuaPath}/UI/{window}/" of the product folder), that window is reloaded with a fresh run of its script;
/// a change to a shared script of that folder (one outside any window's own folder, such as "UI/Common/…")
/// reloads every loaded window. Windows keep their state of being shown or hidden; dynamic copies are left
/// as they are. The window module starts it on its own in the editor; without a scripts folder it watches nothing.
/// </summary>
public sealed class WindowHotReload : Behaviour
{
    /// <summary>The scene object the watcher lives on.</summary>
    public const string SceneObjectName = "_WindowHotReload_";

    // Editors write a file in several steps; a change is acted on once the folder has been quiet this long.
    const float QuietSeconds = 0.2f;

    readonly object _gate = new();
    readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    FileSystemWatcher? _watcher;
    float _actAt = float.MaxValue;

    /// <summary>The folder watched: the UI scripts under the product folder.</summary>
    public string ScriptsFolder { get; private set; } = "";

    /// <summary>Starts watching the UI scripts of the product folder; a second call returns the running watcher.</summary>
    public static WindowHotReload Watch()
    {
        SceneObject? host = SceneObject.Find(SceneObjectName);
        if (host?.GetComponent<WindowHotReload>() is { } running)
        {
            return running;
        }
        host ??= new SceneObject(SceneObjectName);
        DontDestroyOnLoad(host);
        return host.AddComponent<WindowHotReload>();
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        string luaPath = AppEngine.GetConfig("ZorbitSuite.Lua", "LuaPath", false) ?? "";
        ScriptsFolder = Path.GetFullPath(Path.Combine(ZResourceModule.EditorProductFullPath, luaPath, "UI"));
        if (!Directory.Exists(ScriptsFolder))
        {
            Log.Info("No window scripts under {0}: windows are not reloaded when scripts change", ScriptsFolder);
            return;
        }
        _watcher = new FileSystemWatcher(ScriptsFolder, "*.lua")
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size,
        };
        _watcher.Changed += OnFileEvent;
        _watcher.Created += OnFileEvent;
        _watcher.Renamed += (_, e) => Note(e.FullPath);
        _watcher.EnableRaisingEvents = true;
        Log.Info("Reloading windows whose scripts change under {0}", ScriptsFolder);
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        _watcher?.Dispose();
        _watcher = null;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        string[] changed;
        lock (_gate)
        {
            if (_changed.Count == 0 || Time.RealtimeSinceStartup < _actAt)
            {
                return;
            }
            changed = _changed.ToArray();
            _changed.Clear();
            _actAt = float.MaxValue;
        }
        Reload(changed);
    }

    void OnFileEvent(object sender, FileSystemEventArgs e) => Note(e.FullPath);

    // Watcher events arrive on other threads; they only note the file for the frame thread.
    void Note(string path)
    {
        lock (_gate)
        {
            _changed.Add(path);
            _actAt = Time.RealtimeSinceStartup + QuietSeconds;
        }
    }

    void Reload(string[] changed)
    {
        UIModule windows = UIModule.Instance;
        var targets = new HashSet<string>(StringComparer.Ordinal);
        foreach (string path in changed)
        {
            string relative = Path.GetRelativePath(ScriptsFolder, path).Replace('\\', '/');
            if (relative.StartsWith("../", StringComparison.Ordinal) || !relative.EndsWith(".lua", StringComparison.Ordinal))
            {
                continue;
            }
            LuaModule.Instance.ClearCache("UI/" + relative[..^".lua".Length]);
            string folder = relative.Split('/')[0];
            bool ownScript = relative.Count(c => c == '/') == 1 && windows.UIWindows.Values.Any(s => s.TemplateName == folder);
            foreach (UILoadState state in windows.UIWindows.Values)
            {
                if (state.IsStaticUI && (!ownScript || state.TemplateName == folder))
                {
                    targets.Add(state.InstanceName);
                }
            }
        }
        foreach (string name in targets)
        {
            if (!windows.UIWindows.TryGetValue(name, out UILoadState? state) || state.UIWindow is not LuaUIController controller || !EngineObject.Exists(controller))
            {
                continue;
            }
            controller.ClearLuaTableCache();
            windows.ReloadWindow(name, (_, _) => Log.Info("Reloaded the window {0}", name));
        }
    }
}
