using System.IO.Compression;
using Orvex;

namespace Zorbit.Tests;

/// <summary>
/// A device with an in-app and a persistent data folder, the loader pool and every process-wide loader
/// setting back at the start of a run, and helpers that write bundles (with their manifest) where the
/// device looks for them.
/// </summary>
public abstract class LoaderTest : ShellTest
{
    readonly Dictionary<string, string[]> _manifest = new(StringComparer.Ordinal);
    readonly Dictionary<string, byte[]> _packaged = new(StringComparer.Ordinal);

    protected LoaderTest()
    {
        ResetLoaderState();
    }

    /// <summary>Starts the device (a development build by default) with an empty manifest and package, and clears the log.</summary>
    protected void StartDevice(DevicePlatform platform = DevicePlatform.MacOS, bool development = true, string? appConfigs = null, DesktopOS? host = null)
    {
        StartEngine(platform, s => s with { IsDevelopmentBuild = development, HostOS = host ?? s.HostOS }, appConfigs);
        _manifest.Clear();
        _packaged.Clear();
        Engine!.Types.RegisterAssembly(typeof(LoaderTest).Assembly);
        ClearLogs();
    }

    /// <summary>The messages of the error lines, without the caller's position.</summary>
    protected List<string> ErrorMessages =>
        Errors.Select(e => e.StartsWith("[ERROR]", StringComparison.Ordinal) ? e[7..].Split("\n\n")[0] : e).ToList();

    /// <summary>Runs frames of 1/60 s.</summary>
    protected void Frames(int count = 1) => Engine!.RunFrames(count, 1f / 60f);

    /// <summary>Runs frames until <paramref name="done"/> holds, giving background work (reads, parsing) real time.</summary>
    protected void RunUntil(Func<bool> done, string what = "the condition")
    {
        DateTime deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            if (DateTime.UtcNow > deadline)
            {
                Assert.Fail($"Timed out waiting for {what}.");
            }
            Frames();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs collection passes, one per step, until nothing is parked; returns how many passes ran.</summary>
    protected static int CollectPassByPass()
    {
        int passes = 0;
        while (AbstractResourceLoader.UnUsesLoaders.Count > 0)
        {
            AbstractResourceLoader.DoGarbageCollect();
            passes++;
        }
        return passes;
    }

    /// <summary>The pooled loaders of every type, as "Type:key".</summary>
    protected static List<string> Pooled() =>
        AbstractResourceLoader._loadersPool
            .SelectMany(pool => pool.Value.Keys.Select(key => $"{pool.Key.Name}:{key}"))
            .Order(StringComparer.Ordinal)
            .ToList();

    /// <summary>The names of the loaded bundles, in load order.</summary>
    protected static List<string> LoadedBundles() => AssetBundle.GetAllLoadedAssetBundles().Select(b => b.Name).ToList();

    /// <summary>The folder bundles are looked for in: the in-app folder, or the persistent data folder.</summary>
    protected static string BundleFolder(bool persistent = false) =>
        (persistent ? ZResourceModule.DocumentResourcesPathWithoutFileProtocol : ZResourceModule.ProductPathWithoutFileProtocol) + ZResourceModule.BundlesPathRelative;

    /// <summary>
    /// Writes a bundle named <paramref name="key"/> (as the loaders name it: lower-case path and extension)
    /// holding <paramref name="asset"/> under the asset name the asset file loader looks for, lists it in the
    /// manifest with <paramref name="dependencies"/>, and writes the manifest.
    /// </summary>
    protected BuiltBundle WriteBundle(string key, EngineObject asset, string[]? dependencies = null, bool persistent = false, Action<AssetBundleWriter>? configure = null)
    {
        var writer = new AssetBundleWriter(key);
        writer.Add(Path.GetFileNameWithoutExtension(key), asset);
        configure?.Invoke(writer);
        BuiltBundle built = writer.Build();
        WriteFile(BundleFolder(persistent) + key, built.Bytes);
        List(key, dependencies ?? []);
        return built;
    }

    /// <summary>Writes a streamed-scene bundle named <paramref name="key"/> holding <paramref name="scene"/>.</summary>
    protected void WriteSceneBundle(string key, SceneDescription scene)
    {
        var writer = new AssetBundleWriter(key);
        writer.AddScene(scene.Name, scene);
        WriteFile(BundleFolder() + key, writer.Build().Bytes);
        List(key, []);
    }

    /// <summary>Lists <paramref name="key"/> in the manifest with its dependencies and writes the manifest bundle.</summary>
    protected void List(string key, string[] dependencies)
    {
        _manifest[key] = dependencies;
        foreach (string dependency in dependencies)
        {
            _manifest.TryAdd(dependency, []);
        }
        var manifest = new AssetBundleManifest(_manifest.ToDictionary(p => p.Key, p => (IReadOnlyCollection<string>)p.Value));
        var writer = new AssetBundleWriter(ZResourceModule.BuildPlatformName);
        writer.Add(AssetBundleManifest.AssetName, manifest);
        WriteFile(ManifestPath, writer.Build().Bytes);
    }

    /// <summary>Where the manifest bundle lies in the in-app folder.</summary>
    protected static string ManifestPath => BundleFolder() + ZResourceModule.BuildPlatformName;

    /// <summary>
    /// Writes a file; on Android a file under the in-app root goes into the application package's "assets/"
    /// instead, as the packer puts it there.
    /// </summary>
    protected void WriteFile(string path, byte[] bytes)
    {
        string inApp = ZResourceModule.ProductPathWithoutFileProtocol;
        if (Application.Platform == DevicePlatform.Android && path.StartsWith(inApp, StringComparison.Ordinal))
        {
            _packaged[path[inApp.Length..]] = bytes;
            WriteAndroidPackage();
            return;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    void WriteAndroidPackage()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Application.DataPath)!);
        File.Delete(Application.DataPath);
        using ZipArchive zip = ZipFile.Open(Application.DataPath, ZipArchiveMode.Create);
        foreach ((string name, byte[] data) in _packaged)
        {
            using Stream stream = zip.CreateEntry("assets/" + name).Open();
            stream.Write(data);
        }
    }

