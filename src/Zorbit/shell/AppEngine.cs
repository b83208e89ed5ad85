using System.Collections;
using Orvex;

namespace Zorbit;

/// <summary>
/// The module host: created with <see cref="New(SceneObject, IAppEntry?, List{IModuleInitable})"/> on the
/// entry's scene object, it runs the start-up sequence as frame tasks on itself (one frame, the entry's
/// before-step, each module in list order, each waited for before the next, the entry's after-step) and
/// then reports <see cref="IsInited"/>. It also owns the framework configuration (<see cref="GetConfig(string, string, bool)"/>).
/// </summary>
/// <remarks>
/// The start-up stops at the first step that raises (the engine reports the error); <see cref="IsInited"/>
/// then stays false. Use it from the frame thread.
/// </remarks>
public sealed class AppEngine : Behaviour
{
    const string ConfigResource = "AppConfigs";
    static readonly string s_banner = new('=', 84);
    static EngineConfigs? _engineConfigs;

    // A host belongs to the engine it was created under: a new engine in the same process is a new run.
    readonly Engine? _engine = Engine.Current;
    bool _isNewByStatic;

    AppEngine()
    {
    }

    /// <summary>The host created most recently.</summary>
    public static AppEngine? EngineInstance { get; private set; }

    /// <summary>
    /// Why the game could not start, once a module's Init failed, naming the module and the error; null while
    /// starting and once started. An error of the game's own start-up steps (the entry's OnBeforeInit and
    /// OnGameStart, which run the game's scripts) is reported like any script error and is not kept here.
    /// </summary>
    public string? StartupFailure { get; private set; }

    /// <summary>The engine's development-build flag, captured when a host is created.</summary>
    public static bool IsDebugBuild { get; private set; }

    /// <summary>Whether the application data folder was writable when a host was created.</summary>
    public static bool IsRootUser { get; private set; }

    /// <summary>The modules to start, in order.</summary>
    public List<IModuleInitable> GameModules { get; private set; } = [];

    /// <summary>The application entry, or null for a host without one.</summary>
    public IAppEntry? AppEntry { get; private set; }

    /// <summary>True once the whole start-up sequence has ended.</summary>
    public bool IsInited { get; private set; }

    /// <summary>
    /// Adds a host to <paramref name="sceneObjectToAttach"/> (its creation handler runs at once and starts the
    /// start-up sequence, whose first step waits a frame), then gives it <paramref name="modules"/> and
    /// <paramref name="entry"/>.
    /// </summary>
    /// <exception cref="AssertFailedException">The scene object or the module list is missing.</exception>
    public static AppEngine New(SceneObject sceneObjectToAttach, IAppEntry? entry, List<IModuleInitable> modules)
    {
        if (sceneObjectToAttach is null || modules is null)
        {
            Log.Info("AppEngine.New needs a scene object and a module list");
        }
        Debuger.Assert(sceneObjectToAttach is not null && modules is not null);
        AppEngine host = sceneObjectToAttach!.AddComponent<AppEngine>();
        host._isNewByStatic = true;
        host.GameModules = modules!;
        host.AppEntry = entry;
        return host;
    }

    /// <summary>As <see cref="New(SceneObject, IAppEntry?, List{IModuleInitable})"/> with no entry.</summary>
    /// <exception cref="AssertFailedException">The scene object or the module list is missing.</exception>
    public static AppEngine New(SceneObject sceneObjectToAttach, params IModuleInitable[] modules) =>
        New(sceneObjectToAttach, null, modules is null ? null! : [.. modules]);

    /// <summary>
    /// The value of <paramref name="key"/> in <paramref name="section"/> of the framework configuration
    /// (loaded on first use), or null; a miss logs "Cannot get config, section: {0}, key: {1}" unless
    /// <paramref name="showLog"/> is false.
    /// </summary>
    public static string? GetConfig(string section, string key, bool showLog = true)
    {
        EngineConfigs configs = PreloadConfigs();
        string? value = section is null || key is null ? null : configs.Get(section, key);
        if (value is null && showLog)
        {
            Log.Error("Cannot get config, section: {0}, key: {1}", section, key);
        }
        return value;
    }

    /// <summary>The value of <paramref name="cfg"/>'s key in section "Zorbit", logging a miss.</summary>
    public static string? GetConfig(ZorbitDefaultConfigs cfg) => GetConfig("Zorbit", cfg.ToString(), true);

    /// <summary>
    /// INI text merged over the "AppConfigs" text when the configuration loads, or null: how a host points a
    /// game at other settings for one run (a test's own server, say) without repacking it.
    /// </summary>
    public static string? ConfigOverrides { get; set; }

