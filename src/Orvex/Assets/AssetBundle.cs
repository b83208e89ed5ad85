namespace Orvex;

/// <summary>
/// A loaded asset bundle: a file of named assets (or of scenes) created from its bytes, from which assets
/// are loaded by name. Every loaded bundle is listed process-wide by its name until it is unloaded; two
/// bundles of one name cannot be loaded at the same time.
/// </summary>
/// <remarks>
/// <para>
/// Creating a bundle checks the whole file (format, table and a checksum of every asset); bytes that do
/// not form a bundle give no bundle and one error on the <see cref="Console"/>. Assets are built when they
/// are first loaded and the same object is returned by later loads. References to assets of other bundles
/// are resolved against the loaded bundles at that moment, so load a bundle's dependencies first (the
/// <see cref="AssetBundleManifest"/> lists them). Loading templates and scene bundles needs a running engine.
/// </para>
/// <para>Use a bundle from the frame thread; asynchronous creation and loading parse on the loading thread.</para>
/// </remarks>
public sealed class AssetBundle : EngineObject
{
    static readonly object s_gate = new();
    static readonly List<AssetBundle> s_loaded = new();

    readonly BundleFile _file;
    readonly object?[] _built;
    readonly EngineObject[]?[] _contents;
    readonly bool[] _building;
    readonly List<SceneDescription> _scenes = new();
    readonly bool _listed;

    AssetBundle(BundleFile file, bool listed)
    {
        _file = file;
        base.SetName(file.Name);
        _built = new object?[file.Entries.Length];
        _contents = new EngineObject[file.Entries.Length][];
        _building = new bool[file.Entries.Length];
        _listed = listed;
    }

    /// <summary>True when the bundle holds scenes (loaded by name through <see cref="Scenes"/>) rather than assets.</summary>
    public bool IsStreamedSceneBundle => _file.IsStreamedSceneBundle;

    /// <summary>The name of the bundle's main asset, or null when it has none.</summary>
    public string? MainAssetName => _file.MainIndex < 0 ? null : _file.Entries[_file.MainIndex].Name;

    /// <summary>The bundle's main asset (loaded now when it was not yet), or null when it has none.</summary>
    public EngineObject? MainAsset
    {
        get
        {
            ThrowIfUnloaded();
            return _file.MainIndex < 0 ? null : Build(_file.MainIndex) as EngineObject;
        }
    }

    /// <summary>
    /// Creates a bundle from the bytes of a bundle file. Returns null, with one error on the console saying
    /// why, when the bytes are not a sound bundle or a bundle of the same name is already loaded.
    /// </summary>
    /// <remarks>
    /// The bundle keeps <paramref name="binary"/> and reads its assets from it when they are loaded, and
    /// textures loaded from it may read their pixels from it until they are written, even after the bundle
    /// is unloaded; so the array must not be changed afterwards (changed bytes give wrong or failed assets,
    /// never a crash).
    /// </remarks>
    public static AssetBundle? LoadFromMemory(byte[] binary)
    {
        ArgumentNullException.ThrowIfNull(binary);
        BundleFile file;
        try
        {
            file = BundleFile.Parse(binary);
        }
        catch (BundleFormatException ex)
        {
            Console.LogError(Describe(binary.Length, ex.Message));
            return null;
        }
        return Open(file, out string? error) ?? Failed(error);
    }

    /// <summary>
    /// Starts creating a bundle from the bytes of a bundle file, which the bundle keeps (see
    /// <see cref="LoadFromMemory"/>). The file is checked on the loading thread; poll the request on the
    /// frame thread (or yield it from a frame task) until it is done.
    /// </summary>
    public static AssetBundleCreateRequest LoadFromMemoryAsync(byte[] binary)
    {
        ArgumentNullException.ThrowIfNull(binary);
        return new AssetBundleCreateRequest(binary);
    }

    /// <summary>Every loaded bundle, in the order they were loaded.</summary>
    public static AssetBundle[] GetAllLoadedAssetBundles()
    {
        lock (s_gate)
        {
            return s_loaded.ToArray();
        }
    }

