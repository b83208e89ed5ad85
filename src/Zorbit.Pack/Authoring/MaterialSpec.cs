/*
 * Turns a YAML material into the name, shader and text-valued properties of a material record, and
 * reports what it cannot accept as a fault at the YAML node concerned. Read settles the shader
 * first, because the shader's declared properties decide which keys are allowed and how each value
 * is parsed. It then hands each entry to ReadProp, which returns the stored text and, for a
 * texture, also adds to the list of references that Read passes on with the result. Sources are
 * looked up but no image is opened here.
 */
using System.Globalization;
using System.Numerics;
using Orvex;
using YamlDotNet.RepresentationModel;

namespace Zorbit.Pack;

/// <summary>
/// A material record as written: the material's name, its shader (a declaration of the product, whose
/// bundle the game loads, or a built-in shader by name) and property values, checked against the shader's properties and turned into
/// the record's text forms.
/// </summary>
internal sealed record MaterialSpec(string MaterialName, string ShaderName, SourceFile? ShaderSource, IReadOnlyList<MaterialProp> Props, IReadOnlyList<SourceReference> Textures)
{
    /// <summary>The record's property kinds, by their stored numbers.</summary>
    public enum PropType
    {
        /// <summary>
        /// These numbers are the stored form, so renumbering changes what a record means. ReadProp
        /// picks the kind case by case and never casts from ShaderPropertyType, so the two enums
        /// need not agree in number.
        /// </summary>
        Texture = 0,
        Color = 1,
        Range = 2,
        Vector = 3,
    }

    /// <summary>Reads the material record <paramref name="source"/>; <paramref name="readShader"/> reads a shader declaration of the product.</summary>
    public static MaterialSpec Read(SourceFile source, string text, ProductSources sources, Func<SourceFile, ShaderSpec> readShader)
    {
        string file = source.Path;
        YamlMappingNode map = Yaml.LoadMapping(file, text, "a material");
        Yaml.CheckKeys(file, map, "a material", "name", "shader", "properties");
        string name = Yaml.Get(map, "name") is { } nameNode ? Yaml.Scalar(file, nameNode, "name") : source.BaseName;

        YamlNode shaderNode = Yaml.Require(file, map, "shader", "a material");
        string shaderText = Yaml.Scalar(file, shaderNode, "shader");
        string shaderName;
        // Stays null for a built-in shader, which is how a user of the result tells it from a
        // shader declared in the product.
        SourceFile? shaderSource = null;
        IReadOnlyList<ShaderProperty> declared;
        // Built-in names are tried before paths, so a built-in shader wins over a source written
        // the same way. A shader that is found but is not built in still goes through the path
        // lookup below.
        if (Shader.Find(shaderText) is { IsBuiltIn: true } builtIn)
        {
            (shaderName, declared) = (builtIn.Name, builtIn.Properties);
        }
        else
        {
            string? path = ProductPaths.Normalize(shaderText, out string? problem);
            // A null path keeps the problem Normalize gave; otherwise Find sets it anew. The
            // message below falls back to its own wording when there is no problem text, as for a
            // source of another kind.
            shaderSource = path is null ? null : sources.Find(path, out problem);
            if (shaderSource is null || shaderSource.Kind != SourceKind.Shader)
            {
                throw Yaml.Fault(file, shaderNode, $"shader is a shader declaration of the product (*.shader) or a built-in shader (UI/Default, Sprites/Default, Diffuse): {problem ?? $"'{shaderText}' is not a *.shader file"}");
            }
            ShaderSpec shader;
            try
            {
                shader = readShader(shaderSource);
            }
            catch (SourceFault fault)
            {
                // Raised again at the material's shader line, so the fault names the file being
                // read and still carries the shader's own error.
                throw Yaml.Fault(file, shaderNode, $"the shader '{shaderSource.Path}' cannot be read: {fault.Error}");
            }
            (shaderName, declared) = (shader.Name, shader.Properties);
        }

        var props = new List<MaterialProp>();
        var textures = new List<SourceReference>();
        // A missing key and a key with nothing after it both give a material without properties.
        if (Yaml.Get(map, "properties") is { } propertiesNode && !Yaml.IsNull(propertiesNode))
        {
            foreach ((string key, YamlNode keyNode, YamlNode value) in Yaml.Entries(file, Yaml.Mapping(file, propertiesNode, "properties")))
            {
                // The cast to a nullable makes a missing name come back as null; without it
                // FirstOrDefault would return a default struct that looks like a match.
                ShaderProperty? property = declared.Cast<ShaderProperty?>().FirstOrDefault(p => p!.Value.Name == key);
                if (property is null)
                {
                    string known = declared.Count == 0 ? "none" : string.Join(", ", declared.Select(static p => p.Name));
                    throw Yaml.Fault(file, keyNode, $"the shader '{shaderName}' has no property '{key}'; its properties are {known}");
                }
                props.Add(ReadProp(file, key, property.Value.Type, value, sources, textures));
            }
        }
        return new MaterialSpec(name, shaderName, shaderSource, props, textures);
    }

