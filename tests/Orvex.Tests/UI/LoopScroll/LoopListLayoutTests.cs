/*
 * Checks where a LoopListView puts its items by comparing each item's rectangle in the 200 x 300
 * view with one worked out from sizes, padding and spacing. A test sets up templates and the
 * list's shape, fills the list through Start or Init, then reads the outcome with Shown and
 * InView. Rectangles count from the view's lower-left corner with y upwards, so the first row of a
 * list starting at the top has y = 300 less its height. Some tests then resize, drag or turn the
 * list and read the places again.
 */
using Orvex.UI;
using Orvex.UI.LoopScroll;

namespace Orvex.Tests.UI.LoopScroll;

public sealed class LoopListLayoutTests : LoopListTest
{
    /// <summary>
    /// Crosses both directions with each corner, one or three items to a line, and padding on or
    /// off. The corners are read from the enum, so a corner added there joins the cases by itself.
    /// </summary>
    public static TheoryData<bool, LoopListCorner, int, bool> Shapes()
    {
        var shapes = new TheoryData<bool, LoopListCorner, int, bool>();
        foreach (bool horizontal in new[] { false, true })
        {
            foreach (LoopListCorner corner in Enum.GetValues<LoopListCorner>())
            {
                foreach (int grid in new[] { 1, 3 })
                {
                    foreach (bool padded in new[] { false, true })
                    {
                        shapes.Add(horizontal, corner, grid, padded);
                    }
                }
            }
        }
        return shapes;
    }

    /// <summary>
    /// 40 x 30 cells: each item's place follows from its line and column, counted from the corner, with the
    /// padding (left 5, right 7, top 11, bottom 13) and spacing (3 across, 2 up and down) when padded; the
    /// cells of a line share the view's width across.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Items_sit_by_line_and_column_from_the_start_corner(bool horizontal, LoopListCorner corner, int grid, bool padded)
    {
        Template("Cell", new Vector2(40, 30));
        TemplateOf = _ => "Cell";
        List.Horizontal = horizontal;
        List.StartCorner = corner;
        List.GridCount = grid;
        // Without a margin only items touching the view are shown, so the shown keys can be
        // compared with the exact list of expected indices.
        List.Margin = 0;
        if (padded)
        {
            List.Padding = new RectOffset(5, 7, 11, 13);
            List.Spacing = new Vector2(3, 2);
        }
        Start(100);

        bool upper = corner is LoopListCorner.UpperLeft or LoopListCorner.UpperRight;
        bool left = corner is LoopListCorner.UpperLeft or LoopListCorner.LowerLeft;
        float pl = padded ? 5 : 0, pr = padded ? 7 : 0, pt = padded ? 11 : 0, pb = padded ? 13 : 0;
        float sx = padded ? 3 : 0, sy = padded ? 2 : 0;
        float extent = horizontal ? 40 : 30, crossSize = horizontal ? 30 : 40;
        float viewAlong = horizontal ? 200 : 300, viewCross = horizontal ? 300 : 200;
        // The corner decides which padding comes first: a vertical list starting at LowerLeft
        // begins after the bottom 13 along and the left 5 across.
        float padStart = horizontal ? (left ? pl : pr) : (upper ? pt : pb);
        float crossStart = horizontal ? (upper ? pt : pb) : (left ? pl : pr);
        float crossEnd = horizontal ? (upper ? pb : pt) : (left ? pr : pl);
        float spacingAlong = horizontal ? sx : sy, spacingCross = horizontal ? sy : sx;
        // What padding and the gaps between columns leave is split evenly. Padded, vertical and
        // three to a line: (200 - 5 - 7 - 2 * 3) / 3 = 60.67, while the item itself keeps its 40
        // and sits at the start of its cell.
        float cell = (viewCross - crossStart - crossEnd - (grid - 1) * spacingCross) / grid;

        var expected = new List<int>();
        for (int line = 0; padStart + line * (extent + spacingAlong) < viewAlong; line++)
        {
            // Whole lines can be added because even ten lines of three need only 30 of the 100
            // items.
            expected.AddRange(Enumerable.Range(line * grid, grid));
        }
        SortedDictionary<int, LoopListItem> shown = Shown();
        Assert.Equal(expected, shown.Keys);
        Assert.Equal(0, List.FirstShownIndex);
        Assert.Equal(expected[^1], List.LastShownIndex);
        foreach ((int index, LoopListItem item) in shown)
        {
            float along = padStart + index / grid * (extent + spacingAlong);
            float across = crossStart + index % grid * (cell + spacingCross);
            // Distances run from the start corner but rectangles from the lower left, so a start
            // at the top or right is turned round by taking the distance and the item's size from
            // 300 or 200.
            Rect rect = horizontal
                ? new Rect(left ? along : 200 - along - extent, upper ? 300 - across - crossSize : across, 40, 30)
                : new Rect(left ? across : 200 - across - crossSize, upper ? 300 - along - extent : along, 40, 30);
            Near(rect, InView(item), 1e-2f);
        }
    }

    [Fact]
    public void A_template_stretched_across_fills_its_cell_of_the_grid()
    {
        Template("Wide", new Vector2(10, 30), stretchAcross: true);
        TemplateOf = _ => "Wide";
        List.GridCount = 2;
        List.Padding = new RectOffset(10, 20, 0, 0);
        List.Spacing = new Vector2(10, 0);
        Start(6);

        SortedDictionary<int, LoopListItem> shown = Shown();
        // Each cell gets (200 - 10 - 20 - 10) / 2 = 80 in place of the template's width of 10, so
        // the second column starts at 10 + 80 + 10 = 100.
        Near(new Rect(10, 270, 80, 30), InView(shown[0]));
        Near(new Rect(100, 270, 80, 30), InView(shown[1]));
        Near(new Rect(10, 240, 80, 30), InView(shown[2]));
    }

