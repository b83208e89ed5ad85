using Orvex;
using ZorbitSuite;

namespace Zorbit.UI;

/// <summary>
/// A development aid of the editor profile: when a window's script or template changes on disk, that window
/// is reloaded. A script is a file under "{LuaPath}/UI/{window}/" of the product folder; a change to a shared
/// script of that folder (one outside any window's own folder, such as "UI/Common/…") reloads every loaded
/// window. A template is seen through its bundle in the product's bundle folder, so it counts once a pack has
/// written it (the player packs on its own when sources change; a run of the packer does as well); a changed
/// bundle that a window's template depends on (an atlas, a font) reloads that window too. Windows keep their
/// state of being shown or hidden; dynamic copies are left as they are, and later copies come from the new
/// template. The window module starts it on its own in the editor; a folder that does not exist is not watched.
/// </summary>
public sealed class WindowHotReload : Behaviour
{
    /// <summary>The scene object the watcher lives on.</summary>
    public const string SceneObjectName = "_WindowHotReload_";

    // Editors and packers write a file in several steps; a change is acted on once the folders have been quiet this long.
    const float QuietSeconds = 0.2f;

    readonly object _gate = new();
    readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    readonly List<FileSystemWatcher> _watchers = new();
    float _actAt = float.MaxValue;

    /// <summary>The scripts folder watched: the UI scripts under the product folder.</summary>
    public string ScriptsFolder { get; private set; } = "";

    /// <summary>The bundle folder watched: the product's bundles of the platform.</summary>
    public string BundlesFolder { get; private set; } = "";

    /// <summary>Starts watching the UI scripts and the bundles of the product folder; a second call returns the running watcher.</summary>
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
        BundlesFolder = Path.GetFullPath(ZResourceModule.ProductPathWithoutFileProtocol + ZResourceModule.BundlesPathRelative);
        if (StartWatcher(ScriptsFolder, "*.lua"))
        {
            Log.Info("Reloading windows whose scripts change under {0}", ScriptsFolder);
        }
        else
        {
            Log.Info("No window scripts under {0}: windows are not reloaded when scripts change", ScriptsFolder);
        }
        if (StartWatcher(BundlesFolder, "*"))
        {
            Log.Info("Reloading windows whose bundles change under {0}", BundlesFolder);
        }
        else
        {
            Log.Info("No bundles under {0}: windows are not reloaded when templates change", BundlesFolder);
        }
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        foreach (FileSystemWatcher watcher in _watchers)
        {
            watcher.Dispose();
        }
        _watchers.Clear();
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
        var targets = new HashSet<string>(StringComparer.Ordinal);
        ScriptTargets(changed, targets);
        BundleTargets(changed, targets);
        Reload(targets);
    }

    bool StartWatcher(string folder, string filter)
    {
        if (!Directory.Exists(folder))
        {
            return false;
        }
        var watcher = new FileSystemWatcher(folder, filter)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size,
        };
        watcher.Changed += OnFileEvent;
        watcher.Created += OnFileEvent;
        watcher.Renamed += (_, e) => Note(e.FullPath);
        watcher.EnableRaisingEvents = true;
        _watchers.Add(watcher);
        return true;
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

    /// <summary>The windows whose scripts changed; their scripts leave the module's cache.</summary>
    void ScriptTargets(string[] changed, HashSet<string> targets)
    {
        UIModule windows = UIModule.Instance;
        foreach (string relative in Within(ScriptsFolder, changed))
        {
            if (!relative.EndsWith(".lua", StringComparison.Ordinal))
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
    }

    /// <summary>
    /// The windows whose template bundle, or a bundle it depends on, changed. Every loader that holds one of
    /// those bundles leaves the pool first, so the reloads read the files again.
    /// </summary>
    void BundleTargets(string[] changed, HashSet<string> targets)
    {
        var bundles = Within(BundlesFolder, changed).ToHashSet(StringComparer.OrdinalIgnoreCase);
        if (bundles.Count == 0)
        {
            return;
        }
        if (bundles.Contains(ZResourceModule.BuildPlatformName))
        {
            AssetBundleLoader.RefreshManifest();
        }
        foreach (UILoadState state in UIModule.Instance.UIWindows.Values)
        {
            if (!state.IsStaticUI || state.UIResourceLoader is not StaticAssetLoader template)
            {
                continue;
            }
            string own = AssetFileLoader.KeyOf(template.Url);
            string[] touched = AssetBundleLoader.DependenciesOf(own).Where(bundles.Contains).ToArray();
            if (touched.Length == 0 && !bundles.Contains(own))
            {
                continue;
            }
            foreach (string dependency in touched)
            {
                AssetBundleLoader.Refresh(dependency);
            }
            StaticAssetLoader.Refresh(template.Url);
            targets.Add(state.InstanceName);
        }
    }

    /// <summary>The changed files inside <paramref name="folder"/>, relative to it with "/".</summary>
    static IEnumerable<string> Within(string folder, string[] changed)
    {
        foreach (string path in changed)
        {
            string relative = Path.GetRelativePath(folder, path).Replace('\\', '/');
            if (!relative.StartsWith("../", StringComparison.Ordinal) && relative != ".." && !Path.IsPathRooted(relative))
            {
                yield return relative;
            }
        }
    }

    static void Reload(HashSet<string> targets)
    {
        UIModule windows = UIModule.Instance;
        foreach (string name in targets)
        {
            if (!windows.UIWindows.TryGetValue(name, out UILoadState? state) || !EngineObject.Exists(state.UIWindow))
            {
                continue;
            }
            if (state.UIWindow is LuaUIController controller)
            {
                controller.ClearLuaTableCache();
            }
            windows.ReloadWindow(name, (_, _) => Log.Info("Reloaded the window {0}", name));
        }
    }
}
