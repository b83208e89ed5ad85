namespace Zorbit.Pack;

/// <summary>One file of the product folder.</summary>
/// <param name="Path">The path relative to the product folder, with "/" between folders, as spelled on disk.</param>
/// <param name="FullPath">The file on this machine.</param>
/// <param name="Kind">What it is.</param>
internal sealed record SourceFile(string Path, string FullPath, SourceKind Kind)
{
    /// <summary>The lower-cased file name: the name of the asset inside its bundle.</summary>
    public string AssetName => System.IO.Path.GetFileName(Path).ToLowerInvariant();

    /// <summary>The file name without its last extension.</summary>
    public string BaseName => System.IO.Path.GetFileNameWithoutExtension(Path);
}
