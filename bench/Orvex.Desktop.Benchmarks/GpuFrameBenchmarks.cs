using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Orvex.Benchmarks;
using Orvex.Rendering;
using Orvex.UI;
using Raylib_cs;
using SkiaSharp;

namespace Orvex.Desktop.Benchmarks;

/// <summary>
/// CPU time per frame of the 200-element window (720 × 1280) on the GPU backend, beside the software
/// backend, in one run. Raster only: <c>Software</c> (the baseline) draws the draw list into a bitmap;
/// <c>GpuSubmit</c> hands it to the driver for an off-screen target; <c>GpuFinished</c> also waits until the
/// device has drawn it (with a software GL driver, such as Mesa's llvmpipe under Xvfb, that is CPU work
/// too); <c>GpuCapture</c> reads it back as a screenshot does. Whole engine frames (the draw list built
/// again, then drawn): <c>SoftwareEngineFrame</c> headless; in the window, unpaced (no vsync, no frame-rate
/// wait), <c>GpuWindowFrame</c> with nothing changed (the window keeps its picture and only the once-a-second
/// refresh shades), <c>GpuWindowFrameOneTextChanged</c> with one label's text changing every frame (the
/// window shades only that label's pixels) and <c>GpuWindowFrameAllMoved</c> with the whole window moving a
/// pixel every frame (shaded whole).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class GpuFrameBenchmarks
{
    readonly DrawList _list = new();
    readonly SwitchedPresenter _presenter = new();
    SoftwareRenderer _software = null!;
    SKBitmap _bitmap = null!;
    DesktopWindow _window = null!;
    Engine _engine = null!;
    List<Text> _labels = null!;
    RectNode _root = null!;
    int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _window = DesktopWindow.Open(new DesktopWindowOptions { Width = 720, Height = 1280, VSync = false, TargetFrameRate = 0, Title = "GPU benchmark" });
        _engine = new Engine(new EngineOptions { Renderer = new UIFrameRenderer(_presenter) });
        _labels = UIWindow.Build();
        _root = SceneObject.Find("Canvas")!.Node.GetChild(0) as RectNode ?? throw new InvalidOperationException("The window has no element to move.");
        Canvases.BuildDrawList(_list);
        _software = new SoftwareRenderer();
        _bitmap = new SKBitmap(new SKImageInfo(720, 1280, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        // Fill both texture caches and the glyph atlases before measuring.
        _software.Render(_list, _bitmap);
        GpuFinished();
        GpuWindowFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bitmap.Dispose();
        _software.Dispose();
        _engine.Dispose();
        _window.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void Software() => _software.Render(_list, _bitmap);

    [Benchmark]
    public void GpuSubmit() => _window.Renderer.DrawOffscreen(_list, 1);

    [Benchmark]
    public void GpuFinished()
    {
        _window.Renderer.DrawOffscreen(_list, 1);
        Gl.Finish();
    }

    [Benchmark]
    public ScreenImage GpuCapture() => _window.Renderer.Rasterize(_list, 1);

    [Benchmark]
    public void SoftwareEngineFrame()
    {
        _presenter.Present = list => _software.Render(list, _bitmap);
        _engine.Frame();
    }

    [Benchmark]
    public void GpuWindowFrame()
    {
        _presenter.Present = _window.Renderer.Present;
        _window.RunFrame(_engine);
        Gl.Finish();
    }

    [Benchmark]
    public void GpuWindowFrameOneTextChanged()
    {
        _labels[0].Value = (_frame++ & 1) == 0 ? "Gold <color=#FFD040>x0</color>" : "Gold <color=#FFD040>x1</color>";
        GpuWindowFrame();
    }

    [Benchmark]
    public void GpuWindowFrameAllMoved()
    {
        _root.AnchoredPosition = new System.Numerics.Vector2((_frame++ & 1) == 0 ? 0f : 1f, 0f);
        GpuWindowFrame();
    }

    /// <summary>Lets one engine show its frames through either backend.</summary>
    sealed class SwitchedPresenter : IDrawListPresenter
    {
        public Action<DrawList> Present { get; set; } = static _ => { };

        void IDrawListPresenter.Present(DrawList list) => Present(list);
    }

    static class Gl
    {
        [DllImport("libGL.so.1", EntryPoint = "glFinish")]
        public static extern void Finish();
    }
}
