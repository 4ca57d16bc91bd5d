/*
 * Arranges a node's children in a row, a column or a grid, and fits a node's rect to its content.
 * For each axis the layout pass calls CalculateLayout on children before parents, which stores a
 * group's totals through SetTotals, and then SetLayout on parents before children, which positions
 * the children with Place. An outer group reads an inner group's totals through LayoutSizes, so
 * sizes flow up and rects flow down. SetLayout relies on the totals calculated for the same axis,
 * so the two calls must keep their order.
 */
using System.Numerics;

namespace Brindlecrest.Engine;

/// <summary>
/// The order matters: AlignmentOn reads each value as row * 3 + column, so MiddleRight (5) gives
/// column 2 and row 1, which become 1 and 0.5.
/// </summary>
public enum ChildAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>Insets inside a layout group's rect.</summary>
public record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public Padding(float all) : this(all, all, all, all) { }

    public readonly float Horizontal => Left + Right;

    public readonly float Vertical => Top + Bottom;
}

/// <summary>
/// Base of the groups that place their active children (those without <see cref="LayoutElement.IgnoreLayout"/>):
/// children are anchored at the group's top-left and measured downwards.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutController, ILayoutSource
{
    protected internal override bool NeedsRect => true;

    /// <summary>
    /// Results of the last Calculate, indexed by axis, with padding included in min and preferred;
    /// a parent group reads them, and so does a linear group's own Apply.
    /// </summary>
    private readonly float[] _min = new float[2];
    private readonly float[] _preferred = new float[2];
    private readonly float[] _flexible = new float[2];

    public Padding Padding { get; set; }

    public ChildAlignment ChildAlignment { get; set; } = ChildAlignment.UpperLeft;

    /// <summary>
    /// Builds a new list on each call, so a caller may reorder it without touching the node's own
    /// children.
    /// </summary>
    protected List<Node> LayoutChildren()
    {
        var list = new List<Node>();
        foreach (var child in Node.Children)
            if (child.ActiveInHierarchy && !child.IsDestroyed && !LayoutSizes.Ignores(child))
                list.Add(child);
        return list;
    }

    /// <summary>The group's size, taken once at the start of each pass.</summary>
    protected Vector2 Size { get; private set; }

    /// <summary>A child's size along an axis, from the group's size (cheaper than asking the child's rect).</summary>
    protected float ChildSize(Node child, int axis)
    {
        // Size must be current because it scales the anchor span: a child anchored 0 to 1 with a
        // SizeDelta of -20 in a 300 wide group measures 280.
        var r = child.Rect;
        return (Size * (r.AnchorMax - r.AnchorMin) + r.SizeDelta)[axis];
    }

    /// <summary>0 = left/top, 0.5 = centre, 1 = right/bottom.</summary>
    protected float AlignmentOn(int axis) => axis == 0 ? (int)ChildAlignment % 3 * 0.5f : (int)ChildAlignment / 3 * 0.5f;

    public float MinSize(int axis) => _min[axis];

    public float PreferredSize(int axis) => _preferred[axis];

    public float FlexibleSize(int axis) => _flexible[axis];

    protected void SetTotals(int axis, float min, float preferred, float flexible)
    {
        _min[axis] = min;
        _preferred[axis] = System.Math.Max(min, preferred);
        _flexible[axis] = flexible;
    }

    public void CalculateLayout(int axis)
    {
        Size = Node.Rect.Size;
        Calculate(axis);
    }

    public void SetLayout(int axis)
    {
        // Read again because a parent's SetLayout or a fitter on this node may have resized the
        // group since CalculateLayout.
        Size = Node.Rect.Size;
        Apply(axis);
    }

    /// <summary>Works out the group's own min, preferred and flexible size on an axis (<see cref="SetTotals"/>).</summary>
    protected abstract void Calculate(int axis);

    /// <summary>Places the children on an axis.</summary>
    protected abstract void Apply(int axis);

    /// <summary>Start of content of <paramref name="required"/> size (without padding) along an axis, by the alignment.</summary>
    protected float StartOffset(int axis, float required)
    {
        var padStart = axis == 0 ? Padding.Left : Padding.Top;
        var available = Size[axis] - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        // Content larger than the room makes the difference negative: 120 in 100 of room, centred,
        // starts 10 before the padding edge.
        return padStart + (available - required) * AlignmentOn(axis);
    }

    /// <summary>Places a child at <paramref name="pos"/> from the group's left or top edge; a null size keeps the child's.</summary>
    protected void Place(Node child, int axis, float pos, float? size)
    {
        var rect = child.Rect;
        // Taken before the anchors change, since ChildSize depends on them.
        var s = size ?? ChildSize(child, axis);
        // Anchor top-left so positions do not depend on the group's size.
        var anchorMin = rect.AnchorMin;
        var anchorMax = rect.AnchorMax;
        anchorMin[axis] = axis == 0 ? 0 : 1;
        anchorMax[axis] = axis == 0 ? 0 : 1;
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        var delta = rect.SizeDelta;
        delta[axis] = s;
        rect.SizeDelta = delta;
        var p = rect.AnchoredPosition;
        // Turns an edge distance into a pivot position; y points up, so going down is negative:
        // pos 10, size 40 and pivot 0.5 give 30 on x and -30 on y.
        p[axis] = axis == 0 ? pos + s * rect.Pivot.X : -pos - s * (1 - rect.Pivot.Y);
        rect.AnchoredPosition = p;
    }
}

