/*
 * Tests SceneLoader from the load call to the unloading of the scene, in synchronous and
 * asynchronous mode. The constructor starts a device and writes one bundle holding level1; tests
 * then load it, release loaders and run collection, and look at the engine's scene list, the
 * loader pools and the loaded bundles. The static preSceneLoader links one load to the next: a new
 * load unloads the scene of the loader held there and takes its place.
 */
using Orvex;

namespace Zorbit.Tests;

public sealed class SceneLoaderTests : LoaderTest
{
    /// <summary>
    /// The url passed to SceneLoader has no ".bytes"; the asset and bundle loaders are keyed with
    /// it.
    /// </summary>
    const string Key = "scenes/level1.scene.bytes";

    public SceneLoaderTests()
    {
        StartDevice();
        WriteLevel("level1", Key);
    }

    /// <summary>
    /// Scene name and key are separate, so a test can write a bundle whose scene does not match its
    /// file name.
    /// </summary>
    void WriteLevel(string sceneName, string key)
    {
        var level = new SceneDescription(sceneName);
        level.AddRoot("Ground");
        WriteSceneBundle(key, level);
    }

    /// <summary>
    /// Returns a count rather than a flag, so that two loaded scenes of one name show up as 2.
    /// </summary>
    static int Loaded(string name) => Enumerable.Range(0, Scenes.LoadedCount).Count(i => Scenes.GetLoadedScene(i).Name == name);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_synchronous_load_adds_the_scene_before_it_returns_whatever_the_additive_flag_says(bool additiveFlag)
    {
        SceneLoader.isLoadSceneAdditive = additiveFlag;
        var results = new List<bool>();

        SceneLoader loader = SceneLoader.Load("scenes/level1.scene", results.Add, LoaderMode.Sync);

        Assert.True(loader.IsCompleted);
        Assert.Equal([true], results);
        Assert.Equal("level1", loader.SceneName);
        AssetFileLoader bridge = Assert.IsType<AssetFileLoader>(loader.ResultObject);
        Assert.Equal(Key, bridge.Url);
        Assert.Equal(1, Loaded("level1"));
        // Main stays loaded and active in both rows, so the flag's false value does not make the
        // load replace it.
        Assert.Equal(1, Loaded("Main"));
        Assert.Equal("Main", Scenes.ActiveScene.Name);
        Assert.Same(loader, SceneLoader.preSceneLoader);
    }

    [Fact]
    public void An_asynchronous_load_adds_the_scene_over_frames()
    {
        SceneLoader loader = SceneLoader.Load("scenes/level1.scene");
        Assert.False(loader.IsCompleted);

        RunUntil(() => loader.IsCompleted, "the scene");

        Assert.True(loader.IsSuccess);
        Assert.Equal(1, Loaded("level1"));
        Assert.NotNull(Scenes.GetLoadedScene("level1")!.GetRootObjects().Single(o => o.Name == "Ground"));
    }

    [Fact]
    public void A_second_load_of_one_url_makes_a_new_loader_and_unloads_the_first_scene()
    {
        SceneLoader first = SceneLoader.Load("scenes/level1.scene", null, LoaderMode.Sync);
        // Kept as a reference, because after the second load a lookup by name would find the new
        // scene.
        Scene firstScene = Scenes.GetLoadedScene("level1")!;

        SceneLoader second = SceneLoader.Load("scenes/level1.scene", null, LoaderMode.Sync);

        Assert.NotSame(first, second);
        Assert.False(firstScene.IsLoaded);
        Assert.Equal(1, Loaded("level1"));
        Assert.Same(second, SceneLoader.preSceneLoader);

        // Both scenes are named level1. The first was already unloaded, so releasing its loader
        // must leave the second one's scene alone.
        first.Release();
        ZResourceModule.Collect();
        Assert.Equal(1, Loaded("level1"));

        second.Release();
        ZResourceModule.Collect();
        Assert.Equal(0, Loaded("level1"));
        Assert.Equal(["MacOS"], LoadedBundles());
        // Only the loader behind the MacOS bundle stays pooled once both scenes are gone.
        Assert.Equal(["HotBytesLoader:Bundles/MacOS/MacOS"], Pooled());
        Assert.DoesNotContain(ErrorMessages, e => e.Contains("RefCount", StringComparison.Ordinal));
    }

    [Fact]
    public void Releasing_the_current_scene_frees_its_bundle_at_once_and_unloads_the_scene_at_the_next_pass()
    {
        SceneLoader loader = SceneLoader.Load("scenes/level1.scene", null, LoaderMode.Sync);
        // Fetched before the release so that its state can still be checked afterwards.
        var bundleLoader = (AssetBundleLoader)AbstractResourceLoader.GetTypeDict(typeof(AssetBundleLoader))[Key];

        loader.Release();

        Assert.Equal(0, AbstractResourceLoader.GetCount<AssetFileLoader>());
        Assert.True(bundleLoader.IsReadyDisposed);
        // Release gives up the asset and bundle loaders at once, but the scene stays until the
        // collection pass below.
        Assert.Equal(1, Loaded("level1"));
        AbstractResourceLoader.DoGarbageCollect();
        Assert.Equal(0, Loaded("level1"));
        Assert.Equal(["MacOS"], LoadedBundles());
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_loader_whose_scene_was_unloaded_as_the_previous_one_unloads_nothing_when_released()
    {
        SceneLoader loader = SceneLoader.Load("scenes/level1.scene", null, LoaderMode.Sync);
        SceneLoader.UnloadPreScene();
        Assert.Equal(0, Loaded("level1"));
        Assert.Null(SceneLoader.preSceneLoader);
        // Loads a scene of the same name that the loader does not own; releasing the loader must
        // not remove it.
        Scenes.Load("level1", LoadSceneMode.Additive);

        loader.Release();
        ZResourceModule.Collect();

        Assert.Equal(1, Loaded("level1"));
    }

    [Fact]
    public void A_missing_scene_bundle_fails_the_load()
    {
        var results = new List<bool>();

        SceneLoader loader = SceneLoader.Load("scenes/level9.scene", results.Add, LoaderMode.Sync);

        Assert.Equal([false], results);
        Assert.Null(loader.ResultObject);
        Assert.Contains("[SceneLoader]Load SceneLoader Failed(Error) when Finished: scenes/level9.scene", ErrorMessages);
        // The failed load also lets go of its asset loader, which is now waiting to be disposed.
        Assert.True(AbstractResourceLoader.GetTypeDict(typeof(AssetFileLoader))["scenes/level9.scene.bytes"].IsReadyDisposed);
    }

    [Fact]
    public void A_bundle_without_the_scene_of_its_name_fails_the_load_instead_of_raising()
    {
        // The loader takes the expected scene name, level2, from the url, while the bundle holds
        // only "other".
        WriteLevel("other", "scenes/level2.scene.bytes");
        var results = new List<bool>();

        SceneLoader loader = SceneLoader.Load("scenes/level2.scene", results.Add, LoaderMode.Sync);

        Assert.Equal([false], results);
        Assert.True(loader.IsCompleted);
        Assert.Equal(["[SceneLoader]The bundle scenes/level2.scene holds no scene named level2"], ErrorMessages);
        Assert.DoesNotContain(Logs, l => l.Type == LogType.Exception);
        loader.Release();
        ZResourceModule.Collect();
        Assert.Equal(["MacOS"], LoadedBundles());
    }
}
