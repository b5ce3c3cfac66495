/*
 * Works in two phases that depend on their order. The CalculateLayoutInput methods turn the child
 * count into the space the grid asks for, and the SetLayout methods then place the children
 * through SetCellsAlongAxis. The horizontal pass only sets anchors and sizes; the vertical pass
 * positions cells on both axes, because a flexible grid needs its final width and height to know
 * how many fit. Property setters mark the layout dirty instead of moving children themselves.
 */
namespace Engine;

/// <summary>
/// Places its children in a grid of <see cref="CellSize"/> cells with <see cref="Spacing"/>, filling rows
/// (or columns, by <see cref="StartAxis"/>) from <see cref="StartCorner"/>; the number of columns or rows is free
/// (as many as fit) or fixed by <see cref="Constraint"/>.
/// </summary>
public partial class GridLayoutGroup : LayoutGroup
{
    private Corner _startCorner = Corner.UpperLeft;
    private Axis _startAxis = Axis.Horizontal;
    private Vector2 _cellSize = new(100f, 100f);
    private Vector2 _spacing;
    private ConstraintKind _constraint = ConstraintKind.Flexible;
    /// <summary>
    /// The setter keeps this at 1 or more, which the divisions by it rely on.
    /// </summary>
    private int _constraintCount = 2;