/// <summary>Lines its children up along one axis with spacing, optionally sizing them (control) and sharing extra room (expand).</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    protected abstract int MainAxis { get; }

    public float Spacing { get; set; }

    public bool ChildControlWidth { get; set; }

    public bool ChildControlHeight { get; set; }

    public bool ChildForceExpandWidth { get; set; }

    public bool ChildForceExpandHeight { get; set; }

    public bool ReverseArrangement { get; set; }

    private bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;

    private bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    private (float Min, float Preferred, float Flexible) ChildSizes(Node child, int axis)
    {
        float min, pref, flex;
        if (Controls(axis))
        {
            min = LayoutSizes.Min(child, axis);
            pref = LayoutSizes.Preferred(child, axis);
            flex = LayoutSizes.Flexible(child, axis);
        }
        else
        {
            // An uncontrolled child counts with its present rect size as both min and preferred,
            // so its LayoutElement sizes play no part and its slot cannot shrink.
            min = pref = LayoutSizes.Finite(ChildSize(child, axis));
            flex = 0;
        }
        // Forced expansion gives at least one share of the extra room; a controlled child with a
        // larger flexible size keeps its own.
        if (Expands(axis))
            flex = System.Math.Max(flex, 1);
        return (min, pref, flex);
    }

    protected override void Calculate(int axis)
    {
        var children = LayoutChildren();
        var pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        float min = pad, pref = pad, flex = 0;
        var along = axis == MainAxis;
        foreach (var child in children)
        {
            var (cMin, cPref, cFlex) = ChildSizes(child, axis);
            if (along)
            {
                min += cMin;
                pref += cPref;
                flex += cFlex;
            }
            else
            {
                // Across the main axis the largest child decides, so padding is added per child
                // before comparing rather than summed.
                min = System.Math.Max(min, cMin + pad);
                pref = System.Math.Max(pref, cPref + pad);
                flex = System.Math.Max(flex, cFlex);
            }
        }
        if (along && children.Count > 1)
        {
            min += Spacing * (children.Count - 1);
            pref += Spacing * (children.Count - 1);
        }
        SetTotals(axis, min, pref, flex);
    }

    protected override void Apply(int axis)
    {
        var children = LayoutChildren();
        if (ReverseArrangement)
            children.Reverse();
        var size = Size[axis];
        var control = Controls(axis);
        var alignment = AlignmentOn(axis);
        if (axis != MainAxis)
        {
            var inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            foreach (var child in children)
            {
                var (min, pref, flex) = ChildSizes(child, axis);
                // Clamp throws when its lower bound exceeds the upper, so both possible upper
                // bounds are at least min. With inner 80, min 20 and preferred 50 the slot is 50,
                // or 80 when the child is flexible.
                var required = System.Math.Clamp(inner, min, flex > 0 ? System.Math.Max(min, size) : pref);
                var start = StartOffset(axis, required);
                if (control)
                    Place(child, axis, start, required);
                else
                    Place(child, axis, start + (required - ChildSize(child, axis)) * alignment, null);
            }
            return;
        }
        var pos = axis == 0 ? Padding.Left : Padding.Top;
        var totalMin = MinSize(axis);
        var totalPref = PreferredSize(axis);
        var surplus = size - totalPref;
        // Between the two totals each child grows by the same fraction from min to preferred:
        // totals of 100 and 200 in a size of 150 give 0.5. Below the minimum it stays 0 and
        // children keep their min; equal totals would divide by zero.
        var lerp = totalMin != totalPref ? System.Math.Clamp((size - totalMin) / (totalPref - totalMin), 0f, 1f) : 0f;
        var flexMultiplier = 0f;
        if (surplus > 0)
        {
            // Spare room either shifts the whole block by the alignment or, with flexible
            // children, is split by share: 100 spare over 2 shares adds 50 for each. The totals
            // include padding, which StartOffset expects to be left out.
            if (FlexibleSize(axis) == 0)
                pos = StartOffset(axis, totalPref - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else
                flexMultiplier = surplus / FlexibleSize(axis);
        }
        foreach (var child in children)
        {
            var (min, pref, flex) = ChildSizes(child, axis);
            var childSize = min + (pref - min) * lerp + flex * flexMultiplier;
            if (control)
                Place(child, axis, pos, childSize);
            else
                Place(child, axis, pos + (childSize - ChildSize(child, axis)) * alignment, null);
            pos += childSize + Spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override int MainAxis => 0;
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override int MainAxis => 1;
}

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Places children in cells of one size, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);

    public Vector2 Spacing { get; set; }

    public GridConstraint Constraint { get; set; }

    public int ConstraintCount { get; set; } = 2;

    /// <summary>
    /// Rounds up so that a partly filled last line counts: 7 children in 3 fixed columns need (7 +
    /// 2) / 3 = 3 rows.
    /// </summary>
    private (int Columns, int Rows) Shape(int count)
    {
        if (count == 0)
            return (0, 0);
        var n = System.Math.Max(1, ConstraintCount);
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                return (System.Math.Min(n, count), (count + n - 1) / n);
            case GridConstraint.FixedRowCount:
                var cols = (count + n - 1) / n;
                return (cols, System.Math.Min(n, count));
            default:
                // One spacing is added because n cells have only n - 1 gaps: 320 of room with
                // cells of 100 and spacing 10 gives 330 / 110 = 3 columns. The 0.001 keeps
                // rounding from dropping a column that just fits.
                var width = Size.X - Padding.Horizontal + Spacing.X;
                var fit = System.Math.Max(1, (int)MathF.Floor((width + 0.001f) / (CellSize.X + Spacing.X)));
                fit = System.Math.Min(fit, count);
                return (fit, (count + fit - 1) / fit);
        }
    }

    protected override void Calculate(int axis)
    {
        var count = LayoutChildren().Count;
        var (cols, rows) = Shape(count);
        if (axis == 0)
        {
            var minCols = Constraint == GridConstraint.FixedColumnCount ? cols : 1;
            // A flexible grid prefers a roughly square shape, such as 3 columns for 7 children,
            // whatever its current width.
            var prefCols = Constraint == GridConstraint.Flexible ? (int)MathF.Ceiling(MathF.Sqrt(count)) : cols;
            SetTotals(0, Padding.Horizontal + Extent(minCols, 0), Padding.Horizontal + Extent(prefCols, 0), 0);
        }
        else
        {
            // In flexible mode the row count follows from Size.X, so the width must have been
            // applied before this runs.
            var h = Padding.Vertical + Extent(rows, 1);
            SetTotals(1, h, h, 0);
        }
    }

    private float Extent(int cells, int axis) => cells <= 0 ? 0 : cells * CellSize[axis] + (cells - 1) * Spacing[axis];

    protected override void Apply(int axis)
    {
        var children = LayoutChildren();
        var (cols, rows) = Shape(children.Count);
        if (cols == 0)
            return;
        var start = StartOffset(axis, Extent(axis == 0 ? cols : rows, axis));
        for (var i = 0; i < children.Count; i++)
        {
            // Child 5 in 3 columns lands in column 2, row 1.
            var index = axis == 0 ? i % cols : i / cols;
            Place(children[i], axis, start + index * (CellSize[axis] + Spacing[axis]), CellSize[axis]);
        }
    }
}

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own rect to its content (a list in a scroll view grows with its rows).</summary>
public sealed class ContentSizeFitter : Component, ILayoutController
{
    protected internal override bool NeedsRect => true;

    public FitMode HorizontalFit { get; set; }

    public FitMode VerticalFit { get; set; }

    /// <summary>
    /// Nothing to gather: the sizes to fit are read in SetLayout, once the node's layout sources
    /// have calculated theirs.
    /// </summary>
    public void CalculateLayout(int axis) { }

    public void SetLayout(int axis)
    {
        var fit = axis == 0 ? HorizontalFit : VerticalFit;
        if (fit == FitMode.Unconstrained)
            return;
        // These sizes come from the node's own sources; the fitter is applied before the node's
        // group, which then places its children inside the fitted rect.
        var size = fit == FitMode.MinSize ? LayoutSizes.Min(Node, axis) : LayoutSizes.Preferred(Node, axis);
        if (axis == 0)
            Node.Rect.Width = size;
        else
            Node.Rect.Height = size;
    }
}
