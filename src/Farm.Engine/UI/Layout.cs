/*
 * Measures and places UI elements in rows, columns and grids. Sizes are gathered from the bottom
 * up: LayoutUtility.GetSizes asks an element's LayoutGroup, whose Sizes asks LayoutUtility about
 * its children in turn. Positions go from the top down: UILayoutRebuilder.Rebuild runs Fit, then
 * SetLayout, then visits the children, because a group divides the rect its object has at that
 * moment. Property setters here place nothing themselves; they call UILayout.MarkDirty. Axis 0 is
 * x and axis 1 is y throughout, with y positions measured down from the top edge.
 */
namespace Farm.Engine;

public sealed class RectOffset
{
    public int left, right, top, bottom;
    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public int horizontal => left + right;
    public int vertical => top + bottom;
}

/// <summary>Overrides the sizes a layout group sees for this element; a negative value means "not set".</summary>
public sealed class LayoutElement : MonoBehaviour
{
    private bool ignore;
    /// <summary>
    /// Zero is a real override, so "not set" has to be negative; GetSizes tests each value with
    /// &gt;= 0.
    /// </summary>
    private float minW = -1, minH = -1, prefW = -1, prefH = -1, flexW = -1, flexH = -1;
    public bool ignoreLayout { get => ignore; set { ignore = value; UILayout.MarkDirty(); } }
    public float minWidth { get => minW; set { minW = value; UILayout.MarkDirty(); } }
    public float minHeight { get => minH; set { minH = value; UILayout.MarkDirty(); } }
    public float preferredWidth { get => prefW; set { prefW = value; UILayout.MarkDirty(); } }
    public float preferredHeight { get => prefH; set { prefH = value; UILayout.MarkDirty(); } }
    public float flexibleWidth { get => flexW; set { flexW = value; UILayout.MarkDirty(); } }
    public float flexibleHeight { get => flexH; set { flexH = value; UILayout.MarkDirty(); } }
    /// <summary>
    /// GetSizes and LayoutChildren ignore this component unless it is active and enabled, so
    /// switching it on or off changes the layout just as a setter does.
    /// </summary>
    protected override void OnEnable() => UILayout.MarkDirty();
    protected override void OnDisable() => UILayout.MarkDirty();
}

/// <summary>Reads an element's layout sizes: its group's, else its graphic's, overridden by a <see cref="LayoutElement"/>.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// The first active LayoutGroup wins wherever it stands among the components, so a background
    /// graphic on the same object does not affect the size. Without a group, the first active
    /// ILayoutElement answers alone; values of several are not combined. With neither, the element
    /// measures zero.
    /// </summary>
    private static (float min, float pref, float flex) Base(RectTransform rt, int axis)
    {
        var go = rt.gameObject;
        foreach (var c in go.Components)
            if (c is LayoutGroup g && g.isActiveAndEnabled) return g.Sizes(axis);
        foreach (var c in go.Components)
            if (c is ILayoutElement e && c is Behaviour b && b.isActiveAndEnabled)
                return axis == 0 ? (e.minWidth, e.preferredWidth, e.flexibleWidth) : (e.minHeight, e.preferredHeight, e.flexibleHeight);
        return (0, 0, 0);
    }

    /// <summary>
    /// Applies the overrides one by one, then restores the order 0 &lt;= min &lt;= pref and flex
    /// &gt;= 0, which the groups rely on. An override of minWidth 50 on a graphic that prefers 30
    /// gives min 50 and pref 50.
    /// </summary>
    public static (float min, float pref, float flex) GetSizes(RectTransform rt, int axis)
    {
        var (min, pref, flex) = Base(rt, axis);
        if (rt.gameObject.GetComponent<LayoutElement>() is { } le && le.isActiveAndEnabled)
        {
            float lm = axis == 0 ? le.minWidth : le.minHeight, lp = axis == 0 ? le.preferredWidth : le.preferredHeight, lf = axis == 0 ? le.flexibleWidth : le.flexibleHeight;
            if (lm >= 0) min = lm;
            if (lp >= 0) pref = lp;
            if (lf >= 0) flex = lf;
        }
        min = MathF.Max(0, min);
        return (min, MathF.Max(min, pref), MathF.Max(0, flex));
    }

    public static float GetMinSize(RectTransform rt, int axis) => GetSizes(rt, axis).min;
    public static float GetPreferredSize(RectTransform rt, int axis) => GetSizes(rt, axis).pref;
    public static float GetFlexibleSize(RectTransform rt, int axis) => GetSizes(rt, axis).flex;
    public static float GetPreferredWidth(RectTransform rt) => GetPreferredSize(rt, 0);
    public static float GetPreferredHeight(RectTransform rt) => GetPreferredSize(rt, 1);
}

