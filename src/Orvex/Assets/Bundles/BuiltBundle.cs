namespace Orvex;

/// <summary>A bundle written by <see cref="AssetBundleWriter"/>: its name, its bytes and the bundles its assets refer to.</summary>
/// <param name="Name">The bundle's name, by which other bundles refer to its assets.</param>
/// <param name="Bytes">The bundle file.</param>
/// <param name="Dependencies">The names of the other bundles its assets refer to, in name order (ordinal).</param>
public sealed record BuiltBundle(string Name, byte[] Bytes, IReadOnlyList<string> Dependencies);