    /// <summary>
    /// The framework configuration: loaded once from the defaults, the "AppConfigs" text of the engine's
    /// resources (absent: the defaults alone) and <see cref="ConfigOverrides"/>, or loaded again when
    /// <paramref name="forceReload"/> is set.
    /// </summary>
    public static EngineConfigs PreloadConfigs(bool forceReload = false)
    {
        if (_engineConfigs is not null && !forceReload)
        {
            return _engineConfigs;
        }
        string? text = Resources.Load<TextAsset>(ConfigResource)?.Text;
        _engineConfigs = new EngineConfigs(text, ConfigOverrides);
        return _engineConfigs;
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        IsDebugBuild = Application.IsDevelopmentBuild;
        if (EngineInstance is not null && ReferenceEquals(EngineInstance._engine, _engine))
        {
            Log.Error("Duplicated Instance Engine!!!");
        }
        EngineInstance = this;
        IsRootUser = ZTool.HasWriteAccessToFolder(Application.DataPath);
        if (IsDebugBuild)
        {
            LogDeviceInformation();
        }
        StartTask(DoInit());
    }

    static void LogDeviceInformation()
    {
        Log.Info(s_banner);
        Log.Info("Platform = {0}", Application.Platform);
        Log.Info("DataPath = {0} , WritePermission: {1}", Application.DataPath, IsRootUser);
        Log.Info("StreamingAssetsPath = {0} , WritePermission: {1}", Application.StreamingAssetsPath, ZTool.HasWriteAccessToFolder(Application.StreamingAssetsPath));
        Log.Info("PersistentDataPath = {0} , WritePermission: {1}", Application.PersistentDataPath, ZTool.HasWriteAccessToFolder(Application.PersistentDataPath));
        Log.Info("TemporaryCachePath = {0} , WritePermission: {1}", Application.TemporaryCachePath, ZTool.HasWriteAccessToFolder(Application.TemporaryCachePath));
        Log.Info("EngineVersion = {0}", Application.EngineVersion);
        Log.Info("DeviceModel = {0}", Application.DeviceModel);
        Log.Info("DeviceUniqueIdentifier = {0}", Application.DeviceUniqueIdentifier);
        Log.Info("GraphicsDeviceVersion = {0}", Application.GraphicsDeviceVersion);
        Log.Info(s_banner);
    }

    IEnumerator DoInit()
    {
        yield return null;
        if (!_isNewByStatic)
        {
            Log.Info("The AppEngine on '{0}' was not created through AppEngine.New", Name);
        }
        Debuger.Assert(_isNewByStatic);
        if (AppEntry is not null)
        {
            FrameTask before = StartTask(Routine(AppEntry.OnBeforeInit(), AppEntry, nameof(IAppEntry.OnBeforeInit)));
            yield return before;
            if (before.Error is not null)
            {
                yield break;
            }
        }
        FrameTask modules = StartTask(DoInitModules(GameModules));
        yield return modules;
        if (modules.Error is not null)
        {
            StartupFailure = modules.Error.Message;
            yield break;
        }
        if (AppEntry is not null)
        {
            FrameTask after = StartTask(Routine(AppEntry.OnGameStart(), AppEntry, nameof(IAppEntry.OnGameStart)));
            yield return after;
            if (after.Error is not null)
            {
                yield break;
            }
        }
        IsInited = true;
    }

    IEnumerator DoInitModules(List<IModuleInitable> modules)
    {
        for (int i = 0; i < modules.Count; i++)
        {
            IModuleInitable module = modules[i];
            float startTime = 0f;
            long startMemory = 0;
            if (IsDebugBuild)
            {
                startTime = Time.GameTime;
                startMemory = GC.GetTotalMemory(false);
            }
            FrameTask init = StartTask(Routine(module.Init(), module, nameof(IModuleInitable.Init)));
            yield return init;
            if (init.Error is not null)
            {
                throw new InvalidOperationException($"The module {module.GetType().FullName} failed to start: {init.Error.Message}", init.Error);
            }
            if (IsDebugBuild)
            {
                long nowMemory = GC.GetTotalMemory(false);
                Log.Info("Init Module: #{0}# Time:{1}, DiffMem:{2}, NowMem:{3}",
                    module.GetType().FullName, Time.GameTime - startTime, (float)(nowMemory - startMemory), nowMemory);
            }
        }
    }

    static IEnumerator Routine(IEnumerator? routine, object owner, string step)
    {
        Debuger.Assert(routine is not null, "{0}.{1} returned no frame task", owner.GetType().FullName, step);
        return routine!;
    }
}
