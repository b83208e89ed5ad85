using YamlDotNet.RepresentationModel;

namespace Zorbit.Pack;

/// <summary>
/// The two reference forms of the authoring formats: <c>!asset PATH[#PART]</c> names an asset of the product
/// by its path (and a sprite of an atlas by its name), <c>!node PATH[#CLASS]</c> a scene object of the same
/// file by the names of its ancestors (and a component of it by class).
/// </summary>
internal static class References
{
    public const string AssetTag = "!asset";
    public const string NodeTag = "!node";

    /// <summary>Splits "path#part" into its two halves; the part is null when there is no '#'.</summary>
    public static (string Path, string? Part) Split(string value)
    {
        int hash = value.IndexOf('#');
        return hash < 0 ? (value.Trim(), null) : (value[..hash].Trim(), value[(hash + 1)..].Trim());
    }

    public static bool IsAsset(YamlNode node) => Yaml.TagOf(node) == AssetTag;

    public static bool IsNode(YamlNode node) => Yaml.TagOf(node) == NodeTag;

    /// <summary>Every <c>!asset</c> reference below <paramref name="root"/>, in document order.</summary>
    public static List<SourceReference> CollectAssets(string file, YamlNode root)
    {
        var found = new List<SourceReference>();
        Collect(file, root, found);
        return found;
    }

    static void Collect(string file, YamlNode node, List<SourceReference> found)
    {
        switch (node)
        {
            case YamlScalarNode scalar when IsAsset(scalar):
                (string path, _) = Split(scalar.Value ?? "");
                found.Add(new SourceReference(path, (int)scalar.Start.Line, (int)scalar.Start.Column, SourceReferenceKind.Bundle));
                break;
            case YamlMappingNode map:
                foreach ((YamlNode key, YamlNode value) in map.Children)
                {
                    Collect(file, key, found);
                    Collect(file, value, found);
                }
                break;
            case YamlSequenceNode list:
                foreach (YamlNode item in list.Children)
                {
                    Collect(file, item, found);
                }
                break;
            default:
                if (IsAsset(node))
                {
                    throw Yaml.Fault(file, node, $"{AssetTag} takes a path, such as {AssetTag} UI/Common.atlas#panel");
                }
                break;
        }
    }
}
