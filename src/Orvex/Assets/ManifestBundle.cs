namespace Orvex;

/// <summary>One bundle of a manifest with its direct dependencies, as stored.</summary>
[Serializable]
internal sealed class ManifestBundle
{
    public string Name = "";
    public string[] Dependencies = [];
}
