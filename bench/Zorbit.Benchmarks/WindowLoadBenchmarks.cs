using BenchmarkDotNet.Attributes;
using Orvex;

namespace Zorbit.Benchmarks;

/// <summary>
/// A window template (60 nodes, each with a component that refers to a sprite of the atlas bundle it
/// depends on) loaded synchronously through the whole loader chain (static asset, asset file, bundle with
/// its dependency, bytes) and collected again, against the same work done straight on the engine: read both
/// bundle files, create both bundles, load the template, copy it, then destroy the copy and unload. The goal
/// is a chain at most 20% slower than the direct load.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class WindowLoadBenchmarks
{
    const string WindowKey = "ui/shop.uitpl.bytes";
    const string AtlasKey = "sprites/icons.png.bytes";

    /// <summary>A control of the window: a label, a number and an icon from the atlas bundle.</summary>
    public sealed class Control : Behaviour
    {
        public string Label = "";
        public int Order;
        public Sprite? Icon;
    }

    private Engine _engine = null!;
    private string _root = "";
    private string _bundles = "";
    private bool _check;

    [GlobalSetup]
    public void SetUp()
    {
        _root = Path.Combine(Path.GetTempPath(), "zorbit-bench-" + Guid.NewGuid().ToString("N"));
        ApplicationSettings settings = ApplicationSettings.ForProfile(DevicePlatform.MacOS, _root);
        _engine = new Engine(new EngineOptions { Application = settings });
        _engine.Types.Register(typeof(Control));
        _bundles = ZResourceModule.ProductPathWithoutFileProtocol + ZResourceModule.BundlesPathRelative;

        var texture = new Texture2D(64, 64) { Name = "icons" };
        var icon = new Sprite("icons.png", texture);
        Write(AtlasKey, Bundle(AtlasKey, "icons.png", icon, null));
        SceneObject window = SceneObject.CreateTemplate("shop.uitpl");
        window.AddComponent<RectNode>();
        for (int panel = 0; panel < 6; panel++)
        {
            var panelObject = new SceneObject($"Panel{panel}", window.Node);
            panelObject.AddComponent<RectNode>();
            for (int item = 0; item < 9; item++)
            {
                var control = new SceneObject($"Item{item}", panelObject.Node);
                control.AddComponent<RectNode>();
                Control c = control.AddComponent<Control>();
                c.Label = $"Item {panel}.{item}";
                c.Order = item;
                c.Icon = icon;
            }
        }
        Write(WindowKey, Bundle(WindowKey, "shop.uitpl", window, w => w.AddExternal(icon, AtlasKey, "icons.png")));
        var manifest = new AssetBundleManifest(new Dictionary<string, IReadOnlyCollection<string>>
        {
            [WindowKey] = [AtlasKey],
            [AtlasKey] = [],
        });
        Write(ZResourceModule.BuildPlatformName, Bundle(ZResourceModule.BuildPlatformName, AssetBundleManifest.AssetName, manifest, null));
        AssetBundleLoader.PreLoadManifest();
        _check = true;
        Direct();
        Chain();
        _check = false;
    }

    /// <summary>Both ways must give a full copy whose icons were found in the atlas bundle, or the comparison means nothing.</summary>
    void Check(SceneObject copy)
    {
        if (!_check)
        {
            return;
        }
        Control[] controls = copy.GetComponentsInChildren<Control>(includeInactive: true);
        if (controls.Length != 54 || controls.Any(c => c.Icon is null))
        {
            throw new InvalidOperationException($"The window copy has {controls.Length} controls, {controls.Count(c => c.Icon is null)} without their icon.");
        }
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _engine.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "direct: read, create bundles, load, copy")]
    public SceneObject Direct()
    {
        AssetBundle atlas = AssetBundle.LoadFromMemory(ZResourceModule.ReadAllBytes(_bundles + AtlasKey))!;
        AssetBundle window = AssetBundle.LoadFromMemory(ZResourceModule.ReadAllBytes(_bundles + WindowKey))!;
        SceneObject template = window.LoadAsset<SceneObject>("shop.uitpl")!;
        SceneObject copy = EngineObject.Instantiate(template);
        Check(copy);

        EngineObject.Destroy(copy);
        window.Unload(false);
        EngineObject.DestroyImmediate(template);
        atlas.Unload(false);
        _engine.RunFrames(1, 1f / 60f);
        return copy;
    }

    [Benchmark(Description = "chain: StaticAssetLoader, Sync")]
    public SceneObject Chain()
    {
        StaticAssetLoader loader = StaticAssetLoader.Load("ui/shop.uitpl", null, LoaderMode.Sync);
        var copy = (SceneObject)loader.TheAsset!;
        Check(copy);

        // One pass per link: the static loader, its asset file loader, the window bundle, the atlas bundle.
        loader.Release(gcNow: true);
        AbstractResourceLoader.DoGarbageCollect();
        AbstractResourceLoader.DoGarbageCollect();
        AbstractResourceLoader.DoGarbageCollect();
        _engine.RunFrames(1, 1f / 60f);
        return copy;
    }

    static byte[] Bundle(string name, string assetName, EngineObject asset, Action<AssetBundleWriter>? configure)
    {
        var writer = new AssetBundleWriter(name);
        writer.Add(assetName, asset);
        configure?.Invoke(writer);
        return writer.Build().Bytes;
    }

    void Write(string key, byte[] bytes)
    {
        string path = _bundles + key;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
