/*
 * Writes assets into bundles in memory, loads them back and compares the result with what went in.
 * Most tests go through RoundTrip, which handles a single asset under the name "asset"; those that
 * need several entries, or the bundle itself, use Write and Load directly. Where an asset refers
 * to another, the tests check identity as well as values, so that a shared texture or shader comes
 * back as one object. Shaders are also found by name in a table that outlives a single bundle, so
 * the shader tests destroy their originals before they look at the loaded ones.
 */
namespace Orvex.Tests.Assets;

/// <summary>Every kind of asset written with the writer and read back from the bundle.</summary>
public sealed class RoundTripTests : AssetTest
{
    /// <summary>
    /// Counts up over the tests of this class, so that each call of RoundTrip gives its bundle a
    /// new name: roundtrip1, roundtrip2 and so on.
    /// </summary>
    static int s_bundle;

    /// <summary>
    /// Builds a bundle with one asset, loads it and returns the loaded object. The NotSame check
    /// matters: without it a load that handed back the original would pass all later comparisons.
    /// The bundle stays loaded, as the caller gets no handle to unload it.
    /// </summary>
    static T RoundTrip<T>(T asset, bool compress = false) where T : EngineObject
    {
        var writer = new AssetBundleWriter($"roundtrip{++s_bundle}") { CompressData = compress };
        writer.Add("asset", asset);
        AssetBundle bundle = Load(writer.Build());
        T? loaded = bundle.LoadAsset<T>("asset");
        Assert.NotNull(loaded);
        Assert.NotSame(asset, loaded);
        return loaded;
    }

    [Fact]
    public void TextAssetKeepsItsTextAndBytes()
    {
        TextAsset text = RoundTrip(new TextAsset("config", "[Zorbit]\nAssetBundleExt=.bytes\n名字=值"));
        Assert.Equal("config", text.Name);
        Assert.Equal("[Zorbit]\nAssetBundleExt=.bytes\n名字=值", text.Text);

        // The bytes hold zeros, a 255 and a byte order mark cut short after two bytes, which is
        // not valid UTF-8. They survive only if the data is stored as bytes and never passes
        // through a string.
        byte[] binary = [0, 255, 0xEF, 0xBB, 13, 10, 0];
        TextAsset data = RoundTrip(new TextAsset("blob", binary));
        Assert.Equal(binary, data.Bytes);
    }

