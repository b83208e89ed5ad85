/*
 * Covers the public face of a loaded bundle: lookup by name and type, the global list of loaded
 * bundles, unloading, and references that cross from one bundle to another. The tests build
 * bundles with AssetBundleWriter, or with the Write helper of AssetTest, and load them into that
 * global list. The list is shared state: a name stays taken until its bundle is unloaded, and a
 * reference to another bundle is resolved through it, so the order of loading matters.
 */
namespace Orvex.Tests.Assets;

/// <summary>The loaded-bundle list, names, main assets, unloading, and references between bundles.</summary>
public sealed class BundleApiTests : AssetTest
{
    [Fact]
    public void ABundleNameCanBeLoadedOnceAtATime()
    {
        BuiltBundle built = Write("ui/shop.bytes", ("shop", new TextAsset("shop", "a")));
        AssetBundle first = Load(built);
        // The lookup ignores case: the bundle was written as "ui/shop.bytes".
        Assert.Same(first, AssetBundle.GetLoadedAssetBundle("UI/Shop.bytes"));

        // The second load of the same name returns null with one error, and the first bundle stays
        // in the list untouched.
        Assert.Null(AssetBundle.LoadFromMemory(built.Bytes));
        Assert.Contains("another asset bundle with the same name is already loaded", Assert.Single(Errors));
        Assert.Equal([first], AssetBundle.GetAllLoadedAssetBundles());

        first.Unload(false);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        // Unload(false) is enough to free the name for another load.
        Assert.NotNull(AssetBundle.LoadFromMemory(built.Bytes));
    }

