/*
 * Turns one asset source into the bytes of its bundle. Build opens a writer, Fill reads the source
 * by its kind and adds the engine objects, and Build then serialises them and destroys the ones
 * that were collected along the way. Prepare may run first to decode images in parallel; it fills
 * the image cache that Image serves to later builds. PackRun calls Build from several threads for
 * kinds other than templates and scenes, so the state shared between builds is a concurrent
 * dictionary, while templates and scenes, which resolve references through the asset resolver, are
 * built one after another.
 */
using System.Collections.Concurrent;
using Orvex;
using SkiaSharp;
using YamlDotNet.RepresentationModel;

namespace Zorbit.Pack;

/// <summary>Builds the bundle of one asset from its source: the readers of every authoring kind meet here.</summary>
internal sealed class BundleBuilder
{
    readonly ProductSources _sources;
    readonly PackOptions _options;
    readonly TypeRegistry _types;
    readonly IAssetResolver _assets;
    readonly Func<SourceFile, ShaderSpec> _shaders;
    /// <summary>
    /// Decoded images by path and scale. The scale belongs to the key because one image can be
    /// needed at 1 for its own bundle and at another scale by an atlas, and those are different
    /// pixels.
    /// </summary>
    readonly ConcurrentDictionary<(string, float), RgbaImage> _images = new();

    public BundleBuilder(ProductSources sources, PackOptions options, TypeRegistry types, IAssetResolver assets, Func<SourceFile, ShaderSpec> shaders)
    {
        _sources = sources;
        _options = options;
        _types = types;
        _assets = assets;
        _shaders = shaders;
    }

    /// <summary>
    /// Decodes the images of <paramref name="sources"/> (images, and the images of atlases) on all cores
    /// ahead of the builds that need them. A fault is left for the build of its asset to report.
    /// </summary>
    public void Prepare(IEnumerable<SourceFile> sources)
    {
        var wanted = new List<(SourceFile, float)>();
        foreach (SourceFile source in sources)
        {
            if (source.Kind == SourceKind.Image)
            {
                wanted.Add((source, 1f));
            }
            else if (source.Kind == SourceKind.Atlas)
            {
                // Reading the atlas tells which images it needs and at what scale. If it is faulty
                // its images are skipped here; Build reads the same source again and raises the
                // fault where it is collected.
                try
                {
                    wanted.AddRange(AtlasSpec.Read(source.Path, Text(source), _sources).Sprites.Select(static s => (s.Image, s.Scale)));
                }
                catch (SourceFault)
                {
                }
            }
        }
        // Repeated pairs are dropped first because GetOrAdd may run its factory twice when two
        // threads miss the same key together, which would decode the image twice.
        Parallel.ForEach(wanted.Distinct(), item =>
        {
            try
            {
                // The result is dropped on purpose: the call is made to fill the cache. A decode
                // that throws stores nothing, so the later build decodes again and meets the same
                // fault.
                Image(item.Item1, item.Item2);
            }
            catch (SourceFault)
            {
            }
        });
    }

    /// <summary>The bundle <paramref name="bundleName"/> of <paramref name="source"/>; faults of the source raise <see cref="SourceFault"/>.</summary>
    public BuiltBundle Build(SourceFile source, string bundleName)
    {
        var writer = new AssetBundleWriter(bundleName) { CompressData = _options.CompressBundles };
        // Objects to destroy once the bundle is written. Fill adds to it as it goes, so it is also
        // right when Fill throws halfway.
        var made = new List<EngineObject>();
        try
        {
            // Stands outside the inner try: an InvalidOperationException from Fill itself, such as
            // the one for a kind without a bundle, is not reported as a fault of the source but
            // ends the pack.
            Fill(writer, source, made);
            try
            {
                return writer.Build();
            }
            catch (InvalidOperationException ex)
            {
                throw new SourceFault(new PackError(source.Path, 0, 0, ex.Message));
            }
        }
        finally
        {
            // Runs after writer.Build has returned its result, because the writer still needs the
            // objects alive while it serialises them.
            foreach (EngineObject obj in made)
            {
                if (obj.IsAlive)
                {
                    EngineObject.DestroyImmediate(obj);
                }
            }
        }
    }

