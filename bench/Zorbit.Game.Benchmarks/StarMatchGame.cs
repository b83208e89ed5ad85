using System.IO.Compression;
using Orvex;
using Orvex.Android;
using Orvex.Lua;
using Orvex.UI;
using Zorbit;
using Zorbit.Pack;
using Zorbit.UI;
using ZorbitSuite;

namespace Zorbit.Game.Benchmarks;

/// <summary>
/// Star Match on an emulated phone, headless, on a manual clock of 60 frames a second: the sample product
/// packed as the player packs it, its first scene loaded, the menu shown. Fed by <see cref="Input"/> between
/// frames. The package is kept in one folder under the temporary folder, so later processes only check it.
/// </summary>
internal sealed class StarMatchGame : IDisposable
{
    public const float Step = 1f / 60f;
    public const int ScreenWidth = 450;
    public const int ScreenHeight = 800;

    static readonly (string Package, string File, string Family)[] s_fonts =
    [
        ("@expo-google-fonts/inter", "400Regular/Inter_400Regular.ttf", "Inter"),
        ("@expo-google-fonts/noto-sans-sc", "400Regular/NotoSansSC_400Regular.ttf", "Noto Sans SC"),
    ];

    readonly string _storage;

    StarMatchGame(Engine engine, UIFrameRenderer renderer, string storage)
    {
        Engine = engine;
        Renderer = renderer;
        _storage = storage;
    }

    public Engine Engine { get; }

    /// <summary>The drawing step: its <see cref="UIFrameRenderer.Render"/> alone is the draw-list build of the screen.</summary>
    public UIFrameRenderer Renderer { get; }

    public InputState Input => Engine.Input;

    public LuaEnvironment Lua => LuaModule.Instance.ENV;

    /// <summary>Packs the product, starts the engine on its first scene and plays until the menu is open.</summary>
    public static StarMatchGame Start()
    {
        string product = ProductFolder();
        string root = Path.Combine(Path.GetTempPath(), "zorbit-game-bench");
        string storage = Path.Combine(root, "storage-" + Guid.NewGuid().ToString("N"));
        ApplicationSettings device = ApplicationSettings.ForProfile(DevicePlatform.Android, Path.Combine(root, "device")) with
        {
            PersistentDataPath = storage.Replace('\\', '/'),
        };
        Directory.CreateDirectory(device.PersistentDataPath);
        Directory.CreateDirectory(device.TemporaryCachePath);
        PackResult packed = ProductPacker.Pack(new PackOptions
        {
            ProductFolder = product,
            Platform = PackPlatform.Android,
            OutputFolder = Path.GetDirectoryName(device.DataPath),
        });

        var renderer = new UIFrameRenderer();
        var engine = new Engine(new EngineOptions
        {
            Clock = new ManualClock(),
            Application = device,
            Renderer = renderer,
            MaximumDeltaTime = 1.0 / 3.0,
            SettleBackgroundWork = true,
        });
        engine.Types.RegisterAssembly(typeof(TextEncrypt).Assembly);
        engine.JavaClasses.Register(new MySdkPlatform());
        InstallFonts(product);
        Canvases.SetScreenSize(ScreenWidth, ScreenHeight);
        Resources.SetContentPackage(packed.InAppPath);
        AppEngine.ConfigOverrides = null;
        AppEngine.PreloadConfigs(forceReload: true);
        LoadFirstScene(packed);
        var game = new StarMatchGame(engine, renderer, storage);
        for (int i = 0; i < 600 && !UIModule.Instance.IsOpen("Main"); i++)
        {
            game.Frames(1);
        }
        if (!UIModule.Instance.IsOpen("Main"))
        {
            throw new InvalidOperationException("Star Match did not show its menu within 600 frames.");
        }
        // The menu's opening tweens end.
        game.Frames(60);
        return game;
    }

    public void Frames(int count) => Engine.RunFrames(count, Step);

    /// <summary>Runs a Lua chunk of the bench's own in the game's environment and returns its first result.</summary>
    public object? Run(string chunk) => Lua.DoString(chunk, "bench") is [var first, ..] ? first : null;

    public void Dispose()
    {
        Engine.Dispose();
        Resources.ClearContent();
        AssetBundle.UnloadAllAssetBundles(false);
        Directory.Delete(_storage, recursive: true);
    }

    static string ProductFolder()
    {
        string[] starts = [AppContext.BaseDirectory, Environment.CurrentDirectory];
        foreach (string start in starts)
        {
            for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
            {
                if (File.Exists(Path.Combine(folder.FullName, "Zorbit.slnx")))
                {
                    return Path.Combine(folder.FullName, "game", "Product");
                }
            }
        }
        throw new DirectoryNotFoundException($"No Zorbit.slnx above {starts[0]} or {starts[1]}.");
    }

    // The phone's system fonts, as the player installs them.
    static void InstallFonts(string product)
    {
        var chain = new List<Font>();
        foreach ((string package, string file, string family) in s_fonts)
        {
            string? folder = NpmPackages.Find(product, package);
            string? path = folder is null ? null : Path.Combine(folder, file);
            if (path is not null && File.Exists(path))
            {
                chain.Add(new Font(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(path), family));
            }
        }
        FontFallbacks.SetDefault(chain);
    }

    // The scene bundle whose name sorts first, with its dependencies, as the player loads it.
    static void LoadFirstScene(PackResult packed)
    {
        using ZipArchive package = ZipFile.OpenRead(packed.InAppPath);
        string folder = packed.BundlesFolder;
        AssetBundle Open(string name)
        {
            ZipArchiveEntry entry = package.GetEntry("assets/" + folder + name) ?? throw new FileNotFoundException("No bundle " + folder + name);
            using Stream stream = entry.Open();
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            return AssetBundle.LoadFromMemory(copy.ToArray()) ?? throw new InvalidDataException("The bundle " + name + " does not load.");
        }
        var opened = new List<AssetBundle> { Open(folder.TrimEnd('/').Split('/')[^1]) };
        try
        {
            AssetBundleManifest manifest = opened[0].LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)!;
            string scene = manifest.GetAllAssetBundles()
                .Where(static name => Path.GetExtension(Path.GetFileNameWithoutExtension(name)).Equals(".scene", StringComparison.OrdinalIgnoreCase))
                .Order(StringComparer.Ordinal)
                .First();
            foreach (string dependency in manifest.GetAllDependencies(scene))
            {
                opened.Add(Open(dependency));
            }
            AssetBundle scenes = Open(scene);
            opened.Add(scenes);
            Scenes.Load(Path.GetFileNameWithoutExtension(scenes.GetAllScenePaths()[0]), LoadSceneMode.Single);
        }
        finally
        {
            foreach (AssetBundle bundle in opened)
            {
                bundle.Unload(false);
            }
        }
    }
}
