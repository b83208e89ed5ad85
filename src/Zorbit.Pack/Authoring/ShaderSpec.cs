/*
 * Parses a shader's YAML text into its name, render queue and typed properties. Read checks the
 * top-level keys and hands each entry under "properties" to ReadProperty, which settles its kind
 * before interpreting the default, since the kind fixes the default's shape. MaterialSpec.Read
 * later uses these properties to validate and parse a material's values, and shares Four for its
 * vectors.
 */
using System.Numerics;
using Orvex;
using YamlDotNet.RepresentationModel;

namespace Zorbit.Pack;

/// <summary>A shader declaration as written: its name, render queue and properties with their kinds and defaults.</summary>
internal sealed record ShaderSpec(string Name, int Queue, IReadOnlyList<ShaderProperty> Properties)
{
    /// <summary>Reads the shader declaration <paramref name="file"/>.</summary>
    public static ShaderSpec Read(string file, string text)
    {
        YamlMappingNode map = Yaml.LoadMapping(file, text, "a shader");
        Yaml.CheckKeys(file, map, "a shader", "name", "queue", "properties");
        YamlNode nameNode = Yaml.Require(file, map, "name", "a shader");
        string name = Yaml.Scalar(file, nameNode, "name");
        if (name.Length == 0)
        {
            throw Yaml.Fault(file, nameNode, "a shader name is not empty");
        }
        // MaterialSpec keeps the shader's name as plain text, so a declared shader sharing a
        // built-in name could not be told apart by that name.
        if (Shader.Find(name) is { IsBuiltIn: true })
        {
            throw Yaml.Fault(file, nameNode, $"'{name}' is a built-in shader; a declared shader takes a name of its own");
        }
        int queue = Shader.GeometryQueue;
        if (Yaml.Get(map, "queue") is { } queueNode)
        {
            string value = Yaml.Scalar(file, queueNode, "queue");
            // The two names match case-sensitively; other text goes to Yaml.Int, whose description
            // lists the accepted forms. The range check below is inclusive, so 0 and 5000 both
            // pass.
            queue = value switch
            {
                "Geometry" => Shader.GeometryQueue,
                "Transparent" => Shader.TransparentQueue,
                _ => Yaml.Int(file, queueNode, "queue (a number from 0 to 5000, Geometry or Transparent)"),
            };
            if (queue is < 0 or > 5000)
            {
                throw Yaml.Fault(file, queueNode, $"queue runs from 0 to 5000, not {queue}");
            }
        }
        var properties = new List<ShaderProperty>();
        if (Yaml.Get(map, "properties") is { } propertiesNode && !Yaml.IsNull(propertiesNode))
        {
            foreach ((string key, YamlNode keyNode, YamlNode value) in Yaml.Entries(file, Yaml.Mapping(file, propertiesNode, "properties")))
            {
                properties.Add(ReadProperty(file, key, keyNode, value));
            }
        }
        return new ShaderSpec(name, queue, properties);
    }

    static ShaderProperty ReadProperty(string file, string name, YamlNode keyNode, YamlNode value)
    {
        // A property is written either as a bare kind, such as "Float", or as a mapping with
        // "type" and an optional "default".
        YamlNode typeNode = value;
        YamlNode? defaultNode = null;
        if (value is YamlMappingNode map)
        {
            Yaml.CheckKeys(file, map, $"the property '{name}'", "type", "default");
            typeNode = Yaml.Require(file, map, "type", $"the property '{name}'");
            defaultNode = Yaml.Get(map, "default");
        }
        string typeName = Yaml.Scalar(file, typeNode, $"the kind of '{name}'");
        // Enum.TryParse also accepts numeric text. IsDefined stops numbers that match no member,
        // and int.TryParse stops those that do, so a kind has to be written by name.
        if (!Enum.TryParse(typeName, ignoreCase: false, out ShaderPropertyType type) || !Enum.IsDefined(type) || int.TryParse(typeName, out _))
        {
            throw Yaml.Fault(file, typeNode, $"'{typeName}' is not a property kind; kinds are {string.Join(", ", Enum.GetNames<ShaderPropertyType>())}");
        }
        // Without a default a Color starts as (1, 1, 1, 1), opaque white, and other kinds as
        // zeros.
        Vector4 fallback = type == ShaderPropertyType.Color ? Vector4.One : Vector4.Zero;
        // A single number goes into X, so a Float default of 0.5 becomes (0.5, 0, 0, 0). Color and
        // Vector take four numbers, and a texture may not carry a default.
        Vector4 defaultValue = defaultNode is null ? fallback : type switch
        {
            ShaderPropertyType.Float or ShaderPropertyType.Range => new Vector4(Yaml.Float(file, defaultNode, $"the default of '{name}'"), 0, 0, 0),
            ShaderPropertyType.Texture => throw Yaml.Fault(file, defaultNode, $"the texture property '{name}' has no default value"),
            _ => Four(file, defaultNode, $"the default of '{name}'"),
        };
        if (name.Length == 0)
        {
            throw Yaml.Fault(file, keyNode, "a property name is not empty");
        }
        return new ShaderProperty(name, type, defaultValue);
    }

    /// <summary>
    /// Components are taken in the order X, Y, Z, W, and the indexing relies on Yaml.Floats
    /// returning the four values asked for.
    /// </summary>
    internal static Vector4 Four(string file, YamlNode node, string what)
    {
        float[] v = Yaml.Floats(file, node, 4, what);
        return new Vector4(v[0], v[1], v[2], v[3]);
    }
}
