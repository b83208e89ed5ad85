using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zorbit.Pack;

/// <summary>
/// What the last pack into an output built from what: per asset its source hash, inputs, references,
/// build key and bundle dependencies, and per output file its length and hash. Kept as a small JSON file
/// in the output so that the next pack rebuilds only what changed. It holds no times and no machine paths,
/// so it is part of the deterministic output.
/// </summary>
internal sealed class PackState
{
    public const int CurrentVersion = 1;

    static readonly JsonSerializerOptions s_json = new()
    {
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
    };

    public int Version { get; set; } = CurrentVersion;

    public string Fingerprint { get; set; } = "";

    public List<AssetRecord> Assets { get; set; } = new();

    public List<OutputRecord> Files { get; set; } = new();

    /// <summary>
    /// The state at <paramref name="path"/>, or an empty one when there is none, it is unreadable, it was
    /// made by another packer or with other settings, or it names an output file that is not a plain path
    /// starting with <paramref name="outputPrefix"/> (files it names may be removed, so it must not reach elsewhere).
    /// </summary>
    public static PackState Load(string path, string fingerprint, string outputPrefix)
    {
        try
        {
            if (File.Exists(path))
            {
                PackState? state = JsonSerializer.Deserialize<PackState>(File.ReadAllBytes(path), s_json);
                if (state is { Version: CurrentVersion } && state.Fingerprint == fingerprint && state.Assets is not null && state.Files is not null
                    && state.Assets.All(static a => a is { Inputs: not null, References: not null, Dependencies: not null })
                    && state.Files.All(f => f?.Path is { } p && ProductPaths.Normalize(p, out _) == p && p.StartsWith(outputPrefix, StringComparison.Ordinal)))
                {
                    return state;
                }
            }
        }
        catch (JsonException)
        {
        }
        return new PackState { Fingerprint = fingerprint };
    }

    /// <summary>The JSON form, with assets and files in ordinal path order.</summary>
    public byte[] ToBytes()
    {
        Assets.Sort(static (a, b) => string.CompareOrdinal(a.Path, b.Path));
        Files.Sort(static (a, b) => string.CompareOrdinal(a.Path, b.Path));
        return JsonSerializer.SerializeToUtf8Bytes(this, s_json);
    }
}

/// <summary>One asset of a pack.</summary>
internal sealed class AssetRecord
{
    public string Path { get; set; } = "";

    public string Kind { get; set; } = "";

    public string Source { get; set; } = "";

    public string Key { get; set; } = "";

    public string Bundle { get; set; } = "";

    /// <summary>Files besides the source that the bundle is made from: "product:PATH" or "npm:PACKAGE/FILE".</summary>
    public List<string> Inputs { get; set; } = new();

    public List<ReferenceRecord> References { get; set; } = new();

    /// <summary>The bundles its bundle depends on, as the writer found them.</summary>
    public List<string> Dependencies { get; set; } = new();
}

/// <summary>A reference of an asset's source to another asset, with where it is written.</summary>
internal sealed class ReferenceRecord
{
    public string Path { get; set; } = "";

    public int Line { get; set; }

    public int Column { get; set; }

    public bool Bundle { get; set; }
}

/// <summary>One output file: its path in the in-app root, its length and hash.</summary>
internal sealed class OutputRecord
{
    public string Path { get; set; } = "";

    public long Length { get; set; }

    public string Hash { get; set; } = "";
}
