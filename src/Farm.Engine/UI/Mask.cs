namespace Farm.Engine;

/// <summary>Clips children to this rect (drawing and pointer). Masks are rectangles here: the backend clips to a screen rectangle.</summary>
public class RectMask2D : MonoBehaviour
{
    public RectTransform rectTransform => (RectTransform)transform;
}

/// <summary>Clips children to the rect of the graphic on the same object; <see cref="showMaskGraphic"/> false hides that graphic.</summary>
public sealed class Mask : MonoBehaviour
{
    public bool showMaskGraphic = true;
    public Graphic? graphic => GetComponent<Graphic>();
    public RectTransform rectTransform => (RectTransform)transform;
}

internal static class UIMasking
{
    public static bool ClipsChildren(GameObject go)
    {
        foreach (var c in go.Components)
            if ((c is RectMask2D or Mask) && ((Behaviour)c).isActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Screen bounds (top-left origin, whole pixels) of a local rect under <paramref name="m"/>.</summary>
    public static RectInt ScreenBounds(Affine2D m, Rect r)
    {
        var a = m.TransformPoint(new Vector2(r.xMin, r.yMin)); var b = m.TransformPoint(new Vector2(r.xMax, r.yMin));
        var c = m.TransformPoint(new Vector2(r.xMin, r.yMax)); var d = m.TransformPoint(new Vector2(r.xMax, r.yMax));
        int x0 = (int)MathF.Floor(MathF.Min(MathF.Min(a.x, b.x), MathF.Min(c.x, d.x)) + 0.001f);
        int y0 = (int)MathF.Floor(MathF.Min(MathF.Min(a.y, b.y), MathF.Min(c.y, d.y)) + 0.001f);
        int x1 = (int)MathF.Ceiling(MathF.Max(MathF.Max(a.x, b.x), MathF.Max(c.x, d.x)) - 0.001f);
        int y1 = (int)MathF.Ceiling(MathF.Max(MathF.Max(a.y, b.y), MathF.Max(c.y, d.y)) - 0.001f);
        return new RectInt(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public static RectInt? Intersect(RectInt? a, RectInt b)
    {
        if (a is not { } r) return b;
        int x0 = Math.Max(r.x, b.x), y0 = Math.Max(r.y, b.y);
        int x1 = Math.Min(r.x + r.width, b.x + b.width), y1 = Math.Min(r.y + r.height, b.y + b.height);
        return new RectInt(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
