/*
 * Checks how rows and columns place and size their children, and that layout runs again when
 * something relevant changes but not otherwise. Row builds the usual group of three 50 x 20 items
 * with padding and spacing; other tests build their own groups to isolate one sizing rule. Layout
 * happens in NextFrame, so each test sets everything up first and then reads places through
 * PlaceInParent, measured from the parent's top left. CountingElement sits on a group's own object
 * and shows whether a frame recalculated it.
 */
using Orvex.UI;

namespace Orvex.Tests.UI;

public sealed class LayoutGroupTests : LayoutTest
{
    /// <summary>Counts the layout calculations run on its element.</summary>
    sealed class CountingElement : Behaviour, ILayoutElement
    {
        /// <summary>
        /// Grows only in the horizontal calculation, so a pass that covers both axes is not counted
        /// twice. Tests compare it with an earlier reading and do not rely on its absolute value.
        /// </summary>
        public int Calculations;
        public float MinWidth => -1;
        public float PreferredWidth => -1;
        public float FlexibleWidth => -1;
        public float MinHeight => -1;
        public float PreferredHeight => -1;
        public float FlexibleHeight => -1;
        public int LayoutPriority => 0;
        public void CalculateLayoutInputHorizontal() => Calculations++;
        public void CalculateLayoutInputVertical() { }
    }

    /// <summary>
    /// One flag each switches control and forced expansion for both axes together. The items'
    /// rectangles and their layout elements agree on 50 x 20, so the expected numbers hold whether
    /// the group controls sizes or leaves them alone.
    /// </summary>
    RectNode Row(bool vertical, bool control, bool expand, TextAnchor alignment, Vector2 size)
    {
        RectNode parent = MakeRect("Group", size);
        HorizontalOrVerticalLayoutGroup group = vertical
            ? parent.SceneObject.AddComponent<VerticalLayoutGroup>()
            : parent.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // Left and right are 10, top and bottom 5; a 300 x 100 row therefore has 280 x 90 for its
        // children.
        group.Padding = new RectOffset(10, 10, 5, 5);
        group.Spacing = 10;
        group.ChildAlignment = alignment;
        group.ChildControlWidth = group.ChildControlHeight = control;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = expand;
        for (int i = 0; i < 3; i++)
        {
            RectNode child = MakeRect($"Item{i}", new Vector2(50, 20), parent);
            var element = child.SceneObject.AddComponent<LayoutElement>();
            element.PreferredWidth = 50;
            element.PreferredHeight = 20;
        }
        return parent;
    }

    /// <summary>
    /// In a row the items and gaps take 3 * 50 + 2 * 10 = 170 of 280, so centring starts at 10 +
    /// 110 / 2 = 65. Forced expansion gives each child a slot of (280 - 20) / 3 = 86.667. A
    /// controlled child fills its slot; an uncontrolled one keeps its 50 and is aligned inside it,
    /// so UpperCenter begins at 10 + 36.667 / 2 = 28.333.
    /// </summary>
    public static TheoryData<bool, bool, bool, TextAnchor, float[]> RowCases => new()
    {
        // vertical, control size, force expand, alignment, then (left, top, width, height) of each child
        { false, false, false, TextAnchor.UpperLeft, [10, 5, 50, 20, 70, 5, 50, 20, 130, 5, 50, 20] },
        { false, false, false, TextAnchor.MiddleCenter, [65, 40, 50, 20, 125, 40, 50, 20, 185, 40, 50, 20] },
        { false, true, true, TextAnchor.UpperLeft, [10, 5, 86.667f, 90, 106.667f, 5, 86.667f, 90, 203.333f, 5, 86.667f, 90] },
        { false, true, false, TextAnchor.LowerRight, [120, 75, 50, 20, 180, 75, 50, 20, 240, 75, 50, 20] },
        { false, false, true, TextAnchor.UpperLeft, [10, 5, 50, 20, 106.667f, 5, 50, 20, 203.333f, 5, 50, 20] },
        { false, false, true, TextAnchor.UpperCenter, [28.333f, 5, 50, 20, 125, 5, 50, 20, 221.667f, 5, 50, 20] },
        // a column in a 100 x 300 element
        { true, false, false, TextAnchor.UpperLeft, [10, 5, 50, 20, 10, 35, 50, 20, 10, 65, 50, 20] },
        { true, true, true, TextAnchor.UpperLeft, [10, 5, 80, 90, 10, 105, 80, 90, 10, 205, 80, 90] },
        { true, true, false, TextAnchor.LowerCenter, [25, 215, 50, 20, 25, 245, 50, 20, 25, 275, 50, 20] },
    };