    public Corner StartCorner { get => _startCorner; set { _startCorner = value; SetDirty(); } }
    public Axis StartAxis { get => _startAxis; set { _startAxis = value; SetDirty(); } }
    public Vector2 CellSize { get => _cellSize; set { _cellSize = value; SetDirty(); } }
    public Vector2 Spacing { get => _spacing; set { _spacing = value; SetDirty(); } }
    public ConstraintKind Constraint { get => _constraint; set { _constraint = value; SetDirty(); } }
    /// <summary>The fixed number of columns or rows (at least 1).</summary>
    public int ConstraintCount { get => _constraintCount; set { _constraintCount = Math.Max(1, value); SetDirty(); } }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int count = RectChildren.Count;
        int minColumns, preferredColumns;
        if (_constraint == ConstraintKind.FixedColumnCount)
        {
            minColumns = preferredColumns = _constraintCount;
        }
        else if (_constraint == ConstraintKind.FixedRowCount)
        {
            // Rounds up to whole columns: 7 children in 3 rows give 2.33, so 3 columns. Taking off
            // 0.001 keeps a float error on an exact division, such as 6 in 3, from adding a
            // column.
            minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
        }
        else
        {
            minColumns = 1;
            // Prefers a roughly square grid: 10 children give a root of 3.16, so 4 columns.
            preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
        }
        // Each column is counted with a gap after it and the last gap is taken off again: 3
        // columns of 100 with spacing 10 need 330 - 10 = 320, plus padding.
        SetLayoutInputForAxis(
            Padding.Horizontal + (_cellSize.x + _spacing.x) * minColumns - _spacing.x,
            Padding.Horizontal + (_cellSize.x + _spacing.x) * preferredColumns - _spacing.x,
            -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int count = RectChildren.Count;
        int minRows;
        if (_constraint == ConstraintKind.FixedColumnCount)
        {
            minRows = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
        }
        else if (_constraint == ConstraintKind.FixedRowCount)
        {
            minRows = _constraintCount;
        }
        else
        {
            // Reads the width the rectangle has now, so the horizontal layout must already be
            // applied or the row count is worked out from an old width.
            float width = RectTransform.Rect.Size.x;
            // Spacing is added once because the last column has no gap after it: a width of 320
            // without padding, cells of 100 and spacing 10 give 330 / 110 = 3. The 0.001 keeps an
            // exact fit from being floored to 2.
            int cellCountX = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + _spacing.x + 0.001f) / (_cellSize.x + _spacing.x)));
            minRows = (int)MathF.Ceiling(count / (float)cellCountX);
        }
        float minSpace = Padding.Vertical + (_cellSize.y + _spacing.y) * minRows - _spacing.y;
        SetLayoutInputForAxis(minSpace, minSpace, -1f, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);

    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    private void SetCellsAlongAxis(int axis)
    {
        var children = RectChildren;
        int count = children.Count;
        if (axis == 0)
        {
            // Sizes first; positions once both axes are known.
            for (int i = 0; i < count; i++)
            {
                RectTransform rect = children[i];
                m_Tracker.Add(this, rect, DrivenTransformProperties.Anchors | DrivenTransformProperties.AnchoredPosition | DrivenTransformProperties.SizeDelta);
                // Both anchors sit at the parent's top-left corner, so SizeDelta is the cell's
                // actual size and doesn't stretch with the parent.
                rect.AnchorMin = new Vector2(0f, 1f);
                rect.AnchorMax = new Vector2(0f, 1f);
                rect.SizeDelta = _cellSize;
            }
            return;
        }
        Vector2 size = RectTransform.Rect.Size;
        int cellCountX = 1, cellCountY = 1;
        if (_constraint == ConstraintKind.FixedColumnCount)
        {
            cellCountX = _constraintCount;
            // Integer division rounded up: 7 children in 3 columns make 2 full rows and 1 partial
            // one, so 3.
            if (count > cellCountX) cellCountY = count / cellCountX + (count % cellCountX > 0 ? 1 : 0);
        }
        else if (_constraint == ConstraintKind.FixedRowCount)
        {
            cellCountY = _constraintCount;
            if (count > cellCountY) cellCountX = count / cellCountY + (count % cellCountY > 0 ? 1 : 0);
        }
        else
        {
            // A cell and gap that together take no width would divide by zero or give a negative
            // count, so the columns count as unlimited here and are clamped to the children below.
            cellCountX = _cellSize.x + _spacing.x <= 0f ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.x - Padding.Horizontal + _spacing.x + 0.001f) / (_cellSize.x + _spacing.x)));
            cellCountY = _cellSize.y + _spacing.y <= 0f ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.y - Padding.Vertical + _spacing.y + 0.001f) / (_cellSize.y + _spacing.y)));
        }
        // Relies on the values of Corner: the remainder is 1 for the right corners and the
        // quotient is 1 for the lower ones, so LowerRight, 3, gives 1 and 1.
        int cornerX = (int)_startCorner % 2;
        int cornerY = (int)_startCorner / 2;
        int cellsPerMainAxis, actualCellCountX, actualCellCountY;
        if (_startAxis == Axis.Horizontal)
        {
            cellsPerMainAxis = cellCountX;
            // Cuts the grid to the cells in use, so that alignment works on the visible block: 4
            // children with room for 5 by 3 occupy 4 by 1. The uncut cellsPerMainAxis still
            // decides where a line wraps.
            actualCellCountX = Math.Clamp(cellCountX, 1, Math.Max(1, count));
            actualCellCountY = Math.Clamp(cellCountY, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis)));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualCellCountY = Math.Clamp(cellCountY, 1, Math.Max(1, count));
            actualCellCountX = Math.Clamp(cellCountX, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis)));
        }
        Vector2 requiredSpace = new(
            actualCellCountX * _cellSize.x + (actualCellCountX - 1) * _spacing.x,
            actualCellCountY * _cellSize.y + (actualCellCountY - 1) * _spacing.y);
        Vector2 startOffset = new(GetStartOffset(0, requiredSpace.x), GetStartOffset(1, requiredSpace.y));
        for (int i = 0; i < count; i++)
        {
            int positionX, positionY;
            if (_startAxis == Axis.Horizontal)
            {
                // With 3 cells per row, child 4 lands in column 1 of row 1, both counted from 0.
                positionX = i % cellsPerMainAxis;
                positionY = i / cellsPerMainAxis;
            }
            else
            {
                positionX = i / cellsPerMainAxis;
                positionY = i % cellsPerMainAxis;
            }
            // Mirrors the index within the used columns, so with 3 of them column 0 becomes 2 and
            // a partial last row keeps to the right side.
            if (cornerX == 1) positionX = actualCellCountX - 1 - positionX;
            if (cornerY == 1) positionY = actualCellCountY - 1 - positionY;
            // Positions advance by cell plus gap from the aligned start, for both axes in this one
            // pass.
            SetChildAlongAxis(children[i], 0, startOffset.x + (_cellSize.x + _spacing.x) * positionX, _cellSize.x);
            SetChildAlongAxis(children[i], 1, startOffset.y + (_cellSize.y + _spacing.y) * positionY, _cellSize.y);
        }
    }
}
