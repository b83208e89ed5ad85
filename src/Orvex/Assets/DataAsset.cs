namespace Orvex;

/// <summary>
/// Base of game-defined data assets: a class of plain serialised fields (public, or marked
/// <see cref="SerializeFieldAttribute"/>) stored in asset bundles and loaded by its namespace-qualified
/// class name. Register the class's assembly with the engine's <see cref="TypeRegistry"/> so that
/// bundles can create it; it needs a constructor without parameters.
/// </summary>
public abstract class DataAsset : EngineObject
{
    /// <summary>Creates the asset.</summary>
    protected DataAsset()
    {
    }
}
