using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvex;
using Orvex.UI;

namespace Orvex.Benchmarks;

/// <summary>
/// A list of Count cells in rows of ten: a column group whose height fits its rows, each row a row group
/// that sizes its cells by their layout elements. One benchmark changes one cell's preferred width and lays
/// out; the other lays out with nothing changed. Goal: both cost the same at 100,000 cells as at 100 (within
/// 2 times), since neither a cell's row nor an idle frame depends on how many other cells there are.
/// Changing cells far apart in turn finds them out of the processor's caches in a large list; changing one
/// cell over and over shows the same work with the caches warm.
/// </summary>
[ShortRunJob]
public class LayoutScalingBenchmarks
{
    const int CellsPerRow = 10;

    [Params(100, 1_000, 10_000, 100_000)]
    public int Count { get; set; }

    Engine _engine = null!;
    LayoutElement[] _cells = null!;
    int _next;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { Clock = new ManualClock() });
        var content = new SceneObject("Content");
        RectNode contentRect = content.AddComponent<RectNode>();
        contentRect.SizeDelta = new Vector2(CellsPerRow * 90f, 0f);
        VerticalLayoutGroup column = content.AddComponent<VerticalLayoutGroup>();
        column.ChildControlWidth = false;
        column.ChildForceExpandHeight = false;
        column.Spacing = 4f;
        content.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;

        _cells = new LayoutElement[Count];
        RectNode? row = null;
        for (int i = 0; i < Count; i++)
        {
            if (i % CellsPerRow == 0)
            {
                var rowObject = new SceneObject("Row", content.Node);
                row = rowObject.AddComponent<RectNode>();
                row.SizeDelta = new Vector2(CellsPerRow * 90f, 40f);
                HorizontalLayoutGroup group = rowObject.AddComponent<HorizontalLayoutGroup>();
                group.ChildForceExpandWidth = false;
                group.ChildForceExpandHeight = false;
                group.Spacing = 2f;
            }
            var cell = new SceneObject("Cell", row!);
            cell.AddComponent<RectNode>();
            LayoutElement element = cell.AddComponent<LayoutElement>();
            element.PreferredWidth = 80f;
            element.PreferredHeight = 40f;
            _cells[i] = element;
        }
        LayoutRebuilder.RebuildPending();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void ChangeOneCellAndLayOut()
    {
        // Cells far apart in turn, so that no cache holds the last one's row.
        _next = (_next + 7919) % _cells.Length;
        LayoutElement cell = _cells[_next];
        cell.PreferredWidth = cell.PreferredWidth == 80f ? 84f : 80f;
        LayoutRebuilder.RebuildPending();
    }

    [Benchmark]
    public void ChangeTheSameCellAndLayOut()
    {
        LayoutElement cell = _cells[_cells.Length / 2];
        cell.PreferredWidth = cell.PreferredWidth == 80f ? 84f : 80f;
        LayoutRebuilder.RebuildPending();
    }

    [Benchmark]
    public void LayOutWithNothingChanged() => LayoutRebuilder.RebuildPending();
}
