/*
 * Packs the full sample product and loads the results through the engine, comparing what comes
 * back with what the sources declare. The constructor makes the Windows output that most tests
 * read; the Android and Editor tests pack the same product again for their own layout. Bundles
 * with references are loaded through the manifest, dependencies first, so that identity checks can
 * show a reference reaching the one loaded object. Two helpers at the end sample sprite centres
 * and compare atlas rectangles.
 */
using System.Text;
using Orvex;

namespace Zorbit.Pack.Tests;

/// <summary>Every authoring kind packs into a bundle that the engine loads back with the content written.</summary>
public sealed class PackedContentTests : PackTest
{
    readonly string _out;
    readonly PackResult _result;

    /// <summary>
    /// Runs before each test, so every test has a freshly packed product and may pack it again
    /// without affecting the others.
    /// </summary>
    public PackedContentTests()
    {
        FullProduct.Write(Product);
        _out = Product.Out();
        _result = Product.Pack();
    }

    [Fact]
    public void EveryAssetFileBecomesOneBundleNamedByItsLowerCasedPath()
    {
        // Kept in ordinal order because the manifest's names are sorted that way before the
        // comparison. The source extension stays in the name, so Art/Coin.svg becomes
        // art/coin.svg.bytes.
        string[] expected =
        [
            "art/coin.svg.bytes", "art/gem.svg.bytes", "art/halves.png.bytes", "data/notes.txt.bytes", "fonts/body.font.bytes",
            "materials/glow.mat.bytes", "materials/plain.mat.bytes", "scenes/level1.scene.bytes", "shaders/glow.shader.bytes",
            "sounds/beep.wav.bytes", "ui/common.atlas.bytes", "ui/item.uitpl.bytes", "ui/shop.uitpl.bytes",
        ];
        Assert.Equal(expected, Manifest(_out).GetAllAssetBundles().Order(StringComparer.Ordinal));
        foreach (string bundle in expected)
        {
            Assert.Equal(bundle, Load(_out, "Bundles/Windows/" + bundle).Name);
        }
        Assert.Equal(expected.Length, _result.Built.Count);
    }

    [Fact]
    public void AnImageIsATextureWithRowsBottomUpAndASpriteOverAllOfIt()
    {
        AssetBundle bundle = Load(_out, "Bundles/Windows/art/halves.png.bytes");
        Texture2D texture = Assert.IsType<Texture2D>(bundle.MainAsset);
        Sprite sprite = bundle.LoadAsset<Sprite>("halves.png")!;
        Assert.Equal((4, 4), (texture.Width, texture.Height));
        // Row 0 is the bottom row. PNG stores its rows from the top, so the red upper half of the
        // file has to arrive at y = 3 and the blue lower half at y = 0.
        Assert.Equal(Color.Blue, texture.GetPixel(0, 0));
        Assert.Equal(Color.Red, texture.GetPixel(3, 3));
        Assert.Same(texture, sprite.Texture);
        Assert.Equal(new Rect(0, 0, 4, 4), sprite.Rect);
        Assert.Equal("halves.png", sprite.Name);
    }

    [Fact]
    public void AnAtlasPacksRasterisedSvgAndPngSpritesWithTheirSettings()
    {
        SpriteAtlas atlas = Load(_out, "Bundles/Windows/ui/common.atlas.bytes").LoadAsset<SpriteAtlas>("common.atlas")!;
        Assert.Equal(3, atlas.SpriteCount);
        Sprite coin = atlas.GetSprite("Coin")!;
        Sprite gem = atlas.GetSprite("gem")!;
        Sprite halves = atlas.GetSprite("Halves")!;
        Assert.Equal((16f, 16f), (coin.Rect.Width, coin.Rect.Height));
        Assert.Equal((16f, 24f), (gem.Rect.Width, gem.Rect.Height));
        // Gem carries its own border and pivot, while coin shows the pivot used when none is set,
        // the middle.
        Assert.Equal(new Vector4(1, 2, 3, 4), gem.Border);
        Assert.Equal(new Vector2(0, 1), gem.Pivot);
        Assert.Equal(new Vector2(0.5f, 0.5f), coin.Pivot);
        // The sprites share one texture, which is why their rectangles must not overlap.
        Assert.Same(coin.Texture, gem.Texture);
        Assert.Equal(Color.Green, Centre(coin));
        Assert.Equal(Color.Magenta, Centre(gem));
        // A sprite's rectangle starts at its lower left corner, so Y is the bottom row of the
        // four-pixel image and Y + 3 the top one. This shows that packing does not flip the image.
        Assert.Equal(Color.Blue, coin.Texture.GetPixel((int)halves.Rect.X, (int)halves.Rect.Y));
        Assert.Equal(Color.Red, coin.Texture.GetPixel((int)halves.Rect.X, (int)halves.Rect.Y + 3));
        Rect[] rects = [coin.Rect, gem.Rect, halves.Rect];
        for (int i = 0; i < rects.Length; i++)
        {
            // Starting at i + 1 compares each pair once, which gives three comparisons for three
            // sprites.
            for (int j = i + 1; j < rects.Length; j++)
            {
                Assert.False(Overlap(rects[i], rects[j]), $"{rects[i]} overlaps {rects[j]}");
            }
        }
    }

