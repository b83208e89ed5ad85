using System.Collections;
using System.Globalization;
using Orvex;
using Orvex.Lua;
using Zorbit;

namespace ZorbitSuite;

/// <summary>
/// The owner of the game's one Lua environment: finds scripts by relative name ("Init", "Game", "UI/Shop/Shop"),
/// reads and unscrambles them, runs them and hands back what they returned. Imports are cached by name, and the
/// Lua global <c>require</c> is replaced by the same cached import, so scripts load each other the way the host
/// does.
/// </summary>
/// <remarks>
/// On a device a script is the packaged file <c>{LuaPath}/{name}.lua</c> plus the bundle suffix (".bytes"), read
/// from the in-app folder; in the development editor it is <c>{LuaPath}/{name}.lua</c> under the product folder,
/// read from disk. <c>LuaPath</c> is the setting "ZorbitSuite.Lua" / "LuaPath". A name is used exactly as given:
/// dots stay dots. Use it from the frame thread only.
/// </remarks>
public sealed class LuaModule : IModuleInitable
{
    const string LuaSection = "ZorbitSuite.Lua";
    const string LuaPathKey = "LuaPath";
    const string TimeLimitKey = "ScriptTimeLimit";
    const double DefaultTimeLimitSeconds = 10;
    const string MemoryLimitKey = "MemoryLimit";
    const long DefaultMemoryLimitMiB = 256;

    static LuaModule? s_instance;

    readonly LuaEnvironment _luaEnv;
    readonly Engine? _engine = Engine.Current;
    readonly Dictionary<string, object?> _importCache = new(StringComparer.Ordinal);
    readonly LuaHostFunction _require;

    readonly LuaCallerPosition _callers = new();

    LuaModule()
    {
        _luaEnv = new LuaEnvironment(ZorbitLuaBindings.Create(_callers));
        _callers.Attach(_luaEnv);
        ZorbitLuaBindings.AddValueMethods(_luaEnv);
        _luaEnv.ScriptTimeLimit = ScriptTimeLimit();
        _luaEnv.MemoryLimit = MemoryLimit();
        _luaEnv.MemoryLimitReached += OnMemoryLimitReached;
        _require = Require;
        EnvironmentCreated?.Invoke(_luaEnv);
    }

    /// <summary>
    /// Raised on the frame thread when a module has made its Lua environment, before any script runs in it:
    /// development tools (a debugger, a profiler, a console) attach here.
    /// </summary>
    public static event Action<LuaEnvironment>? EnvironmentCreated;

    /// <summary>"source:line" of the script line running now on this engine's Lua module, for messages; null when none runs (or there is no module).</summary>
    internal static string? RunningScriptLine() =>
        s_instance is { } module && ReferenceEquals(module._engine, Engine.Current) && Environment.CurrentManagedThreadId == module._luaEnv.OwnerThreadId
            ? module._callers.NearestScriptLine()
            : null;

    /// <summary>
    /// The module, created with its Lua environment the first time it is asked for. It belongs to the engine
    /// that runs then: a host that plays again in the same process with a new engine gets a new environment,
    /// without the last run's scripts and tables.
    /// </summary>
    public static LuaModule Instance
    {
        get
        {
            LuaModule? module = s_instance;
            if (module is not null && ReferenceEquals(module._engine, Engine.Current))
            {
                return module;
            }
            if (module is not null)
            {
                ResetInstance();
            }
            return s_instance = new LuaModule();
        }
    }

    /// <summary>
    /// Whether imports are kept in the import cache (true at start). Turned off, every import runs its script
    /// again and nothing new is cached; names cached before are still served from the cache.
    /// </summary>
    public static bool CacheMode { get; set; } = true;

    /// <summary>The Lua environment every script runs in.</summary>
    public LuaEnvironment ENV => _luaEnv;

    /// <summary>True once <see cref="Init"/> has run the "Init" script.</summary>
    public bool IsInited { get; private set; }

    /// <summary>Always 0: the module reports no progress while it starts.</summary>
    public double InitProgress => 0;

    /// <summary>
    /// The file of the script <paramref name="scriptRelativePath"/>: <c>{LuaPath}/{name}.lua</c> plus the bundle
    /// suffix on a device, or under the product folder in the editor. Without a LuaPath setting the
    /// configuration error is logged and the path names no script.
    /// </summary>
    public static string GetScriptPath(string scriptRelativePath) => FullPath(RelativeScriptPath(scriptRelativePath));

