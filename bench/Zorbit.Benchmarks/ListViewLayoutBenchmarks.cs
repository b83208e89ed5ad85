/*
 * Builds two list views from one array of item sizes and times a layout pass of each beside two
 * plain loops. SetUp creates the engine, canvas and lists, runs a frame, takes the nodes of the
 * downward list and checks that PlainLoop and ListViewLayout agree. PlainLoop fills the shared
 * position array and WriteNodePositions only copies it to the nodes, so the call in SetUp also
 * gives that benchmark its data when it runs alone. The returned Y values serve the check and keep
 * the results in use.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using bricol;
using Orvex;
using Orvex.UI;

namespace Zorbit.Benchmarks;

/// <summary>
/// One layout pass of a list view of 10,000 items (a downward list with a gap, and a sideways one in groups of
/// four), against the floor of the same result: the 10,000 positions chained in a plain loop over an array, and
/// those positions written to the items' nodes.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class ListViewLayoutBenchmarks
{
    const int Count = 10_000;
    const float Gap = 10f;

    Engine _engine = null!;
    string _root = "";
    ListView _list = null!;
    ListView _grouped = null!;
    readonly Vector2[] _sizes = new Vector2[Count];
    readonly Vector3[] _positions = new Vector3[Count];
    Node[] _nodes = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _root = Path.Combine(Path.GetTempPath(), "zorbit-bench-" + Guid.NewGuid().ToString("N"));
        _engine = new Engine(new EngineOptions { Application = ApplicationSettings.ForProfile(DevicePlatform.MacOS, _root) });
        Canvases.SetScreenSize(720, 1280);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectNode>();
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < Count; i++)
        {
            // Widths cycle through 100 to 160 and heights through 50 to 66, so an item's place
            // depends on the sizes before it; item 8 gets 110 by 62.
            _sizes[i] = new Vector2(100f + i % 7 * 10f, 50f + i % 5 * 4f);
        }

        _list = NewList(canvas, "List");
        _list.ScrollDirection = ListView.Direction.top_to_down;
        // Negative because Y falls going down; it must match the Gap that PlainLoop subtracts, or
        // the check below throws.
        _list.ItemMargin = new Vector3(0f, -Gap, 0f);
        _grouped = NewList(canvas, "Grouped");
        _grouped.EachOfGroup = 4;
        _grouped.ItemMargin = new Vector3(Gap, 0f, 0f);
        _grouped.GroupItemMargin = new Vector3(0f, -2f, 0f);
        _engine.RunFrames(1, 1f / 60f);
        _nodes = Enumerable.Range(0, Count).Select(i => _list.getItem(i)!.Node).ToArray();
        // Only the last item's Y is compared, but it sums up the whole chain: 9,999 items and gaps
        // take 679,924 and half of the last height is 33, giving -679,957. These partial sums are
        // whole numbers that a float holds exactly, so the loop adds no rounding error of its own.
        if (Math.Abs(PlainLoop() - ListViewLayout()) > 1e-2f)
        {
            throw new InvalidOperationException("The plain loop and the list view disagree on the last item's position; the baseline would measure something else.");
        }
    }

    ListView NewList(SceneObject canvas, string name)
    {
        var obj = new SceneObject(name, canvas.Node);
        obj.AddComponent<RectNode>().SizeDelta = new Vector2(720f, 1280f);
        var content = new SceneObject("Content", obj.Node);
        RectNode contentRect = content.AddComponent<RectNode>();
        contentRect.Pivot = new Vector2(0f, 1f);
        obj.AddComponent<ScrollRect>().Content = contentRect;
        ListView list = obj.AddComponent<ListView>();
        for (int i = 0; i < Count; i++)
        {
            var item = new SceneObject("Item");
            RectNode rect = item.AddComponent<RectNode>();
            rect.SizeDelta = _sizes[i];
            list.addItem(item);
        }
        return list;
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _engine.Dispose();
        // SetUp names the folder without creating it, and Directory.Delete throws on a missing
        // one.
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    /// <summary>The downward chain from the content's top-left corner, its pivot: each item's centre below the one before.</summary>
    [Benchmark(Baseline = true)]
    public float PlainLoop()
    {
        float top = 0f;
        for (int i = 0; i < Count; i++)
        {
            Vector2 size = _sizes[i];
            // Item 0, 100 by 50, is centred at (50, -25) and moves top to -60; item 1, 110 by 54,
            // then lands at (55, -87).
            _positions[i] = new Vector3(size.X * 0.5f, top - size.Y * 0.5f, 0f);
            top -= size.Y + Gap;
        }
        return _positions[^1].Y;
    }

    [Benchmark]
    public float WriteNodePositions()
    {
        for (int i = 0; i < Count; i++)
        {
            _nodes[i].LocalPosition = _positions[i];
        }
        return _nodes[^1].LocalPosition.Y;
    }

    [Benchmark]
    public float ListViewLayout()
    {
        _list.changeDirection(ListView.Direction.top_to_down);
        _list.updateListView();
        return _list.getItem(Count - 1)!.Node.LocalPosition.Y;
    }

    [Benchmark]
    public float ListViewLayoutInGroups()
    {
        _grouped.changeDirection(ListView.Direction.left_to_right);
        _grouped.updateListView();
        return _grouped.getItem(Count - 1)!.Node.LocalPosition.Y;
    }
}
