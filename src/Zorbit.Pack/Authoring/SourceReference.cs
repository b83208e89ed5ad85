namespace Zorbit.Pack;

/// <summary>How a source depends on another asset.</summary>
internal enum SourceReferenceKind
{
    /// <summary>Its bundle refers to the other bundle's assets: a dependency in the manifest.</summary>
    Bundle,

    /// <summary>It names the other asset's path for the game to load on its own (a material's texture): it must exist.</summary>
    Path,
}

/// <summary>A reference from a source to another asset, by path, with where it is written.</summary>
internal sealed record SourceReference(string Path, int Line, int Column, SourceReferenceKind Kind);
