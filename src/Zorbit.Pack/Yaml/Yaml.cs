using System.Globalization;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Zorbit.Pack;

/// <summary>Reading hand-written YAML with every fault placed at its file, line and column.</summary>
internal static class Yaml
{
    /// <summary>Parses the first document of <paramref name="text"/>; null for an empty file.</summary>
    public static YamlNode? Load(string file, string text)
    {
        var stream = new YamlStream();
        var parser = new BoundedParser(file, new Parser(new StringReader(text)));
        try
        {
            stream.Load(parser);
        }
        catch (YamlException ex)
        {
            string message = ex.InnerException is YamlException inner ? inner.Message : ex.Message;
            throw new SourceFault(new PackError(file, (int)ex.Start.Line, (int)ex.Start.Column, $"malformed YAML: {message}"));
        }
        catch (ArgumentException ex)
        {
            // The loader's own word for a stream it cannot take; the place is the event it stopped at.
            Mark at = parser.Current?.Start ?? Mark.Empty;
            throw new SourceFault(new PackError(file, (int)at.Line, (int)at.Column, $"malformed YAML: {ex.Message}"));
        }
        if (stream.Documents.Count > 1)
        {
            throw Fault(file, stream.Documents[1].RootNode, "a second YAML document; a source holds one");
        }
        return stream.Documents.Count == 0 ? null : stream.Documents[0].RootNode;
    }

    /// <summary>Parses <paramref name="text"/> as a mapping; an empty file gives an empty mapping.</summary>
    public static YamlMappingNode LoadMapping(string file, string text, string what)
    {
        YamlNode? root = Load(file, text);
        return root is null ? new YamlMappingNode() : Mapping(file, root, what);
    }

    public static SourceFault Fault(string file, YamlNode node, string message) =>
        new(new PackError(file, (int)node.Start.Line, (int)node.Start.Column, message));

    public static YamlMappingNode Mapping(string file, YamlNode node, string what) =>
        node as YamlMappingNode ?? throw Fault(file, node, $"{what} is a mapping of keys to values, not {Describe(node)}");

    public static YamlSequenceNode Sequence(string file, YamlNode node, string what) =>
        node as YamlSequenceNode ?? throw Fault(file, node, $"{what} is a list ([a, b] or lines starting with '-'), not {Describe(node)}");

    public static string Scalar(string file, YamlNode node, string what) =>
        node is YamlScalarNode { Value: { } value } ? value : throw Fault(file, node, $"{what} is a single value, not {Describe(node)}");

    /// <summary>The value under <paramref name="key"/>, or null when the key is absent.</summary>
    public static YamlNode? Get(YamlMappingNode map, string key) =>
        map.Children.TryGetValue(new YamlScalarNode(key), out YamlNode? value) ? value : null;

    /// <summary>The keys of <paramref name="map"/> as text, with their nodes.</summary>
    public static IEnumerable<(string Key, YamlNode KeyNode, YamlNode Value)> Entries(string file, YamlMappingNode map)
    {
        foreach ((YamlNode key, YamlNode value) in map.Children)
        {
            yield return (Scalar(file, key, "a key"), key, value);
        }
    }

    /// <summary>Refuses keys other than <paramref name="allowed"/>, naming the ones that are.</summary>
    public static void CheckKeys(string file, YamlMappingNode map, string what, params string[] allowed)
    {
        foreach ((string key, YamlNode keyNode, _) in Entries(file, map))
        {
            if (Array.IndexOf(allowed, key) < 0)
            {
                throw Fault(file, keyNode, $"{what} has no key '{key}'; it takes {string.Join(", ", allowed)}");
            }
        }
    }

    public static YamlNode Require(string file, YamlMappingNode map, string key, string what) =>
        Get(map, key) ?? throw Fault(file, map, $"{what} needs the key '{key}'");

    public static bool IsNull(YamlNode node) =>
        node is YamlScalarNode { Style: ScalarStyle.Plain or ScalarStyle.Any, Value: "~" or "null" or "Null" or "NULL" or "" } && TagOf(node) is null;

    /// <summary>The explicit tag of <paramref name="node"/> (such as "!asset"), or null when it has none.</summary>
    public static string? TagOf(YamlNode node) => node.Tag.IsEmpty || node.Tag.IsNonSpecific ? null : node.Tag.Value;

    public static double Number(string file, YamlNode node, string what)
    {
        string text = Scalar(file, node, what);
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) && double.IsFinite(value)
            ? value
            : throw Fault(file, node, $"{what} is a number, not '{text}'");
    }

    public static float Float(string file, YamlNode node, string what) => (float)Number(file, node, what);

    public static int Int(string file, YamlNode node, string what)
    {
        string text = Scalar(file, node, what);
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)
            ? value
            : throw Fault(file, node, $"{what} is a whole number, not '{text}'");
    }

    public static bool Bool(string file, YamlNode node, string what)
    {
        string text = Scalar(file, node, what);
        return text.ToLowerInvariant() switch
        {
            "true" or "yes" or "on" => true,
            "false" or "no" or "off" => false,
            _ => throw Fault(file, node, $"{what} is true or false, not '{text}'"),
        };
    }

    /// <summary>A list of exactly <paramref name="count"/> numbers, such as [0.5, 0.5].</summary>
    public static float[] Floats(string file, YamlNode node, int count, string what)
    {
        YamlSequenceNode list = Sequence(file, node, what);
        if (list.Children.Count != count)
        {
            throw Fault(file, node, $"{what} is a list of {count} numbers, not {list.Children.Count}");
        }
        return list.Children.Select(n => Float(file, n, what)).ToArray();
    }

    public static string Describe(YamlNode node) => node switch
    {
        YamlMappingNode => "a mapping",
        YamlSequenceNode => "a list",
        YamlScalarNode { Value: var v } => $"'{v}'",
        _ => "an alias",
    };
}
