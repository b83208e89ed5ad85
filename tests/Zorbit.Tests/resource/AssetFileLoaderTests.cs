/*
 * Tests the asset-level loaders (AssetFileLoader, StaticAssetLoader, InstanceAssetLoader and the
 * ZResourceModule entry points) by writing small bundles or a resources folder to disk and loading
 * from them. A test usually writes its content, starts a load, lets frames run if the load is
 * asynchronous, then checks the callback, the asset and what remains in the loader pool. The pool,
 * the loaded bundles and the configuration are shared engine state, so the device must be started
 * before anything is written or loaded. Release only drops a reference; a collection then disposes
 * the loaders nobody holds, link by link down the dependency chain.
 */
using Orvex;

namespace Zorbit.Tests;

/// <summary>A component of a window template that refers to a sprite of another bundle.</summary>
public sealed class IconHolder : Behaviour
{
    public Sprite? Icon;
}

public sealed class AssetFileLoaderTests : LoaderTest
{
    /// <summary>
    /// Bundle keys carry a ".bytes" suffix that callers of the asset loaders leave out: asking for
    /// "ui/shop.uitpl" opens the bundle "ui/shop.uitpl.bytes".
    /// </summary>
    const string ShopKey = "ui/shop.uitpl.bytes";
    const string IconsKey = "sprites/icons.png.bytes";

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test begins with a freshly
    /// started device.
    /// </summary>
    public AssetFileLoaderTests() => StartDevice();

    /// <summary>A window template whose icon lives in the sprite bundle it depends on.</summary>
    void WriteShopWindow()
    {
        // The same sprite object goes into the icon bundle and onto the template, which lets the
        // shop bundle's writer recognise it as the external asset.
        var sprite = new Sprite("icons.png", Texture("icons", 8, 8));
        WriteBundle(IconsKey, sprite);
        SceneObject shop = Template("shop.uitpl");
        shop.AddComponent<IconHolder>().Icon = sprite;
        // Two things are needed for the icon to resolve: the dependency list makes the icon bundle
        // load with the shop bundle, and AddExternal records the sprite as "icons.png" of that
        // bundle.
        WriteBundle(ShopKey, shop, [IconsKey], configure: w => w.AddExternal(sprite, IconsKey, "icons.png"));
    }

    [Fact]
    public void A_new_engine_starts_with_an_empty_pool_and_loads_the_template_again()
    {
        WriteShopWindow();
        StaticAssetLoader first = StaticAssetLoader.Load("ui/shop.uitpl", null, LoaderMode.Sync);
        // The first loader is deliberately not released, so that it would still be held if the
        // pool outlived the restart.
        Assert.True(first.IsSuccess);

        // The host plays again in the same process, as the player's tests do: the held loader died with its engine.
        AssetBundle.UnloadAllAssetBundles(false);
        StartDevice();
        WriteShopWindow();
        StaticAssetLoader second = StaticAssetLoader.Load("ui/shop.uitpl", null, LoaderMode.Sync);

        Assert.NotSame(first, second);
        Assert.True(second.IsSuccess);
        Assert.True(((SceneObject)second.TheAsset!).IsAlive);
        // A count of 1 shows the loader is new. Had the old pool survived, the same path would
        // have found the unreleased first loader and raised its count to 2.
        Assert.Equal(1, second.RefCount);
    }

    [Fact]
    public void The_asset_sprites_icons_png_is_the_asset_icons_png_of_the_bundle_of_that_path()
    {
        WriteBundle(IconsKey, new Sprite("icons.png", Texture("icons")));

        AssetFileLoader loader = AssetFileLoader.Load("sprites/icons.png", null, LoaderMode.Sync);

        Assert.Equal(IconsKey, loader.Url);
        Sprite sprite = Assert.IsType<Sprite>(loader.Asset);
        // An asset taken from a bundle is renamed to its own name, its type in brackets, then "~"
        // and the bundle key.
        Assert.Equal("icons.png (Sprite)~sprites/icons.png.bytes", sprite.Name);
        // Pool entries read "type:url" and are compared in ordinal order. One asset load leaves
        // four: the asset, its bundle, the bundle's bytes and the manifest's bytes, which are read
        // first.
        Assert.Equal(["AssetBundleLoader:" + IconsKey, "AssetFileLoader:" + IconsKey, "HotBytesLoader:Bundles/MacOS/MacOS", "HotBytesLoader:Bundles/MacOS/" + IconsKey], Pooled());
    }