    /// <summary>
    /// Whether the script exists: in the in-app folder on a device, on disk under the product folder in the
    /// editor. A name that would lead outside those folders (a ".." segment, an absolute path) does not exist.
    /// </summary>
    public bool HasScript(string scriptRelativePath) => Exists(RelativeScriptPath(scriptRelativePath));

    /// <summary>
    /// Runs the script and returns what it returned (see <see cref="ExecuteScript(byte[], out object?, string)"/>),
    /// without the import cache: every call runs it again. An empty or null name returns null.
    /// </summary>
    /// <exception cref="AssertFailedException">"Assert Failed! Not exist Lua: " and the name: there is no such script.</exception>
    /// <exception cref="LuaScriptException">The script does not compile or raised an error.</exception>
    public object? CallScript(string? scriptRelativePath)
    {
        if (string.IsNullOrEmpty(scriptRelativePath))
        {
            return null;
        }
        string relative = RelativeScriptPath(scriptRelativePath);
        Debuger.Assert(Exists(relative), "Not exist Lua: {0}", scriptRelativePath);
        string path = FullPath(relative);
        byte[] bytes = Application.IsEditor
            ? ZResourceModule.ReadAllBytes(path)
            : ZResourceModule.LoadSyncFromStreamingAssets(path);
        ExecuteScript(bytes, out object? result, scriptRelativePath);
        return result;
    }

    /// <summary>
    /// Runs script bytes, plain or scrambled (<see cref="TextEncrypt"/>), as one chunk named <paramref name="file"/>
    /// (the name Lua errors show). <paramref name="ret"/> is the one value the chunk returned, null when it returned
    /// nothing, or the array of values when it returned several.
    /// </summary>
    /// <returns>Always true; failures raise.</returns>
    /// <exception cref="LuaScriptException">The chunk does not compile or raised an error.</exception>
    public bool ExecuteScript(byte[] scriptCodeIn, out object? ret, string file)
    {
        ArgumentNullException.ThrowIfNull(scriptCodeIn);
        ArgumentNullException.ThrowIfNull(file);
        object?[] results = _luaEnv.DoBytes(TextEncrypt.Decrypt(scriptCodeIn), file);
        ret = results.Length switch
        {
            0 => null,
            1 => results[0],
            _ => results,
        };
        return true;
    }

    /// <summary>As <see cref="ExecuteScript(byte[], out object?, string)"/>, returning the result.</summary>
    /// <exception cref="LuaScriptException">The chunk does not compile or raised an error.</exception>
    public object? ExecuteScript(byte[] scriptCode, string file)
    {
        ExecuteScript(scriptCode, out object? ret, file);
        return ret;
    }

    /// <summary>Same as <see cref="DoImportScript"/>.</summary>
    public object? Import(string fileName) => DoImportScript(fileName);

    /// <summary>
    /// The script's result through the import cache: a cached name returns its value without running the script
    /// (also when that value is null); otherwise the script runs and, while <see cref="CacheMode"/> is on, its
    /// result is cached under the name exactly as given. A failing script caches nothing.
    /// </summary>
    /// <exception cref="AssertFailedException">There is no such script.</exception>
    /// <exception cref="LuaScriptException">The script does not compile or raised an error.</exception>
    public object? DoImportScript(string fileName)
    {
        if (fileName is null)
        {
            return null;
        }
        if (_importCache.TryGetValue(fileName, out object? cached))
        {
            return cached;
        }
        object? result = CallScript(fileName);
        if (CacheMode)
        {
            _importCache[fileName] = result;
        }
        return result;
    }

    /// <summary>As <see cref="DoImportScript"/>, with the result in <paramref name="result"/>.</summary>
    /// <returns>Always true; failures raise.</returns>
    public bool TryImport(string fileName, out object? result)
    {
        result = DoImportScript(fileName);
        return true;
    }

    /// <summary>Empties the import cache: every name runs its script again on its next import.</summary>
    public void ClearAllCache() => _importCache.Clear();

    /// <summary>Forgets the cached result of one name; true when it was cached.</summary>
    public bool ClearCache(string uiLuaPath) => uiLuaPath is not null && _importCache.Remove(uiLuaPath);