/// <summary>Places the active children of its object. Y runs from the top edge down, as lists read.</summary>
public abstract class LayoutGroup : MonoBehaviour
{
    private RectOffset paddingV = new();
    private TextAnchor alignment = TextAnchor.UpperLeft;
    public RectOffset padding { get => paddingV; set { paddingV = value; UILayout.MarkDirty(); } }
    public TextAnchor childAlignment { get => alignment; set { alignment = value; UILayout.MarkDirty(); } }

    public RectTransform rectTransform => (RectTransform)transform;

    protected override void OnEnable() => UILayout.MarkDirty();
    protected override void OnDisable() => UILayout.MarkDirty();

    /// <summary>
    /// Builds a new list in sibling order on each call. Measuring and placing both go through it,
    /// so they agree on which children count.
    /// </summary>
    protected List<RectTransform> LayoutChildren()
    {
        var list = new List<RectTransform>();
        foreach (var c in transform.Children)
        {
            if (c is not RectTransform rt || !c.gameObject.ActiveSelf || !c.gameObject.IsAlive) continue;
            // ignoreLayout takes effect only while its LayoutElement is active; a disabled one
            // leaves the child in the layout.
            if (c.gameObject.GetComponent<LayoutElement>() is { ignoreLayout: true } le && le.isActiveAndEnabled) continue;
            list.Add(rt);
        }
        return list;
    }

    /// <summary>Min, preferred and flexible size of the group along <paramref name="axis"/> (0 = x, 1 = y).</summary>
    public abstract (float min, float pref, float flex) Sizes(int axis);

    /// <summary>Sets the children's positions (and sizes where controlled).</summary>
    public abstract void SetLayout();

    /// <summary>
    /// Relies on TextAnchor being numbered row by row, three to a row. Value 5 gives 5 % 3 = 2, so
    /// 1.0 on x, and 5 / 3 = 1 by integer division, so 0.5 on y.
    /// </summary>
    protected float AlignmentOnAxis(int axis) => axis == 0 ? (int)alignment % 3 * 0.5f : (int)alignment / 3 * 0.5f;

    protected float Padding(int axis) => axis == 0 ? paddingV.horizontal : paddingV.vertical;

    /// <summary>
    /// Returns the inset of the content from the left or top edge. With width 200, padding 10 left
    /// and 20 right, content 100 and centre alignment, the surplus is 70 and the start is 10 + 35 =
    /// 45. Content that is too large makes the surplus negative, so centred content spills over on
    /// both sides.
    /// </summary>
    protected float StartOffset(int axis, float requiredWithoutPadding)
    {
        float available = axis == 0 ? rectTransform.rect.width : rectTransform.rect.height;
        float surplus = available - requiredWithoutPadding - Padding(axis);
        return (axis == 0 ? paddingV.left : paddingV.top) + surplus * AlignmentOnAxis(axis);
    }

    protected static float SizeOf(RectTransform rt, int axis) => axis == 0 ? rt.rect.width : rt.rect.height;

