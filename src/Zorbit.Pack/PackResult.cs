namespace Zorbit.Pack;

/// <summary>What a pack produced and how much of it had to be built.</summary>
public sealed record PackResult
{
    /// <summary>The device profile packed for.</summary>
    public required PackPlatform Platform { get; init; }

    /// <summary>The in-app root: the app package file for Android, otherwise the folder that holds the streaming-assets tree.</summary>
    public required string InAppPath { get; init; }

    /// <summary>True when <see cref="InAppPath"/> is an app package (a zip whose streaming-assets tree lies under "assets/").</summary>
    public bool IsPackage => Platform == PackPlatform.Android;

    /// <summary>The folder of the bundles relative to the in-app root, such as "Bundles/Android/".</summary>
    public required string BundlesFolder { get; init; }

    /// <summary>
    /// Where the resources bundle lies: a file path for folder profiles, the entry name inside the package
    /// for Android ("assets/bin/resources.bytes"). Null when the product has no resources.
    /// </summary>
    public string? Resources { get; init; }

    /// <summary>Asset paths (relative to the product folder) whose bundles were built by this pack.</summary>
    public required IReadOnlyList<string> Built { get; init; }

    /// <summary>Asset paths whose bundles were up to date and kept.</summary>
    public required IReadOnlyList<string> Reused { get; init; }

    /// <summary>Output files (relative to the in-app root) written or replaced by this pack.</summary>
    public required IReadOnlyList<string> Written { get; init; }

    /// <summary>Output files of an earlier pack that this pack removed because their sources are gone.</summary>
    public required IReadOnlyList<string> Removed { get; init; }

    /// <summary>True when the pack changed nothing on disk.</summary>
    public bool UpToDate => Written.Count == 0 && Removed.Count == 0;
}
