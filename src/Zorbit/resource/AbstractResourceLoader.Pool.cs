using Orvex;

namespace Zorbit;

public abstract partial class AbstractResourceLoader
{
    /// <summary>Seconds a loader must stay parked before a pass disposes it: 0, so the next pass disposes every parked loader.</summary>
    public const float LoaderDisposeTime = 0f;

    /// <summary>Pooled loaders: concrete type, then key (exact, case-sensitive).</summary>
    internal static readonly Dictionary<Type, Dictionary<string, AbstractResourceLoader>> _loadersPool = new();

    /// <summary>Parked loaders with the game time at which their count reached zero.</summary>
    internal static readonly Dictionary<AbstractResourceLoader, float> UnUsesLoaders = new();

    /// <summary>Scratch list of one collection pass; empty between passes.</summary>
    internal static readonly List<AbstractResourceLoader> CacheLoaderToRemoveFromUnUsed = new();

    /// <summary>Game time of the last collection pass; -1 before the first.</summary>
    internal static float _lastGcTime = -1f;

    /// <summary>The engine the pooled loaders belong to.</summary>
    static Engine? s_run;

    /// <summary>
    /// Game seconds between collection passes: 1 in the editor on Windows or macOS, otherwise 5 in a
    /// development build and 10 in a release build.
    /// </summary>
    public static float GcIntervalTime
    {
        get
        {
            if (Application.IsEditor && Application.HostOS is DesktopOS.Windows or DesktopOS.MacOS)
            {
                return 1f;
            }
            return Application.IsDevelopmentBuild ? 5f : 10f;
        }
    }

    /// <summary>
    /// Returns the pooled loader of type <typeparamref name="T"/> for <paramref name="url"/> (a parked one
    /// is taken back into use), or a new one that is initialised with <paramref name="initArgs"/>; with
    /// <paramref name="forceCreateNew"/> a new loader outside the pool every time. The loader gets one more
    /// reference, owed back with <see cref="Release()"/>, and <paramref name="callback"/> is registered
    /// (called at once when the loader has already completed).
    /// </summary>
    public static T AutoNew<T>(string url, LoaderDelgate? callback = null, bool forceCreateNew = false, params object?[] initArgs)
        where T : AbstractResourceLoader, new()
    {
        StartRunIfNew();
        Dictionary<string, AbstractResourceLoader> pool = TypeDict(typeof(T));
        if (string.IsNullOrEmpty(url))
        {
            Log.Error("[{0}:AutoNew]url为空", typeof(T));
            url ??= "";
        }
        AbstractResourceLoader? loader = null;
        if (!forceCreateNew && pool.TryGetValue(url, out loader))
        {
            if (loader.RefCount < 0)
            {
                Log.Error("Error RefCount!");
            }
        }
        else
        {
            loader = new T();
            if (!forceCreateNew)
            {
                pool.Add(url, loader);
            }
            loader.IsForceNew = forceCreateNew;
            loader.Init(url, initArgs ?? []);
        }
        loader.RefCount++;
        if (UnUsesLoaders.Remove(loader))
        {
            loader.Revive();
        }
        loader.AddCallback(callback);
        return (T)loader;
    }

    /// <summary>The pooled loaders of <paramref name="type"/> by key.</summary>
    public static IReadOnlyDictionary<string, AbstractResourceLoader> GetTypeDict(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return TypeDict(type);
    }

    /// <summary>The number of pooled loaders of type <typeparamref name="T"/>.</summary>
    public static int GetCount<T>() where T : AbstractResourceLoader => TypeDict(typeof(T)).Count;

    /// <summary>The pooled loaders of every type, parked ones included, of the engine that runs now.</summary>
    public static int LiveCount
    {
        get
        {
            // The pool of an earlier engine is cleared only when this one first uses it.
            if (!ReferenceEquals(Engine.Current, s_run))
            {
                return 0;
            }
            int count = 0;
            foreach (Dictionary<string, AbstractResourceLoader> loaders in _loadersPool.Values)
            {
                count += loaders.Count;
            }
            return count;
        }
    }

    /// <summary>Runs a collection pass when none has run yet or <see cref="GcIntervalTime"/> of game time has passed since the last.</summary>
    public static void CheckGcCollect()
    {
        StartRunIfNew();
        float now = Time.GameTime;
        if (_lastGcTime < 0f || now - _lastGcTime >= GcIntervalTime)
        {
            DoGarbageCollect();
            _lastGcTime = now;
        }
    }

    /// <summary>
    /// One collection pass: disposes every parked loader. Loaders that a disposal releases (the bundle under
    /// an asset, for example) are parked by it and disposed by the next pass.
    /// </summary>
    public static void DoGarbageCollect()
    {
        StartRunIfNew();
        float now = Time.GameTime;
        foreach (KeyValuePair<AbstractResourceLoader, float> parked in UnUsesLoaders)
        {
            if (now - parked.Value >= LoaderDisposeTime)
            {
                CacheLoaderToRemoveFromUnUsed.Add(parked.Key);
            }
        }
        // Last to first; taking the last each time stays right when a disposal runs a pass of its own.
        while (CacheLoaderToRemoveFromUnUsed.Count > 0)
        {
            int last = CacheLoaderToRemoveFromUnUsed.Count - 1;
            AbstractResourceLoader loader = CacheLoaderToRemoveFromUnUsed[last];
            UnUsesLoaders.Remove(loader);
            CacheLoaderToRemoveFromUnUsed.RemoveAt(last);
            loader.Dispose();
        }
    }

    /// <summary>
    /// Loaders belong to one run of the engine: what the last engine loaded is gone with it, so a new engine
    /// (a host that plays again in the same process) starts with an empty pool and reads the manifest anew.
    /// </summary>
    static void StartRunIfNew()
    {
        Engine? current = Engine.Current;
        if (ReferenceEquals(current, s_run))
        {
            return;
        }
        s_run = current;
        _loadersPool.Clear();
        UnUsesLoaders.Clear();
        CacheLoaderToRemoveFromUnUsed.Clear();
        _lastGcTime = -1f;
        AssetBundleLoader.ForgetManifest();
        ZWWWLoader.ForgetQueue();
    }

    /// <summary>The pooled loader of type <typeparamref name="T"/> for <paramref name="key"/>, or null.</summary>
    internal static T? Pooled<T>(string key) where T : AbstractResourceLoader =>
        TypeDict(typeof(T)).GetValueOrDefault(key) as T;

    static Dictionary<string, AbstractResourceLoader> TypeDict(Type type)
    {
        if (!_loadersPool.TryGetValue(type, out Dictionary<string, AbstractResourceLoader>? pool))
        {
            pool = new Dictionary<string, AbstractResourceLoader>(StringComparer.Ordinal);
            _loadersPool.Add(type, pool);
        }
        return pool;
    }
}