    /// <summary>The loaded bundle named <paramref name="name"/> (names compare without regard to case), or null.</summary>
    public static AssetBundle? GetLoadedAssetBundle(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (s_gate)
        {
            return s_loaded.Find(b => string.Equals(b.Name, name, StringComparison.OrdinalIgnoreCase));
        }
    }

    /// <summary>Unloads every loaded bundle; see <see cref="Unload"/>.</summary>
    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        foreach (AssetBundle bundle in GetAllLoadedAssetBundles())
        {
            bundle.Unload(unloadAllObjects);
        }
    }

    /// <summary>The names of the assets in the bundle, in stored order (a name shared by assets of two types is given once). Empty for a scene bundle.</summary>
    public string[] GetAllAssetNames()
    {
        ThrowIfUnloaded();
        return _file.Entries.Where(static e => e.Kind != EntryKind.Scene).Select(static e => e.Name).Distinct(StringComparer.OrdinalIgnoreCase).ToArray();
    }

    /// <summary>The paths of the scenes of a streamed-scene bundle; empty for other bundles.</summary>
    public string[] GetAllScenePaths()
    {
        ThrowIfUnloaded();
        return _file.Entries.Where(static e => e.Kind == EntryKind.Scene).Select(static e => e.Name).ToArray();
    }

    /// <summary>True when the bundle holds an asset named <paramref name="name"/>.</summary>
    public bool Contains(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        ThrowIfUnloaded();
        return Find(name, typeof(EngineObject)) >= 0;
    }

    /// <summary>
    /// Loads the asset named <paramref name="name"/> (names compare without regard to case), the first
    /// stored of that name. Null when the bundle has none, or when it cannot be built (with an error on the console).
    /// </summary>
    public EngineObject? LoadAsset(string name) => LoadAsset(name, typeof(EngineObject));

    /// <summary>Loads the asset named <paramref name="name"/> that is a <paramref name="type"/>; see <see cref="LoadAsset(string)"/>.</summary>
    public EngineObject? LoadAsset(string name, Type type)
    {
        CheckRequest(name, type);
        int index = Find(name, type);
        return index < 0 ? null : Build(index) as EngineObject;
    }

    /// <summary>Loads the asset named <paramref name="name"/> that is a <typeparamref name="T"/>; see <see cref="LoadAsset(string)"/>.</summary>
    public T? LoadAsset<T>(string name) where T : EngineObject => (T?)LoadAsset(name, typeof(T));

    /// <summary>Starts loading the asset named <paramref name="name"/>; its stored data is read on the loading thread.</summary>
    public AssetBundleRequest LoadAssetAsync(string name) => LoadAssetAsync(name, typeof(EngineObject));

    /// <summary>Starts loading the asset named <paramref name="name"/> that is a <paramref name="type"/>.</summary>
    public AssetBundleRequest LoadAssetAsync(string name, Type type)
    {
        CheckRequest(name, type);
        int index = Find(name, type);
        if (index < 0)
        {
            return AssetBundleRequest.Completed(null);
        }
        if (_built[index] is EngineObject built)
        {
            return AssetBundleRequest.Completed(built);
        }
        return new AssetBundleRequest(this, index);
    }

    /// <summary>Starts loading the asset named <paramref name="name"/> that is a <typeparamref name="T"/>.</summary>
    public AssetBundleRequest LoadAssetAsync<T>(string name) where T : EngineObject => LoadAssetAsync(name, typeof(T));

    /// <summary>
    /// Unloads the bundle: it leaves the list of loaded bundles, its scenes can no longer be loaded, and no
    /// more assets can be loaded from it. With <paramref name="unloadAllLoadedObjects"/> the assets already
    /// loaded from it are destroyed too (they test as absent); without, they stay usable.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (!IsAlive)
        {
            return;
        }
        base.DestroyNow();
        lock (s_gate)
        {
            s_loaded.Remove(this);
        }
        foreach (SceneDescription scene in _scenes)
        {
            Engine.Current?.World.Unregister(scene);
        }
        if (unloadAllLoadedObjects)
        {
            for (int i = 0; i < _built.Length; i++)
            {
                DestroyAll(_built[i], _contents[i]);
            }
        }
        Array.Clear(_built);
        Array.Clear(_contents);
        _scenes.Clear();
    }

    /// <summary>Opens a checked file as a bundle outside the list of loaded bundles (the resources folder).</summary>
    internal static AssetBundle OpenUnlisted(BundleFile file) => new(file, listed: false);

    /// <summary>Lists a checked file as a loaded bundle and registers its scenes; null with the reason when that fails.</summary>
    internal static AssetBundle? Open(BundleFile file, out string? error)
    {
        var bundle = new AssetBundle(file, listed: true);
        lock (s_gate)
        {
            if (s_loaded.Exists(b => string.Equals(b.Name, file.Name, StringComparison.OrdinalIgnoreCase)))
            {
                error = $"The asset bundle '{file.Name}' cannot be loaded because another asset bundle with the same name is already loaded.";
                return null;
            }
            s_loaded.Add(bundle);
        }
        error = null;
        if (file.IsStreamedSceneBundle && !bundle.RegisterScenes(out error))
        {
            bundle.Unload(true);
            return null;
        }
        return bundle;
    }

    internal static string Describe(int length, string problem) => $"The asset bundle could not be created from {length} bytes: {problem}.";

    internal BundleFile File => _file;

    /// <summary>Builds entry <paramref name="index"/> from its parsed record (or reads it first); null, with an error logged, when it cannot be built.</summary>
    internal object? Build(int index, EntryRecord? record = null)
    {
        if (_built[index] is { } done)
        {
            return done;
        }
        BundleEntry entry = _file.Entries[index];
        if (_building[index])
        {
            Console.LogError($"The asset '{entry.Name}' of the bundle '{Name}' refers back to itself through other assets; the reference is left empty.");
            return null;
        }
        _building[index] = true;
        try
        {
            record ??= ValueDecoder.ReadEntry(_file, entry);
            var builder = new EntryBuilder(entry, record, reference => Resolve(reference, entry));
            object main = builder.Build();
            _built[index] = main;
            _contents[index] = builder.Objects;
            RecordOrigins(entry, main, builder.Objects);
            return main;
        }
        catch (Exception ex) when (ex is BundleFormatException or InvalidDataException)
        {
            Console.LogError($"The asset '{entry.Name}' of the bundle '{Name}' could not be loaded: {ex.Message}");
            return null;
        }
        finally
        {
            _building[index] = false;
        }
    }

    /// <summary>Drops the entry that built <paramref name="asset"/> from the cache, so that the next load builds it again.</summary>
    internal bool Forget(EngineObject asset)
    {
        for (int i = 0; i < _built.Length; i++)
        {
            if (_built[i] == asset || (_contents[i] is { } contents && Array.IndexOf(contents, asset) >= 0))
            {
                _built[i] = null;
                _contents[i] = null;
                return true;
            }
        }
        return false;
    }

    internal override void SetName(string name) =>
        throw new InvalidOperationException($"The name of the asset bundle '{Name}' comes from its file and cannot change.");

    internal override void DestroyNow() => Unload(false);

    void ThrowIfUnloaded()
    {
        if (!IsAlive)
        {
            throw new InvalidOperationException($"The asset bundle '{Name}' has been unloaded.");
        }
    }

    void CheckRequest(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        ThrowIfUnloaded();
        if (!typeof(EngineObject).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.FullName} is not an engine object type.", nameof(type));
        }
    }

    /// <summary>The first asset entry named <paramref name="name"/> whose objects are <paramref name="type"/>s, or -1.</summary>
    int Find(string name, Type type)
    {
        BundleEntry[] entries = _file.Entries;
        for (int i = 0; i < entries.Length; i++)
        {
            BundleEntry entry = entries[i];
            if (entry.Kind == EntryKind.Scene || !string.Equals(entry.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }
            Type? stored = AssetTypes.Resolve(entry.TypeName, out _);
            if (stored is null ? type == typeof(EngineObject) || type == typeof(DataAsset) : type.IsAssignableFrom(stored))
            {
                return i;
            }
        }
        return -1;
    }

    int FindExact(string name, string typeName)
    {
        BundleEntry[] entries = _file.Entries;
        for (int i = 0; i < entries.Length; i++)
        {
            if (entries[i].TypeName == typeName && string.Equals(entries[i].Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }
        return -1;
    }

    EngineObject? Resolve(AssetRef reference, BundleEntry from)
    {
        AssetBundle? home = reference.Bundle.Length == 0 ? this : GetLoadedAssetBundle(reference.Bundle);
        string where = reference.Bundle.Length == 0 ? "this bundle" : $"the bundle '{reference.Bundle}'";
        if (home is null)
        {
            Console.LogWarning($"'{from.Name}' of the bundle '{Name}' refers to {reference} of {where}, which is not loaded; the reference is left empty.");
            return null;
        }
        int index = home.FindExact(reference.Entry, reference.EntryType);
        if (index < 0)
        {
            Console.LogWarning($"'{from.Name}' of the bundle '{Name}' refers to {reference}, which {where} does not hold; the reference is left empty.");
            return null;
        }
        if (home.Build(index) is not EngineObject main)
        {
            return null;
        }
        if (reference.SubIndex == 0 && reference.SubType.Length == 0)
        {
            return main;
        }
        EngineObject[] contents = home._contents[index]!;
        EngineObject? sub = reference.SubIndex > 0 && home == this
            ? (reference.SubIndex <= contents.Length ? contents[reference.SubIndex - 1] : null)
            : Array.Find(contents, o => AssetTypes.NameOf(o.GetType()) == reference.SubType && o.Name == reference.SubName);
        if (sub is null)
        {
            Console.LogWarning($"'{from.Name}' of the bundle '{Name}' refers to {reference}, which {where} does not hold; the reference is left empty.");
        }
        return sub;
    }

    void RecordOrigins(BundleEntry entry, object main, EngineObject[] contents)
    {
        if (!_listed)
        {
            return;
        }
        if (main is EngineObject asset)
        {
            AssetOrigins.Record(asset, new ExternalAsset(Name, entry.Name, entry.TypeName, "", ""));
        }
        foreach (EngineObject obj in contents)
        {
            if (obj != main)
            {
                AssetOrigins.Record(obj, new ExternalAsset(Name, entry.Name, entry.TypeName, AssetTypes.NameOf(obj.GetType()), obj.Name));
            }
        }
    }

    bool RegisterScenes(out string? error)
    {
        error = null;
        if (Engine.Current is null)
        {
            error = $"The streamed-scene bundle '{Name}' can only be loaded while an engine runs.";
            return false;
        }
        for (int i = 0; i < _file.Entries.Length; i++)
        {
            if (Build(i) is not SceneDescription scene)
            {
                error = $"The scene '{_file.Entries[i].Name}' of the bundle '{Name}' could not be loaded.";
                return false;
            }
            _scenes.Add(scene);
            Scenes.Register(scene);
        }
        return true;
    }

    static void DestroyAll(object? main, EngineObject[]? contents)
    {
        switch (main)
        {
            case SceneDescription scene:
                foreach (SceneObject root in scene.Roots)
                {
                    DestroyImmediate(root);
                }
                break;
            case EngineObject obj when obj.IsAlive:
                DestroyImmediate(obj);
                break;
        }
        foreach (EngineObject obj in contents ?? [])
        {
            if (obj.IsAlive)
            {
                DestroyImmediate(obj);
            }
        }
    }

    static AssetBundle? Failed(string? error)
    {
        Console.LogError(error);
        return null;
    }
}