    [Theory]
    [MemberData(nameof(RowCases))]
    public void Rows_and_columns_place_and_size_children(bool vertical, bool control, bool expand, TextAnchor alignment, float[] expected)
    {
        // The sides are swapped for a column, so that the long side follows the direction of the
        // children.
        RectNode parent = Row(vertical, control, expand, alignment, vertical ? new Vector2(100, 300) : new Vector2(300, 100));
        NextFrame();
        for (int i = 0; i < 3; i++)
        {
            var place = PlaceInParent((RectNode)parent.GetChild(i));
            Near(expected[i * 4], place.Left, $"left of {i}");
            Near(expected[i * 4 + 1], place.Top, $"top of {i}");
            Near(expected[i * 4 + 2], place.Width, $"width of {i}");
            Near(expected[i * 4 + 3], place.Height, $"height of {i}");
        }
    }

    [Fact]
    public void Controlled_sizes_fall_between_minimum_and_preferred_when_room_is_short()
    {
        // No padding or spacing is set, so the whole 120 goes to the two children and B starts
        // exactly where A ends.
        RectNode parent = MakeRect("Group", new Vector2(120, 40));
        var group = parent.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildForceExpandWidth = false;
        foreach (string name in new[] { "A", "B" })
        {
            var element = MakeRect(name, default, parent).SceneObject.AddComponent<LayoutElement>();
            element.MinWidth = 40;
            element.PreferredWidth = 100;
        }
        NextFrame();

        // 120 of the 80..200 range: a third of the way from each minimum to its preferred width.
        Near(60, PlaceInParent((RectNode)parent.GetChild(0)).Width, "A");
        Near(60, PlaceInParent((RectNode)parent.GetChild(1)).Left, "B's left");
    }

    [Fact]
    public void Flexible_sizes_share_out_the_surplus_in_proportion()
    {
        RectNode parent = MakeRect("Group", new Vector2(400, 40));
        var group = parent.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildForceExpandWidth = false;
        float[] flexible = [1, 3];
        for (int i = 0; i < 2; i++)
        {
            var element = MakeRect($"C{i}", default, parent).SceneObject.AddComponent<LayoutElement>();
            // Together the children prefer 200 of the 400. The other 200 are split 1 to 3, adding
            // 50 and 150 to the preferred 100.
            element.PreferredWidth = 100;
            element.FlexibleWidth = flexible[i];
        }
        NextFrame();

        Near(150, PlaceInParent((RectNode)parent.GetChild(0)).Width, "first");
        Near(250, PlaceInParent((RectNode)parent.GetChild(1)).Width, "second");
    }

    [Fact]
    public void Inactive_and_ignoring_children_are_left_out()
    {
        RectNode parent = Row(vertical: false, control: false, expand: false, TextAnchor.UpperLeft, new Vector2(300, 100));
        parent.GetChild(0).SceneObject.SetActive(false);
        RectNode ignored = (RectNode)parent.GetChild(1);
        ignored.SceneObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        // A place the group would not choose, so finding it unchanged shows that the group left
        // this child alone.
        ignored.AnchoredPosition = new Vector2(7, 7);
        NextFrame();

        // Neither of the first two children takes up width or spacing, so the third starts right
        // at the left padding.
        Near(10, PlaceInParent((RectNode)parent.GetChild(2)).Left, "the only laid-out child");
        Assert.Equal(new Vector2(7, 7), ignored.AnchoredPosition);
    }