    /// <summary>
    /// Adds the objects of the source to the writer. Tree roots and shaders are put in the made
    /// list for Build to destroy; the other kinds hand their objects to the writer alone.
    /// </summary>
    void Fill(AssetBundleWriter writer, SourceFile source, List<EngineObject> made)
    {
        string file = source.Path;
        string name = source.AssetName;
        switch (source.Kind)
        {
            case SourceKind.Template:
                {
                    YamlMappingNode root = Yaml.LoadMapping(file, Text(source), "a template");
                    var reader = new TreeReader(file, _types, _assets);
                    try
                    {
                        writer.Add(name, reader.ReadTemplate(root, source.BaseName));
                    }
                    finally
                    {
                        // In a finally block so that the roots of a half-read tree are destroyed
                        // too when ReadTemplate throws.
                        made.AddRange(reader.Roots);
                    }
                    break;
                }
            case SourceKind.Scene:
                {
                    YamlMappingNode root = Yaml.LoadMapping(file, Text(source), "a scene");
                    var reader = new TreeReader(file, _types, _assets);
                    SceneDescription scene;
                    try
                    {
                        scene = reader.ReadScene(root, source.BaseName);
                    }
                    finally
                    {
                        made.AddRange(reader.Roots);
                    }
                    if (scene.Roots.Count == 0)
                    {
                        throw new SourceFault(new PackError(file, 0, 0, "a scene needs at least one root object under roots"));
                    }
                    // A scene is registered under its source path, whereas the other kinds use the
                    // asset name.
                    writer.AddScene(file, scene);
                    break;
                }
            case SourceKind.Image:
                {
                    Texture2D texture = Image(source, 1f).ToTexture(name);
                    writer.Add(name, texture);
                    // Texture and sprite share one name, and a loader tells them apart by the type
                    // it asks for, as BundleReferences.Resolve does.
                    writer.Add(name, new Sprite(name, texture));
                    break;
                }
            case SourceKind.Atlas:
                writer.Add(name, BuildAtlas(source, name));
                break;
            case SourceKind.Font:
                {
                    FontSpec font = FontSpec.Read(file, Text(source), _sources.Root);
                    byte[] data = File.ReadAllBytes(font.FullPath);
                    // The family declared in the source wins, then the one the font file names;
                    // with neither, the fault asks for a declaration.
                    string family = font.Family ?? FamilyOf(data) ?? throw new SourceFault(new PackError(file, 0, 0, $"'{font.File}' of '{font.Package}' is not a font file that names its family; give family"));
                    try
                    {
                        writer.Add(name, new Font(name, data, family));
                    }
                    catch (ArgumentException ex)
                    {
                        throw new SourceFault(new PackError(file, 0, 0, ex.Message));
                    }
                    break;
                }
            case SourceKind.Shader:
                {
                    ShaderSpec declared = _shaders(source);
                    var shader = new Shader(declared.Name, declared.Properties, declared.Queue);
                    // Listed before writer.Add so that the shader is destroyed even if adding it
                    // fails.
                    made.Add(shader);
                    writer.Add(name, shader);
                    break;
                }
            case SourceKind.Material:
                try
                {
                    // Field, Set and Missing raise InvalidOperationException when the record class
                    // lacks a needed field; the catch turns that into a fault of this material, so
                    // the rest of the pack goes on.
                    writer.Add(name, BuildMaterial(source, name));
                }
                catch (InvalidOperationException ex)
                {
                    throw new SourceFault(new PackError(file, 0, 0, ex.Message));
                }
                break;
            case SourceKind.Audio:
                writer.Add(name, AudioDecoder.Decode(file, name, File.ReadAllBytes(source.FullPath)));
                break;
            case SourceKind.Text:
                writer.Add(name, new TextAsset(name, File.ReadAllBytes(source.FullPath)));
                break;
            default:
                // PackRun makes no plan for scripts and app configs, so arriving here is a
                // programming error and not a fault of the product.
                throw new InvalidOperationException($"'{file}' is a {source.Kind}, which has no bundle.");
        }
    }

    SpriteAtlas BuildAtlas(SourceFile source, string name)
    {
        AtlasSpec atlas = AtlasSpec.Read(source.Path, Text(source), _sources);
        // Same order as atlas.Sprites. The index i stands for the same sprite in atlas.Sprites,
        // images and layout.Places, so none of them may be reordered alone.
        RgbaImage[] images = atlas.Sprites.Select(s => Image(s.Image, s.Scale)).ToArray();
        var layout = AtlasLayout.Arrange(images.Select(static i => (i.Width, i.Height)).ToArray(), atlas.Padding, atlas.MaxSize)
            ?? throw new SourceFault(new PackError(source.Path, 0, 0, $"the {images.Length} sprites do not fit on a texture of at most {atlas.MaxSize}x{atlas.MaxSize} pixels; raise maxSize or split the atlas"));
        // Four bytes a pixel: a 256x128 texture takes 131072 bytes. Areas no sprite covers stay
        // zero.
        byte[] pixels = new byte[layout.Width * layout.Height * 4];
        for (int i = 0; i < images.Length; i++)
        {
            images[i].CopyTo(pixels, layout.Width, layout.Places[i].X, layout.Places[i].Y);
        }
        Texture2D texture = new RgbaImage(layout.Width, layout.Height, pixels).ToTexture(name);
        var sprites = new List<Sprite>(images.Length);
        for (int i = 0; i < images.Length; i++)
        {
            AtlasSprite sprite = atlas.Sprites[i];
            (int x, int top) = layout.Places[i];
            // Places count down from the top edge while the rectangle counts up from the bottom,
            // so y is flipped: on a texture 256 high, a sprite 32 high placed at top 10 gets y =
            // 256 - 10 - 32 = 214.
            var rect = new Rect(x, layout.Height - top - images[i].Height, images[i].Width, images[i].Height);
            try
            {
                sprites.Add(new Sprite(sprite.Name, texture, rect, sprite.Pivot, sprite.Border));
            }
            catch (ArgumentException ex)
            {
                throw new SourceFault(new PackError(source.Path, sprite.Line, sprite.Column, ex.Message));
            }
        }
        return new SpriteAtlas(name, sprites);
    }

