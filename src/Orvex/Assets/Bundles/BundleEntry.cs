namespace Orvex;

/// <summary>One row of a bundle's asset table: the asset's name and type and where its bytes lie in the file.</summary>
internal sealed record BundleEntry(string Name, string TypeName, int Offset, int Length, ulong Hash)
{
    public EntryKind Kind => TypeName switch
    {
        AssetTypes.TemplateTypeName => EntryKind.Template,
        AssetTypes.SceneTypeName => EntryKind.Scene,
        _ => EntryKind.Object,
    };
}

/// <summary>What an entry of a bundle holds.</summary>
internal enum EntryKind
{
    /// <summary>An asset object with the objects it embeds.</summary>
    Object,

    /// <summary>A template: a tree of scene objects.</summary>
    Template,

    /// <summary>A scene of a streamed-scene bundle.</summary>
    Scene,
}
