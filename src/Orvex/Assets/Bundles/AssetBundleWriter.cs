namespace Orvex;

/// <summary>
/// Writes asset bundles. Add the assets under the names they are loaded by, mark the assets of other
/// bundles that these refer to with <see cref="AddExternal"/>, then <see cref="Build"/> the file.
/// </summary>
/// <remarks>
/// <para>
/// An asset is a <see cref="TextAsset"/>, <see cref="Texture2D"/>, <see cref="Sprite"/>,
/// <see cref="SpriteAtlas"/>, <see cref="Font"/>, <see cref="AudioClip"/>, <see cref="Shader"/>,
/// <see cref="Material"/>, <see cref="AssetBundleManifest"/>, a <see cref="DataAsset"/>, or a root
/// <see cref="SceneObject"/> with its tree (a template). A bundle of scenes (<see cref="AddScene"/>) holds
/// scenes only. Two assets may share a name when their types differ (a texture and its sprite).
/// </para>
/// <para>
/// References in serialised fields are stored as follows: inside the same template or scene, by position
/// in the tree; to an asset added here, by its name; to an asset marked external, by bundle and name; to a
/// built-in shader, by shader name; to an object loaded from a bundle, by the bundle and name it came from.
/// Any other asset object that is referred to (a sprite's texture, an atlas's sprites) is stored inside
/// the entry that first refers to it, and found there by later references. Scene objects and components
/// outside the tree being written cannot be referred to.
/// </para>
/// <para>The output depends only on the input: the same assets added in the same order give the same bytes.</para>
/// </remarks>
public sealed class AssetBundleWriter
{
    readonly List<WriterEntry> _entries = new();
    readonly Dictionary<EngineObject, ExternalAsset> _externals = new(ReferenceEqualityComparer.Instance);
    readonly List<EngineObject> _externalOrder = new();

    /// <summary>Starts an empty bundle named <paramref name="bundleName"/> (the name other bundles use to refer to its assets).</summary>
    public AssetBundleWriter(string bundleName)
    {
        ArgumentException.ThrowIfNullOrEmpty(bundleName);
        BundleName = bundleName;
    }

    /// <summary>The name of the bundle being written.</summary>
    public string BundleName { get; }

    /// <summary>When set, large byte and sample arrays (pixels, sounds, font files) are stored deflated when that makes them smaller.</summary>
    public bool CompressData { get; set; }

    /// <summary>The name of the bundle's main asset; the first asset added when not set.</summary>
    public string? MainAsset { get; set; }

    /// <summary>Number of assets and scenes added.</summary>
    public int Count => _entries.Count;

    /// <summary>Adds <paramref name="asset"/> to be loaded by <paramref name="name"/>.</summary>
    public void Add(string name, EngineObject asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(asset);
        if (!asset.IsAlive)
        {
            throw new ArgumentException($"The asset '{name}' has been destroyed.", nameof(asset));
        }
        string typeName;
        if (asset is SceneObject sceneObject)
        {
            if (sceneObject.Node.Parent is not null)
            {
                throw new ArgumentException($"'{sceneObject.Name}' has a parent; a template is written from the root of its tree.", nameof(asset));
            }
            typeName = AssetTypes.TemplateTypeName;
        }
        else if (AssetTypes.IsObjectAsset(asset.GetType()))
        {
            typeName = AssetTypes.NameOf(asset.GetType());
        }
        else
        {
            throw new ArgumentException($"'{asset.Name}' is a {asset.GetType().FullName}, which bundles do not store.", nameof(asset));
        }
        if (_entries.Any(static e => e.Scene is not null))
        {
            throw new InvalidOperationException($"The bundle '{BundleName}' holds scenes; a bundle of scenes holds nothing else.");
        }
        if (_entries.Any(e => e.Asset == asset))
        {
            throw new ArgumentException($"'{asset.Name}' has already been added to the bundle '{BundleName}'.", nameof(asset));
        }
        CheckUnique(name, typeName);
        _entries.Add(new WriterEntry(name, typeName, asset, null));
    }

