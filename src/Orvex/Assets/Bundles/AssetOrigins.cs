using System.Runtime.CompilerServices;

namespace Orvex;

/// <summary>
/// Remembers which bundle entry each loaded object came from, so that a bundle written from loaded
/// objects refers to those assets where they already are instead of copying them.
/// </summary>
internal static class AssetOrigins
{
    static readonly ConditionalWeakTable<EngineObject, ExternalAsset> s_origins = new();

    public static void Record(EngineObject obj, ExternalAsset origin) => s_origins.AddOrUpdate(obj, origin);

    public static ExternalAsset? Find(EngineObject obj) => s_origins.TryGetValue(obj, out ExternalAsset? origin) ? origin : null;
}