    /// <summary>
    /// Each name must match a case in the switch of the test below; a name without one changes
    /// nothing and fails the check that layout was redone.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "add child", "deactivate child", "reorder children", "resize group", "resize child", "change spacing", "destroy child",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Layout_is_redone_after_a_change_and_only_then(string change)
    {
        // Right alignment makes the changes visible: a different width, order, gap or group size
        // moves children measured from the right edge.
        RectNode parent = Row(vertical: false, control: false, expand: false, TextAnchor.UpperRight, new Vector2(300, 100));
        var group = parent.SceneObject.GetComponent<HorizontalLayoutGroup>()!;
        var counter = parent.SceneObject.AddComponent<CountingElement>();
        NextFrame();
        int before = counter.Calculations;
        // A frame without changes must not calculate anything; this also settles the baseline for
        // the change that follows.
        NextFrame();
        Assert.Equal(before, counter.Calculations);

        RectNode first = (RectNode)parent.GetChild(0);
        switch (change)
        {
            case "add child":
                // Placed first rather than last, so the new child must also be laid out in its
                // sibling position.
                MakeRect("New", new Vector2(30, 20), parent).Node.SetAsFirstSibling();
                break;
            case "deactivate child":
                first.SceneObject.SetActive(false);
                break;
            case "reorder children":
                // With three equal items a new order would look the same, so one is widened first.
                // The extra frame and the new baseline keep that resize from passing for the
                // reorder.
                first.SizeDelta = new Vector2(80, 20);
                NextFrame();
                before = counter.Calculations;
                first.SetAsLastSibling();
                break;
            case "resize group":
                parent.SizeDelta = new Vector2(500, 100);
                break;
            case "resize child":
                first.SizeDelta = new Vector2(80, 20);
                break;
            case "change spacing":
                group.Spacing = 0;
                break;
            case "destroy child":
                EngineObject.Destroy(first.SceneObject);
                // Gives the destruction a frame to take effect before the children are counted.
                // The baseline stays as it was, so a recalculation in this frame or the next one
                // satisfies the check.
                NextFrame();
                break;
        }
        NextFrame();

        Assert.True(counter.Calculations > before, "the layout was not redone");
        // Right-aligned: the children end at the right padding, one after another.
        float right = parent.Size.X - group.Padding.Right;
        // Walks from the last child to the first, moving the right edge along. After "resize
        // child" the edge starts at 290: the lefts are 240 and 180, then 170 - 80 = 90 for the
        // widened one.
        for (int i = parent.ChildCount - 1; i >= 0; i--)
        {
            var child = (RectNode)parent.GetChild(i);
            // An inactive child takes neither width nor spacing, so the edge must not move for it.
            if (!child.SceneObject.ActiveSelf)
            {
                continue;
            }
            Near(right - child.Size.X, PlaceInParent(child).Left, $"left of {child.Name}");
            right -= child.Size.X + group.Spacing;
        }
        // The redo has to settle too: if placing the children marked the group as changed again,
        // this idle frame would recalculate.
        int after = counter.Calculations;
        NextFrame();
        Assert.Equal(after, counter.Calculations);
    }

    [Fact]
    public void Nested_groups_lay_out_inner_children_from_the_size_the_outer_group_gave()
    {
        RectNode outer = MakeRect("Outer", new Vector2(200, 100));
        var column = outer.SceneObject.AddComponent<VerticalLayoutGroup>();
        // Without this the column would stretch the inner group to the full 100 instead of leaving
        // it at the height it asks for.
        column.ChildForceExpandHeight = false;
        RectNode inner = MakeRect("Inner", default, outer);
        var row = inner.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // Likewise the cells are not to be stretched vertically, so their preferred 40 becomes the
        // inner group's height.
        row.ChildForceExpandHeight = false;
        for (int i = 0; i < 2; i++)
        {
            var element = MakeRect($"Cell{i}", default, inner).SceneObject.AddComponent<LayoutElement>();
            element.PreferredWidth = 30;
            element.PreferredHeight = 40;
        }
        NextFrame();

        // Width flows inwards and height outwards. The inner group gets 200 from the column and
        // shares it out: the cells prefer 30 each, the surplus of 140 adds 70 to both, and the
        // second starts at 100. Had the inner group been laid out from its initial size, the cells
        // could not be 100 wide.
        var innerPlace = PlaceInParent(inner);
        Near(200, innerPlace.Width, "inner width, from the outer group");
        Near(40, innerPlace.Height, "inner height, from its cells");
        Near(100, PlaceInParent((RectNode)inner.GetChild(1)).Left, "second cell");
        Near(100, PlaceInParent((RectNode)inner.GetChild(1)).Width, "second cell width");
    }
}
