/*
 * Builds trees of scene objects, writes them into bundles and checks the trees that come back.
 * BuildShop supplies a rich template that two tests share; the others build small trees for a
 * single rule. The main concern is where references lead: inside the tree they must point into the
 * loaded or instantiated tree, while assets are shared. The last test does the same for a scene,
 * which is registered by name and then loaded through Scenes.
 */
namespace Orvex.Tests.Assets;

/// <summary>Templates and scenes: trees of scene objects with their components, fields and references.</summary>
public sealed class TemplateTests : AssetTest
{
    /// <summary>
    /// Hands the parts of the built tree to the tests, so they can change them or compare with them
    /// without searching the tree.
    /// </summary>
    sealed record Shop(SceneObject Root, SceneObject Panel, Widget Main, Widget Second, Texture2D Sheet, SpriteAtlas Atlas, Material Paint);

    /// <summary>
    /// Builds Shop, below it Panel with the main widget, and below that Button with the second
    /// widget. The values sit at the edges of their types or outside ASCII, so a narrowed number or
    /// a wrong encoding shows up. The panel is left inactive; a test that needs it active has to
    /// switch it on before writing.
    /// </summary>
    static Shop BuildShop()
    {
        Texture2D sheet = PatternTexture("sheet", 16, 16);
        var atlas = new SpriteAtlas("icons", [
            new Sprite("coin", sheet, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f)),
            new Sprite("gem", sheet, new Rect(8, 8, 8, 8), new Vector2(0.5f, 0.5f), new Vector4(1, 1, 1, 1)),
        ]);
        var paint = new Material(Shader.Find("UI/Default")!) { Name = "paint" };

        SceneObject root = SceneObject.CreateTemplate("Shop");
        var rect = root.AddComponent<RectNode>();
        rect.SizeDelta = new Vector2(640, 480);
        root.Layer = 5;
        var panel = new SceneObject("Panel", root.Node);
        panel.AddComponent<RectNode>();
        panel.SetActive(false);
        panel.IsStatic = true;
        panel.Node.LocalPosition = new Vector3(1, 2, 3);
        var main = panel.AddComponent<Widget>();
        var second = new SceneObject("Button", panel.Node).AddComponent<Widget>();
        second.Enabled = false;

