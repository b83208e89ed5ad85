using BenchmarkDotNet.Attributes;
using Orvex;

namespace Orvex.Benchmarks;

/// <summary>
/// Creating a bundle of one 1 MB texture from its file and loading the texture, against reading the same
/// file with File.ReadAllBytes. The goal is at most twice the plain read.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class BundleLoadBenchmarks
{
    string _path = "";
    byte[] _bytes = [];

    [GlobalSetup]
    public void Setup()
    {
        var texture = new Texture2D(512, 512);
        byte[] pixels = new byte[512 * 512 * 4];
        new Random(1).NextBytes(pixels);
        texture.SetPixelData(pixels);
        var writer = new AssetBundleWriter("bench/texture.png.bytes");
        writer.Add("texture.png", texture);
        _bytes = writer.Build().Bytes;
        _path = Path.Combine(Path.GetTempPath(), $"orvex-bench-{Environment.ProcessId}.bytes");
        File.WriteAllBytes(_path, _bytes);
    }

    [GlobalCleanup]
    public void Cleanup() => File.Delete(_path);

    [Benchmark(Baseline = true, Description = "File.ReadAllBytes")]
    public byte[] ReadFile() => File.ReadAllBytes(_path);

    [Benchmark(Description = "read + LoadFromMemory + LoadAsset")]
    public Texture2D ReadCreateAndLoad() => CreateAndLoad(File.ReadAllBytes(_path));

    [Benchmark(Description = "LoadFromMemory + LoadAsset (bytes in memory)")]
    public Texture2D CreateAndLoadFromMemory() => CreateAndLoad(_bytes);

    static Texture2D CreateAndLoad(byte[] bytes)
    {
        AssetBundle bundle = AssetBundle.LoadFromMemory(bytes)!;
        Texture2D texture = bundle.LoadAsset<Texture2D>("texture.png")!;
        bundle.Unload(false);
        return texture;
    }
}
