/*
 * Measures layout work by counting how often elements are asked for their sizes, and checks where
 * elements end up after a change. MakeList builds a fitted column of rows, runs one frame to
 * settle it and zeroes the counters, so a test counts only the work its own change causes. A
 * change normally takes effect in the next NextFrame, while ForceRebuildLayoutImmediate lays out
 * one element at once. The last two tests build small trees of their own to check that a resize
 * reaches nested layouts and siblings.
 */
using Orvex.UI;

namespace Orvex.Tests.UI;

/// <summary>How much layout work a change causes: none in a frame without changes, one row for a change inside it.</summary>
public sealed class LayoutWorkTests : LayoutTest
{
    /// <summary>Counts how often layout asks it for its sizes; it has no opinion on them.</summary>
    sealed class CountingElement : Behaviour, ILayoutElement
    {
        /// <summary>
        /// Both the horizontal and the vertical pass add to this one number, so laying out an
        /// element once adds 2. The setter lets tests start again from zero.
        /// </summary>
        public int Calculations { get; set; }

        /// <summary>
        /// The negative sizes here leave the cell's size to the LayoutElement beside this
        /// component, so counting does not disturb the layout.
        /// </summary>
        public float MinWidth => -1f;

        public float PreferredWidth => -1f;

        public float FlexibleWidth => -1f;

        public float MinHeight => -1f;

        public float PreferredHeight => -1f;

        public float FlexibleHeight => -1f;

        public int LayoutPriority => -1;

        public void CalculateLayoutInputHorizontal() => Calculations++;

        public void CalculateLayoutInputVertical() => Calculations++;
    }

    /// <summary>A preferred height that changes without telling layout, as a game's own element might.</summary>
    sealed class QuietElement : Behaviour, ILayoutElement
    {
        /// <summary>
        /// The setter only stores the value and marks nothing for layout, so a test has to ask for
        /// a rebuild itself.
        /// </summary>
        public float PreferredHeight { get; set; }

        public float MinWidth => -1f;

        public float PreferredWidth => -1f;

        public float FlexibleWidth => -1f;

        public float MinHeight => -1f;

        public float FlexibleHeight => -1f;

        public int LayoutPriority => 1;

        public void CalculateLayoutInputHorizontal()
        {
        }

        public void CalculateLayoutInputVertical()
        {
        }
    }

    /// <summary>
    /// 50 rows of 10 cells make 500 counters, and rows 40 high make a column of 2000.
    /// </summary>
    const int Rows = 50;
    const int CellsPerRow = 10;

    /// <summary>A column whose height fits its rows; each row lays out its cells by their preferred widths.</summary>
    (RectNode Content, LayoutElement[,] Cells, CountingElement[,] Counters) MakeList()
    {
        RectNode content = MakeRect("Content", new Vector2(1000, 0));
        VerticalLayoutGroup column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        // Rows keep their own width of 1000, so a cell's width does not matter to the column and a
        // change of it can stay within the row.
        column.ChildControlWidth = false;
        // Without forced expansion the rows stay at their preferred 40, which the expected heights
        // and tops rely on.
        column.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var cells = new LayoutElement[Rows, CellsPerRow];
        var counters = new CountingElement[Rows, CellsPerRow];
        for (int r = 0; r < Rows; r++)
        {
            RectNode row = MakeRect("Row" + r, new Vector2(1000, 40), content);
            HorizontalLayoutGroup group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
            // Cells stay at their preferred 80 instead of sharing the row's spare width, so cell c
            // starts at c * 80.
            group.ChildForceExpandWidth = false;
            for (int c = 0; c < CellsPerRow; c++)
            {
                RectNode cell = MakeRect($"Cell{r}.{c}", default, row);
                cells[r, c] = cell.SceneObject.AddComponent<LayoutElement>();
                cells[r, c].PreferredWidth = 80;
                cells[r, c].PreferredHeight = 40;
                counters[r, c] = cell.SceneObject.AddComponent<CountingElement>();
            }
        }
        // The first layout has to run before the counters are cleared, or its work would be
        // counted against the test's change.
        NextFrame();
        foreach (CountingElement counter in counters)
        {
            counter.Calculations = 0;
        }
        return (content, cells, counters);
    }

    /// <summary>
    /// A two-dimensional array is enumerable only without a type, so Cast is needed before Sum.
    /// </summary>
    static int Total(CountingElement[,] counters) => counters.Cast<CountingElement>().Sum(c => c.Calculations);

    [Fact]
    public void Frames_in_which_nothing_changed_ask_no_element_for_its_sizes()
    {
        (RectNode content, _, CountingElement[,] counters) = MakeList();
        float height = content.Size.Y;
        for (int i = 0; i < 5; i++)
        {
            NextFrame();
            // Asks for pending rebuilds outside the frame's own step as well; with nothing
            // changed, this must find no work either.
            LayoutRebuilder.RebuildPending();
        }
        Assert.Equal(0, Total(counters));
        Assert.Equal(Rows * 40f, height);
    }