    /// <summary>A template: a root with one child, as a window would be.</summary>
    protected static SceneObject Template(string name)
    {
        SceneObject root = SceneObject.CreateTemplate(name);
        root.AddComponent<RectNode>();
        new SceneObject("Title", root.Node);
        return root;
    }

    /// <summary>A texture of the given size with a name.</summary>
    protected static Texture2D Texture(string name, int width = 4, int height = 4) => new(width, height) { Name = name };

    /// <summary>Collects a loader's completion callbacks.</summary>
    protected sealed class Calls
    {
        public List<(bool IsOk, object? Result)> Received { get; } = new();

        public AbstractResourceLoader.LoaderDelgate Callback => (isOk, result) => Received.Add((isOk, result));
    }

    static void ResetLoaderState()
    {
        AssetBundle.UnloadAllAssetBundles(false);
        AbstractResourceLoader._loadersPool.Clear();
        AbstractResourceLoader.UnUsesLoaders.Clear();
        AbstractResourceLoader.CacheLoaderToRemoveFromUnUsed.Clear();
        AbstractResourceLoader._lastGcTime = -1f;
        AssetBundleLoader._hasPreloadAssetBundleManifest = false;
        AssetBundleLoader._mainAssetBundle = null;
        AssetBundleLoader._assetBundleManifest = null;
        AssetBundleLoader.NewAssetBundleLoaderEvent = null;
        AssetBundleLoader.AssetBundlerLoaderErrorEvent = null;
        ZAssetBundleParser.Mode = ZAssetBundleParser.CAssetBundleParserMode.Sync;
        ZAssetBundleParser.BundleBytesFilter = null;
        ZAssetBundleParser._autoPriority = 1;
        ZWWWLoader.WWWLoadingCount = 0;
        ZWWWLoader.WWWLoadersStack.Clear();
        ZWWWLoader._monitorTask = null;
        ZWWWLoader.WWWFinishCallback = null;
        SceneLoader.isLoadSceneAdditive = false;
        SceneLoader.preSceneLoader = null;
        ZTool.CacheShaders.Clear();
    }
}
