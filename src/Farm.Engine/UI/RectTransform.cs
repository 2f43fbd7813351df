namespace Farm.Engine;

/// <summary>
/// Transform of UI elements: anchors, pivot, anchored position and size inside the parent rect.
/// </summary>
/// <remarks>
/// The anchored position is the stored truth; <see cref="Transform.localPosition"/> is kept equal to
/// the anchor reference point plus the anchored position, so moving either one moves the other. Tweens
/// that animate <c>position</c> or <c>localPosition</c> therefore work on UI too. When a rect changes size
/// its children are re-placed at once, so positions are never stale.
/// Under a screen-space canvas, world space is screen pixels with the origin at the bottom-left.
/// </remarks>
public partial class RectTransform : Transform
{
    public enum Edge { Left, Right, Top, Bottom }
    public enum Axis { Horizontal, Vertical }

    private Vector2 anchorMinV = new(0.5f, 0.5f);
    private Vector2 anchorMaxV = new(0.5f, 0.5f);
    private Vector2 pivotV = new(0.5f, 0.5f);
    private Vector2 anchoredPos;
    private Vector2 sizeDeltaV = new(100, 100);
    private bool applying;

    /// <summary>Raised after the rect's size or pivot changed (layout, masks, fill caches listen).</summary>
    public event Action? rectChanged;

    public Vector2 anchorMin { get => anchorMinV; set { if (anchorMinV == value) return; anchorMinV = value; RectDimensionsChanged(); } }
    public Vector2 anchorMax { get => anchorMaxV; set { if (anchorMaxV == value) return; anchorMaxV = value; RectDimensionsChanged(); } }
    public Vector2 pivot { get => pivotV; set { if (pivotV == value) return; pivotV = value; RectDimensionsChanged(); } }
    public Vector2 sizeDelta { get => sizeDeltaV; set { if (sizeDeltaV == value) return; sizeDeltaV = value; RectDimensionsChanged(); } }

    public Vector2 anchoredPosition
    {
        get => anchoredPos;
        set { anchoredPos = value; ApplyPosition(); }
    }

