using System.Numerics;

namespace Orvex.UI;

/// <summary>
/// Lays its children out in a grid of equal cells: every child gets <see cref="CellSize"/>. Cells fill
/// from <see cref="StartCorner"/> along <see cref="StartAxis"/>; the number of columns or rows is fixed by
/// <see cref="Constraint"/> or, when flexible, as many as fit.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>The corner the first cell is in.</summary>
    public enum Corner
    {
        /// <summary>Top left.</summary>
        UpperLeft,
        /// <summary>Top right.</summary>
        UpperRight,
        /// <summary>Bottom left.</summary>
        LowerLeft,
        /// <summary>Bottom right.</summary>
        LowerRight,
    }

    /// <summary>The direction in which cells are filled first.</summary>
    public enum Axis
    {
        /// <summary>Fill a row, then the next row.</summary>
        Horizontal,
        /// <summary>Fill a column, then the next column.</summary>
        Vertical,
    }

    /// <summary>What fixes the shape of the grid.</summary>
    public enum GridConstraint
    {
        /// <summary>As many cells per row (or column) as the element's size allows.</summary>
        Flexible,
        /// <summary>Exactly <see cref="ConstraintCount"/> columns.</summary>
        FixedColumnCount,
        /// <summary>Exactly <see cref="ConstraintCount"/> rows.</summary>
        FixedRowCount,
    }

    [SerializeField] Corner _startCorner = Corner.UpperLeft;
    [SerializeField] Axis _startAxis = Axis.Horizontal;
    [SerializeField] Vector2 _cellSize = new(100f, 100f);
    [SerializeField] Vector2 _spacing;
    [SerializeField] GridConstraint _constraint = GridConstraint.Flexible;
    [SerializeField] int _constraintCount = 2;

    /// <summary>The corner the first cell is in.</summary>
    public Corner StartCorner
    {
        get => _startCorner;
        set => SetProperty(ref _startCorner, value);
    }

    /// <summary>Whether rows or columns are filled first.</summary>
    public Axis StartAxis
    {
        get => _startAxis;
        set => SetProperty(ref _startAxis, value);
    }

    /// <summary>The size every child gets.</summary>
    public Vector2 CellSize
    {
        get => _cellSize;
        set => SetProperty(ref _cellSize, value);
    }

    /// <summary>Space between columns (X) and between rows (Y).</summary>
    public Vector2 Spacing
    {
        get => _spacing;
        set => SetProperty(ref _spacing, value);
    }

    /// <summary>What fixes the number of columns or rows.</summary>
    public GridConstraint Constraint
    {
        get => _constraint;
        set => SetProperty(ref _constraint, value);
    }

    /// <summary>The number of columns or rows for a fixed constraint; at least 1.</summary>
    public int ConstraintCount
    {
        get => _constraintCount;
        set
        {
            if (value < 1)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A grid has at least one column or row.");
            }
            SetProperty(ref _constraintCount, value);
        }
    }

    /// <inheritdoc/>
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int count = RectChildren.Count;
        int minColumns;
        int preferredColumns;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = _constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
                break;
            default:
                minColumns = 1;
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                break;
        }
        float padding = Padding.Horizontal;
        SetLayoutInputForAxis(
            padding + (_cellSize.X + _spacing.X) * minColumns - _spacing.X,
            padding + (_cellSize.X + _spacing.X) * preferredColumns - _spacing.X,
            -1f, 0);
    }

    /// <inheritdoc/>
    public override void CalculateLayoutInputVertical()
    {
        int count = RectChildren.Count;
        int minRows;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                minRows = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
                break;
            case GridConstraint.FixedRowCount:
                minRows = _constraintCount;
                break;
            default:
                int columns = FittingCount(RectNode.Size.X, Padding.Horizontal, _cellSize.X, _spacing.X);
                minRows = (int)MathF.Ceiling(count / (float)columns);
                break;
        }
        float minSpace = Padding.Vertical + (_cellSize.Y + _spacing.Y) * minRows - _spacing.Y;
        SetLayoutInputForAxis(minSpace, minSpace, -1f, 1);
    }

    /// <summary>Gives every child the cell size; positions follow in the vertical step, once both sizes are known.</summary>
    public override void SetLayoutHorizontal()
    {
        IReadOnlyList<RectNode> children = RectChildren;
        Vector2 topLeft = new(0f, 1f);
        for (int i = 0; i < children.Count; i++)
        {
            RectNode child = children[i];
            if (!RectLayout.Same(child.AnchorMin, topLeft))
            {
                child.AnchorMin = topLeft;
            }
            if (!RectLayout.Same(child.AnchorMax, topLeft))
            {
                child.AnchorMax = topLeft;
            }
            if (!RectLayout.Same(child.SizeDelta, _cellSize))
            {
                child.SizeDelta = _cellSize;
            }
        }
    }

    /// <inheritdoc/>
    public override void SetLayoutVertical()
    {
        IReadOnlyList<RectNode> children = RectChildren;
        int count = children.Count;
        if (count == 0)
        {
            return;
        }
        Vector2 size = RectNode.Size;
        int cellCountX = 1;
        int cellCountY = 1;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                cellCountX = _constraintCount;
                if (count > cellCountX)
                {
                    cellCountY = CeilDiv(count, cellCountX);
                }
                break;
            case GridConstraint.FixedRowCount:
                cellCountY = _constraintCount;
                if (count > cellCountY)
                {
                    cellCountX = CeilDiv(count, cellCountY);
                }
                break;
            default:
                cellCountX = FittingCount(size.X, Padding.Horizontal, _cellSize.X, _spacing.X);
                cellCountY = FittingCount(size.Y, Padding.Vertical, _cellSize.Y, _spacing.Y);
                break;
        }

        int cellsPerMainAxis;
        int actualCellCountX;
        int actualCellCountY;
        if (_startAxis == Axis.Horizontal)
        {
            cellsPerMainAxis = cellCountX;
            actualCellCountX = Math.Clamp(cellCountX, 1, count);
            actualCellCountY = Math.Clamp(cellCountY, 1, CeilDiv(count, cellsPerMainAxis));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualCellCountY = Math.Clamp(cellCountY, 1, count);
            actualCellCountX = Math.Clamp(cellCountX, 1, CeilDiv(count, cellsPerMainAxis));
        }

        float requiredX = actualCellCountX * _cellSize.X + (actualCellCountX - 1) * _spacing.X;
        float requiredY = actualCellCountY * _cellSize.Y + (actualCellCountY - 1) * _spacing.Y;
        float startX = GetStartOffset(0, requiredX);
        float startY = GetStartOffset(1, requiredY);
        bool fromRight = _startCorner is Corner.UpperRight or Corner.LowerRight;
        bool fromBottom = _startCorner is Corner.LowerLeft or Corner.LowerRight;
        for (int i = 0; i < count; i++)
        {
            int column = _startAxis == Axis.Horizontal ? i % cellsPerMainAxis : i / cellsPerMainAxis;
            int row = _startAxis == Axis.Horizontal ? i / cellsPerMainAxis : i % cellsPerMainAxis;
            if (fromRight)
            {
                column = actualCellCountX - 1 - column;
            }
            if (fromBottom)
            {
                row = actualCellCountY - 1 - row;
            }
            SetChildAlongAxis(children[i], 0, startX + (_cellSize.X + _spacing.X) * column, _cellSize.X);
            SetChildAlongAxis(children[i], 1, startY + (_cellSize.Y + _spacing.Y) * row, _cellSize.Y);
        }
    }

    // Every cell gets the cell size, whatever its children report.
    internal override bool ReadsChildSizes(int axis) => false;

    static int CeilDiv(int count, int per) => count / per + (count % per > 0 ? 1 : 0);

    /// <summary>How many cells fit in <paramref name="size"/>: at least one, and without limit for cells that take no room.</summary>
    static int FittingCount(float size, float padding, float cell, float spacing)
    {
        if (cell + spacing <= 0f)
        {
            return int.MaxValue;
        }
        return Math.Max(1, (int)MathF.Floor((size - padding + spacing + 0.001f) / (cell + spacing)));
    }
}