        main.Count = -42;
        main.Big = long.MinValue;
        main.Unsigned = uint.MaxValue;
        main.Small = -7;
        main.Title = "商店";
        main.Mood = Mood.Angry;
        main.Marks = Marks.Left | Marks.Right;
        main.Ratio = 0.125f;
        main.Precise = Math.PI;
        main.Money = 12.345m;
        main.Letter = '字';
        main.Flag = true;
        main.Weights = [1.5f, -2f];
        main.Blob = [1, 2, 3];
        main.Numbers = [10, 20];
        main.Tags = ["a", "", "c"];
        main.Offset = new Vector3(4, 5, 6);
        main.Turn = Quaternion.CreateFromYawPitchRoll(0.1f, 0.2f, 0.3f);
        main.Tint = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        main.Area = new Rect(1, 2, 3, 4);
        // From here on the fields refer to a node, a component and a scene object of the same
        // tree. The two widgets name each other as peers, so the references form a cycle that
        // loading has to close.
        main.Target = second.Node;
        main.Peer = second;
        main.Other = root;
        main.Icon = atlas.GetSprite("gem");
        main.Paint = paint;
        main.Slots = [new Slot { Label = "x", Icon = atlas.GetSprite("coin"), Size = new Vector2(9, 9) }];
        main.Single = new Slot { Label = "only" };
        // The empty slot has to keep its place in the list and not be dropped.
        main.Icons = [atlas.GetSprite("coin"), null];
        // Hidden and Transient differ in how they are stored: 99 must come back, while the 5 is
        // not saved and reads as 0 after loading.
        main.Hidden = 99;
        main.Transient = 5;
        second.Peer = main;
        return new Shop(root, panel, main, second, sheet, atlas, paint);
    }

    [Fact]
    public void TemplateKeepsItsTreeFieldsAndReferences()
    {
        Shop shop = BuildShop();
        // Only the template and the atlas are added by name. The sheet and the paint material are
        // reached through references.
        var writer = new AssetBundleWriter("ui/shop.uitpl.bytes");
        writer.Add("shop.uitpl", shop.Root);
        writer.Add("icons.spriteatlas", shop.Atlas);
        AssetBundle bundle = Load(writer.Build());

        SceneObject root = bundle.LoadAsset<SceneObject>("shop.uitpl")!;
        Assert.True(root.IsTemplate);
        Assert.Equal("Shop", root.Name);
        Assert.Equal(5, root.Layer);
        // Adding a RectNode replaces the object's node, so Node itself must have that type after
        // loading.
        Assert.Equal(new Vector2(640, 480), Assert.IsType<RectNode>(root.Node).SizeDelta);
        SceneObject panel = root.Node.GetChild(0).SceneObject;
        Assert.False(panel.ActiveSelf);
        Assert.True(panel.IsStatic);
        Assert.IsType<RectNode>(panel.Node);
        Assert.Equal(new Vector3(1, 2, 3), panel.Node.LocalPosition);
        Widget main = panel.GetComponent<Widget>()!;
        Widget second = panel.Node.GetChild(0).SceneObject.GetComponent<Widget>()!;
        Assert.False(second.Enabled);

        Assert.Equal((-42, long.MinValue, uint.MaxValue, (short)-7), (main.Count, main.Big, main.Unsigned, main.Small));
        Assert.Equal("商店", main.Title);
        Assert.Equal((Mood.Angry, Marks.Left | Marks.Right), (main.Mood, main.Marks));
        Assert.Equal((0.125f, Math.PI, 12.345m, '字', true), (main.Ratio, main.Precise, main.Money, main.Letter, main.Flag));
        Assert.Equal([1.5f, -2f], main.Weights);
        Assert.Equal([1, 2, 3], main.Blob);
        Assert.Equal([10, 20], main.Numbers);
        Assert.Equal(["a", "", "c"], main.Tags);
        Assert.Equal(new Vector3(4, 5, 6), main.Offset);
        Assert.Equal(shop.Main.Turn, main.Turn);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), main.Tint);
        Assert.Equal(new Rect(1, 2, 3, 4), main.Area);
        Assert.Equal(99, main.Hidden);
        Assert.Equal(0, main.Transient);

        // References inside the tree point into the loaded tree.
        Assert.Same(second.Node, main.Target);
        Assert.Same(second, main.Peer);
        Assert.Same(main, second.Peer);
        Assert.Same(root, main.Other);

        // References to assets: the atlas is its own asset, the material is stored inside the template.
        SpriteAtlas atlas = bundle.LoadAsset<SpriteAtlas>("icons.spriteatlas")!;
        Assert.Same(atlas.GetSprite("gem"), main.Icon);
        Assert.Same(atlas.GetSprite("coin"), main.Slots[0].Icon);
        Assert.Equal(("x", new Vector2(9, 9)), (main.Slots[0].Label, main.Slots[0].Size));
        Assert.Equal("only", main.Single!.Label);
        Assert.Same(atlas.GetSprite("coin"), main.Icons[0]);
        Assert.Null(main.Icons[1]);
        Assert.Equal("paint", main.Paint!.Name);
        Assert.Same(Shader.Find("UI/Default"), main.Paint.Shader);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Follows one template through two steps, from bundle to loaded template and from there to a
    /// live copy. The copy is no longer a template and is active.
    /// </summary>
    [Fact]
    public void InstantiatedTemplateRunsWithReferencesRemappedToTheCopy()
    {
        Shop shop = BuildShop();
        shop.Panel.SetActive(true);
        var writer = new AssetBundleWriter("shop");
        writer.Add("shop", shop.Root);
        SceneObject template = Load(writer.Build()).LoadAsset<SceneObject>("shop")!;

        SceneObject copy = EngineObject.Instantiate(template);
        Assert.False(copy.IsTemplate);
        Assert.True(copy.ActiveInHierarchy);
        Widget main = copy.GetComponentInChildren<Widget>()!;
        // Other pointed to the root of the template and must now point to the root of the copy.
        // The icon is an asset, so copy and template keep sharing one sprite.
        Assert.Same(copy, main.Other);
        Assert.True(main.Peer!.Node.IsChildOf(copy.Node));
        Assert.Same(template.GetComponentInChildren<Widget>()!.Icon, main.Icon);
    }

    [Fact]
    public void AComponentClassMissingAtLoadIsLeftOutWithAnError()
    {
        SceneObject root = SceneObject.CreateTemplate("Box");
        root.AddComponent<Gadget>().Power = 3;
        var keeper = root.AddComponent<Widget>();
        keeper.Count = 8;
        // The bundle is built while the first engine still knows Gadget; after that the engine is
        // replaced by one that does not.
        BuiltBundle built = Write("box", ("box", root));

        // A new engine whose registry does not know the test assembly.
        Engine.Dispose();
        using var engine = new Engine(new EngineOptions { Application = ApplicationSettings.ForProfile(DevicePlatform.Editor, Root) });
        // Widget alone is registered, so the load has to skip the data of Gadget and still read
        // the Widget stored after it. A count of 8 proves that reading went on at the right place.
        engine.Types.Register(typeof(Widget));
        SceneObject loaded = Load(built).LoadAsset<SceneObject>("box")!;

        Assert.Null(loaded.GetComponent<Gadget>());
        Assert.Equal(8, loaded.GetComponent<Widget>()!.Count);
        Assert.Contains(Errors, e => e.Contains("Orvex.Tests.Assets.Gadget") && e.Contains("'Box'"));
        // The bundles are unloaded while the second engine is still alive, as it is disposed only
        // at the end of the method.
        AssetBundle.UnloadAllAssetBundles(true);
    }

    /// <summary>
    /// Outside is neither below Root nor an entry of the bundle, so the reference has nothing to
    /// point to after loading. The writer accepts the template and complains only in Build, when
    /// the entries are complete, naming the object at the other end.
    /// </summary>
    [Fact]
    public void WriterRefusesAReferenceOutOfTheTree()
    {
        SceneObject outside = SceneObject.CreateTemplate("Outside");
        SceneObject root = SceneObject.CreateTemplate("Root");
        root.AddComponent<Widget>().Other = outside;
        var writer = new AssetBundleWriter("bad");
        writer.Add("root", root);
        var error = Assert.Throws<InvalidOperationException>(() => writer.Build());
        Assert.Contains("'Outside'", error.Message);
    }

    /// <summary>
    /// The reference is allowed here because the item is an entry of its own. It is added after the
    /// list, which shows that the order of entries does not matter, and the list must get the same
    /// object that loading the item gives.
    /// </summary>
    [Fact]
    public void ATemplateMayReferToAnotherTemplateOfTheBundle()
    {
        SceneObject item = SceneObject.CreateTemplate("Item");
        SceneObject list = SceneObject.CreateTemplate("List");
        list.AddComponent<Widget>().Prefab = item;
        AssetBundle bundle = Load(Write("lists", ("list", list), ("item", item)));
        SceneObject loadedList = bundle.LoadAsset<SceneObject>("list")!;
        Assert.Same(bundle.LoadAsset<SceneObject>("item"), loadedList.GetComponent<Widget>()!.Prefab);
    }

    [Fact]
    public void StreamedSceneBundleRegistersItsScenesUntilUnloaded()
    {
        var level = new SceneDescription("level1");
        SceneObject ground = level.AddRoot("Ground");
        ground.AddComponent<Widget>().Count = 12;
        new SceneObject("Tree", ground.Node);
        level.AddRoot("Sky");
        var writer = new AssetBundleWriter("scenes/level1.scene.bytes");
        writer.AddScene("scenes/level1.scene", level);
        // A bundle holds either scenes or assets, so adding an asset after a scene is refused at
        // once.
        Assert.Throws<InvalidOperationException>(() => writer.Add("x", new TextAsset("x", "y")));
        AssetBundle bundle = Load(writer.Build());

        Assert.True(bundle.IsStreamedSceneBundle);
        Assert.Equal(["scenes/level1.scene"], bundle.GetAllScenePaths());
        // Scenes do not count as assets: they are listed by path only, and there is no main asset.
        Assert.Empty(bundle.GetAllAssetNames());
        Assert.Null(bundle.MainAsset);
        // The scene is known by its short name as soon as the bundle is loaded, before anything
        // asks for it.
        Assert.True(Scenes.IsRegistered("level1"));

        Scene scene = Scenes.Load("level1", LoadSceneMode.Additive);
        Assert.Equal(["Ground", "Sky"], scene.GetRootObjects().Select(r => r.Name));
        Assert.Equal(12, scene.GetRootObjects()[0].GetComponent<Widget>()!.Count);
        Assert.Equal("Tree", scene.GetRootObjects()[0].Node.GetChild(0).Name);

        // Even without destroying what was loaded, unloading takes away the scene's registration,
        // since its data came from the bundle.
        bundle.Unload(false);
        Assert.False(Scenes.IsRegistered("level1"));
    }
}
