/*
 * Reads a sprite atlas from YAML into a checked AtlasSpec. Read takes the padding and size limit,
 * then has ReadSprite turn each list entry into an AtlasSprite whose image has been looked up in
 * the product's sources. A broken rule throws a fault tied to the offending node, so a spec that
 * Read returns has at least one sprite, distinct sprite names, and padding, size and scales within
 * their ranges.
 */
using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace Zorbit.Pack;

/// <summary>
/// A sprite atlas as written: the images it packs (each with a name, a raster scale for SVG, nine-slice
/// borders and a pivot), the padding between them and the largest texture side.
/// </summary>
internal sealed class AtlasSpec
{
    /// <summary>
    /// Read sets this and MaxSize from its own locals, which repeat the defaults 2 and 4096; a
    /// default changed only here would not reach atlases read from a file.
    /// </summary>
    public int Padding { get; private init; } = 2;

    public int MaxSize { get; private init; } = 4096;

    public required IReadOnlyList<AtlasSprite> Sprites { get; init; }

    /// <summary>Reads the atlas <paramref name="file"/>; image paths are checked against <paramref name="sources"/>.</summary>
    public static AtlasSpec Read(string file, string text, ProductSources sources)
    {
        YamlMappingNode map = Yaml.LoadMapping(file, text, "a sprite atlas");
        Yaml.CheckKeys(file, map, "a sprite atlas", "padding", "maxSize", "sprites");
        int padding = 2, maxSize = 4096;
        if (Yaml.Get(map, "padding") is { } paddingNode)
        {
            padding = Yaml.Int(file, paddingNode, "padding");
            if (padding is < 0 or > 64)
            {
                throw Yaml.Fault(file, paddingNode, $"padding is 0 to 64 pixels, not {padding}");
            }
        }
        if (Yaml.Get(map, "maxSize") is { } sizeNode)
        {
            maxSize = Yaml.Int(file, sizeNode, "maxSize");
            if (maxSize < 1 || maxSize > Orvex.Texture2D.MaxSize)
            {
                throw Yaml.Fault(file, sizeNode, $"maxSize is 1 to {Orvex.Texture2D.MaxSize} pixels, not {maxSize}");
            }
        }
        YamlNode spritesNode = Yaml.Require(file, map, "sprites", "a sprite atlas");
        var sprites = new List<AtlasSprite>();
        // Maps each sprite name to the line of its entry, for the duplicate message; the
        // comparison is ordinal, so "Ok" and "ok" are two names.
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (YamlNode entry in Yaml.Sequence(file, spritesNode, "sprites").Children)
        {
            AtlasSprite sprite = ReadSprite(file, entry, sources);
            // Names left out come from the image, so listing one image twice, say at two scales,
            // fails here unless one entry sets its own name.
            if (names.TryGetValue(sprite.Name, out int line))
            {
                throw Yaml.Fault(file, entry, $"a second sprite named '{sprite.Name}' (the first is on line {line}); give one a name");
            }
            names[sprite.Name] = sprite.Line;
            sprites.Add(sprite);
        }
        if (sprites.Count == 0)
        {
            throw Yaml.Fault(file, spritesNode, "an atlas needs at least one sprite");
        }
        return new AtlasSpec { Padding = padding, MaxSize = maxSize, Sprites = sprites };
    }

    /// <summary>
    /// An entry is either a bare image path, which keeps all the defaults below, or a mapping with
    /// an image key and optional settings.
    /// </summary>
    static AtlasSprite ReadSprite(string file, YamlNode entry, ProductSources sources)
    {
        YamlMappingNode? map = entry as YamlMappingNode;
        YamlNode imageNode = map is null ? entry : Yaml.Require(file, map, "image", "a sprite");
        if (map is not null)
        {
            Yaml.CheckKeys(file, map, "a sprite", "image", "name", "scale", "border", "pivot");
        }
        string written = Yaml.Scalar(file, imageNode, "image");
        string? path = ProductPaths.Normalize(written, out string? problem);
        // Find runs only on a path that normalized, so problem holds the message of whichever step
        // failed when the fault below quotes it.
        SourceFile? image = path is null ? null : sources.Find(path, out problem);
        if (image is null)
        {
            throw Yaml.Fault(file, imageNode, $"image: {problem}");
        }
        if (image.Kind != SourceKind.Image)
        {
            throw Yaml.Fault(file, imageNode, $"'{image.Path}' is not a PNG or SVG image");
        }
        string name = image.BaseName;
        float scale = 1f;
        Vector4 border = default;
        Vector2 pivot = new(0.5f, 0.5f);
        if (map is not null)
        {
            if (Yaml.Get(map, "name") is { } nameNode)
            {
                name = Yaml.Scalar(file, nameNode, "name");
                if (name.Length == 0)
                {
                    throw Yaml.Fault(file, nameNode, "a sprite name is not empty");
                }
            }
            if (Yaml.Get(map, "scale") is { } scaleNode)
            {
                scale = Yaml.Float(file, scaleNode, "scale");
                // Written as a negated range so that NaN, for which every comparison is false, is
                // rejected too.
                if (!(scale > 0 && scale <= 16))
                {
                    throw Yaml.Fault(file, scaleNode, $"scale is more than 0 and at most 16, not {scale}");
                }
                // A PNG may still state a scale of 1, since that changes nothing; 2 on a PNG is a
                // fault, while 2 on an SVG is accepted.
                if (!image.Path.EndsWith(".svg", StringComparison.OrdinalIgnoreCase) && scale != 1f)
                {
                    throw Yaml.Fault(file, scaleNode, $"'{image.Path}' is a PNG, which is packed at its own size; only SVG drawings take a scale");
                }
            }
            if (Yaml.Get(map, "border") is { } borderNode)
            {
                float[] b = Yaml.Floats(file, borderNode, 4, "border (left, bottom, right, top)");
                // The vector keeps the written order: X left, Y bottom, Z right, W top.
                border = new Vector4(b[0], b[1], b[2], b[3]);
            }
            if (Yaml.Get(map, "pivot") is { } pivotNode)
            {
                float[] p = Yaml.Floats(file, pivotNode, 2, "pivot");
                pivot = new Vector2(p[0], p[1]);
            }
        }
        // The position is that of the whole entry, not of its image node, and Read quotes this
        // line when a later sprite repeats the name.
        return new AtlasSprite(image, name, scale, border, pivot, (int)entry.Start.Line, (int)entry.Start.Column);
    }
}

/// <summary>One sprite of an atlas as written.</summary>
internal sealed record AtlasSprite(SourceFile Image, string Name, float Scale, Vector4 Border, Vector2 Pivot, int Line, int Column);