    [Fact]
    public void NamesMainAssetAndTypedLookups()
    {
        Texture2D texture = PatternTexture("icon", 2, 2);
        var writer = new AssetBundleWriter("icons") { MainAsset = "second" };
        writer.Add("Icon.png", texture);
        // Two assets may share a name when their types differ; the typed lookups below tell them
        // apart.
        writer.Add("Icon.png", new Sprite("icon", texture));
        writer.Add("second", new TextAsset("second", "main"));
        // Same name apart from case, and same type as the texture above, so the writer refuses it.
        Assert.Throws<ArgumentException>(() => writer.Add("icon.PNG", new Texture2D(1, 1)));
        AssetBundle bundle = Load(writer.Build());

        // Three assets were added, but the shared name is listed once, in the casing it was added
        // with.
        Assert.Equal(["Icon.png", "second"], bundle.GetAllAssetNames());
        Assert.Equal("second", bundle.MainAssetName);
        Assert.Equal("main", Assert.IsType<TextAsset>(bundle.MainAsset).Text);
        Assert.True(bundle.Contains("icon.png"));
        Assert.False(bundle.Contains("nothing"));
        // Without a type, the lookup gives the texture, which was added before the sprite of that
        // name.
        Assert.IsType<Texture2D>(bundle.LoadAsset("icon.png"));
        Assert.IsType<Sprite>(bundle.LoadAsset("icon.png", typeof(Sprite)));
        // A name that exists with no asset of the wanted type gives null, like an unknown name.
        // Neither logs an error, as the last assert confirms.
        Assert.Null(bundle.LoadAsset<Font>("icon.png"));
        Assert.Null(bundle.LoadAsset("missing"));
        Assert.Same(bundle.LoadAsset("icon.png"), bundle.LoadAsset<Texture2D>("ICON.PNG"));
        Assert.Empty(bundle.GetAllScenePaths());
        Assert.False(bundle.IsStreamedSceneBundle);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The bundle itself dies in both cases; the flag decides the fate of the texture loaded from
    /// it, which dies with true and lives on with false.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void UnloadChoosesWhetherLoadedAssetsLive(bool unloadAllLoadedObjects)
    {
        AssetBundle bundle = Load(Write("unload", ("tex", PatternTexture("tex", 2, 2))));
        Texture2D texture = bundle.LoadAsset<Texture2D>("tex")!;
        bundle.Unload(unloadAllLoadedObjects);

        Assert.False(bundle.IsAlive);
        Assert.Null(AssetBundle.GetLoadedAssetBundle("unload"));
        Assert.Equal(!unloadAllLoadedObjects, texture.IsAlive);
        Assert.Throws<InvalidOperationException>(() => bundle.LoadAsset("tex"));
        // A second Unload on a bundle that is already dead must do nothing rather than throw,
        // unlike LoadAsset just above.
        bundle.Unload(true);
    }

    [Fact]
    public void ReferencesIntoAnotherBundleResolveAgainstTheLoadedOne()
    {
        Texture2D sheet = PatternTexture("sheet", 8, 8);
        var atlas = new SpriteAtlas("atlas", [new Sprite("star", sheet, new Rect(0, 0, 4, 4), Vector2.Zero)]);
        var atlasWriter = new AssetBundleWriter("ui/atlas.bytes");
        atlasWriter.Add("atlas.spriteatlas", atlas);
        BuiltBundle atlasBundle = atlasWriter.Build();

        SceneObject root = SceneObject.CreateTemplate("Hud");
        var widget = root.AddComponent<Widget>();
        widget.Icon = atlas.GetSprite("star");
        widget.Paint = new Material(Shader.Find("UI/Default")!) { MainTexture = sheet };
        var hudWriter = new AssetBundleWriter("ui/hud.bytes");
        hudWriter.Add("hud", root);
        // AddExternal makes the writer store a reference by bundle name and asset name in place of
        // the atlas, and this is what puts "ui/atlas.bytes" among the dependencies.
        hudWriter.AddExternal(atlas, "ui/atlas.bytes", "atlas.spriteatlas");
        BuiltBundle hudBundle = hudWriter.Build();
        Assert.Equal(["ui/atlas.bytes"], hudBundle.Dependencies);

        // The atlas bundle is loaded before the hud asset is read, so the stored reference finds
        // it. Same-object checks then prove that the hud uses the atlas's sprite and not a copy.
        AssetBundle atlasLoaded = Load(atlasBundle);
        AssetBundle hud = Load(hudBundle);
        Widget loaded = hud.LoadAsset<SceneObject>("hud")!.GetComponent<Widget>()!;
        SpriteAtlas loadedAtlas = atlasLoaded.LoadAsset<SpriteAtlas>("atlas.spriteatlas")!;
        Assert.Same(loadedAtlas.GetSprite("star"), loaded.Icon);
        // The sheet is stored inside the atlas entry, so the material finds it there too.
        Assert.Same(loadedAtlas.GetSprite("star")!.Texture, loaded.Paint!.MainTexture);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void AReferenceToABundleNotLoadedIsLeftEmptyWithAWarning()
    {
        var data = new GameData { Name = "d", Cover = new Texture2D(1, 1) };
        var writer = new AssetBundleWriter("data.bytes");
        writer.Add("data", data);
        writer.AddExternal(data.Cover, "textures/cover.bytes", "cover.png");
        AssetBundle bundle = Load(writer.Build());

        // The asset itself still loads when its external reference cannot be resolved; the field
        // is left null and the warning names the bundle to load first.
        GameData loaded = bundle.LoadAsset<GameData>("data")!;
        Assert.Null(loaded.Cover);
        Assert.Contains(Warnings, w => w.Contains("'textures/cover.bytes'") && w.Contains("not loaded"));
    }

    [Fact]
    public void AssetsLoadedFromABundleAreReferredToWhereTheyCameFrom()
    {
        AssetBundle textures = Load(Write("textures.bytes", ("wood.png", PatternTexture("wood", 2, 2))));
        Texture2D wood = textures.LoadAsset<Texture2D>("wood.png")!;
        var material = new Material(Shader.Find("Diffuse")!) { MainTexture = wood };
        // No AddExternal is called in this test: the texture was loaded from "textures.bytes", and
        // that origin alone makes the new bundle refer to it.
        BuiltBundle built = Write("materials.bytes", ("wood.mat", material));
        Assert.Equal(["textures.bytes"], built.Dependencies);

        Material loaded = Load(built).LoadAsset<Material>("wood.mat")!;
        Assert.Same(wood, loaded.MainTexture);
    }

    [Fact]
    public void UnregisteredDataAssetClassFailsTheAssetWithAnError()
    {
        BuiltBundle built = Write("data", ("levels", new GameData { Title = "x" }));
        // The bundle is built under the first engine, then read under a fresh one where GameData
        // is not registered, so the load has to fail on the stored class name.
        Engine.Dispose();
        using var engine = new Engine(new EngineOptions { Application = ApplicationSettings.ForProfile(DevicePlatform.Editor, Root) });
        AssetBundle bundle = Load(built);

        Assert.Null(bundle.LoadAsset("levels"));
        Assert.Contains("Orvex.Tests.Assets.GameData", Assert.Single(Errors));
        // Runs before the using declaration disposes the second engine at the end of the method,
        // so the bundles are released while that engine is alive.
        AssetBundle.UnloadAllAssetBundles(true);
    }
}