    [Fact]
    public void A_view_that_gets_wider_widens_the_cells_across()
    {
        Template("Wide", new Vector2(10, 30), stretchAcross: true);
        TemplateOf = _ => "Wide";
        List.GridCount = 2;
        Start(6);
        ((RectNode)Scroll.Node).SizeDelta = new Vector2(400, 300);
        // The frame lets the list take up the new width before the places are read.
        NextFrame();

        SortedDictionary<int, LoopListItem> shown = Shown();
        // Two columns now share 400, so item 1 starts at 200 and is 200 wide.
        Near(new Rect(200, 270, 200, 30), InView(shown[1]));
    }

    [Fact]
    public void Items_of_two_templates_and_sizes_set_by_the_fill_follow_each_other_by_their_measured_lengths()
    {
        // This fill replaces the shared one, so TemplateOf and Filled play no part here.
        List.Init(20, (list, index) =>
        {
            LoopListItem item = list.NewItem(index == 1 ? "Tall" : "Row");
            if (index == 2)
            {
                // The size changes on the item after it was taken from its template, so the list
                // has to measure the item that the fill returns, not the template.
                item.RectNode.SizeDelta = new Vector2(200, 75);
            }
            return item;
        });

        SortedDictionary<int, LoopListItem> shown = Shown();
        // Each y is the one before less the item's own length: 300 - 50 = 250, then 120, 75 and 50
        // less give 130, 55 and 5.
        Near(new Rect(0, 250, 200, 50), InView(shown[0]));
        Near(new Rect(0, 130, 200, 120), InView(shown[1]));
        Near(new Rect(0, 55, 200, 75), InView(shown[2]));
        Near(new Rect(0, 5, 200, 50), InView(shown[3]));
        // Twenty rows of 50, plus 70 because item 1 is 120 long and 25 because item 2 is 75 long.
        Assert.Equal(20 * 50 + 70 + 25, Content.Size.Y, 3);
    }

    [Fact]
    public void An_item_sized_by_its_layout_is_measured_after_the_fill()
    {
        RectNode sized = Template("Sized", new Vector2(200, 10));
        sized.SceneObject.AddComponent<VerticalLayoutGroup>();
        sized.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // The child belongs to the template before Init, so the fill can find it by name under
        // each item it takes.
        var child = new SceneObject("Body", sized);
        child.AddComponent<RectNode>();
        LayoutElement body = child.AddComponent<LayoutElement>();
        List.Init(10, (list, index) =>
        {
            LoopListItem item = list.NewItem("Sized");
            // The fill sets only a preferred height; the item's own size follows from its layout
            // components. Items 0, 1 and 2 ask for 40, 50 and 60, not the template's 10.
            item.Node.Find("Body")!.SceneObject.GetComponent<LayoutElement>()!.PreferredHeight = 40 + 10 * index;
            return item;
        });

        SortedDictionary<int, LoopListItem> shown = Shown();
        Near(new Rect(0, 260, 200, 40), InView(shown[0]));
        Near(new Rect(0, 210, 200, 50), InView(shown[1]));
        Near(new Rect(0, 150, 200, 60), InView(shown[2]));
    }

    [Fact]
    public void Items_measured_above_the_view_leave_the_items_in_view_where_they_were()
    {
        TemplateOf = index => index % 2 == 0 ? "Tall" : "Row";
        Start(200);
        // The jump passes over items that were never filled, so the real lengths of most items
        // before 100 are still unknown to the list.
        List.ScrollTo(100);
        LoopListItem hundred = List.GetShownItem(100)!;
        Near(new Rect(0, 180, 200, 120), InView(hundred));

        // Dragging down by 100 brings item 98 in from above. Whatever its length was taken to be,
        // item 100 may move only by the drag, from 180 to 80.
        Drag(200, 150, 200, 50);
        Near(new Rect(0, 80, 200, 120), InView(hundred), 1e-2f);
        Assert.Contains(99, Shown().Keys);
        Near(new Rect(0, 200, 200, 50), InView(List.GetShownItem(99)!), 1e-2f);
        Near(new Rect(0, 200 + 50, 200, 120), InView(List.GetShownItem(98)!), 1e-2f);
    }

    [Fact]
    public void A_list_with_a_start_at_the_bottom_grows_upwards_and_a_horizontal_one_scrolls_sideways()
    {
        List.StartCorner = LoopListCorner.LowerLeft;
        Start(30);
        Near(new Rect(0, 0, 200, 50), InView(Shown()[0]));
        // The list starts at the bottom, so dragging down by 100 goes forward and carries two rows
        // of 50 out of view.
        Drag(200, 300, 200, 200);
        Assert.Equal(2, List.FirstShownIndex);

        // Turned sideways, the same rows stand side by side, from the start again.
        List.Horizontal = true;
        List.StartCorner = LoopListCorner.UpperLeft;
        // The refresh applies the new direction and corner; the distance of 100 from before must
        // not carry over.
        List.RefreshAllShownItems();
        Assert.Equal(0, List.ScrollDistance);
        Near(new Rect(0, 250, 200, 50), InView(Shown()[0]));
        // Dragging left by 120 puts item 1 at 200 - 120 = 80, and item 2 would start at 280,
        // beyond the view's width of 200.
        Drag(250, 200, 130, 200);
        Assert.Equal((0, 1), (List.FirstShownIndex, List.LastShownIndex));
        Near(new Rect(80, 250, 200, 50), InView(Shown()[1]), 1e-2f);
    }
}