    /// <summary>
    /// The mark is dropped from Text only. Length counts the stored bytes, so three for the mark
    /// and two for "hi" give 5, while Text has two characters.
    /// </summary>
    [Fact]
    public void TextDropsALeadingByteOrderMark()
    {
        TextAsset text = RoundTrip(new TextAsset("bom", [0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i']));
        Assert.Equal("hi", text.Text);
        Assert.Equal(5, text.Length);
    }

    /// <summary>
    /// The sizes cover an odd width, a single pixel and a larger compressed image. At four bytes a
    /// pixel, 300 by 200 makes 240,000 bytes. The last pixel is read by its coordinates too, which
    /// for 5 by 3 is (4, 2), so a mix-up of width and height shows.
    /// </summary>
    [Theory]
    [InlineData(5, 3, false)]
    [InlineData(1, 1, false)]
    [InlineData(300, 200, true)]
    public void TextureKeepsSizeFormatAndEveryPixel(int width, int height, bool compress)
    {
        Texture2D original = PatternTexture("pattern", width, height);
        Texture2D loaded = RoundTrip(original, compress);
        Assert.Equal((width, height), (loaded.Width, loaded.Height));
        Assert.Equal("RGBA32", loaded.FormatName);
        Assert.True(original.GetPixelData().SequenceEqual(loaded.GetPixelData()));
        Assert.Equal(original.GetPixel(width - 1, height - 1), loaded.GetPixel(width - 1, height - 1));
    }

    [Fact]
    public void CompressionShrinksUniformPixels()
    {
        var plain = new Texture2D(256, 256);
        var raw = new AssetBundleWriter("raw");
        raw.Add("t", plain);
        var packed = new AssetBundleWriter("packed") { CompressData = true };
        packed.Add("t", plain);
        // The raw pixels take 256 * 256 * 4 = 262,144 bytes, so the packed bundle has to stay
        // below roughly 13 KB, its headers included.
        Assert.True(packed.Build().Bytes.Length * 20 < raw.Build().Bytes.Length);
    }

    [Fact]
    public void SpriteKeepsRectPivotBorderAndItsTextureEntry()
    {
        Texture2D texture = PatternTexture("icons", 64, 32);
        var sprite = new Sprite("heart", texture, new Rect(8, 4, 32, 24), new Vector2(0.25f, 1f), new Vector4(2, 3, 4, 5));
        // Texture and sprite go in under one name, with the texture first. That order decides what
        // a load without a type returns, which the last two checks rely on.
        AssetBundle bundle = Load(Write("sprites", ("icons.png", texture), ("icons.png", sprite)));

        Sprite? loaded = bundle.LoadAsset<Sprite>("icons.png");
        Assert.NotNull(loaded);
        Assert.Equal("heart", loaded.Name);
        Assert.Equal(new Rect(8, 4, 32, 24), loaded.Rect);
        Assert.Equal(new Vector2(0.25f, 1f), loaded.Pivot);
        Assert.Equal(new Vector4(2, 3, 4, 5), loaded.Border);
        Assert.True(loaded.HasBorder);
        // The name without a type gives the first asset of that name; the sprite shares it.
        Assert.Same(bundle.LoadAsset("icons.png"), loaded.Texture);
        Assert.IsType<Texture2D>(bundle.LoadAsset("icons.png"));
    }

    /// <summary>
    /// The sheet is never added to the bundle by itself; it gets in through the atlas that refers
    /// to it. Both sprites must come back with one and the same texture object, not with two equal
    /// copies.
    /// </summary>
    [Fact]
    public void SpriteAtlasSpritesShareTheTextureStoredOnce()
    {
        Texture2D sheet = PatternTexture("sheet", 32, 32);
        var atlas = new SpriteAtlas("ui", [
            new Sprite("a", sheet, new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f)),
            new Sprite("b", sheet, new Rect(16, 16, 16, 16), Vector2.Zero),
        ]);
        SpriteAtlas loaded = RoundTrip(atlas);

        Assert.Equal(2, loaded.SpriteCount);
        Sprite a = loaded.GetSprite("a")!;
        Sprite b = loaded.GetSprite("b")!;
        Assert.Null(loaded.GetSprite("c"));
        Assert.Same(a.Texture, b.Texture);
        Assert.True(sheet.GetPixelData().SequenceEqual(a.Texture.GetPixelData()));
        Assert.Equal(new Rect(16, 16, 16, 16), b.Rect);
        // The sprites keep the order in which the atlas was given them.
        Assert.Equal(["a", "b"], loaded.GetSprites().Select(s => s.Name));
    }

    [Fact]
    public void FontKeepsItsFileAndFamily()
    {
        byte[] file = FakeFontFile(300);
        Font font = RoundTrip(new Font("inter", file, "Inter"), compress: true);
        Assert.Equal("Inter", font.FamilyName);
        Assert.True(font.Data.SequenceEqual(file));
    }

    /// <summary>
    /// The constructor itself rejects the data, so a font without a known file start never gets as
    /// far as a writer.
    /// </summary>
    [Fact]
    public void FontRefusesDataThatIsNoFontFile()
    {
        Assert.Throws<ArgumentException>(() => new Font("bad", "not a font file"u8, "Bad"));
    }

    /// <summary>
    /// The clip has 1000 samples for each of 2 channels, so the interleaved array holds 2000
    /// floats. SamplesCount stays 1000, and the length is 1000 / 22050, about 0.045 seconds,
    /// whatever the number of channels. The samples must match exactly, with no tolerance.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PcmAudioClipKeepsShapeAndSamples(bool compress)
    {
        var clip = AudioClip.Create("beep", 1000, 2, 22050);
        float[] samples = Enumerable.Range(0, 2000).Select(i => MathF.Sin(i * 0.05f)).ToArray();
        clip.SetData(samples, 0);

        AudioClip loaded = RoundTrip(clip, compress);
        Assert.Equal((2, 22050, 1000), (loaded.Channels, loaded.Frequency, loaded.SamplesCount));
        Assert.Equal(1000f / 22050f, loaded.Length, 6);
        Assert.Equal(AudioDataFormat.Pcm, loaded.DataFormat);
        float[] back = new float[2000];
        Assert.True(loaded.GetData(back, 0));
        Assert.Equal(samples, back);
    }

    [Fact]
    public void CompressedAudioClipKeepsItsFileAndFormat()
    {
        // Only the start looks like an Ogg file and nothing in it can be decoded. The length must
        // therefore come from the numbers passed in: 44100 * 3 samples at 44100 a second give 3
        // seconds.
        byte[] ogg = "OggS\0\u0002fake vorbis stream"u8.ToArray();
        var clip = AudioClip.CreateCompressed("music", AudioDataFormat.OggVorbis, ogg, 44100 * 3, 2, 44100);
        AudioClip loaded = RoundTrip(clip);
        Assert.True(loaded.IsCompressed);
        Assert.Equal(AudioDataFormat.OggVorbis, loaded.DataFormat);
        Assert.True(loaded.CompressedData.SequenceEqual(ogg));
        Assert.Equal(3f, loaded.Length, 5);
        // A compressed clip has no samples to hand out, so GetData reports false instead of
        // throwing.
        Assert.False(loaded.GetData(new float[4], 0));
    }

    /// <summary>
    /// A shader can be found by name as soon as it is constructed and until it is destroyed. The
    /// original is written first and destroyed next, so the name is free when the bundle loads and
    /// a later Find can only give the loaded shader.
    /// </summary>
    [Fact]
    public void ShaderKeepsPropertiesAndIsFoundByNameUntilUnloaded()
    {
        var shader = new Shader("Test/Glow", [new ShaderProperty("_Glow", ShaderPropertyType.Range, new Vector4(0.5f, 0, 0, 0))], Shader.TransparentQueue);
        Assert.Same(shader, Shader.Find("Test/Glow"));
        BuiltBundle built = Write("shaders", ("glow.shader", shader));
        EngineObject.DestroyImmediate(shader);
        Assert.Null(Shader.Find("Test/Glow"));

        AssetBundle bundle = Load(built);
        Shader loaded = bundle.LoadAsset<Shader>("glow.shader")!;
        Assert.Same(loaded, Shader.Find("Test/Glow"));
        Assert.Equal(Shader.TransparentQueue, loaded.RenderQueue);
        Assert.Equal(new ShaderProperty("_Glow", ShaderPropertyType.Range, new Vector4(0.5f, 0, 0, 0)), Assert.Single(loaded.Properties));

        // Unloading with true destroys the loaded assets too, and that takes the shader's name out
        // of the table again.
        bundle.Unload(true);
        Assert.False(loaded.IsAlive);
        Assert.Null(Shader.Find("Test/Glow"));
    }

    /// <summary>
    /// The material uses a shader that Find already knows, so the loaded material must point to
    /// that very object and not to a copy. The wood texture is not added by name and travels along
    /// with the material.
    /// </summary>
    [Fact]
    public void MaterialKeepsShaderQueueAndEveryKindOfProperty()
    {
        Texture2D wood = PatternTexture("wood", 4, 4);
        var material = new Material(Shader.Find("Diffuse")!) { Name = "Floor", RenderQueue = 2450 };
        material.SetTexture("_MainTex", wood);
        material.SetTextureScale("_MainTex", new Vector2(2, 2));
        material.SetTextureOffset("_MainTex", new Vector2(0.5f, 0));
        material.Color = new Color(1, 0.5f, 0, 1);
        material.SetFloat("_Gloss", 0.25f);
        material.SetVector("_Wind", new Vector4(1, 2, 3, 4));

        Material loaded = RoundTrip(material);
        Assert.Equal("Floor", loaded.Name);
        Assert.Same(Shader.Find("Diffuse"), loaded.Shader);
        Assert.Equal(2450, loaded.RenderQueue);
        Assert.True(wood.GetPixelData().SequenceEqual(loaded.MainTexture!.GetPixelData()));
        Assert.Equal(new Vector2(2, 2), loaded.GetTextureScale("_MainTex"));
        Assert.Equal(new Vector2(0.5f, 0), loaded.GetTextureOffset("_MainTex"));
        Assert.Equal(new Color(1, 0.5f, 0, 1), loaded.Color);
        Assert.Equal(0.25f, loaded.GetFloat("_Gloss"));
        Assert.Equal(new Vector4(1, 2, 3, 4), loaded.GetVector("_Wind"));
        Assert.True(loaded.HasProperty("_Color"));
        // HasProperty goes by what the shader declares, not by what was set. _Gloss reads back as
        // 0.25 although Diffuse has no such property, while _Color is declared and gives true.
        Assert.False(loaded.HasProperty("_Gloss"));
    }

    /// <summary>
    /// Nothing is set on the material, so color and queue come from the shader and the texture
    /// scale is one. A name that neither the material nor the shader knows reads as 0 and does not
    /// throw.
    /// </summary>
    [Fact]
    public void MaterialReadsShaderDefaultsForUnsetProperties()
    {
        var material = new Material(Shader.Find("UI/Default")!);
        Assert.Equal(Color.White, material.Color);
        Assert.Equal(Shader.TransparentQueue, material.RenderQueue);
        Assert.Equal(Vector2.One, material.GetTextureScale("_MainTex"));
        Assert.Equal(0f, material.GetFloat("_Unknown"));
    }

    [Fact]
    public void MaterialOfABundledShaderUsesTheLoadedShader()
    {
        var shader = new Shader("Test/Tint", [new ShaderProperty("_Tint", ShaderPropertyType.Color)]);
        var material = new Material(shader);
        material.SetColor("_Tint", Color.Red);
        // The material is added before the shader it needs, so the reference has to work whatever
        // the order of the entries.
        AssetBundle bundle = Load(Write("tint", ("tint.mat", material), ("tint.shader", shader)));
        // With the original gone, the loaded material cannot pick it up by name and has to take
        // the shader from the bundle.
        EngineObject.DestroyImmediate(shader);

        Material loaded = bundle.LoadAsset<Material>("tint.mat")!;
        Assert.Same(bundle.LoadAsset<Shader>("tint.shader"), loaded.Shader);
        Assert.True(loaded.HasProperty("_Tint"));
        Assert.Equal(Color.Red, loaded.GetColor("_Tint"));
    }

    /// <summary>
    /// The cover is used by a field and by the first entry, and both must lead to one loaded
    /// texture. The second entry leaves its thumbnail unset, which has to come back as null.
    /// </summary>
    [Fact]
    public void DataAssetKeepsItsFieldsAndAssetReferences()
    {
        Texture2D cover = PatternTexture("cover", 2, 2);
        var data = new GameData
        {
            Name = "levels",
            Title = "关卡",
            Levels = [1, 5, -3],
            Cover = cover,
            Entries = [new LevelEntry { Name = "one", Stars = 3, Thumbnail = cover }, new LevelEntry { Name = "two" }],
            Mood = Mood.Angry,
        };
        GameData loaded = RoundTrip(data);
        Assert.Equal("关卡", loaded.Title);
        Assert.Equal([1, 5, -3], loaded.Levels);
        Assert.Equal(Mood.Angry, loaded.Mood);
        Assert.NotNull(loaded.Cover);
        Assert.Same(loaded.Cover, loaded.Entries[0].Thumbnail);
        Assert.Null(loaded.Entries[1].Thumbnail);
        Assert.Equal(["one", "two"], loaded.Entries.Select(e => e.Name));
    }

    [Fact]
    public void ManifestKeepsItsDependencies()
    {
        var manifest = new AssetBundleManifest(new Dictionary<string, IReadOnlyCollection<string>>
        {
            ["ui/shop.uitpl.bytes"] = ["ui/atlas.bytes", "fonts/inter.ttf.bytes"],
            ["ui/atlas.bytes"] = [],
            ["fonts/inter.ttf.bytes"] = [],
        });
        AssetBundle bundle = Load(Write("Android", (AssetBundleManifest.AssetName, manifest)));
        AssetBundleManifest loaded = bundle.LoadAsset<AssetBundleManifest>("AssetBundleManifest")!;
        Assert.Equal(manifest.GetAllAssetBundles(), loaded.GetAllAssetBundles());
        // The dependencies come back in name order, fonts before ui, and not in the order in which
        // they were listed.
        Assert.Equal(["fonts/inter.ttf.bytes", "ui/atlas.bytes"], loaded.GetAllDependencies("ui/shop.uitpl.bytes"));
    }

    /// <summary>
    /// The copy starts with equal pixels but owns them: painting its first pixel white must leave
    /// the loaded texture as it was.
    /// </summary>
    [Fact]
    public void InstantiatingALoadedAssetCopiesItsData()
    {
        Texture2D loaded = RoundTrip(PatternTexture("copy me", 3, 3));
        Texture2D copy = EngineObject.Instantiate(loaded);
        Assert.NotSame(loaded, copy);
        Assert.True(loaded.GetPixelData().SequenceEqual(copy.GetPixelData()));
        copy.SetPixel(0, 0, Color.White);
        Assert.NotEqual(loaded.GetPixel(0, 0), copy.GetPixel(0, 0));
    }

    /// <summary>
    /// Makes data that passes for a font by its start alone: the first four bytes are 0, 1, 0, 0,
    /// as in a TrueType file. Bytes up to 11 stay zero, and from 12 on the value is the index
    /// modulo 11, so byte 12 holds 1 and byte 22 holds 0. The length must be at least 2.
    /// </summary>
    internal static byte[] FakeFontFile(int length)
    {
        byte[] file = new byte[length];
        file[1] = 1;
        for (int i = 12; i < length; i++)
        {
            file[i] = (byte)(i % 11);
        }
        return file;
    }
}