    /// <summary>Adds a scene, found in the loaded bundle under <paramref name="path"/> and loaded by its own name.</summary>
    public void AddScene(string path, SceneDescription scene)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(scene);
        if (_entries.Any(static e => e.Scene is null))
        {
            throw new InvalidOperationException($"The bundle '{BundleName}' holds assets; a bundle of scenes holds nothing else.");
        }
        CheckUnique(path, AssetTypes.SceneTypeName);
        _entries.Add(new WriterEntry(path, AssetTypes.SceneTypeName, null, scene));
    }

    /// <summary>
    /// Declares that <paramref name="asset"/> is stored in the bundle <paramref name="bundleName"/> under
    /// <paramref name="assetName"/>: references to it (and to the objects stored inside it, such as an atlas's
    /// sprites) are written as references into that bundle, which must be loaded before this one's assets.
    /// </summary>
    public void AddExternal(EngineObject asset, string bundleName, string assetName)
    {
        ArgumentNullException.ThrowIfNull(asset);
        ArgumentException.ThrowIfNullOrEmpty(bundleName);
        ArgumentException.ThrowIfNullOrEmpty(assetName);
        if (string.Equals(bundleName, BundleName, StringComparison.OrdinalIgnoreCase))
        {
            throw new ArgumentException($"'{asset.Name}' is marked as external to the bundle '{BundleName}' itself; add it instead.", nameof(bundleName));
        }
        string typeName = asset is SceneObject ? AssetTypes.TemplateTypeName : AssetTypes.NameOf(asset.GetType());
        if (_externals.TryAdd(asset, new ExternalAsset(bundleName, assetName, typeName, "", "")))
        {
            _externalOrder.Add(asset);
        }
    }

    /// <summary>
    /// Writes the bundle. Raises <see cref="InvalidOperationException"/> naming the asset and the reference
    /// when an asset refers to something that cannot be stored.
    /// </summary>
    public BuiltBundle Build()
    {
        if (_entries.Count == 0)
        {
            throw new InvalidOperationException($"The bundle '{BundleName}' has no assets.");
        }
        bool scenes = _entries[0].Scene is not null;
        int main = -1;
        if (!scenes)
        {
            main = MainAsset is null ? 0 : _entries.FindIndex(e => string.Equals(e.Name, MainAsset, StringComparison.OrdinalIgnoreCase));
            if (main < 0)
            {
                throw new InvalidOperationException($"The main asset '{MainAsset}' is not in the bundle '{BundleName}'.");
            }
        }

        var build = new WriterState(BundleName, _entries, ExternalsWithContents(), CompressData);
        var payloads = new List<byte[]>(_entries.Count);
        for (int i = 0; i < _entries.Count; i++)
        {
            payloads.Add(new EntryEncoder(build, i).Encode());
        }

        string[] dependencies = build.Dependencies.Order(StringComparer.Ordinal).ToArray();
        var table = new PayloadWriter();
        table.WriteString(BundleName);
        table.WriteVarUInt((ulong)dependencies.Length);
        foreach (string dependency in dependencies)
        {
            table.WriteString(dependency);
        }
        table.WriteVarUInt((ulong)(main + 1));
        table.WriteVarUInt((ulong)_entries.Count);
        long offset = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            table.WriteString(_entries[i].Name);
            table.WriteString(_entries[i].TypeName);
            table.WriteVarUInt((ulong)offset);
            table.WriteVarUInt((ulong)payloads[i].Length);
            table.WriteUInt64(BundleFile.PayloadHash(payloads[i]));
            offset += payloads[i].Length;
        }

        long total = BundleFile.HeaderSize + table.Length + offset;
        if (total > Array.MaxLength)
        {
            throw new InvalidOperationException($"The bundle '{BundleName}' would be {total} bytes, more than one file can hold (2 GB).");
        }
        byte[] file = new byte[total];
        table.Written.CopyTo(file.AsSpan(BundleFile.HeaderSize));
        int position = BundleFile.HeaderSize + table.Length;
        foreach (byte[] payload in payloads)
        {
            payload.CopyTo(file, position);
            position += payload.Length;
        }
        BundleFile.WriteHeader(file, BundleFile.HeaderSize + table.Length, scenes);
        return new BuiltBundle(BundleName, file, dependencies);
    }

    void CheckUnique(string name, string typeName)
    {
        if (_entries.Any(e => e.TypeName == typeName && string.Equals(e.Name, name, StringComparison.OrdinalIgnoreCase)))
        {
            throw new ArgumentException($"The bundle '{BundleName}' already holds an asset named '{name}' of the type {typeName}.", nameof(name));
        }
    }

    /// <summary>The external assets and the objects stored inside them, which references find there too.</summary>
    Dictionary<EngineObject, ExternalAsset> ExternalsWithContents()
    {
        var all = new Dictionary<EngineObject, ExternalAsset>(_externals, ReferenceEqualityComparer.Instance);
        var owned = new HashSet<EngineObject>(ReferenceEqualityComparer.Instance);
        foreach (WriterEntry entry in _entries)
        {
            if (entry.Asset is not null)
            {
                owned.Add(entry.Asset);
            }
        }
        foreach (EngineObject external in _externalOrder)
        {
            if (external is SceneObject)
            {
                continue;
            }
            ExternalAsset home = _externals[external];
            var pending = new Queue<EngineObject>();
            pending.Enqueue(external);
            while (pending.Count > 0)
            {
                ReferenceWalker.ForEach(pending.Dequeue(), inner =>
                {
                    if (owned.Contains(inner) || all.ContainsKey(inner) || inner is Shader { IsBuiltIn: true } || !AssetTypes.IsObjectAsset(inner.GetType()))
                    {
                        return;
                    }
                    all[inner] = home with { SubType = AssetTypes.NameOf(inner.GetType()), SubName = inner.Name };
                    pending.Enqueue(inner);
                });
            }
        }
        return all;
    }
}