    /// <summary>
    /// The module's start: makes the Lua global <c>require</c> the cached import (it returns the script's result
    /// and true), waits one frame, then runs the "Init" script and reports <see cref="IsInited"/>.
    /// </summary>
    public IEnumerator Init()
    {
        _luaEnv.RegisterFunction("require", _require);
        yield return null;
        try
        {
            CallScript("Init");
        }
        catch (AssertFailedException missing) when (!HasScript("Init"))
        {
            // The likely cause is the setting that names the scripts' folder: say which one it is.
            string folder = AppEngine.GetConfig(LuaSection, LuaPathKey, showLog: false) ?? "(not set)";
            throw new InvalidOperationException($"{missing.Message} (the scripts' folder is [{LuaSection}] {LuaPathKey} = '{folder}', looked for as '{GetScriptPath("Init")}')", missing);
        }
        IsInited = true;
    }

    /// <summary>Drops the module and its Lua environment so the next <see cref="Instance"/> starts afresh.</summary>
    internal static void ResetInstance()
    {
        LuaModule? old = s_instance;
        s_instance = null;
        CacheMode = true;
        if (old is not null && old._luaEnv.OwnerThreadId == Environment.CurrentManagedThreadId)
        {
            old._luaEnv.Dispose();
        }
    }

    int Require(LuaCallFrame frame)
    {
        string name = frame.GetString(1)
            ?? throw new ArgumentException("require needs the script name as a string, for example require(\"Game\")");
        frame.Push(DoImportScript(name));
        frame.PushBoolean(true);
        return 2;
    }

    /// <summary>
    /// How long one call from the host may run Lua code in a development build: "ZorbitSuite.Lua" /
    /// "ScriptTimeLimit" in seconds, 10 when not set, 0 for no limit. Release builds have no limit.
    /// </summary>
    static TimeSpan? ScriptTimeLimit()
    {
        if (Engine.Current is null || !Application.IsDevelopmentBuild)
        {
            return null;
        }
        string? text = AppEngine.GetConfig(LuaSection, TimeLimitKey, showLog: false);
        if (text is null)
        {
            return TimeSpan.FromSeconds(DefaultTimeLimitSeconds);
        }
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) && double.IsFinite(seconds) && seconds >= 0)
        {
            return seconds == 0 ? null : TimeSpan.FromSeconds(seconds);
        }
        Log.Warning("AppConfigs: [{0}] {1} = '{2}' is not a number of seconds (0 turns the limit off); {3} s is used.", LuaSection, TimeLimitKey, text, DefaultTimeLimitSeconds);
        return TimeSpan.FromSeconds(DefaultTimeLimitSeconds);
    }

    /// <summary>
    /// The most memory the scripts' Lua state may hold, in every build: "ZorbitSuite.Lua" / "MemoryLimit" in MiB,
    /// 256 when not set, 0 for no limit.
    /// </summary>
    static long? MemoryLimit()
    {
        string? text = AppEngine.GetConfig(LuaSection, MemoryLimitKey, showLog: false);
        if (text is null)
        {
            return DefaultMemoryLimitMiB << 20;
        }
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long mib) && mib is >= 0 and <= 1L << 24)
        {
            return mib == 0 ? null : mib << 20;
        }
        Log.Warning("AppConfigs: [{0}] {1} = '{2}' is not a whole number of MiB from 0 to 16777216 (0 turns the limit off); {3} MiB is used.", LuaSection, MemoryLimitKey, text, DefaultMemoryLimitMiB);
        return DefaultMemoryLimitMiB << 20;
    }

    void OnMemoryLimitReached(long refused)
    {
        long limit = _luaEnv.MemoryLimit ?? 0;
        Log.Error(string.Create(CultureInfo.InvariantCulture,
            $"Lua memory limit reached: the scripts hold {_luaEnv.MemoryUse >> 20} MiB of their {limit >> 20} MiB ([{LuaSection}] {MemoryLimitKey}), so an allocation of {refused} bytes failed with \"not enough memory\"."));
    }

    static string FullPath(string relative) =>
        Application.IsEditor
            ? Path.Combine(ZResourceModule.EditorProductFullPath, relative)
            : relative + AppEngine.GetConfig(ZorbitDefaultConfigs.AssetBundleExt);

    static bool Exists(string relative) =>
        Application.IsEditor
            ? ZResourceModule.StaysInRoot(relative) && File.Exists(FullPath(relative))
            : ZResourceModule.IsStreamingAssetsExists(FullPath(relative));

    static string RelativeScriptPath(string name) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}.lua", AppEngine.GetConfig(LuaSection, LuaPathKey), name);
}