    [Fact]
    public void ATemplateKeepsItsTreeNodeFieldsAndComponentFields()
    {
        AssetBundleManifest manifest = Manifest(_out);
        // Loading the shop alone would not be enough, since its component refers to objects in
        // other bundles.
        SceneObject root = LoadWithDependencies(_out, manifest, "ui/shop.uitpl.bytes").LoadAsset<SceneObject>("shop.uitpl")!;

        Assert.Equal("Shop", root.Name);
        RectNode rootRect = Assert.IsType<RectNode>(root.Node);
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero), (rootRect.AnchorMin, rootRect.AnchorMax, rootRect.SizeDelta));
        SceneObject panel = root.Node.Find("Panel")!.SceneObject;
        RectNode panelRect = Assert.IsType<RectNode>(panel.Node);
        Assert.Equal(5, panel.Layer);
        Assert.Equal((new Vector2(200, 100), new Vector2(10, 20), new Vector2(0, 1)), (panelRect.SizeDelta, panelRect.AnchoredPosition, panelRect.Pivot));
        SceneObject buy = root.Node.Find("Panel/Buy")!.SceneObject;
        Assert.False(buy.ActiveSelf);
        Assert.True(panel.ActiveSelf);
        Node mark = root.Node.Find("Mark")!;
        // Mark is a plain node beside the rectangle nodes, so its position, rotation and scale are
        // checked in three dimensions.
        Assert.IsNotType<RectNode>(mark);
        Assert.Equal(new Vector3(1, 2, 3), mark.LocalPosition);
        // Compared to three decimals, so that floating-point rounding of the angle does not fail
        // the test.
        Assert.Equal(90f, mark.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(2, 2, 2), mark.LocalScale);
        Assert.True(mark.SceneObject.IsStatic);

        Badge badge = root.GetComponent<Badge>()!;
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), badge.Tint);
        Assert.Equal(BadgeKind.Gold, badge.Kind);
        Assert.Equal(new Vector2(3, 4), badge.Size);
        Assert.Equal([0.5f, 1.5f], badge.Weights);
        Assert.Equal("商店", badge.Caption);
        Assert.Equal("buy", buy.GetComponent<Badge>()!.Caption);
        // References within the template must lead to the very objects of the loaded tree, so
        // identity is checked and not equal content.
        Assert.Same(buy.GetComponent<Badge>(), badge.Partner);
        Assert.Same(panel, badge.Target);
        Assert.Same(buy.Node, badge.TargetRect);
        Assert.Equal(2, badge.Outlets.Count);
        Assert.Equal(("buy", "Zorbit.Pack.Tests.Badge"), (badge.Outlets[0].Name, badge.Outlets[0].ComponentType));
        // An outlet holds the scene object even when its type names a component on that object.
        Assert.Same(buy, badge.Outlets[0].Object);
        Assert.Same(root, badge.Outlets[1].Object);
    }

    [Fact]
    public void ATemplateRefersToAssetsOfOtherBundlesWhereTheyLive()
    {
        AssetBundleManifest manifest = Manifest(_out);
        Badge badge = LoadWithDependencies(_out, manifest, "ui/shop.uitpl.bytes").LoadAsset<SceneObject>("shop.uitpl")!.GetComponent<Badge>()!;

        // Takes the bundle already loaded as a dependency. Loading the file separately could not
        // prove that the icon is the atlas's own sprite and not a copy packed into the shop.
        SpriteAtlas atlas = AssetBundle.GetLoadedAssetBundle("ui/common.atlas.bytes")!.LoadAsset<SpriteAtlas>("common.atlas")!;
        Assert.Same(atlas.GetSprite("gem"), badge.Icon);
        Assert.Same(AssetBundle.GetLoadedAssetBundle("art/halves.png.bytes")!.LoadAsset<Sprite>("halves.png"), badge.Frame);
        Assert.Equal("Body Sans", badge.Font!.FamilyName);
        Assert.Equal(TestProduct.FontBytes, badge.Font.Data.ToArray());
        Assert.Equal("hello 你好", badge.Notes!.Text);
        Assert.Equal("Item", badge.Prefab!.Name);
        // Follows two steps, from shop to item and from item to coin, so the dependencies of a
        // dependency have to be loaded too.
        Assert.Same(AssetBundle.GetLoadedAssetBundle("art/coin.svg.bytes")!.LoadAsset<Sprite>("coin.svg"), badge.Prefab.GetComponent<Badge>()!.Icon);
    }

    [Fact]
    public void ASceneIsAStreamedSceneBundleThatLoadsByItsFileName()
    {
        AssetBundleManifest manifest = Manifest(_out);
        AssetBundle bundle = LoadWithDependencies(_out, manifest, "scenes/level1.scene.bytes");
        Assert.True(bundle.IsStreamedSceneBundle);
        // The scene path keeps its letter case although the bundle's name is lower case.
        Assert.Equal(["Scenes/Level1.scene"], bundle.GetAllScenePaths());

        // The bundle has to be loaded first. The scene is then found by its file name without
        // folder or extension.
        Scene scene = Scenes.Load("Level1", LoadSceneMode.Additive);
        SceneObject world = scene.GetRootObjects().Single(o => o.Name == "World");
        Badge player = world.Node.Find("Player")!.SceneObject.GetComponent<Badge>()!;
        Assert.Same(world, player.Target);
        Assert.Equal("hello 你好", player.Notes!.Text);
        Assert.IsType<RectNode>(scene.GetRootObjects().Single(o => o.Name == "Hud").Node);
    }

    [Fact]
    public void AShaderDeclarationBecomesAFindableShaderAsTheBundlesMainAsset()
    {
        Shader shader = Assert.IsType<Shader>(Load(_out, "Bundles/Windows/shaders/glow.shader.bytes").MainAsset);
        Assert.Equal("Test/Glow", shader.Name);
        Assert.Equal(Shader.TransparentQueue, shader.RenderQueue);
        // Defaults are held as vectors: the range's 0.5 sits in the first component with zeros
        // after it, and the colour's default is all ones.
        Assert.Equal(
            [new("_MainTex", ShaderPropertyType.Texture), new("_Color", ShaderPropertyType.Color, Vector4.One), new("_Power", ShaderPropertyType.Range, new Vector4(0.5f, 0, 0, 0)), new ShaderProperty("_Dir", ShaderPropertyType.Vector)],
            shader.Properties);
        // The lookup by name works because the bundle holding the shader has been loaded just
        // above.
        Assert.Same(shader, Shader.Find("Test/Glow"));
    }

    [Fact]
    public void AMaterialRecordHoldsTheShaderAndPropertyValuesInTheirTextForms()
    {
        MaterialRecord glow = Load(_out, "Bundles/Windows/materials/glow.mat.bytes").LoadAsset<MaterialRecord>("glow.mat")!;
        Assert.Equal(("Glow", "Test/Glow", "shaders/glow.shader.bytes"), (glow.MaterialName, glow.ShaderName, glow.ShaderPath));
        // Values are compared as exact text. A texture with extra settings is its path and four
        // numbers joined by '|', while the plain material below has the path alone.
        Assert.Equal(
            [(RecordPropType.Texture, "_MainTex", "Art/Halves.png|2|2|0.5|0"), (RecordPropType.Color, "_Color", "RGBA(1, 0.5, 0, 1)"), (RecordPropType.Range, "_Power", "0.75"), (RecordPropType.Vector, "_Dir", "(0, 1, 0, 0)")],
            glow.Props.Select(static p => (p.Type, p.PropName, p.PropValue)));

        MaterialRecord plain = Load(_out, "Bundles/Windows/materials/plain.mat.bytes").LoadAsset<MaterialRecord>("plain.mat")!;
        // This shader has a name but no bundle in the product, so its path is empty, whereas glow
        // names the bundle its shader comes from.
        Assert.Equal(("Plain Diffuse", "Diffuse", ""), (plain.MaterialName, plain.ShaderName, plain.ShaderPath));
        // The green value is 128 / 255, printed as 0.5019608.
        Assert.Equal(
            [(RecordPropType.Texture, "_MainTex", "Art/Halves.png"), (RecordPropType.Color, "_Color", "RGBA(1, 0.5019608, 0, 1)")],
            plain.Props.Select(static p => (p.Type, p.PropName, p.PropValue)));
    }

    [Fact]
    public void TextsAndSoundsKeepTheirContent()
    {
        Assert.Equal(Encoding.UTF8.GetBytes("hello 你好"), Load(_out, "Bundles/Windows/data/notes.txt.bytes").LoadAsset<TextAsset>("notes.txt")!.Bytes);
        AudioClip clip = Load(_out, "Bundles/Windows/sounds/beep.wav.bytes").LoadAsset<AudioClip>("beep.wav")!;
        Assert.Equal((1, 8000, 4), (clip.Channels, clip.Frequency, clip.SamplesCount));
        float[] samples = new float[4];
        Assert.True(clip.GetData(samples, 0));
        // Samples are scaled by 32768, so the largest 16-bit value, 32767, comes out just below 1.
        Assert.Equal([0f, 0.5f, -0.5f, 32767 / 32768f], samples);
    }

    [Fact]
    public void ScriptsGoThroughTheTransformAndAppConfigsIntoTheResources()
    {
        foreach (string script in new[] { "Lua/Init.lua", "Lua/Game.lua", "Lua/UI/Shop/Shop.lua" })
        {
            // The expected bytes come from running the test transform on the source. Unlike
            // bundles, scripts keep the letter case of their path.
            Assert.Equal(TestProduct.Scramble(File.ReadAllBytes(Product.Full(script))), File.ReadAllBytes(Path.Combine(_out, script + ".bytes")));
        }
        Assert.Equal(Path.Combine(_out, "bin", "resources.bytes"), _result.Resources);
        // The engine has to be pointed at the folder of the packed file before it can load a
        // resource by name.
        Resources.SetContentFolder(Path.GetDirectoryName(_result.Resources)!);
        Assert.Equal(FullProduct.AppConfigs, Resources.Load<TextAsset>("AppConfigs")!.Text);
    }

    [Fact]
    public void TheAndroidProfileWritesOnePackageWithTheTreeUnderAssets()
    {
        PackResult android = Product.Pack(PackPlatform.Android, Product.Out("android"));
        Assert.Equal(Path.Combine(Product.Out("android"), "base.apk"), android.InAppPath);
        using var zip = System.IO.Compression.ZipFile.OpenRead(android.InAppPath);
        string[] names = zip.Entries.Select(static e => e.FullName).ToArray();
        // Comparing the list with its own sorted copy shows that the entries are stored in ordinal
        // order.
        Assert.Equal(names.Order(StringComparer.Ordinal), names);
        Assert.All(names, static n => Assert.StartsWith("assets/", n));
        Assert.Contains("assets/Bundles/Android/Android", names);
        Assert.Contains("assets/Bundles/Android/ui/shop.uitpl.bytes", names);
        Assert.Contains("assets/Lua/Game.lua.bytes", names);
        Assert.Contains("assets/bin/resources.bytes", names);
        // Here the result names an entry inside the package; on Windows it is the path of a file.
        Assert.Equal(Resources.PackageEntry, android.Resources);
        Resources.SetContentPackage(android.InAppPath);
        Assert.Equal(FullProduct.AppConfigs, Resources.Load<TextAsset>("AppConfigs")!.Text);
        using Stream manifest = zip.GetEntry("assets/Bundles/Android/Android")!.Open();
        // The entry is copied to memory because the bundle is loaded from a byte array, not from
        // the zip stream.
        using var copy = new MemoryStream();
        manifest.CopyTo(copy);
        Assert.Equal("Android", AssetBundle.LoadFromMemory(copy.ToArray())!.Name);
    }

    [Fact]
    public void TheEditorProfilePacksBundlesIntoTheProductFolderAndLeavesScriptsWhereTheyAre()
    {
        PackResult editor = Product.Pack(PackPlatform.Editor);
        Assert.Equal(Product.Folder, editor.InAppPath);
        Assert.True(File.Exists(Product.Full("Bundles/Android/Android")));
        Assert.True(File.Exists(Product.Full("Bundles/Android/ui/shop.uitpl.bytes")));
        Assert.True(File.Exists(Product.Full("Bundles/resources.bytes")));
        Assert.False(File.Exists(Product.Full("Lua/Game.lua.bytes")));
        // The output now lies among the sources, so an empty list also shows that written bundles
        // are not taken for new assets.
        Assert.Empty(Product.Pack(PackPlatform.Editor).Built);
    }

    /// <summary>
    /// Casting to int drops fractions: a sprite at X = 2 with width 16 is sampled at column 10.
    /// </summary>
    static Color Centre(Sprite sprite) => sprite.Texture.GetPixel((int)(sprite.Rect.X + sprite.Rect.Width / 2), (int)(sprite.Rect.Y + sprite.Rect.Height / 2));

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: X = 0 with width
    /// 16 beside X = 16 gives 16 &lt; 16, which is false.
    /// </summary>
    static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