    public Vector3 anchoredPosition3D
    {
        get => new(anchoredPos.x, anchoredPos.y, localPosition.z);
        set { anchoredPos = new Vector2(value.x, value.y); ApplyPosition(value.z); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPos - Vector2.Scale(sizeDeltaV, pivotV);
        set
        {
            var d = value - offsetMin;
            sizeDeltaV -= d;
            anchoredPos += Vector2.Scale(d, Vector2.one - pivotV);
            RectDimensionsChanged();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPos + Vector2.Scale(sizeDeltaV, Vector2.one - pivotV);
        set
        {
            var d = value - offsetMax;
            sizeDeltaV += d;
            anchoredPos += Vector2.Scale(d, pivotV);
            RectDimensionsChanged();
        }
    }

    /// <summary>The parent's rect size, or zero when the parent is not a rect (canvas roots size themselves).</summary>
    public Vector2 ParentSize => parent is RectTransform p ? p.rect.size : Vector2.zero;

    /// <summary>The rect in local space: its origin is the pivot.</summary>
    public Rect rect
    {
        get
        {
            var ps = ParentSize;
            float w = ps.x * (anchorMaxV.x - anchorMinV.x) + sizeDeltaV.x;
            float h = ps.y * (anchorMaxV.y - anchorMinV.y) + sizeDeltaV.y;
            return new Rect(-pivotV.x * w, -pivotV.y * h, w, h);
        }
    }

    /// <summary>Where the anchored position is measured from, in the parent's local space.</summary>
    private Vector2 AnchorReference()
    {
        if (parent is not RectTransform p) return Vector2.zero;
        var pr = p.rect;
        float ax = anchorMinV.x + (anchorMaxV.x - anchorMinV.x) * pivotV.x;
        float ay = anchorMinV.y + (anchorMaxV.y - anchorMinV.y) * pivotV.y;
        return new Vector2(pr.x + pr.width * ax, pr.y + pr.height * ay);
    }

    private void ApplyPosition(float? z = null)
    {
        var r = AnchorReference() + anchoredPos;
        applying = true;
        try { localPosition = new Vector3(r.x, r.y, z ?? localPosition.z); }
        finally { applying = false; }
    }

    protected override void OnTransformChanged()
    {
        // Someone moved localPosition/position directly (a tween): keep the anchored position in step.
        if (applying) return;
        var lp = localPosition;
        anchoredPos = new Vector2(lp.x, lp.y) - AnchorReference();
    }

    internal override void OnParentChanged(Transform? oldParent, bool worldPositionStays)
    {
        // Keeping the world position already recomputed the anchored position; otherwise keep the anchored position.
        if (!worldPositionStays) ApplyPosition();
        UILayout.MarkDirty();
    }

    internal override void OnChildrenChanged() => UILayout.MarkDirty();

    internal override void OnHierarchyActiveChanged(bool active) => UILayout.MarkDirty();

    private void RectDimensionsChanged()
    {
        ApplyPosition();
        ParentRectChanged();
        UILayout.MarkDirty();
    }

    /// <summary>Re-places the children after this rect changed size.</summary>
    private void ParentRectChanged()
    {
        rectChanged?.Invoke();
        foreach (var c in Children)
            if (c is RectTransform rc)
            {
                rc.ApplyPosition();
                rc.ParentRectChanged();
            }
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var ps = ParentSize;
        var sd = sizeDeltaV;
        if (axis == Axis.Horizontal) sd.x = size - ps.x * (anchorMaxV.x - anchorMinV.x);
        else sd.y = size - ps.y * (anchorMaxV.y - anchorMinV.y);
        sizeDelta = sd;
    }

    /// <summary>Pins the rect to one parent edge at <paramref name="inset"/> with <paramref name="size"/> along that axis (layout groups use it).</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float a = end ? 1 : 0;
        var amin = anchorMinV; var amax = anchorMaxV; var sd = sizeDeltaV; var ap = anchoredPos;
        if (axis == 0) { amin.x = amax.x = a; sd.x = size; ap.x = (end ? -inset - size * (1 - pivotV.x) : inset + size * pivotV.x); }
        else { amin.y = amax.y = a; sd.y = size; ap.y = (end ? -inset - size * (1 - pivotV.y) : inset + size * pivotV.y); }
        anchorMinV = amin; anchorMaxV = amax; sizeDeltaV = sd; anchoredPos = ap;
        RectDimensionsChanged();
    }

    /// <summary>Fills the four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Needs room for four corners", nameof(corners));
        var r = rect; var m = localToWorldMatrix;
        corners[0] = m.TransformPoint(new Vector2(r.xMin, r.yMin));
        corners[1] = m.TransformPoint(new Vector2(r.xMin, r.yMax));
        corners[2] = m.TransformPoint(new Vector2(r.xMax, r.yMax));
        corners[3] = m.TransformPoint(new Vector2(r.xMax, r.yMin));
    }

    public void GetLocalCorners(Vector3[] corners)
    {
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin); corners[1] = new Vector3(r.xMin, r.yMax);
        corners[2] = new Vector3(r.xMax, r.yMax); corners[3] = new Vector3(r.xMax, r.yMin);
    }

    /// <summary>Axis-aligned bounds of the rect in world space.</summary>
    public Rect WorldRect
    {
        get
        {
            var c = new Vector3[4]; GetWorldCorners(c);
            float x0 = c.Min(p => p.x), x1 = c.Max(p => p.x), y0 = c.Min(p => p.y), y1 = c.Max(p => p.y);
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    /// <summary>True if a world point lies inside the rect.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        var local = worldToLocalMatrix.TransformPoint(world);
        return rect.Contains(local);
    }

    /// <summary>Stretches to fill the parent (anchors 0..1, no offsets).</summary>
    public void Stretch()
    {
        anchorMinV = Vector2.zero; anchorMaxV = Vector2.one; sizeDeltaV = Vector2.zero; anchoredPos = Vector2.zero;
        RectDimensionsChanged();
    }

    /// <summary>Sets every placement field at once (one re-placement instead of five).</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        anchorMinV = anchorMin; anchorMaxV = anchorMax; pivotV = pivot; anchoredPos = anchoredPosition; sizeDeltaV = sizeDelta;
        RectDimensionsChanged();
    }
}

/// <summary>Converts between screen points and rects (screen points: pixels, origin bottom-left).</summary>
public static class RectTransformUtility
{
    /// <summary>Screen point to a rect's local space; <paramref name="camera"/> is used for world-space canvases.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        var world = UIGeometry.ScreenToCanvasWorld(rect, screenPoint, camera);
        localPoint = rect.worldToLocalMatrix.TransformPoint(world);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null)
    {
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var lp);
        return rect.rect.Contains(lp);
    }

    /// <summary>World point to screen pixels (origin bottom-left).</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world) =>
        camera is null ? new Vector2(world.x, world.y) : (Vector2)camera.WorldToScreenPoint(world);
}
