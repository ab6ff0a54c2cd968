/*
 * Arranges child rects in rows, columns or grids and reports how much room the arrangement needs.
 * The horizontal calculation must run first, because it collects the children that the other three
 * steps reuse. Each calculation stores minimum, preferred and flexible totals per axis; the
 * setting steps then compare the rect's actual size with them, or with the cell size in a grid, to
 * find each child's place. Subclasses decide positions measured from the top left, and
 * SetChildAlongAxis converts these into anchors, size and pivot-based position.
 */
using System.Numerics;

namespace Nebrix.Engine;

/// <summary>Places the active children of its rect (those not ignoring layout), with padding and child alignment.</summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutController
{
    public RectOffset Padding = new();
    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;

    /// <summary>
    /// Indexed by axis, 0 for width and 1 for height. Values stay as they are until the next
    /// calculation for that axis, so the setting steps and a parent group read the same totals.
    /// </summary>
    readonly float[] _totalMin = new float[2], _totalPreferred = new float[2], _totalFlexible = new float[2];
    /// <summary>
    /// Refreshed only by the horizontal calculation. A child added or deactivated afterwards isn't
    /// noticed until that runs again.
    /// </summary>
    protected readonly List<RectTransform> RectChildren = new();

    public RectTransform RectTransform => SceneObject.RectTransform!;

    protected void CollectChildren()
    {
        RectChildren.Clear();
        var rt = SceneObject.RectTransform;
        if (rt == null) return;
        foreach (var c in rt.Children)
            if (c is RectTransform r && c.SceneObject.ActiveInHierarchy && !c.SceneObject.IsDestroyed && !LayoutUtility.Ignores(r))
                RectChildren.Add(r);
    }

    /// <summary>
    /// An override has to call this before it uses RectChildren, or it would work on the list from
    /// the previous layout.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal() => CollectChildren();
    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public float MinWidth => _totalMin[0];
    public float PreferredWidth => _totalPreferred[0];
    public float FlexibleWidth => _totalFlexible[0];
    public float MinHeight => _totalMin[1];
    public float PreferredHeight => _totalPreferred[1];
    public float FlexibleHeight => _totalFlexible[1];
    public int LayoutPriority => 0;

    protected float GetTotalMinSize(int axis) => _totalMin[axis];
    protected float GetTotalPreferredSize(int axis) => _totalPreferred[axis];
    protected float GetTotalFlexibleSize(int axis) => _totalFlexible[axis];

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        _totalMin[axis] = min; _totalPreferred[axis] = preferred; _totalFlexible[axis] = flexible;
    }

    /// <summary>
    /// Gives 0, 0.5 or 1 for start, centre or end, relying on the enum being numbered in rows of
    /// three. A value of 5 yields 5 % 3 = 2, so 1 across, and 5 / 3 = 1, so 0.5 down.
    /// </summary>
    protected float AlignmentOnAxis(int axis) => axis == 0 ? ((int)ChildAlignment % 3) * 0.5f : ((int)ChildAlignment / 3) * 0.5f;

    /// <summary>
    /// Finds where a block of content begins, measured from the left or top edge. In a 300-wide
    /// rect with padding 10 on both sides, a block of 200 leaves a surplus of 80; centred, it
    /// starts at 10 + 40 = 50. A block that is too large makes the surplus negative, so centre or
    /// end alignment moves the start back, possibly before the edge.
    /// </summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        float available = RectTransform.Size.Comp(axis);
        float surplus = available - required;
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * AlignmentOnAxis(axis);
    }

    /// <summary>Places a child along an axis: pos from the left (x) or the top (y), optionally with a size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float? size = null)
    {
        // Pins both anchors to the parent's top-left corner, replacing whatever the child had.
        // With no span between the anchors, the size delta is the child's size, and a parent's
        // resize no longer stretches it.
        var anchor = new Vector2(0, 1);
        if (rect.AnchorMin != anchor) rect.AnchorMin = anchor;
        if (rect.AnchorMax != anchor) rect.AnchorMax = anchor;
        var sd = rect.SizeDelta;
        float s = size ?? sd.Comp(axis);
        if (size.HasValue && MathF.Abs(sd.Comp(axis) - s) > 0.0001f) rect.SizeDelta = sd.With(axis, s);
        var ap = rect.AnchoredPosition;
        // Shifts from the child's edge to its pivot, which is what the anchored position
        // describes. Y points up while pos counts down, hence the negative sign: pos 10, size 40
        // and a central pivot give x = 30 but y = -30.
        float v = axis == 0 ? pos + s * rect.Pivot.X : -pos - s * (1 - rect.Pivot.Y);
        // Small differences are not written, so repeating an unchanged layout doesn't call Touch
        // on the child.
        if (MathF.Abs(ap.Comp(axis) - v) > 0.0001f) rect.AnchoredPosition = ap.With(axis, v);
    }
}

