namespace Zorbit.Pack;

/// <summary>One asset of the product on its way through a pack: what its bundle is made from, whether it must be built, and the result.</summary>
internal sealed class AssetPlan(SourceFile source, string sourceHash, string bundleName)
{
    public SourceFile Source { get; } = source;

    public string SourceHash { get; } = sourceHash;

    /// <summary>The lower-cased asset path plus the bundle suffix: the bundle's name, file name and manifest key.</summary>
    public string BundleName { get; } = bundleName;

    /// <summary>Files besides the source: "product:PATH" or "npm:PACKAGE/FILE".</summary>
    public List<string> Inputs { get; set; } = new();

    /// <summary>The other assets the source refers to (paths normalised and checked).</summary>
    public List<SourceReference> References { get; set; } = new();

    /// <summary>The hash of everything the bundle is made from; equal keys give equal bundles.</summary>
    public string Key { get; set; } = "";

    /// <summary>The bundles the built bundle depends on.</summary>
    public List<string> Dependencies { get; set; } = new();

    /// <summary>The bundle's bytes when built (or read back) during this pack.</summary>
    public byte[]? Bytes { get; set; }

    /// <summary>The output record of the bundle kept from the last pack, when it is up to date.</summary>
    public OutputRecord? Kept { get; set; }

    public bool Built { get; set; }

    public bool Failed { get; set; }

    public IEnumerable<AssetPlan> BundleTargets(IReadOnlyDictionary<string, AssetPlan> plans) =>
        References.Where(static r => r.Kind == SourceReferenceKind.Bundle).Select(r => plans[r.Path]).Distinct();

    public AssetRecord ToRecord() => new()
    {
        Path = Source.Path,
        Kind = Source.Kind.ToString(),
        Source = SourceHash,
        Key = Key,
        Bundle = BundleName,
        Inputs = Inputs.ToList(),
        References = References.Select(static r => new ReferenceRecord { Path = r.Path, Line = r.Line, Column = r.Column, Bundle = r.Kind == SourceReferenceKind.Bundle }).ToList(),
        Dependencies = Dependencies.ToList(),
    };
}
