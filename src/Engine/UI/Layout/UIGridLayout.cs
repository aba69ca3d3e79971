/*
 * Works out the width and height a grid asks for, then places its children in equal cells. Widths
 * must be settled before heights, since a flexible grid derives its row count from the node's
 * current width. ApplyLayout finds the columns again for each axis, so both passes must see the
 * same width and children to agree.
 */
using System.Numerics;

namespace Engine.UI.Layout;

/// <summary>How a grid decides its number of columns.</summary>
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>
/// Places the children in cells of one size, row by row from the top-left. The number of columns is
/// fixed, follows from a fixed number of rows, or is as many as fit the width.
/// </summary>
public sealed class UIGridLayout : UILayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; }
    public int ConstraintCount { get; set; } = 2;

    int Count => LayoutChildren.Count;
    /// <summary>
    /// A count of zero or less acts as 1, which keeps the divisor of CeilDiv positive.
    /// </summary>
    int FixedCount => Math.Max(1, ConstraintCount);
    static int CeilDiv(int a, int b) => (a + b - 1) / b;

    protected override void Calculate(int axis)
    {
        if (axis == 0)
        {
            // A flexible grid can shrink to one column but prefers a near-square block: 5 children
            // ask for 3.
            int minCols, prefCols;
            if (Constraint == GridConstraint.FixedColumnCount) minCols = prefCols = FixedCount;
            else if (Constraint == GridConstraint.FixedRowCount) minCols = prefCols = CeilDiv(Count, FixedCount);
            else { minCols = 1; prefCols = (int)MathF.Ceiling(MathF.Sqrt(Count)); }
            SetTotals(0, Along(0, minCols), Along(0, prefCols), 0);
            return;
        }
        int rows = Constraint switch
        {
            GridConstraint.FixedColumnCount => CeilDiv(Count, FixedCount),
            GridConstraint.FixedRowCount => FixedCount,
            _ => CeilDiv(Count, ColumnsThatFit()),
        };
        float h = Along(1, rows);
        SetTotals(1, h, h, 0);
    }

    float Along(int axis, int cells)
    {
        float pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        // The last cell has no gap after it: 3 cells of 100 with spacing 10 take 330 - 10 = 320
        // plus padding.
        return pad + (CellSize[axis] + Spacing[axis]) * cells - (cells > 0 ? Spacing[axis] : 0);
    }

    int ColumnsThatFit()
    {
        // One extra spacing makes up for the missing last gap, so 320 holds 330 / 110 = 3 columns;
        // the 0.001 keeps rounding from losing an exact fit.
        float inner = UINode.Width - Padding.Horizontal + Spacing.X + 0.001f;
        return Math.Max(1, (int)MathF.Floor(inner / (CellSize.X + Spacing.X)));
    }

    int Columns()
    {
        int n = Math.Max(1, Count);
        return Constraint switch
        {
            GridConstraint.FixedColumnCount => FixedCount,
            GridConstraint.FixedRowCount => CeilDiv(n, FixedCount),
            _ => Math.Min(ColumnsThatFit(), n),
        };
    }

    public override void ApplyLayout(int axis)
    {
        int cols = Columns();
        int rows = CeilDiv(Math.Max(1, Count), cols);
        // Only occupied columns count towards alignment: 2 children in 4 fixed columns are aligned
        // as a block of 2.
        int cells = axis == 0 ? Math.Min(cols, Math.Max(1, Count)) : rows;
        float required = CellSize[axis] * cells + Spacing[axis] * (cells - 1);
        float start = StartOffset(axis, required);
        var kids = LayoutChildren;
        for (int i = 0; i < kids.Count; i++)
        {
            // With 3 columns, child 4 lands in column 1, row 1.
            int index = axis == 0 ? i % cols : i / cols;
            SetChildAlongAxis(kids[i], axis, start + (CellSize[axis] + Spacing[axis]) * index, CellSize[axis]);
        }
    }
}
