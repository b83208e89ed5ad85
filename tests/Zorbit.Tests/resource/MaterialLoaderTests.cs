/*
 * Checks how a MaterialLoader turns a serialized record into a Material: it loads the record's
 * bundle, gets the shader from a bundle or by name, then parses and sets the properties, loading
 * textures through pooled TextureLoaders. Tests first write the bundles that should exist, leave
 * out those that should be missing, and then call LoadMaterial, which runs frames until the loader
 * completes. The text parsers, the ShaderLoader and the ZTool shader cache are also tested on
 * their own.
 */
using System.Numerics;
using Orvex;
using PropType = Zorbit.ZSerializeMaterialProperty.ShaderType;

namespace Zorbit.Tests;

public sealed class MaterialLoaderTests : LoaderTest
{
    const string ShaderKey = "shaders/glow.shader.bytes";
    /// <summary>
    /// Shaders can be found by name once constructed, so a unique name keeps a test from picking up
    /// a shader made by another one.
    /// </summary>
    readonly string _shaderName = "Test/Glow-" + Guid.NewGuid().ToString("N");

    /// <summary>
    /// The bundles must come after StartDevice, which empties the manifest. The widths differ, 2
    /// for wood and 4 for stone, so a test can tell which texture it got.
    /// </summary>
    public MaterialLoaderTests()
    {
        StartDevice();
        WriteBundle("tex/wood.png.bytes", Texture("wood.png", 2, 2));
        WriteBundle("tex/stone.png.bytes", Texture("stone.png", 4, 4));
    }

    Shader MakeShader(string name) => new(name, [
        new ShaderProperty("_MainTex", ShaderPropertyType.Texture),
        new ShaderProperty("_DetailTex", ShaderPropertyType.Texture),
        new ShaderProperty("_Color", ShaderPropertyType.Color, Vector4.One),
        new ShaderProperty("_Glow", ShaderPropertyType.Range),
        new ShaderProperty("_Wave", ShaderPropertyType.Vector),
    ]);

    void WriteShaderBundle() => WriteBundle(ShaderKey, MakeShader(_shaderName));

    /// <summary>
    /// The record's Name equals the asset name WriteBundle derives from the key:
    /// "materials/glow.mat.bytes" without folder and last extension is "glow.mat". ShaderPath is
    /// written even when no shader bundle exists, which is how the fallback tests make that load
    /// fail.
    /// </summary>
    void WriteRecord(string shaderName, params (PropType Type, string Name, string Value)[] props)
    {
        var record = new ZSerializeMaterial
        {
            Name = "glow.mat",
            MaterialName = "Glowing",
            ShaderName = shaderName,
            ShaderPath = ShaderKey,
            Props = props.Select(p => new ZSerializeMaterialProperty { Type = p.Type, PropName = p.Name, PropValue = p.Value }).ToList(),
        };
        WriteBundle("materials/glow.mat.bytes", record);
    }

    /// <summary>
    /// The path is given without ".bytes", which loading adds to reach the bundle. IsCompleted also
    /// becomes true on failure, so this returns then too, with a null Mat.
    /// </summary>
    MaterialLoader LoadMaterial(List<(bool, Material?)>? received = null)
    {
        MaterialLoader loader = MaterialLoader.Load("materials/glow.mat", (ok, mat) => received?.Add((ok, mat)));
        RunUntil(() => loader.IsCompleted, "the material");
        return loader;
    }