    static MaterialProp ReadProp(string file, string name, ShaderPropertyType type, YamlNode value, ProductSources sources, List<SourceReference> textures)
    {
        string what = $"the {type} property '{name}'";
        switch (type)
        {
            case ShaderPropertyType.Texture:
                {
                    // A texture is either a plain path or a mapping with texture, tiling and
                    // offset. For the plain form the value itself is the path node, and tiling and
                    // offset keep their neutral values.
                    YamlNode pathNode = value;
                    Vector2 tiling = Vector2.One, offset = Vector2.Zero;
                    if (value is YamlMappingNode map)
                    {
                        Yaml.CheckKeys(file, map, what, "texture", "tiling", "offset");
                        pathNode = Yaml.Require(file, map, "texture", what);
                        if (Yaml.Get(map, "tiling") is { } tilingNode)
                        {
                            float[] t = Yaml.Floats(file, tilingNode, 2, "tiling");
                            tiling = new Vector2(t[0], t[1]);
                        }
                        if (Yaml.Get(map, "offset") is { } offsetNode)
                        {
                            float[] o = Yaml.Floats(file, offsetNode, 2, "offset");
                            offset = new Vector2(o[0], o[1]);
                        }
                    }
                    string written = Yaml.Scalar(file, pathNode, $"the texture of '{name}'");
                    string? path = ProductPaths.Normalize(written, out string? problem);
                    SourceFile? image = path is null ? null : sources.Find(path, out problem);
                    if (image is null || image.Kind != SourceKind.Image)
                    {
                        throw Yaml.Fault(file, pathNode, $"the texture of '{name}': {problem ?? $"'{written}' is not a PNG or SVG image"}");
                    }
                    // The position is that of the path, not of the whole mapping, so a later fault
                    // can point at it. Kind Path records that the image must exist without making
                    // its bundle a dependency.
                    textures.Add(new SourceReference(image.Path, (int)pathNode.Start.Line, (int)pathNode.Start.Column, SourceReferenceKind.Path));
                    // Neutral tiling and offset, even when written out, store the path alone.
                    // Otherwise all four numbers follow: UI/wood.png with tiling 2, 1 and no
                    // offset gives "UI/wood.png|2|1|0|0".
                    string text = tiling == Vector2.One && offset == Vector2.Zero
                        ? image.Path
                        : string.Join('|', image.Path, Number(tiling.X), Number(tiling.Y), Number(offset.X), Number(offset.Y));
                    return new MaterialProp(PropType.Texture, name, text);
                }
            case ShaderPropertyType.Color:
                {
                    // FieldReader needs a resolver, but a colour has nothing to resolve, so
                    // NoAssets turns any attempt into a fault.
                    var color = (Color)new FieldReader(file, NoAssets.Instance, null).Read(value, typeof(Color), what)!;
                    return new MaterialProp(PropType.Color, name, $"RGBA({Number(color.R)}, {Number(color.G)}, {Number(color.B)}, {Number(color.A)})");
                }
            case ShaderPropertyType.Vector:
                {
                    Vector4 v = ShaderSpec.Four(file, value, what);
                    return new MaterialProp(PropType.Vector, name, $"({Number(v.X)}, {Number(v.Y)}, {Number(v.Z)}, {Number(v.W)})");
                }
            default:
                // Takes each remaining shader property type as a single number, stored as Range:
                // 0.50 becomes "0.5".
                return new MaterialProp(PropType.Range, name, Number(Yaml.Float(file, value, what)));
        }
    }

    /// <summary>Numbers in the record: invariant culture, "." as decimal separator, shortest exact form.</summary>
    static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>A resolver for values that hold no references.</summary>
    sealed class NoAssets : IAssetResolver
    {
        /// <summary>
        /// Holds no state, so one instance serves all reads.
        /// </summary>
        public static readonly NoAssets Instance = new();

        public EngineObject Resolve(string file, YamlNode at, string path, string? part, Type wanted) =>
            throw Yaml.Fault(file, at, "this value holds no references");
    }
}

/// <summary>One property of a material record in its stored form.</summary>
internal sealed record MaterialProp(MaterialSpec.PropType Type, string Name, string Value);