    /// <summary>
    /// Fills a record class known by its configured name, through its serialised fields. The class
    /// must offer MaterialName, ShaderName and ShaderPath as strings, and Props as a collection
    /// whose elements have Type, PropName and PropValue.
    /// </summary>
    DataAsset BuildMaterial(SourceFile source, string name)
    {
        MaterialSpec material = MaterialSpec.Read(source, Text(source), _sources, _shaders);
        Type recordType = _types.Find(_options.MaterialRecordClass) is { } found && typeof(DataAsset).IsAssignableFrom(found) && !found.IsAbstract
            ? found
            : throw new SourceFault(new PackError(source.Path, 0, 0, $"material records are written as the data-asset class '{_options.MaterialRecordClass}', which is not registered; give the packer the assembly that defines it"));
        // nonPublic lets the record class keep its parameterless constructor private.
        var record = (DataAsset)Activator.CreateInstance(recordType, nonPublic: true)!;
        record.Name = name;
        IReadOnlyList<SerializedField> fields = SerializedFields.Of(recordType);
        // Must follow the same rule as the bundle names made in PackRun.Plan, or the path would
        // name no bundle. With the suffix .ab, Fx/Glow.shader becomes fx/glow.shader.ab. It is
        // empty when the material has no shader source in the product.
        string shaderPath = material.ShaderSource is null ? "" : material.ShaderSource.Path.ToLowerInvariant() + _sources.Config.BundleSuffix;
        Set(recordType, fields, record, "MaterialName", material.MaterialName);
        Set(recordType, fields, record, "ShaderName", material.ShaderName);
        Set(recordType, fields, record, "ShaderPath", shaderPath);
        SerializedField props = Field(recordType, fields, "Props");
        Type propType = props.ElementType ?? throw Missing(recordType, "Props (a list of property records)");
        IReadOnlyList<SerializedField> propFields = SerializedFields.Of(propType);
        var values = new List<object>();
        foreach (MaterialProp prop in material.Props)
        {
            object value = Activator.CreateInstance(propType, nonPublic: true)!;
            SerializedField type = Field(propType, propFields, "Type");
            // The property type travels as its number, so the field may be an enum or a numeric
            // type: 2 becomes the enum value 2, or a 2 converted to the field's type.
            type.SetValue(value, type.FieldType.IsEnum ? Enum.ToObject(type.FieldType, (int)prop.Type) : Convert.ChangeType((int)prop.Type, type.FieldType));
            Set(propType, propFields, value, "PropName", prop.Name);
            Set(propType, propFields, value, "PropValue", prop.Value);
            values.Add(value);
        }
        // An array needs its final length up front, so the values are gathered first; other
        // collections are created from the field's own type and filled through IList.
        if (props.Kind == SerializedFieldKind.Array)
        {
            Array array = Array.CreateInstance(propType, values.Count);
            for (int i = 0; i < values.Count; i++)
            {
                array.SetValue(values[i], i);
            }
            props.SetValue(record, array);
        }
        else
        {
            var list = (System.Collections.IList)Activator.CreateInstance(props.FieldType)!;
            values.ForEach(v => list.Add(v));
            props.SetValue(record, list);
        }
        return record;
    }

    /// <summary>
    /// Rejects a field of another type before assigning, so the author reads which field must be a
    /// string instead of a reflection error.
    /// </summary>
    static void Set(Type type, IReadOnlyList<SerializedField> fields, object target, string name, string value)
    {
        SerializedField field = Field(type, fields, name);
        if (field.FieldType != typeof(string))
        {
            throw Missing(type, $"{name} (a string)");
        }
        field.SetValue(target, value);
    }

    static SerializedField Field(Type type, IReadOnlyList<SerializedField> fields, string name) =>
        fields.FirstOrDefault(f => f.Name == name) ?? throw Missing(type, name);

    /// <summary>
    /// Returned rather than thrown, so that callers can write it after ?? throw.
    /// </summary>
    static InvalidOperationException Missing(Type type, string field) =>
        new($"The material record class {type.FullName} has no serialised field {field}.");

    RgbaImage Image(SourceFile image, float scale)
    {
        return _images.GetOrAdd((image.Path, scale), key => ImageDecoder.Decode(key.Item1, File.ReadAllBytes(image.FullPath), key.Item2));
    }

    /// <summary>
    /// Null when the data is not a readable typeface or names no family; Fill then asks for a
    /// declared one.
    /// </summary>
    static string? FamilyOf(byte[] data)
    {
        using SKData skData = SKData.CreateCopy(data);
        using SKTypeface? typeface = SKTypeface.FromData(skData);
        return string.IsNullOrEmpty(typeface?.FamilyName) ? null : typeface.FamilyName;
    }

    static string Text(SourceFile source) => SourceText.Read(source);
}