    [Fact]
    public void A_record_becomes_a_material_of_the_bundled_shader_with_every_property_set()
    {
        WriteShaderBundle();
        // The RenderTexture entry is passed over: it sets nothing on the material and logs no
        // error.
        WriteRecord(_shaderName,
            (PropType.Texture, "_MainTex", "tex/wood.png|2|2|0.5|0"),
            (PropType.Color, "_Color", "RGBA(1, 0.5, 0, 1)"),
            (PropType.Range, "_Glow", "0.75"),
            (PropType.Vector, "_Wave", "(1, 2.5, -3, 4)"),
            (PropType.RenderTexture, "_Target", "anything"));
        var received = new List<(bool, Material?)>();

        MaterialLoader loader = LoadMaterial(received);

        Material mat = Assert.IsType<Material>(loader.Mat);
        Assert.Equal([(true, (Material?)mat)], received);
        Assert.Equal("Glowing", mat.Name);
        Assert.Equal(_shaderName, mat.Shader.Name);
        // The name alone would not prove the source, since MakeShader also made a shader of that
        // name findable; the instance must be the one ShaderLoader holds.
        Assert.Same(((ShaderLoader)AbstractResourceLoader.GetTypeDict(typeof(ShaderLoader))[ShaderKey]).ShaderAsset, mat.Shader);
        Assert.Equal(_shaderName, loader.Desc);
        Assert.Equal(2, mat.GetTexture("_MainTex")!.Width);
        Assert.Equal(new Vector2(2, 2), mat.GetTextureScale("_MainTex"));
        Assert.Equal(new Vector2(0.5f, 0), mat.GetTextureOffset("_MainTex"));
        Assert.Equal(new Color(1, 0.5f, 0, 1), mat.GetColor("_Color"));
        Assert.Equal(0.75f, mat.GetFloat("_Glow"));
        Assert.Equal(new Vector4(1, 2.5f, -3, 4), mat.GetVector("_Wave"));
        Assert.DoesNotContain("_Target", mat.GetSetPropertyNames());
        Assert.Empty(Errors);
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// The form is path|tilingX|tilingY|offsetX|offsetY, and the path alone is valid with tiling 1,
    /// 1 and offset 0, 0. The malformed rows return false but still give the path, with the numbers
    /// at their defaults: "|2|2|x|0" yields tiling 1, 1 and not 2, 2.
    /// </summary>
    [Theory]
    [InlineData("tex/wood.png", "tex/wood.png", 1f, 1f, 0f, 0f, true)]
    [InlineData("tex/wood.png|2|2|0.5|0", "tex/wood.png", 2f, 2f, 0.5f, 0f, true)]
    [InlineData("tex/wood.png|1.5|-1|0|0.25", "tex/wood.png", 1.5f, -1f, 0f, 0.25f, true)]
    [InlineData("tex/wood.png|2", "tex/wood.png", 1f, 1f, 0f, 0f, false)]
    [InlineData("tex/wood.png|2|2|x|0", "tex/wood.png", 1f, 1f, 0f, 0f, false)]
    public void Texture_values_give_the_path_with_its_tiling_and_offset(string value, string path, float tx, float ty, float ox, float oy, bool wellFormed)
    {
        Assert.Equal(wellFormed, MaterialPropertyText.TryParseTexture(value, out string parsedPath, out Vector2 tiling, out Vector2 offset));
        Assert.Equal(path, parsedPath);
        Assert.Equal(new Vector2(tx, ty), tiling);
        Assert.Equal(new Vector2(ox, oy), offset);
    }

    [Theory]
    [InlineData("RGBA(1, 0.5, 0, 1)", true)]
    [InlineData("RGBA(0.25,0.5,0.75,1)", true)]
    [InlineData("RGBA(1, 0.5, 0)", false)]
    [InlineData("RGBA(1, half, 0, 1)", false)]
    public void Colour_values_need_four_numbers(string value, bool wellFormed) =>
        Assert.Equal(wellFormed, MaterialPropertyText.TryParseColor(value, out _));

    [Theory]
    [InlineData("(1, 2, 3, 4)", true)]
    [InlineData("(0.5,0,0,1)", true)]
    [InlineData("(1, 2, 3)", false)]
    public void Vector_values_need_four_numbers(string value, bool wellFormed) =>
        Assert.Equal(wellFormed, MaterialPropertyText.TryParseVector(value, out _));

    [Fact]
    public void A_texture_value_with_too_few_numbers_still_sets_the_texture_with_default_tiling()
    {
        WriteShaderBundle();
        WriteRecord(_shaderName, (PropType.Texture, "_MainTex", "tex/wood.png|2"));

        // Parsing "tex/wood.png|2" returns false, which is reported with property and value, yet
        // the path it gave is still used.
        Material mat = LoadMaterial().Mat!;

        Assert.NotNull(mat.GetTexture("_MainTex"));
        Assert.Equal(Vector2.One, mat.GetTextureScale("_MainTex"));
        Assert.Single(ErrorMessages, e => e.Contains("_MainTex") && e.Contains("tex/wood.png|2"));
    }

    [Fact]
    public void A_number_the_shader_lacks_is_reported_while_a_missing_colour_or_vector_is_skipped()
    {
        WriteShaderBundle();
        // The shader declares none of _Tint, _Wind and _Shine. Of these only the Range entry logs
        // an error, and _Glow comes last to show that setting goes on after it.
        WriteRecord(_shaderName,
            (PropType.Color, "_Tint", "RGBA(1, 0, 0, 1)"),
            (PropType.Vector, "_Wind", "(1, 0, 0, 0)"),
            (PropType.Range, "_Shine", "0.5"),
            (PropType.Range, "_Glow", "0.25"));

        Material mat = LoadMaterial().Mat!;

        Assert.Equal(["[_SetMatRange]Cannot find shader property: _Shine"], ErrorMessages);
        Assert.Equal(["_Glow"], mat.GetSetPropertyNames());
    }

    [Fact]
    public void Two_properties_of_one_texture_share_its_loader_and_release_it_twice()
    {
        WriteShaderBundle();
        WriteRecord(_shaderName, (PropType.Texture, "_MainTex", "tex/wood.png"), (PropType.Texture, "_DetailTex", "tex/wood.png|3|3|0|0"));

        MaterialLoader loader = LoadMaterial();

        // TextureLoaders holds one entry per property, not per texture, so its two entries match
        // the two references, and releasing each entry brings the count back to 0.
        Assert.Equal(2, loader.TextureLoaders!.Count);
        TextureLoader texture = loader.TextureLoaders[0];
        Assert.Same(texture, loader.TextureLoaders[1]);
        Assert.Equal(2, texture.RefCount);
        Assert.Same(loader.Mat!.GetTexture("_MainTex"), loader.Mat.GetTexture("_DetailTex"));

        Material mat = loader.Mat;
        loader.Release();
        ZResourceModule.Collect();
        Frames();

        Assert.Equal(0, texture.RefCount);
        Assert.Empty(loader.TextureLoaders);
        Assert.False(mat.IsAlive);
        Assert.DoesNotContain(Pooled(), p => p.StartsWith("TextureLoader:", StringComparison.Ordinal));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_missing_texture_is_reported_and_the_other_properties_are_still_set()
    {
        WriteShaderBundle();
        WriteRecord(_shaderName, (PropType.Texture, "_MainTex", "tex/none.png"), (PropType.Texture, "_DetailTex", "tex/stone.png"));

        Material mat = LoadMaterial().Mat!;

        Assert.Null(mat.GetTexture("_MainTex"));
        Assert.Equal(4, mat.GetTexture("_DetailTex")!.Width);
        Assert.Contains("找不到纹理: tex/none.png", ErrorMessages);
    }

    [Fact]
    public void Without_the_shader_bundle_the_shader_is_found_by_name()
    {
        // Constructing the shader is enough to make it findable by name; its bundle is not
        // written, so the load by ShaderPath fails first.
        Shader known = MakeShader(_shaderName);
        WriteRecord(_shaderName);

        Material mat = LoadMaterial().Mat!;

        Assert.Same(known, mat.Shader);
        Assert.Contains($"无法加载Shader资源: {_shaderName}, 使用Shaders.Find代替", Warnings);
    }

    [Fact]
    public void A_shader_known_nowhere_falls_back_on_Diffuse()
    {
        // No shader of this name is made here, so both the bundle and the lookup by name fail. The
        // loader still completes with a material, and each failed step leaves its own message.
        WriteRecord(_shaderName);

        Material mat = LoadMaterial().Mat!;

        Assert.Equal("Diffuse", mat.Shader.Name);
        Assert.Contains($"无法加载Shader资源: {_shaderName}, 使用Shaders.Find代替", Warnings);
        Assert.Contains($"找不到Shader: {_shaderName}, 使用Diffuse临时代替", Warnings);
        Assert.Contains($"缺少Shader：{_shaderName}  ， 检查Graphics Settings的预置shader", ErrorMessages);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_record_or_an_asset_of_another_kind_gives_no_material(bool present)
    {
        // Here the asset does load, but it is a texture and not a material record; the outcome
        // must equal that of a missing one.
        if (present)
        {
            WriteBundle("materials/glow.mat.bytes", Texture("glow.mat"));
        }
        var received = new List<(bool, Material?)>();

        MaterialLoader loader = LoadMaterial(received);

        Assert.Equal([(false, (Material?)null)], received);
        Assert.Null(loader.Mat);
        Assert.Contains("[MaterialLoader:OnFinishe] Null Material: materials/glow.mat", ErrorMessages);
        // The failed material must still give back its reference to the file loader, or that one
        // could not be collected.
        Assert.True(AbstractResourceLoader.GetTypeDict(typeof(AssetFileLoader))["materials/glow.mat.bytes"].IsReadyDisposed);
    }

    [Fact]
    public void The_shader_bundle_is_let_go_as_soon_as_the_shader_is_taken_and_the_shader_stays()
    {
        WriteShaderBundle();

        ShaderLoader loader = ShaderLoader.Load(ShaderKey);
        RunUntil(() => loader.IsCompleted, "the shader");

        Shader shader = loader.ShaderAsset!;
        Assert.Equal(_shaderName, loader.Desc);
        // The bundle loader is only parked so far; the pass below unloads the bundle, and that
        // must not destroy the shader taken from it.
        Assert.True(AbstractResourceLoader.GetTypeDict(typeof(AssetBundleLoader))[ShaderKey].IsReadyDisposed);
        AbstractResourceLoader.DoGarbageCollect();
        Assert.DoesNotContain(ShaderKey, LoadedBundles());
        Assert.True(shader.IsAlive);
    }

    [Fact]
    public void Shader_lookups_are_cached_and_a_missing_one_is_reported_once()
    {
        Assert.Same(Shader.Find("Diffuse"), ZTool.FindShader("Diffuse"));
        Assert.Null(ZTool.FindShader(_shaderName));
        // The failed lookup is cached as well, so a shader made afterwards is not found, and the
        // second call logs nothing more.
        MakeShader(_shaderName);
        Assert.Null(ZTool.FindShader(_shaderName));

        Assert.Single(ErrorMessages);
        Assert.True(ZTool.CacheShaders.ContainsKey("Diffuse"));
    }
}