    /// <summary>
    /// Disposing a loader releases the one below it, and that one goes only in the next pass. The
    /// chain window, asset file, shop bundle, icon bundle therefore takes four passes, and the
    /// checks between them pin that order.
    /// </summary>
    [Fact]
    public void A_window_template_released_and_collected_pass_by_pass_leaves_nothing_pooled_and_every_bundle_unloaded()
    {
        WriteShopWindow();

        StaticAssetLoader window = StaticAssetLoader.Load("ui/shop.uitpl", null, LoaderMode.Sync);

        Assert.True(window.IsCompleted);
        SceneObject copy = Assert.IsType<SceneObject>(window.TheAsset);
        // The static loader hands out a copy and not the template held by the bundle, so changes
        // made to the copy leave the template alone.
        Assert.False(copy.IsTemplate);
        Sprite icon = copy.GetComponent<IconHolder>()!.Icon!;
        Assert.True(icon.IsAlive);
        Assert.Equal(["MacOS", IconsKey, ShopKey], LoadedBundles());
        const string Manifest = "HotBytesLoader:Bundles/MacOS/MacOS";

        window.Release();
        AbstractResourceLoader.DoGarbageCollect();
        // Pass one has disposed the window loader, which dropped its hold on the asset file
        // loader. That loader is still pooled and waits for the next pass.
        Assert.Equal(["AssetBundleLoader:" + IconsKey, "AssetBundleLoader:" + ShopKey, "AssetFileLoader:" + ShopKey, Manifest], Pooled());
        AbstractResourceLoader.DoGarbageCollect();
        Assert.Equal(["AssetBundleLoader:" + IconsKey, "AssetBundleLoader:" + ShopKey, Manifest], Pooled());
        // Both bundles must still be loaded after two passes, because the bundle loaders have only
        // now lost their user.
        Assert.Equal(["MacOS", IconsKey, ShopKey], LoadedBundles());
        AbstractResourceLoader.DoGarbageCollect();
        Assert.Equal(["AssetBundleLoader:" + IconsKey, Manifest], Pooled());
        // The shop bundle goes before the icon bundle it depends on, so a dependency outlives its
        // dependent by one pass.
        Assert.Equal(["MacOS", IconsKey], LoadedBundles());
        AbstractResourceLoader.DoGarbageCollect();
        Assert.Equal([Manifest], Pooled());
        Assert.Equal(["MacOS"], LoadedBundles());
        Assert.Empty(AbstractResourceLoader.UnUsesLoaders);

        // Frames run before the copy is checked, so the test does not demand that it is destroyed
        // within the collecting call itself.
        Frames();
        Assert.False(copy.IsAlive);
        Assert.Empty(Errors);
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// Collect must do in one call what takes DoGarbageCollect four passes on the same window
    /// chain; only the manifest's bytes loader and bundle stay.
    /// </summary>
    [Fact]
    public void Collect_takes_the_whole_window_chain_at_once()
    {
        WriteShopWindow();
        StaticAssetLoader window = StaticAssetLoader.Load("ui/shop.uitpl");
        RunUntil(() => window.IsCompleted, "the window");
        Assert.True(window.IsSuccess);

        window.Release();
        ZResourceModule.Collect();

        Assert.Equal(["HotBytesLoader:Bundles/MacOS/MacOS"], Pooled());
        Assert.Equal(["MacOS"], LoadedBundles());
    }

    /// <summary>
    /// Static loads of one path share a loader and its copy, while each instance load gets its own
    /// loader and copy. Beneath them, the four loads use a single AssetFileLoader.
    /// </summary>
    [Fact]
    public void Two_static_loads_share_one_copy_and_two_instance_loads_make_two()
    {
        WriteShopWindow();

        StaticAssetLoader first = StaticAssetLoader.Load("ui/shop.uitpl", null, LoaderMode.Sync);
        StaticAssetLoader second = StaticAssetLoader.Load("ui/shop.uitpl", null, LoaderMode.Sync);
        InstanceAssetLoader a = InstanceAssetLoader.Load("ui/shop.uitpl");
        InstanceAssetLoader b = InstanceAssetLoader.Load("ui/shop.uitpl");
        RunUntil(() => a.IsCompleted && b.IsCompleted, "both copies");

        Assert.Same(first, second);
        Assert.Same(first.TheAsset, second.TheAsset);
        Assert.NotSame(a, b);
        Assert.NotNull(a.InstanceAsset);
        Assert.NotSame(a.InstanceAsset, b.InstanceAsset);
        Assert.NotSame(a.InstanceAsset, first.TheAsset);
        Assert.Equal(1, AbstractResourceLoader.GetCount<AssetFileLoader>());

        SceneObject copy = a.InstanceAsset!;
        // Disposing one instance destroys its own copy only. The other instance and the static
        // loaders still hold the shared asset, so the second copy must stay alive.
        a.Release(gcNow: true);
        Frames();
        Assert.False(copy.IsAlive);
        Assert.True(b.InstanceAsset!.IsAlive);
    }

    [Fact]
    public void Releasing_an_asset_file_loader_while_its_bundle_loads_fails_it_and_releases_the_bundle_once()
    {
        WriteShopWindow();
        var calls = new Calls();
        AssetFileLoader loader = AssetFileLoader.Load("ui/shop.uitpl", (ok, asset) => calls.Callback(ok, asset));
        // The bundle loader is fetched from the pool by its key, since the test needs to watch its
        // reference count after the asset loader has let go of it.
        var bundleLoader = (AssetBundleLoader)AbstractResourceLoader.GetTypeDict(typeof(AssetBundleLoader))[ShopKey];
        Assert.False(bundleLoader.IsCompleted);

        loader.Release();
        // Release does not finish the loader within the call; frames must run before it completes
        // and reports failure.
        RunUntil(() => loader.IsCompleted, "the asset file loader");

        Assert.Equal([(false, (object?)null)], calls.Received);
        // The asset loader held the only reference. Zero here, and zero again after the collection
        // below, shows it was given back exactly once.
        Assert.Equal(0, bundleLoader.RefCount);
        Assert.True(bundleLoader.IsReadyDisposed);
        Assert.Equal(0f, loader.Progress);
        // The released bundle loader still runs to its end. The test waits for that before
        // collecting, so that it also covers a bundle that arrives after its user has gone.
        RunUntil(() => bundleLoader.IsCompleted, "the bundle");
        CollectPassByPass();
        Assert.Equal(0, bundleLoader.RefCount);
        Assert.Equal(["HotBytesLoader:Bundles/MacOS/MacOS"], Pooled());
        Assert.Empty(Warnings);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_window_released_before_it_is_loaded_leaves_no_copy_behind()
    {
        WriteShopWindow();
        StaticAssetLoader window = StaticAssetLoader.Load("ui/shop.uitpl");
        // Taken before the release, because the asset file loader is needed afterwards to tell
        // when the interrupted load has ended.
        var fileLoader = (AssetFileLoader)AbstractResourceLoader.GetTypeDict(typeof(AssetFileLoader))[ShopKey];

        window.Release(gcNow: true);
        RunUntil(() => fileLoader.IsCompleted, "the asset file loader");
        ZResourceModule.Collect();
        Frames();

        // A leftover copy would be a root object of the active scene. Contains is used so that a
        // name with text added around "shop.uitpl" is caught too.
        Assert.DoesNotContain(Scenes.ActiveScene.GetRootObjects(), o => o.Name.Contains("shop.uitpl", StringComparison.Ordinal));
        Assert.Equal(["HotBytesLoader:Bundles/MacOS/MacOS"], Pooled());
        Assert.Equal(["MacOS"], LoadedBundles());
    }

    [Fact]
    public void An_asset_missing_from_its_bundle_fails_with_its_path()
    {
        // The bundle is listed without dependencies and its file is sound, but it holds only
        // "other". The bundle load therefore succeeds and the failure comes from the asset lookup.
        List(ShopKey, []);
        WriteFile(BundleFolder() + ShopKey, Build(ShopKey, ("other", Template("other"))));
        var calls = new Calls();

        StaticAssetLoader window = StaticAssetLoader.Load("ui/shop.uitpl", (ok, asset) => calls.Callback(ok, asset), LoaderMode.Sync);

        Assert.Equal([(false, (object?)null)], calls.Received);
        Assert.Null(window.TheAsset);
        Assert.Contains("Asset is NULL: " + ShopKey, ErrorMessages);
    }

    [Fact]
    public void An_empty_static_path_is_reported_and_fails()
    {
        var calls = new Calls();

        StaticAssetLoader window = StaticAssetLoader.Load("", (ok, asset) => calls.Callback(ok, asset), LoaderMode.Sync);

        Assert.True(window.IsCompleted);
        Assert.Equal([(false, (object?)null)], calls.Received);
        // The Chinese text means "empty resource path" and must match the logged message exactly.
        // The next check requires that the failure is reported without an exception being logged.
        Assert.Contains("StaticAssetLoader 空资源路径!", ErrorMessages);
        Assert.DoesNotContain(Logs, l => l.Type == LogType.Exception);
    }

    /// <summary>
    /// A scene bundle has no single asset to return, so the loader gives the module object as its
    /// asset. The renaming and the destruction that bundle assets go through must therefore pass
    /// the module by.
    /// </summary>
    [Fact]
    public void A_scene_bundle_loads_as_the_module_itself_which_keeps_its_name_and_survives_the_bundle()
    {
        var level = new SceneDescription("level1");
        level.AddRoot("Ground");
        WriteSceneBundle("scenes/level1.scene.bytes", level);

        AssetFileLoader loader = AssetFileLoader.Load("scenes/level1.scene", null, LoaderMode.Sync);

        Assert.Same(ZResourceModule.Instance, loader.Asset);
        Assert.Equal("_ResourceModule_", ZResourceModule.Instance.Name);
        loader.Release();
        ZResourceModule.Collect();
        Frames();
        Assert.True(ZResourceModule.Instance.IsAlive);
        Assert.Same(loader.Asset, ZResourceModule.Instance);
        // The scene bundle itself is unloaded like other bundles; only the module standing in as
        // its asset is kept.
        Assert.Equal(["MacOS"], LoadedBundles());
    }

    [Fact]
    public void An_asynchronous_load_reports_the_bundle_progress_and_loads_the_asset_over_frames()
    {
        WriteShopWindow();

        AssetFileLoader loader = AssetFileLoader.Load("ui/shop.uitpl");
        Assert.False(loader.IsCompleted);
        Assert.Equal(0f, loader.Progress);
        RunUntil(() => loader.IsCompleted, "the asset");

        Assert.Equal(1f, loader.Progress);
        Assert.IsType<SceneObject>(loader.Asset);
    }

    [Fact]
    public void The_module_loads_assets_within_the_call_or_over_frames()
    {
        WriteBundle("textures/wood.png.bytes", Texture("wood.png"));
        WriteBundle("textures/stone.png.bytes", Texture("stone.png"));
        var received = new List<bool>();

        AssetFileLoader now = ZResourceModule.LoadBundle("textures/wood.png", (ok, _) => received.Add(ok));
        AssetFileLoader later = ZResourceModule.LoadBundleAsync("textures/stone.png", (ok, _) => received.Add(ok));

        // LoadBundle is complete when it returns, whereas LoadBundleAsync needs frames. Checking
        // both before RunUntil is what tells them apart.
        Assert.True(now.IsSuccess);
        Assert.False(later.IsCompleted);
        RunUntil(() => later.IsCompleted, "the asset");
        Assert.IsType<Texture2D>(later.Asset);
        Assert.Equal([true, true], received);
    }

    [Fact]
    public void Preloading_keeps_the_asset_loaded_and_reports_whether_it_loaded()
    {
        WriteShopWindow();
        var results = new List<bool>();

        AssetFileLoader preloaded = InstanceAssetLoader.Preload("ui/shop.uitpl", results.Add);
        FrameTask present = ZResourceModule.Instance.StartTask(InstanceAssetLoader.CoPreload("ui/shop.uitpl", results.Add));
        FrameTask missing = ZResourceModule.Instance.StartTask(InstanceAssetLoader.CoPreload("ui/none.uitpl", results.Add));
        RunUntil(() => present.IsDone && missing.IsDone, "the preloads");

        // The order in which the preloads finish is not part of the test, so the results are
        // sorted; false sorts before true, giving one failure and two successes.
        Assert.Equal([false, true, true], results.Order());
        Assert.Same(preloaded, AbstractResourceLoader.GetTypeDict(typeof(AssetFileLoader))[ShopKey]);
        // Preload and CoPreload of the same path each keep one reference, hence 2. These
        // references are what keep the asset loaded.
        Assert.Equal(2, preloaded.RefCount);
    }

    /// <summary>
    /// The texture itself loads, but it cannot be copied as a scene object. The callback must get
    /// null and not the texture.
    /// </summary>
    [Fact]
    public void An_instance_of_something_that_is_not_a_template_fails()
    {
        WriteBundle("textures/wood.png.bytes", Texture("wood.png"));
        var calls = new Calls();

        InstanceAssetLoader loader = InstanceAssetLoader.Load("textures/wood.png", (ok, asset) => calls.Callback(ok, asset));
        RunUntil(() => loader.IsCompleted, "the loader");

        Assert.Equal([(false, (object?)null)], calls.Received);
        Assert.Null(loader.InstanceAsset);
    }

    [Fact]
    public void Editor_asset_mode_is_reported_as_unavailable()
    {
        // Restarts the device as an editor with the switch on. No bundle is written, since the
        // load must fail before it looks for one.
        StartDevice(DevicePlatform.Editor, appConfigs: $"[Zorbit]\nIsEditorLoadAsset = 1\nProductRelPath = {Root}/Product");
        var calls = new Calls();

        AssetFileLoader loader = AssetFileLoader.Load("ui/shop.uitpl", (ok, asset) => calls.Callback(ok, asset));

        Assert.True(AssetFileLoader.IsEditorLoadAsset);
        // In this mode the url stays as the caller gave it, without the ".bytes" suffix of a
        // bundle key.
        Assert.Equal("ui/shop.uitpl", loader.Url);
        Assert.Equal([(false, (object?)null)], calls.Received);
        Assert.Contains(ErrorMessages, e => e.StartsWith("[AssetFileLoader]", StringComparison.Ordinal) && e.Contains("IsEditorLoadAsset") && e.EndsWith("ui/shop.uitpl", StringComparison.Ordinal));
    }

    [Fact]
    public void Outside_the_editor_the_editor_asset_switch_is_ignored()
    {
        StartDevice(appConfigs: "[Zorbit]\nIsEditorLoadAsset = 1");

        Assert.False(AssetFileLoader.IsEditorLoadAsset);
        // The ".bytes" suffix on the url proves that the bundle route was taken although the
        // switch is set to 1.
        Assert.Equal(ShopKey, AssetFileLoader.Load("ui/shop.uitpl").Url);
    }

    /// <summary>Switches to resources-folder mode with <paramref name="assets"/> in the resources folder.</summary>
    void UseResources(params (string Name, EngineObject Asset)[] assets)
    {
        string folder = Root + "/resources";
        Directory.CreateDirectory(folder);
        // The resources folder is one bundle file. The AppConfigs asset put first sets
        // IsLoadAssetBundle to 0, which is what turns bundle loading off.
        File.WriteAllBytes(Path.Combine(folder, Resources.FileName),
            Build(Resources.BundleName, [("AppConfigs", new TextAsset("AppConfigs", "[Zorbit]\nIsLoadAssetBundle = 0")), .. assets]));
        Resources.SetContentFolder(folder);
        // Must follow SetContentFolder, because the AppConfigs to read lies in the new folder. The
        // forced reload replaces the settings read when the device started.
        AppEngine.PreloadConfigs(forceReload: true);
    }

    [Fact]
    public void In_resources_folder_mode_the_asset_comes_from_the_resources_and_is_unloaded_with_its_loader()
    {
        UseResources(("textures/wood.png", Texture("wood")), ("ui/shop.uitpl", Template("shop")));

        AssetFileLoader texture = AssetFileLoader.Load("textures/wood.png");
        AssetFileLoader window = AssetFileLoader.Load("ui/shop.uitpl");

        // No frames are run: in resources-folder mode a load is complete when Load returns, even
        // without LoaderMode.Sync.
        Assert.True(texture.IsSuccess && window.IsSuccess);
        Assert.False(texture.IsLoadAssetBundle);
        Texture2D loaded = Assert.IsType<Texture2D>(texture.Asset);
        // The name stays "wood", without the type and bundle key that assets from bundles get.
        Assert.Equal("wood", loaded.Name);
        // Progress comes from the bundle loader, and none exists here, so it stays 0 even after
        // success.
        Assert.Equal(0f, texture.Progress);
        Assert.Equal(0, AbstractResourceLoader.GetCount<AssetBundleLoader>());

        texture.Release();
        window.Release();
        ZResourceModule.Collect();

        Assert.False(loaded.IsAlive);
        // Even the manifest's bytes loader is absent, because no bundle was requested in this
        // mode.
        Assert.Empty(Pooled());
        Assert.DoesNotContain(Logs, l => l.Type == LogType.Exception);
    }

    [Fact]
    public void In_resources_folder_mode_a_missing_asset_names_the_path_it_looked_for()
    {
        UseResources();
        var calls = new Calls();

        AssetFileLoader.Load("textures/none.png", (ok, asset) => calls.Callback(ok, asset));

        Assert.Equal([(false, (object?)null)], calls.Received);
        // Comparing the whole list requires exactly one error, with the path as requested and no
        // ".bytes" suffix.
        Assert.Equal(["Asset is NULL(from Resources Folder): textures/none.png"], ErrorMessages);
    }

    /// <summary>
    /// Returns the bytes of a bundle with the given contents; writing them to disk, and listing the
    /// bundle if needed, is left to the caller.
    /// </summary>
    static byte[] Build(string bundleName, params (string Name, EngineObject Asset)[] assets)
    {
        var writer = new AssetBundleWriter(bundleName);
        foreach ((string name, EngineObject asset) in assets)
        {
            writer.Add(name, asset);
        }
        return writer.Build().Bytes;
    }
}
