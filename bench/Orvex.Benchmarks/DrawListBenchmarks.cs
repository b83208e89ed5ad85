using BenchmarkDotNet.Attributes;
using Orvex;
using Orvex.Rendering;
using Orvex.UI;

namespace Orvex.Benchmarks;

/// <summary>
/// The draw list of a 200-element window. Goal: 0 bytes allocated per steady-state frame. The baseline
/// only visits the same objects and their components, the least any build must do.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class DrawListBenchmarks
{
    readonly DrawList _list = new();
    Engine _engine = null!;
    List<Text> _labels = null!;
    SceneObject _canvas = null!;
    int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        _labels = UIWindow.Build();
        _canvas = SceneObject.Find("Canvas")!;
        for (int i = 0; i < 3; i++)
        {
            Canvases.BuildDrawList(_list);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true)]
    public int VisitTree() => Visit(_canvas.Node);

    [Benchmark]
    public int BuildSteadyState()
    {
        Canvases.BuildDrawList(_list);
        return _list.Count;
    }

    /// <summary>One label's text changes every frame, so its layout is made again.</summary>
    [Benchmark]
    public int BuildWithOneChangedText()
    {
        _labels[0].Value = (_frame++ & 1) == 0 ? "Gold <color=#FFD040>x0</color>" : "Gold <color=#FFD040>x1</color>";
        Canvases.BuildDrawList(_list);
        return _list.Count;
    }

    static int Visit(Node node)
    {
        int found = node.SceneObject.GetComponent<Graphic>() is null ? 0 : 1;
        for (int i = 0; i < node.ChildCount; i++)
        {
            found += Visit(node.GetChild(i));
        }
        return found;
    }
}
