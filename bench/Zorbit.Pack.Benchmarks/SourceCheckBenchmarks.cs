using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using YamlDotNet.RepresentationModel;

namespace Zorbit.Pack.Benchmarks;

/// <summary>
/// What the limits on sources cost: a generated template loaded through the bounded parser against the
/// plain loader, and an icon of the generated product checked before drawing against drawing it.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SourceCheckBenchmarks
{
    string _template = "";
    byte[] _icon = [];

    [GlobalSetup]
    public void Setup()
    {
        string folder = Path.Combine(Path.GetTempPath(), "zorbit-check-bench", Guid.NewGuid().ToString("N"));
        GeneratedProduct.Write(folder);
        _template = File.ReadAllText(Path.Combine(folder, "UI", "Window00.uitpl"));
        Directory.Delete(folder, recursive: true);
        _icon = Encoding.UTF8.GetBytes(GeneratedProduct.Svg(7, 7));
    }

    [Benchmark(Baseline = true), BenchmarkCategory("template")]
    public int LoadTemplateUnbounded()
    {
        var stream = new YamlStream();
        stream.Load(new StringReader(_template));
        return stream.Documents.Count;
    }

    [Benchmark, BenchmarkCategory("template")]
    public bool LoadTemplate() => Yaml.Load("UI/Window00.uitpl", _template) is not null;

    [Benchmark(Baseline = true), BenchmarkCategory("drawing")]
    public int DrawIcon() => ImageDecoder.Decode("Art/Icon.svg", _icon).Width;

    [Benchmark, BenchmarkCategory("drawing")]
    public int CheckIcon()
    {
        SvgCheck.Run("Art/Icon.svg", _icon);
        return _icon.Length;
    }
}