    [Fact]
    public void A_wider_cell_lays_out_its_own_row_only_when_the_column_does_not_size_rows_by_their_widths()
    {
        (RectNode content, LayoutElement[,] cells, CountingElement[,] counters) = MakeList();
        cells[17, 3].PreferredWidth = 120;
        NextFrame();

        // Ten cells asked once in each direction make 20. The total shows that no other row was
        // asked, and the loop that the work is spread evenly over row 17.
        Assert.Equal(CellsPerRow * 2, Total(counters));
        for (int c = 0; c < CellsPerRow; c++)
        {
            Assert.Equal(2, counters[17, c].Calculations);
        }
        // Three cells of 80 and the widened one of 120 put cell 4 at 360.
        Near(3 * 80 + 120, PlaceInParent((RectNode)cells[17, 4].Node).Left, "the next cell moved over");
        Near(Rows * 40, content.Size.Y, "the column's height");
    }

    [Fact]
    public void A_taller_cell_makes_the_column_that_sizes_rows_by_their_heights_lay_out_again()
    {
        (RectNode content, LayoutElement[,] cells, CountingElement[,] counters) = MakeList();
        // The row grows from 40 to 70, which the column does depend on: its height becomes 2030
        // and row 18 starts at 18 * 40 + 30 = 750.
        cells[17, 3].PreferredHeight = 70;
        NextFrame();

        Assert.True(Total(counters) > CellsPerRow * 2, "the column was laid out again");
        Near(Rows * 40 + 30, content.Size.Y, "the fitted column grew");
        Near(18 * 40 + 30, PlaceInParent((RectNode)cells[18, 0].Node.Parent!).Top, "the next row moved down");
        foreach (CountingElement counter in counters)
        {
            counter.Calculations = 0;
        }
        // A second frame without changes shows that the larger layout settled and left nothing
        // pending.
        NextFrame();
        Assert.Equal(0, Total(counters));
    }

    [Fact]
    public void A_layout_under_an_element_that_its_parent_group_resized_is_laid_out_in_the_same_frame()
    {
        RectNode outer = MakeRect("Outer", new Vector2(200, 100));
        outer.SceneObject.AddComponent<VerticalLayoutGroup>();
        RectNode holder = MakeRect("Holder", default, outer);
        RectNode inner = MakeRect("Inner", default, holder);
        // The inner element stretches over its holder by anchors alone. The holder has no layout
        // group, so the new width must reach the inner group through the resize itself.
        inner.AnchorMin = Vector2.Zero;
        inner.AnchorMax = Vector2.One;
        inner.SizeDelta = Vector2.Zero;
        inner.AnchoredPosition = Vector2.Zero;
        inner.SceneObject.AddComponent<HorizontalLayoutGroup>();
        RectNode left = MakeRect("Left", default, inner);
        RectNode right = MakeRect("Right", default, inner);
        NextFrame();
        Near(100, left.Size.X, "half of 200");

        // Only the outermost size changes, and one frame must carry it down: holder and inner
        // become 300 wide, each half 150.
        outer.SizeDelta = new Vector2(300, 100);
        NextFrame();

        Near(300, inner.Size.X, "the inner layout follows its holder");
        Near(150, left.Size.X, "left half of 300");
        Near(150, PlaceInParent(right).Left, "right half starts in the middle");
    }

    [Fact]
    public void An_element_laid_out_at_once_that_grew_moves_its_siblings_at_the_next_layout_step()
    {
        RectNode column = MakeRect("Column", new Vector2(200, 300));
        VerticalLayoutGroup group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        // The column leaves its children's heights alone, so the fitter on the first child decides
        // that height and the column only places the children.
        group.ChildControlHeight = false;
        group.ChildForceExpandHeight = false;
        RectNode grows = MakeRect("Grows", new Vector2(200, 20), column);
        QuietElement element = grows.SceneObject.AddComponent<QuietElement>();
        element.PreferredHeight = 20;
        grows.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        RectNode below = MakeRect("Below", new Vector2(200, 30), column);
        NextFrame();
        Near(20, PlaceInParent(below).Top, "below the first");

        element.PreferredHeight = 60;
        // Lays out the grown element alone, needed because QuietElement reports no change. Its
        // sibling is checked only after the next frame, when the column moves it from 20 to 60.
        LayoutRebuilder.ForceRebuildLayoutImmediate(grows);
        Near(60, grows.Size.Y, "laid out at once");
        NextFrame();

        Near(60, PlaceInParent(below).Top, "moved down at the next layout step");
    }
}
