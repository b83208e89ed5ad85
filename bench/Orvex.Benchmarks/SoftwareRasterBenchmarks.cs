using BenchmarkDotNet.Attributes;
using Orvex;
using Orvex.Rendering;
using Orvex.UI;
using SkiaSharp;

namespace Orvex.Benchmarks;

/// <summary>
/// Software raster of the 200-element window into a 720 × 1280 bitmap (and at twice that, as a screen
/// capture does). The baseline clears the bitmap, the least a frame costs.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SoftwareRasterBenchmarks
{
    readonly DrawList _list = new();
    readonly SoftwareRenderer _renderer = new();
    Engine _engine = null!;
    SKBitmap _target = null!;
    SKBitmap _target2 = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        UIWindow.Build();
        Canvases.BuildDrawList(_list);
        _target = new SKBitmap(new SKImageInfo(720, 1280, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        _target2 = new SKBitmap(new SKImageInfo(1440, 2560, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        _renderer.Render(_list, _target);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _renderer.Dispose();
        _target.Dispose();
        _target2.Dispose();
        _engine.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void Clear()
    {
        using var canvas = new SKCanvas(_target);
        canvas.Clear(SKColors.Black);
    }

    [Benchmark]
    public void Raster720x1280() => _renderer.Render(_list, _target);

    [Benchmark]
    public void Raster1440x2560() => _renderer.Render(_list, _target2, 2f);
}
