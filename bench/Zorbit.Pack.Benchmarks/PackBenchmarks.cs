/*
 * Times ProductPacker.Pack against a plain read of the same source files. Setup writes the product
 * under a fresh temp folder and packs it once into the warm folder, so warm runs start from
 * existing output. The cold folder is deleted before each cold iteration, and one image is
 * rewritten before each changed-image iteration. Cleanup deletes the whole root.
 */
using BenchmarkDotNet.Attributes;

namespace Zorbit.Pack.Benchmarks;

/// <summary>
/// Packing a product folder of 200 generated assets: from nothing (cold), with nothing changed (warm),
/// and with one image of an atlas changed. The baseline reads every source file once, the least any pack does.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class PackBenchmarks
{
    string _root = "";
    string _product = "";
    string _cold = "";
    string _warm = "";
    /// <summary>
    /// Raised before each changed-image iteration, so Svg gets 1, then 2, and does not repeat the
    /// previous iteration's number.
    /// </summary>
    int _edit;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "zorbit-pack-bench", Guid.NewGuid().ToString("N"));
        _product = Path.Combine(_root, "Product");
        _cold = Path.Combine(_root, "cold");
        _warm = Path.Combine(_root, "warm");
        GeneratedProduct.Write(_product);
        ProductPacker.Pack(Options(_warm));
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    [Benchmark(Baseline = true)]
    public long ReadSources()
    {
        long total = 0;
        foreach (string file in Directory.EnumerateFiles(_product, "*", SearchOption.AllDirectories))
        {
            total += File.ReadAllBytes(file).Length;
        }
        // Returning the total keeps the reads' result in use.
        return total;
    }

    [IterationSetup(Target = nameof(ColdPack))]
    public void ClearColdOutput()
    {
        // The folder does not exist before the first cold pack, and Directory.Delete throws on a
        // missing one.
        if (Directory.Exists(_cold))
        {
            Directory.Delete(_cold, recursive: true);
        }
    }

    [Benchmark]
    public int ColdPack() => ProductPacker.Pack(Options(_cold)).Built.Count;

    [Benchmark]
    public int WarmPack() => ProductPacker.Pack(Options(_warm)).Built.Count;

    [IterationSetup(Target = nameof(WarmPackOneImageChanged))]
    public void ChangeOneImage() =>
        File.WriteAllText(Path.Combine(_product, "Art/Icon042.svg"), GeneratedProduct.Svg(42, ++_edit));

    [Benchmark]
    public int WarmPackOneImageChanged() => ProductPacker.Pack(Options(_warm)).Built.Count;

    PackOptions Options(string output) => new()
    {
        ProductFolder = _product,
        Platform = PackPlatform.Windows,
        OutputFolder = output,
        Assemblies = [typeof(BenchSprite).Assembly],
    };
}