    /// <summary>
    /// Pins the child to the left or top edge, which overwrites its anchors on that axis. A null
    /// size keeps the current one, read as a resolved rect size before the anchors collapse: a
    /// child stretched over a 200 wide parent with sizeDelta -20 stays 180 wide.
    /// </summary>
    protected static void Place(RectTransform child, int axis, float pos, float? size)
    {
        var edge = axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top;
        child.SetInsetAndSizeFromParentEdge(edge, pos, size ?? SizeOf(child, axis));
    }
}

public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlWidth = true;
    public bool childControlHeight = true;
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;
    protected abstract bool IsVertical { get; }

    /// <summary>
    /// A child whose size is not controlled reports its current size as both min and pref, so its
    /// slot cannot shrink below it. Forced expansion still gives it a flex of at least 1: the slot
    /// grows while the child keeps its size.
    /// </summary>
    private (float min, float pref, float flex) ChildSizes(RectTransform c, int axis)
    {
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float min, pref, flex;
        if (!control) { min = pref = SizeOf(c, axis); flex = 0; }
        else (min, pref, flex) = LayoutUtility.GetSizes(c, axis);
        if (expand) flex = MathF.Max(flex, 1);
        return (min, pref, flex);
    }

    public override (float min, float pref, float flex) Sizes(int axis)
    {
        float pad = Padding(axis);
        float tMin = pad, tPref = pad, tFlex = 0;
        // True when the axis is at right angles to the direction in which children are stacked: x
        // for a vertical group, y for a horizontal one.
        bool across = IsVertical ^ (axis == 1);
        var kids = LayoutChildren();
        foreach (var c in kids)
        {
            var (min, pref, flex) = ChildSizes(c, axis);
            // Across the stack the largest child decides, and padding is added per child to
            // compare like with like. Along the stack the sizes add up.
            if (across) { tMin = MathF.Max(min + pad, tMin); tPref = MathF.Max(pref + pad, tPref); tFlex = MathF.Max(flex, tFlex); }
            else { tMin += min + spacing; tPref += pref + spacing; tFlex += flex; }
        }
        // The loop added one gap per child, but gaps lie only between children. Three children of
        // 20 with spacing 5 add up to 75, and 70 is right. An empty group keeps just its padding.
        if (!across && kids.Count > 0) { tMin -= spacing; tPref -= spacing; }
        return (tMin, MathF.Max(tMin, tPref), tFlex);
    }

    /// <summary>
    /// Widths come first, so whatever the y pass reads from a child already reflects its new width.
    /// </summary>
    public override void SetLayout()
    {
        SetAlongAxis(0);
        SetAlongAxis(1);
    }

    private void SetAlongAxis(int axis)
    {
        float size = SizeOf(rectTransform, axis);
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        float align = AlignmentOnAxis(axis);
        bool across = IsVertical ^ (axis == 1);
        var kids = LayoutChildren();
        float inner = size - Padding(axis);
        if (across)
        {
            foreach (var c in kids)
            {
                var (min, pref, flex) = ChildSizes(c, axis);
                // A flexible child fills the inner space; any other stops at its preferred size,
                // and neither goes below min. With inner 180, min 50 and pref 80, the slot is 180
                // if flexible and 80 if not.
                float required = Mathf.Clamp(inner, min, flex > 0 ? size : pref);
                float start = StartOffset(axis, required);
                if (control) Place(c, axis, start, required);
                else Place(c, axis, start + (required - SizeOf(c, axis)) * align, null);
            }
            return;
        }
        var (tMin, tPref, tFlex) = Sizes(axis);
        float pos = axis == 0 ? padding.left : padding.top;
        float flexMult = 0;
        // The totals from Sizes already contain the padding, so they are compared with the full
        // size and not with inner.
        float surplus = size - tPref;
        if (surplus > 0)
        {
            // Nobody can take the spare room, so the whole block is aligned. StartOffset subtracts
            // the padding itself, hence it is removed from tPref here. Otherwise the room is
            // shared by weight: a surplus of 80 over a total flex of 4 gives 20 per unit, so a
            // child with flex 3 gains 60.
            if (tFlex <= 0) pos = StartOffset(axis, tPref - Padding(axis));
            else flexMult = surplus / tFlex;
        }
        // When space is short, every child shrinks by the same fraction between min and pref. Size
        // 150 with totals 100 and 200 gives 0.5. Below the minimum total it stays 0 and the
        // children overflow; equal totals would divide by zero, so they are handled apart.
        float lerp = tMin != tPref ? Mathf.Clamp01((size - tMin) / (tPref - tMin)) : 0;
        foreach (var c in kids)
        {
            var (min, pref, flex) = ChildSizes(c, axis);
            float childSize = Mathf.LerpUnclamped(min, pref, lerp) + flex * flexMult;
            if (control) Place(c, axis, pos, childSize);
            else Place(c, axis, pos + (childSize - SizeOf(c, axis)) * align, null);
            // Advances by the slot and not by the child's own size, so an uncontrolled child does
            // not shift the ones after it.
            pos += childSize + spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup { protected override bool IsVertical => false; }
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup { protected override bool IsVertical => true; }

/// <summary>Equal cells in rows (or columns), filled left to right then top to bottom.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }
    public enum Axis { Horizontal, Vertical }

    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public Axis startAxis = Axis.Horizontal;
    public Constraint constraint = Constraint.Flexible;
    public int constraintCount = 2;

    /// <summary>
    /// n cells need n - 1 gaps, so one gap is added to the width before dividing by cell plus gap:
    /// (320 + 10) / (100 + 10) = 3. The 0.001 keeps rounding from dropping a column that fits
    /// exactly. A rect narrower than one cell still gets one column.
    /// </summary>
    private int FitColumns()
    {
        float w = rectTransform.rect.width - padding.horizontal;
        return Math.Max(1, (int)MathF.Floor((w + spacing.x + 0.001f) / (cellSize.x + spacing.x)));
    }

    private int FitRows()
    {
        float h = rectTransform.rect.height - padding.vertical;
        return Math.Max(1, (int)MathF.Floor((h + spacing.y + 0.001f) / (cellSize.y + spacing.y)));
    }

    /// <summary>
    /// (n + k - 1) / k is division rounded up: 7 children in 3 columns need 9 / 3 = 3 rows. Both
    /// results are at least 1, even without children, so SetLayout can divide by them. In Flexible
    /// mode they depend on the rect's current width or height.
    /// </summary>
    private (int cols, int rows) Counts(int n)
    {
        int k = Math.Max(1, constraintCount);
        return constraint switch
        {
            Constraint.FixedColumnCount => (k, Math.Max(1, (n + k - 1) / k)),
            Constraint.FixedRowCount => (Math.Max(1, (n + k - 1) / k), k),
            _ when startAxis == Axis.Horizontal => (Math.Min(FitColumns(), Math.Max(1, n)), Math.Max(1, (n + FitColumns() - 1) / FitColumns())),
            _ => (Math.Max(1, (n + FitRows() - 1) / FitRows()), Math.Min(FitRows(), Math.Max(1, n))),
        };
    }

    /// <summary>
    /// Width is worked out from the child count without reading the rect; a Flexible grid aims for
    /// a square, so 7 children ask for 3 columns. Height goes through Counts, which for a Flexible
    /// grid filled by rows reads the current width, so the width has to be settled first. Cells are
    /// fixed, so min equals pref and flex is 0.
    /// </summary>
    public override (float min, float pref, float flex) Sizes(int axis)
    {
        int n = LayoutChildren().Count;
        float size;
        if (axis == 0)
        {
            int cols = constraint switch
            {
                Constraint.FixedColumnCount => Math.Max(1, constraintCount),
                Constraint.FixedRowCount => Math.Max(1, (n + constraintCount - 1) / Math.Max(1, constraintCount)),
                _ => Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))),
            };
            size = padding.horizontal + cols * (cellSize.x + spacing.x) - spacing.x;
        }
        else
        {
            int rows = Counts(n).rows;
            size = padding.vertical + rows * (cellSize.y + spacing.y) - spacing.y;
        }
        return (size, size, 0);
    }

    public override void SetLayout()
    {
        var kids = LayoutChildren();
        if (kids.Count == 0) return;
        var (cols, rows) = Counts(kids.Count);
        // Only columns and rows that hold a child count towards alignment. Two children in a grid
        // of 4 fixed columns form a block two cells wide, and that block is what gets centred.
        int usedCols = Math.Min(cols, kids.Count), usedRows = Math.Min(rows, (kids.Count + cols - 1) / cols);
        // Filling by columns swaps the roles. Six children with 4 fixed columns give 2 rows, so
        // only 3 columns are used.
        if (startAxis == Axis.Vertical) { usedRows = Math.Min(rows, kids.Count); usedCols = Math.Min(cols, (kids.Count + rows - 1) / rows); }
        float startX = StartOffset(0, usedCols * (cellSize.x + spacing.x) - spacing.x);
        float startY = StartOffset(1, usedRows * (cellSize.y + spacing.y) - spacing.y);
        for (int i = 0; i < kids.Count; i++)
        {
            // Child 5 lands in column 2, row 1 when rows of 3 are filled first, and in column 1,
            // row 2 when columns of 3 are.
            int cx = startAxis == Axis.Horizontal ? i % cols : i / rows;
            int cy = startAxis == Axis.Horizontal ? i / cols : i % rows;
            Place(kids[i], 0, startX + cx * (cellSize.x + spacing.x), cellSize.x);
            Place(kids[i], 1, startY + cy * (cellSize.y + spacing.y), cellSize.y);
        }
    }
}

