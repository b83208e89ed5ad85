using Orvex.UI;
using Orvex.UI.LoopScroll;

namespace Orvex.Tests.UI.LoopScroll;

/// <summary>
/// A masked 200 x 300 viewport with its lower-left corner at (100, 100) of the canvas, a scroll view over it,
/// and a list view on it whose templates sit under the content: "Row" (200 x 50 unless made otherwise) and
/// "Tall" (200 x 120). The fill writes down every index it is asked for.
/// </summary>
public abstract class LoopListTest : EventTest
{
    protected LoopListTest()
    {
        Image view = Panel("Scroll View", 100, 100, 200, 300);
        view.SceneObject.AddComponent<RectMask2D>();
        Scroll = view.SceneObject.AddComponent<ScrollRect>();
        Content = Element(view.Node, "Content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 0), Vector2.Zero);
        Scroll.Content = Content;
        Scroll.Inertia = false;
        Row = Template("Row", new Vector2(200, 50));
        Tall = Template("Tall", new Vector2(200, 120));
        List = view.SceneObject.AddComponent<LoopListView>();
    }

    protected ScrollRect Scroll { get; }

    protected RectNode Content { get; }

    protected RectNode Row { get; }

    protected RectNode Tall { get; }

    protected LoopListView List { get; }

    /// <summary>Every index the fill was asked for, in order.</summary>
    protected List<int> Filled { get; } = new();

    /// <summary>Chooses the template of each index; "Row" for all when not set.</summary>
    protected Func<int, string> TemplateOf { get; set; } = _ => "Row";

    protected RectNode Template(string name, Vector2 size, bool stretchAcross = false)
    {
        RectNode template = Element(Content, name, Vector2.Zero, stretchAcross ? new Vector2(1, 0) : Vector2.Zero, new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        template.SceneObject.AddComponent<Image>();
        return template;
    }

    protected LoopListItem Fill(LoopListView list, int index)
    {
        Filled.Add(index);
        LoopListItem item = list.NewItem(TemplateOf(index));
        item.SceneObject.Name = "Item " + index;
        return item;
    }

    protected void Start(int count) => List.Init(count, Fill);

    /// <summary>The shown items, by index.</summary>
    protected SortedDictionary<int, LoopListItem> Shown()
    {
        var shown = new SortedDictionary<int, LoopListItem>();
        for (int i = 0; i < Content.ChildCount; i++)
        {
            if (Content.GetChild(i).SceneObject is { ActiveSelf: true } obj && obj.GetComponent<LoopListItem>() is { Index: >= 0 } item)
            {
                shown[item.Index] = item;
            }
        }
        return shown;
    }

    /// <summary>The item's rectangle in the viewport's space, whose origin is the viewport's lower-left corner.</summary>
    protected Rect InView(LoopListItem item)
    {
        Rect screen = ScreenRect(item.RectNode);
        return screen with { X = screen.X - 100, Y = screen.Y - 100 };
    }

    protected void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            NextFrame();
        }
    }
}
