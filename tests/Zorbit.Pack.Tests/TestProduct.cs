using System.Text;
using Orvex;
using SkiaSharp;

namespace Zorbit.Pack.Tests;

/// <summary>
/// A product folder in a temporary place, with a node_modules folder beside it holding a small font package,
/// and helpers to pack it and read the output back.
/// </summary>
public sealed class TestProduct : IDisposable
{
    public const string FontPackage = "test-fonts";

    public TestProduct()
    {
        Root = Path.Combine(Path.GetTempPath(), "zorbit-pack-tests", Guid.NewGuid().ToString("N"));
        Folder = Path.Combine(Root, "Product");
        Directory.CreateDirectory(Folder);
        string fonts = Path.Combine(Root, "node_modules", FontPackage);
        Directory.CreateDirectory(fonts);
        File.WriteAllText(Path.Combine(fonts, "package.json"), "{ \"name\": \"test-fonts\", \"version\": \"1.0.0\" }");
        File.WriteAllBytes(Path.Combine(fonts, "Body.ttf"), FontBytes);
    }

    /// <summary>Starts like a TrueType file; the engine's font class checks no more than that.</summary>
    public static byte[] FontBytes { get; } = [0x00, 0x01, 0x00, 0x00, .. Enumerable.Range(0, 60).Select(static i => (byte)i)];

    public string Root { get; }

    public string Folder { get; }

    public string Out(string name = "out") => Path.Combine(Root, name);

    public TestProduct Write(string path, string text)
    {
        string full = Full(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text.Replace("\r\n", "\n"));
        return this;
    }

    public TestProduct WriteBytes(string path, byte[] bytes)
    {
        string full = Full(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return this;
    }

    public void Delete(string path) => File.Delete(Full(path));

    public string Full(string path) => Path.Combine(Folder, path.Replace('/', Path.DirectorySeparatorChar));

    public static Func<byte[], byte[]> Scramble { get; } = static bytes => [(byte)'S', .. bytes.Select(static b => (byte)(b ^ 0x5A))];

    public PackOptions Options(PackPlatform platform = PackPlatform.Windows, string? output = null) => new()
    {
        ProductFolder = Folder,
        Platform = platform,
        OutputFolder = platform == PackPlatform.Editor ? null : output ?? Out(),
        Assemblies = [typeof(Badge).Assembly],
        MaterialRecordClass = typeof(MaterialRecord).FullName!,
        ScriptTransform = Scramble,
    };

    public PackResult Pack(PackPlatform platform = PackPlatform.Windows, string? output = null) => ProductPacker.Pack(Options(platform, output));

    /// <summary>The errors of a pack that must fail.</summary>
    public IReadOnlyList<PackError> PackErrors(PackPlatform platform = PackPlatform.Windows)
    {
        var failure = Assert.Throws<PackException>(() => Pack(platform));
        return failure.Errors;
    }

    /// <summary>A PNG of <paramref name="width"/> x <paramref name="height"/> whose top half is <paramref name="top"/> and bottom half <paramref name="bottom"/>.</summary>
    public static byte[] Png(int width, int height, SKColor top, SKColor bottom)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                bitmap.SetPixel(x, y, y < height / 2 ? top : bottom);
            }
        }
        using SKData data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>An SVG of one filled rectangle.</summary>
    public static string Svg(int width, int height, string fill) =>
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{height}\"><rect width=\"{width}\" height=\"{height}\" fill=\"{fill}\"/></svg>";

    /// <summary>A 16-bit mono WAV file of <paramref name="samples"/>.</summary>
    public static byte[] Wav(int rate, params short[] samples)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream, Encoding.ASCII);
        w.Write("RIFF"u8);
        w.Write(36 + samples.Length * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        foreach (short s in samples)
        {
            w.Write(s);
        }
        w.Flush();
        return stream.ToArray();
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A running engine that knows the test components, and the bundles a test loaded.</summary>
public abstract class PackTest : IDisposable
{
    protected PackTest()
    {
        Engine = new Engine(new EngineOptions { Application = ApplicationSettings.ForProfile(DevicePlatform.Editor, Path.Combine(Product.Root, "device")) });
        Engine.Types.RegisterAssembly(typeof(Badge).Assembly);
    }

    protected TestProduct Product { get; } = new();

    protected Engine Engine { get; }

    /// <summary>The bundle at <paramref name="path"/> (relative to the output folder), created from its bytes.</summary>
    protected static AssetBundle Load(string root, string path)
    {
        byte[] bytes = File.ReadAllBytes(Path.Combine(root, path));
        return AssetBundle.LoadFromMemory(bytes) ?? throw new InvalidOperationException($"'{path}' is not a bundle.");
    }

    /// <summary>The manifest of a Windows output.</summary>
    protected static AssetBundleManifest Manifest(string root) =>
        Load(root, "Bundles/Windows/Windows").LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)!;

    /// <summary>Loads the Windows bundle <paramref name="bundle"/> after all its dependencies, as the game does.</summary>
    protected static AssetBundle LoadWithDependencies(string root, AssetBundleManifest manifest, string bundle)
    {
        foreach (string dependency in manifest.GetAllDependencies(bundle))
        {
            if (AssetBundle.GetLoadedAssetBundle(dependency) is null)
            {
                Load(root, "Bundles/Windows/" + dependency);
            }
        }
        return AssetBundle.GetLoadedAssetBundle(bundle) ?? Load(root, "Bundles/Windows/" + bundle);
    }

    public void Dispose()
    {
        Resources.ClearContent();
        AssetBundle.UnloadAllAssetBundles(true);
        Engine.Dispose();
        Product.Dispose();
        GC.SuppressFinalize(this);
    }
}
