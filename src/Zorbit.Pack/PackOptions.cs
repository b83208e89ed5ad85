using System.Reflection;

namespace Zorbit.Pack;

/// <summary>What to pack, for which device profile, and where to.</summary>
public sealed record PackOptions
{
    /// <summary>The class name under which the shell registers its material record, unless <see cref="MaterialRecordClass"/> says otherwise.</summary>
    public const string DefaultMaterialRecordClass = "Zorbit.ZSerializeMaterial";

    /// <summary>The product folder: hand-written sources, scripts and the "AppConfigs" text.</summary>
    public required string ProductFolder { get; init; }

    /// <summary>The device profile.</summary>
    public required PackPlatform Platform { get; init; }

    /// <summary>
    /// The output folder. For <see cref="PackPlatform.Android"/> it receives the app package and for the
    /// desktop players it is the streaming-assets folder; it may not lie inside the product folder. The editor
    /// profile always packs into the product folder and takes no output folder (or the product folder itself).
    /// </summary>
    public string? OutputFolder { get; init; }

    /// <summary>
    /// Turns the bytes of each Lua script into the bytes shipped. Null (the usual) does what the product's
    /// "AppConfigs" says: with <c>IsEncryptLua = 1</c> in section "ZorbitSuite.Lua" the shell's scrambler
    /// (<see cref="TextEncrypt.Encrypt"/>), otherwise the scripts as written. It must give the same
    /// output for the same input.
    /// </summary>
    public Func<byte[], byte[]>? ScriptTransform { get; init; }

    /// <summary>
    /// The game's own assemblies whose component and data-asset classes templates, scenes and material records
    /// may name. The engine's and the shell's assemblies are always there.
    /// </summary>
    public IReadOnlyList<Assembly> Assemblies { get; init; } = [];

    /// <summary>The registered data-asset class that material records (*.mat) are written as.</summary>
    public string MaterialRecordClass { get; init; } = DefaultMaterialRecordClass;

    /// <summary>Store large pixel, sound and font data deflated inside bundles (smaller files, slower packing).</summary>
    public bool CompressBundles { get; init; } = true;
}