/// <summary>Children in a row or a column.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing;
    public bool ChildForceExpandWidth = true;
    public bool ChildForceExpandHeight = true;
    public bool ChildControlWidth;
    public bool ChildControlHeight;
    public bool ReverseArrangement;

    void GetChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        // An uncontrolled child keeps its own size, so its minimum and preferred sizes are equal
        // and whatever its components offer is not consulted.
        if (!control) { min = child.SizeDelta.Comp(axis); preferred = min; flexible = 0; }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Applies to uncontrolled children as well: their slot grows, while the child itself keeps
        // its size and is aligned within the slot.
        if (expand) flexible = MathF.Max(flexible, 1);
    }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0;
        // True when the axis runs across the stacking direction: the width of a column or the
        // height of a row. There the largest child decides the total; along the stacking direction
        // the sizes add up.
        bool alongOther = isVertical ^ (axis == 1);
        foreach (var child in RectChildren)
        {
            GetChildSizes(child, axis, control, expand, out float min, out float pref, out float flex);
            if (alongOther)
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(pref + padding, totalPreferred);
                totalFlexible = MathF.Max(flex, totalFlexible);
            }
            else
            {
                totalMin += min + Spacing;
                totalPreferred += pref + Spacing;
                totalFlexible += flex;
            }
        }
        // The loop adds a gap after each child, so the last one is taken off. Three children of 50
        // with spacing 10 and total padding 20 need 20 + 180 - 10 = 190.
        if (!alongOther && RectChildren.Count > 0) { totalMin -= Spacing; totalPreferred -= Spacing; }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>
    /// Depends on the totals CalcAlongAxis stored for the same axis. Across the stacking direction
    /// each child is placed independently; along it, a running position hands out one slot after
    /// another.
    /// </summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = RectTransform.Size.Comp(axis);
        bool control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float align = AlignmentOnAxis(axis);
        bool alongOther = isVertical ^ (axis == 1);
        int count = RectChildren.Count;
        if (alongOther)
        {
            float inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (int i = 0; i < count; i++)
            {
                var child = RectChildren[i];
                GetChildSizes(child, axis, control, expand, out float min, out float pref, out float flex);
                // A child fills the inner space if it is flexible and otherwise stops at its
                // preferred size, but doesn't go below its minimum. With size 300, padding 20,
                // minimum 50 and preferred 120, it gets 280 when flexible and 120 when not.
                float required = Math.Clamp(inner, min, flex > 0 ? size : pref);
                float start = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else SetChildAlongAxis(child, axis, start + (required - child.SizeDelta.Comp(axis)) * align);
            }
            return;
        }
        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float itemFlex = 0;
        // Space beyond the preferred total goes to flexible children by weight: a surplus of 90
        // over a flexible total of 3 gives 30 per unit. If nobody is flexible, the whole block is
        // moved by the alignment instead, with padding subtracted first because GetStartOffset
        // adds it again.
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            if (GetTotalFlexibleSize(axis) == 0) pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else itemFlex = surplus / GetTotalFlexibleSize(axis);
        }
        // Tells how far the slots may grow from minimum towards preferred. Totals of 100 and 200
        // in a rect of 150 give 0.5, so a child with minimum 20 and preferred 60 gets 40. Equal
        // totals leave it at 0, which avoids dividing by zero.
        float minMaxLerp = 0;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0, 1);
        for (int k = 0; k < count; k++)
        {
            // Reversal changes only which child takes each slot; slots are still handed out from
            // the left or top.
            var child = RectChildren[ReverseArrangement ? count - 1 - k : k];
            GetChildSizes(child, axis, control, expand, out float min, out float pref, out float flex);
            float childSize = min + (pref - min) * minMaxLerp + flex * itemFlex;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else SetChildAlongAxis(child, axis, pos + (childSize - child.SizeDelta.Comp(axis)) * align);
            pos += childSize + Spacing;
        }
    }
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>
    /// The base call fills RectChildren, which CalcAlongAxis then loops over, so the order matters.
    /// The true argument marks the stacking direction as vertical for both axes.
    /// </summary>
    public override void CalculateLayoutInputHorizontal() { base.CalculateLayoutInputHorizontal(); CalcAlongAxis(0, true); }
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal() { base.CalculateLayoutInputHorizontal(); CalcAlongAxis(0, false); }
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Children in cells of a fixed size, row by row (or column by column).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// SetCells depends on this order: the value % 2 picks left or right, and the value / 2 picks
    /// upper or lower.
    /// </summary>
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum ConstraintMode { Flexible, FixedColumnCount, FixedRowCount }

    public Vector2 CellSize = new(100, 100);
    public Vector2 Spacing;
    public Corner StartCorner = Corner.UpperLeft;
    public Axis StartAxis = Axis.Horizontal;
    public ConstraintMode Constraint = ConstraintMode.Flexible;
    /// <summary>
    /// Has no effect in Flexible mode; elsewhere values below 1 are treated as 1.
    /// </summary>
    public int ConstraintCount = 2;

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int minCols, prefCols;
        int n = RectChildren.Count;
        if (Constraint == ConstraintMode.FixedColumnCount) minCols = prefCols = Math.Max(1, ConstraintCount);
        else if (Constraint == ConstraintMode.FixedRowCount) minCols = prefCols = (int)MathF.Ceiling(n / (float)Math.Max(1, ConstraintCount) - 0.001f);
        else { minCols = 1; prefCols = (int)MathF.Ceiling(MathF.Sqrt(n)); }
        // Each column counts a cell and a gap, and the final gap is taken off: three 100-wide
        // columns with spacing 10 and padding 20 need 340. The flexible size of -1 states no
        // opinion.
        SetLayoutInputForAxis(
            Padding.Horizontal + (CellSize.X + Spacing.X) * minCols - Spacing.X,
            Padding.Horizontal + (CellSize.X + Spacing.X) * prefCols - Spacing.X, -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = RectChildren.Count;
        int minRows;
        if (Constraint == ConstraintMode.FixedColumnCount) minRows = (int)MathF.Ceiling(n / (float)Math.Max(1, ConstraintCount) - 0.001f);
        else if (Constraint == ConstraintMode.FixedRowCount) minRows = Math.Max(1, ConstraintCount);
        else
        {
            float width = RectTransform.Size.X;
            // Uses the width already set for this layout. One spacing is added because the last
            // column has no gap after it: with width 350, padding 20, cells of 100 and spacing 10,
            // 340 / 110 gives 3 columns, so 10 children need 4 rows.
            int cols = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
            minRows = (int)MathF.Ceiling(n / (float)cols);
        }
        float min = Padding.Vertical + (CellSize.Y + Spacing.Y) * minRows - Spacing.Y;
        SetLayoutInputForAxis(min, min, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCells(0);
    public override void SetLayoutVertical() => SetCells(1);

    /// <summary>
    /// Works out the complete grid on both calls, from the rect's size at that moment, but writes
    /// only the requested axis to the children.
    /// </summary>
    void SetCells(int axis)
    {
        int n = RectChildren.Count;
        // The clamps below use the child count as an upper bound with 1 as the lower, so an empty
        // grid has to leave here.
        if (n == 0) return;
        var size = RectTransform.Size;
        int cellsX, cellsY;
        if (Constraint == ConstraintMode.FixedColumnCount) { cellsX = Math.Max(1, ConstraintCount); cellsY = (int)MathF.Ceiling(n / (float)cellsX - 0.001f); }
        else if (Constraint == ConstraintMode.FixedRowCount) { cellsY = Math.Max(1, ConstraintCount); cellsX = (int)MathF.Ceiling(n / (float)cellsY - 0.001f); }
        else
        {
            // A cell step of zero or less can't be divided by, so the count becomes unlimited and
            // the clamps below cut it down to what the children need.
            cellsX = CellSize.X + Spacing.X <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
            cellsY = CellSize.Y + Spacing.Y <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
        }
        int cornerX = (int)StartCorner % 2, cornerY = (int)StartCorner / 2;
        int cellsPrimary, actualX, actualY;
        // The primary count says when to wrap to the next line, while the actual counts describe
        // the block used for alignment. Five children with room for 4 columns and 6 rows, filled
        // horizontally, form a block of 4 by 2.
        if (StartAxis == Axis.Horizontal)
        {
            cellsPrimary = cellsX;
            actualX = Math.Clamp(cellsX, 1, n);
            actualY = Math.Clamp(cellsY, 1, (int)MathF.Ceiling(n / (float)cellsPrimary));
        }
        else
        {
            cellsPrimary = cellsY;
            actualY = Math.Clamp(cellsY, 1, n);
            actualX = Math.Clamp(cellsX, 1, (int)MathF.Ceiling(n / (float)cellsPrimary));
        }
        // Leaves the padding out, because GetStartOffset adds it.
        var required = new Vector2(actualX * CellSize.X + (actualX - 1) * Spacing.X, actualY * CellSize.Y + (actualY - 1) * Spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < n; i++)
        {
            int px, py;
            // Remainder and quotient turn the index into a cell: with 4 per row, child 5 lands in
            // column 1 of row 1, both counted from 0.
            if (StartAxis == Axis.Horizontal) { px = i % cellsPrimary; py = i / cellsPrimary; }
            else { px = i / cellsPrimary; py = i % cellsPrimary; }
            // Mirrors the cell for a right or lower start corner: among 4 columns, column 0
            // becomes 3 and column 1 becomes 2.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            // The cell size is imposed on the child whatever sizes it offers through its
            // components.
            if (axis == 0) SetChildAlongAxis(RectChildren[i], 0, start.X + (CellSize.X + Spacing.X) * px, CellSize.X);
            else SetChildAlongAxis(RectChildren[i], 1, start.Y + (CellSize.Y + Spacing.Y) * py, CellSize.Y);
        }
    }
}