/// <summary>Sizes its own rect to the preferred (or minimum) size of its content: lists that grow with their cells.</summary>
public sealed class ContentSizeFitter : MonoBehaviour
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }
    private FitMode h, v;
    public FitMode horizontalFit { get => h; set { h = value; UILayout.MarkDirty(); } }
    public FitMode verticalFit { get => v; set { v = value; UILayout.MarkDirty(); } }
    protected override void OnEnable() => UILayout.MarkDirty();

    /// <summary>
    /// Width is set before height because a preferred height can depend on the width, as in a
    /// Flexible grid. The cast needs a RectTransform; Rebuild checks that before calling.
    /// </summary>
    internal void Fit()
    {
        var rt = (RectTransform)transform;
        if (h != FitMode.Unconstrained)
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, h == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, 0) : LayoutUtility.GetPreferredSize(rt, 0));
        if (v != FitMode.Unconstrained)
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, v == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, 1) : LayoutUtility.GetPreferredSize(rt, 1));
    }
}

/// <summary>Top-down pass: an element fits itself, then its group places its children, then the children do the same.</summary>
internal static class UILayoutRebuilder
{
    /// <summary>
    /// An inactive or dead object ends the walk for its whole subtree. A plain Transform is not
    /// laid out itself, but its children are still visited.
    /// </summary>
    public static void Rebuild(Transform t)
    {
        var go = t.gameObject;
        if (!go.ActiveSelf || !go.IsAlive) return;
        if (t is RectTransform)
        {
            // Fitters run before groups because SetLayout divides up the rect they have just
            // sized. Each call has its own catch, so an exception in one component is logged and
            // the rest of the tree is still laid out.
            foreach (var c in go.Components)
                if (c is ContentSizeFitter f && f.isActiveAndEnabled) { try { f.Fit(); } catch (Exception e) { Debug.LogException(e, f); } }
            foreach (var c in go.Components)
                if (c is LayoutGroup g && g.isActiveAndEnabled) { try { g.SetLayout(); } catch (Exception e) { Debug.LogException(e, g); } }
        }
        // Recursing last means nested groups see the size their parent group has just given them.
        for (int i = 0; i < t.childCount; i++) Rebuild(t.GetChild(i));
    }
}
