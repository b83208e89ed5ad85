namespace Zorbit.Pack;

/// <summary>
/// Packs a product folder into the in-app folder of a device profile: one asset bundle per asset file,
/// the manifest bundle, the Lua scripts and the resources bundle with "AppConfigs".
/// </summary>
/// <remarks>
/// Packing is incremental: a small state file in the output remembers what every bundle was made from,
/// and only assets whose sources, inputs or referenced assets changed are built again; files whose bytes
/// did not change are not written. The same sources give byte-identical output. Faults in the sources
/// stop the pack with a <see cref="PackException"/> that names each file and line, and leave the output
/// as it was. Pack before the game's engine starts, or on its thread: templates are built as scene objects.
/// </remarks>
public static class ProductPacker
{
    /// <summary>
    /// Brings the output of <paramref name="options"/> up to date with its product folder. Cheap when
    /// nothing changed, so a player can call it on every start.
    /// </summary>
    /// <exception cref="PackException">The sources have faults; the output is unchanged.</exception>
    /// <exception cref="ArgumentException">The options name no usable output folder.</exception>
    /// <exception cref="DirectoryNotFoundException">The product folder does not exist.</exception>
    public static PackResult Pack(PackOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentException.ThrowIfNullOrWhiteSpace(options.ProductFolder);
        return new PackRun(options).Run();
    }
}
