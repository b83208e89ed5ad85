namespace Orvex;

/// <summary>
/// The list of every bundle of a build with the bundles each one depends on. The manifest bundle of a
/// platform holds one, under the asset name "AssetBundleManifest".
/// </summary>
/// <remarks>
/// Every list it returns is in one fixed order in which dependencies come before their dependents
/// (bundles that depend on nothing first, ties broken by name), so loading the bundles of a list in order
/// never loads a bundle before what it needs. Bundle names are compared without regard to case.
/// </remarks>
public sealed class AssetBundleManifest : EngineObject, IRestoredAsset
{
    /// <summary>The asset name under which a manifest bundle holds its manifest.</summary>
    public const string AssetName = "AssetBundleManifest";

    [SerializeField] List<ManifestBundle> _bundles = new();
    [NonSerialized] Dictionary<string, int>? _index;
    [NonSerialized] string[] _order = [];
    [NonSerialized] int[][] _direct = [];
    [NonSerialized] string[]?[] _all = [];

    AssetBundleManifest()
    {
        Name = AssetName;
    }

    /// <summary>
    /// Creates the manifest of the bundles in <paramref name="directDependencies"/>, each with the bundles
    /// it refers to directly. Every dependency must itself be listed; a bundle may not depend on itself,
    /// directly or through others.
    /// </summary>
    public AssetBundleManifest(IReadOnlyDictionary<string, IReadOnlyCollection<string>> directDependencies)
        : this()
    {
        ArgumentNullException.ThrowIfNull(directDependencies);
        foreach ((string bundle, IReadOnlyCollection<string> dependencies) in directDependencies.OrderBy(static p => p.Key, StringComparer.Ordinal))
        {
            _bundles.Add(new ManifestBundle
            {
                Name = bundle,
                Dependencies = (dependencies ?? []).Distinct(StringComparer.OrdinalIgnoreCase).Order(StringComparer.Ordinal).ToArray(),
            });
        }
        string? problem = Build();
        if (problem is not null)
        {
            throw new ArgumentException(problem, nameof(directDependencies));
        }
    }

    /// <summary>Every bundle of the build, dependencies before dependents.</summary>
    public string[] GetAllAssetBundles() => (string[])Order.Clone();

    /// <summary>The bundles <paramref name="bundle"/> refers to directly; empty for a bundle the manifest does not list.</summary>
    public string[] GetDirectDependencies(string bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        Index();
        return _index!.TryGetValue(bundle, out int i) ? _direct[i].Select(d => _order[d]).ToArray() : [];
    }

    /// <summary>
    /// Every bundle <paramref name="bundle"/> needs, directly or through others, dependencies before
    /// dependents; empty for a bundle the manifest does not list.
    /// </summary>
    public string[] GetAllDependencies(string bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        Index();
        if (!_index!.TryGetValue(bundle, out int i))
        {
            return [];
        }
        return (string[])(_all[i] ??= Collect(i)).Clone();
    }

    void IRestoredAsset.OnRestored()
    {
        string? problem = Build();
        if (problem is not null)
        {
            throw new InvalidDataException(problem);
        }
    }

    string[] Order
    {
        get
        {
            Index();
            return _order;
        }
    }

    void Index()
    {
        if (_index is null)
        {
            Build();
        }
    }

    /// <summary>Sorts the bundles so that dependencies come first and indexes them; returns a problem or null.</summary>
    string? Build()
    {
        var byName = new Dictionary<string, ManifestBundle>(StringComparer.OrdinalIgnoreCase);
        foreach (ManifestBundle bundle in _bundles)
        {
            if (bundle is null || string.IsNullOrEmpty(bundle.Name) || bundle.Dependencies is null)
            {
                return "The manifest lists a bundle without a name.";
            }
            if (!byName.TryAdd(bundle.Name, bundle))
            {
                return $"The manifest lists the bundle '{bundle.Name}' twice.";
            }
        }
        var order = new List<ManifestBundle>(_bundles.Count);
        var state = new Dictionary<ManifestBundle, bool>(ReferenceEqualityComparer.Instance);
        var path = new List<string>();
        foreach (ManifestBundle bundle in _bundles.OrderBy(static b => b.Name, StringComparer.Ordinal))
        {
            string? problem = Visit(bundle, byName, state, order, path);
            if (problem is not null)
            {
                return problem;
            }
        }
        var index = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < order.Count; i++)
        {
            index[order[i].Name] = i;
        }
        _order = order.Select(static b => b.Name).ToArray();
        _direct = order.Select(b => b.Dependencies.Select(d => index[d]).Distinct().Order().ToArray()).ToArray();
        _all = new string[order.Count][];
        _index = index;
        return null;
    }

    static string? Visit(ManifestBundle bundle, Dictionary<string, ManifestBundle> byName, Dictionary<ManifestBundle, bool> state, List<ManifestBundle> order, List<string> path)
    {
        if (state.TryGetValue(bundle, out bool done))
        {
            return done ? null : $"The bundles depend on each other in a circle: {string.Join(" -> ", path.SkipWhile(p => !p.Equals(bundle.Name, StringComparison.OrdinalIgnoreCase)))} -> {bundle.Name}.";
        }
        state[bundle] = false;
        path.Add(bundle.Name);
        foreach (string dependency in bundle.Dependencies.Order(StringComparer.Ordinal))
        {
            if (!byName.TryGetValue(dependency, out ManifestBundle? target))
            {
                return $"The bundle '{bundle.Name}' depends on '{dependency}', which the manifest does not list.";
            }
            string? problem = Visit(target, byName, state, order, path);
            if (problem is not null)
            {
                return problem;
            }
        }
        path.RemoveAt(path.Count - 1);
        state[bundle] = true;
        order.Add(bundle);
        return null;
    }

    string[] Collect(int bundle)
    {
        var seen = new SortedSet<int>();
        var stack = new Stack<int>(_direct[bundle]);
        while (stack.Count > 0)
        {
            int next = stack.Pop();
            if (seen.Add(next))
            {
                foreach (int dependency in _direct[next])
                {
                    stack.Push(dependency);
                }
            }
        }
        return seen.Select(i => _order[i]).ToArray();
    }
}
