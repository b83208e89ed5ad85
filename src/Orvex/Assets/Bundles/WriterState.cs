namespace Orvex;

/// <summary>What the entries of one bundle being written share: who holds which object, and the bundles referred to.</summary>
internal sealed class WriterState
{
    public WriterState(string bundleName, List<WriterEntry> entries, Dictionary<EngineObject, ExternalAsset> externals, bool compress)
    {
        BundleName = bundleName;
        Entries = entries;
        Externals = externals;
        Compress = compress;
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].Asset is { } asset)
            {
                EntryOf[asset] = i;
            }
        }
    }

    public string BundleName { get; }

    public List<WriterEntry> Entries { get; }

    public Dictionary<EngineObject, ExternalAsset> Externals { get; }

    public bool Compress { get; }

    /// <summary>The entry whose main object each added asset is.</summary>
    public Dictionary<EngineObject, int> EntryOf { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>The entry and position of every object stored inside an entry.</summary>
    public Dictionary<EngineObject, (int Entry, int Index)> EmbeddedIn { get; } = new(ReferenceEqualityComparer.Instance);

    public HashSet<string> Dependencies { get; } = new(StringComparer.Ordinal);
}
