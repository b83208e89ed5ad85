/*
 * Checks where a grid layout group puts its children and what size it asks for. Both tests build a
 * parent with five cells, configure the group, call NextFrame so that layout runs, and only then
 * read the results. The first compares each cell's place with a table; the second lets a size
 * fitter turn the group's preferred size into the parent's size. With 80 x 50 cells and a spacing
 * of 10, a cell starts 90 across or 60 down from its neighbour.
 */
using Orvex.UI;

namespace Orvex.Tests.UI;

public sealed class GridLayoutGroupTests : LayoutTest
{
    /// <summary>
    /// The corner orders cells within the block they occupy, while the alignment places that block
    /// in the parent, so UpperRight with two columns starts at left 90, not at the parent's right
    /// edge. Flexible takes as many columns as fit, whatever the count: three need 260 of the 300,
    /// four would need 350. Centred, the 260 x 110 block leaves 40 and 190 spare, hence the offsets
    /// 20 and 95.
    /// </summary>
    public static TheoryData<GridLayoutGroup.GridConstraint, int, GridLayoutGroup.Corner, GridLayoutGroup.Axis, TextAnchor, float[]> Cases => new()
    {
        // constraint, count, start corner, start axis, alignment, then (left, top) of each of five cells
        { GridLayoutGroup.GridConstraint.Flexible, 2, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, TextAnchor.UpperLeft, [0, 0, 90, 0, 180, 0, 0, 60, 90, 60] },
        { GridLayoutGroup.GridConstraint.FixedColumnCount, 2, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, TextAnchor.UpperLeft, [0, 0, 90, 0, 0, 60, 90, 60, 0, 120] },
        { GridLayoutGroup.GridConstraint.FixedColumnCount, 2, GridLayoutGroup.Corner.UpperRight, GridLayoutGroup.Axis.Horizontal, TextAnchor.UpperLeft, [90, 0, 0, 0, 90, 60, 0, 60, 90, 120] },
        { GridLayoutGroup.GridConstraint.FixedColumnCount, 2, GridLayoutGroup.Corner.LowerLeft, GridLayoutGroup.Axis.Horizontal, TextAnchor.UpperLeft, [0, 120, 90, 120, 0, 60, 90, 60, 0, 0] },
        { GridLayoutGroup.GridConstraint.FixedRowCount, 2, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, TextAnchor.UpperLeft, [0, 0, 0, 60, 90, 0, 90, 60, 180, 0] },
        { GridLayoutGroup.GridConstraint.Flexible, 2, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, TextAnchor.MiddleCenter, [20, 95, 110, 95, 200, 95, 20, 155, 110, 155] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Cells_fill_the_grid_from_the_start_corner(GridLayoutGroup.GridConstraint constraint, int count, GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis, TextAnchor alignment, float[] expected)
    {
        RectNode parent = MakeRect("Grid", new Vector2(300, 300));
        var grid = parent.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(80, 50);
        grid.Spacing = new Vector2(10, 10);
        grid.Constraint = constraint;
        grid.ConstraintCount = count;
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        grid.ChildAlignment = alignment;
        for (int i = 0; i < 5; i++)
        {
            // Sized unlike CellSize, so the 80 x 50 checked below must come from the group.
            MakeRect($"Cell{i}", new Vector2(10, 10), parent);
        }
        NextFrame();

        for (int i = 0; i < 5; i++)
        {
            var place = PlaceInParent((RectNode)parent.GetChild(i));
            Near(expected[i * 2], place.Left, $"left of {i}");
            Near(expected[i * 2 + 1], place.Top, $"top of {i}");
            Near(80, place.Width, $"width of {i}");
            Near(50, place.Height, $"height of {i}");
        }
    }

    /// <summary>
    /// Five cells in three columns need two rows: 3 * 80 + 2 * 10 = 260 by 2 * 50 + 10 = 110. In
    /// three rows they need two columns: 170 by 170.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.GridConstraint.FixedColumnCount, 3, 260, 110)]
    [InlineData(GridLayoutGroup.GridConstraint.FixedRowCount, 3, 170, 170)]
    public void A_fixed_grid_reports_the_size_its_cells_need(GridLayoutGroup.GridConstraint constraint, int count, float width, float height)
    {
        RectNode parent = MakeRect("Grid", new Vector2(10, 10));
        var grid = parent.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(80, 50);
        grid.Spacing = new Vector2(10, 10);
        grid.Constraint = constraint;
        grid.ConstraintCount = count;
        var fitter = parent.SceneObject.AddComponent<ContentSizeFitter>();
        // The group only reports a size; the fitter applies it to the parent, replacing the
        // initial 10 x 10.
        fitter.HorizontalFit = fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 5; i++)
        {
            MakeRect($"Cell{i}", default, parent);
        }
        NextFrame();

        Near(width, parent.Size.X, "width");
        Near(height, parent.Size.Y, "height");
    }
}
