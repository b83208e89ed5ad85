using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvex.UI;
using Orvex.UI.LoopScroll;

namespace Orvex.Benchmarks;

/// <summary>
/// A list view scrolling through 100,000 items of two templates (rows of 60 and headers of 140, each an
/// image and a text label), one frame of movement (9 canvas units) per step: a whole engine frame, against
/// the same frame with the content node moved alone over as many plain rows as the list shows. Goal: 0 bytes
/// allocated per steady frame, and no more items made than the view and its margins hold; the count of items
/// made is printed at the end of the run.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class LoopListBenchmarks
{
    const int Count = 100_000;
    const float Step = 9f;

    ManualClock _clock = null!;
    Engine _engine = null!;
    RectNode _content = null!;
    LoopListView _list = null!;
    string[] _labels = null!;
    float _distance;
    float _end;
    int _mostShown;

    [GlobalSetup(Target = nameof(ContentAlone))]
    public void SetupContentAlone()
    {
        Build();
        // As many rows as the list shows, standing still in the content as it moves.
        for (int i = 0; i < 16; i++)
        {
            RectNode row = Row(_content, "Plain" + i, 60);
            row.AnchorMin = row.AnchorMax = new Vector2(0, 1);
            row.AnchoredPosition = new Vector2(320, -30 - i * 64);
        }
        _content.SizeDelta = new Vector2(0, 1024);
        _end = 1024 - 800;
        _engine.RunFrames(3, 1f / 60f);
    }

    [GlobalSetup(Target = nameof(ListView))]
    public void SetupListView()
    {
        Build();
        Row(_content, "Row", 60);
        Row(_content, "Header", 140);
        _list = _scrollObject!.AddComponent<LoopListView>();
        _list.Spacing = new Vector2(0, 4);
        _labels = Enumerable.Range(0, Count).Select(i => i % 10 == 0 ? "Group " + i / 10 : "Item " + i).ToArray();
        _list.Init(Count, Fill);
        _end = _list.ScrollDistance + (float)(_content.Size.Y - 800 - 200);
        _engine.RunFrames(3, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_list is not null)
        {
            System.Console.WriteLine($"// LoopList: {_list.MadeItemCount} items made, at most {_mostShown} shown, over a view of 800 with margins of {_list.Margin}.");
        }
        _engine.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void ContentAlone() => MoveOneFrame();

    [Benchmark]
    public void ListView()
    {
        MoveOneFrame();
        int shown = _list.LastShownIndex - _list.FirstShownIndex + 1;
        if (shown > _mostShown)
        {
            _mostShown = shown;
        }
    }

    void MoveOneFrame()
    {
        _distance += Step;
        if (_distance > _end)
        {
            _distance = 0;
        }
        _content.AnchoredPosition = new Vector2(0, _distance);
        _clock.Advance(1.0 / 60.0);
        _engine.Frame();
    }

    LoopListItem Fill(LoopListView list, int index)
    {
        LoopListItem item = list.NewItem(index % 10 == 0 ? "Header" : "Row");
        item.Node.GetChild(0).SceneObject.GetComponent<Text>()!.Value = _labels[index];
        return item;
    }

    SceneObject? _scrollObject;

    void Build()
    {
        _clock = new ManualClock();
        _engine = new Engine(new EngineOptions { Clock = _clock });
        Canvases.SetScreenSize(720, 1280);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectNode>();
        canvas.AddComponent<Canvas>();
        _scrollObject = new SceneObject("List", canvas.Node);
        RectNode view = _scrollObject.AddComponent<RectNode>();
        view.SizeDelta = new Vector2(640, 800);
        _scrollObject.AddComponent<Image>();
        _scrollObject.AddComponent<RectMask2D>();
        ScrollRect scroll = _scrollObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Inertia = false;
        var contentObject = new SceneObject("Content", view);
        _content = contentObject.AddComponent<RectNode>();
        _content.AnchorMin = new Vector2(0, 1);
        _content.AnchorMax = new Vector2(1, 1);
        _content.Pivot = new Vector2(0.5f, 1);
        _content.SizeDelta = Vector2.Zero;
        scroll.Content = _content;
    }

    static RectNode Row(RectNode parent, string name, float height)
    {
        var obj = new SceneObject(name, parent);
        RectNode row = obj.AddComponent<RectNode>();
        row.AnchorMin = new Vector2(0, 1);
        row.AnchorMax = new Vector2(1, 1);
        row.SizeDelta = new Vector2(0, height);
        obj.AddComponent<Image>();
        var label = new SceneObject("Label", row);
        RectNode labelRect = label.AddComponent<RectNode>();
        labelRect.AnchorMin = Vector2.Zero;
        labelRect.AnchorMax = Vector2.One;
        labelRect.SizeDelta = Vector2.Zero;
        label.AddComponent<Text>();
        return row;
    }
}
