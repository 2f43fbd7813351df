/*
 * Moves a content rectangle under a viewport in response to drags, the wheel and code, and reports
 * the result as a normalized position. OnBeginDrag records an anchor, OnDrag places the content
 * relative to it, and LateUpdate derives velocity from that movement, then uses it for the glide
 * or spring once dragging ends. Edge handling goes through CalculateOffset, which relies on Bounds
 * for rectangles in viewport space. Layout must be current before bounds are read, so the entry
 * points call EnsureLayout first or, like OnDrag, follow one that did.
 */
namespace Farm.Engine;

/// <summary>
/// A scroll list: drags its <see cref="content"/> inside the <see cref="viewport"/> (which should clip,
/// e.g. with a <see cref="RectMask2D"/>), keeps moving after release with decelerating inertia, and
/// springs back from past the edges when elastic. Runs on unscaled time, so it works while the game is paused.
/// The content is expected to be a direct child of the viewport.
/// </summary>
public class ScrollRect : MonoBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }
    public sealed class ScrollRectEvent : UIEvent<Vector2> { }

    public RectTransform? content;
    private RectTransform? viewportV;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>Time, in seconds, of the spring back from past an edge.</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Fraction of the speed left after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity = 60f;
    public ScrollRectEvent onValueChanged { get; set; } = new();
    /// <summary>
    /// Units per second of the content's anchoredPosition. It is measured while dragging and
    /// consumed after release.
    /// </summary>
    public Vector2 velocity;

    /// <summary>
    /// The pointer start is in viewport space, while the other two are anchoredPosition values;
    /// prevPosition is the one seen at the end of the last LateUpdate.
    /// </summary>
    private Vector2 pointerStartLocal, contentStart, prevPosition;
    private bool dragging, hasPrev;

    public RectTransform viewport { get => viewportV ?? (RectTransform)transform; set => viewportV = value; }

    private bool Usable => isActiveAndEnabled && content is not null;

    public void StopMovement() => velocity = Vector2.zero;

    /// <summary>
    /// Rebuilds layout only if it is dirty, so repeated calls in a frame are cheap in that respect.
    /// Without it, a list filled this frame would be measured at its old size. Does nothing when
    /// there is no engine context.
    /// </summary>
    private static void EnsureLayout() => EngineContext.CurrentOrNull?.FindSystem<UIRenderSystem>()?.UpdateCanvases();

    /// <summary>Content bounds in viewport space, grown to the viewport's size when smaller (so short lists rest at their pivot side).</summary>
    private (Rect view, Rect content) Bounds()
    {
        var view = viewport.rect;
        var c = content!;
        var m = viewport.worldToLocalMatrix * c.localToWorldMatrix;
        var r = c.rect;
        var p0 = m.TransformPoint(new Vector2(r.xMin, r.yMin)); var p1 = m.TransformPoint(new Vector2(r.xMax, r.yMax));
        // Sorting the corners keeps min below max even when a negative scale flips the content.
        float x0 = MathF.Min(p0.x, p1.x), x1 = MathF.Max(p0.x, p1.x), y0 = MathF.Min(p0.y, p1.y), y1 = MathF.Max(p0.y, p1.y);
        var pv = c.pivot;
        // The missing size is shared out by pivot: content 100 high in a view of 400 with pivot y
        // 1 grows 300 downwards and none upwards, so it rests at the top.
        if (x1 - x0 < view.width) { float grow = view.width - (x1 - x0); x0 -= grow * pv.x; x1 += grow * (1 - pv.x); }
        if (y1 - y0 < view.height) { float grow = view.height - (y1 - y0); y0 -= grow * pv.y; y1 += grow * (1 - pv.y); }
        return (view, Rect.MinMax(x0, y0, x1, y1));
    }

    /// <summary>How far the content must move (after moving by <paramref name="delta"/>) to be back inside the edges.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        // Bounds never returns content smaller than the view, so at most one edge per axis can
        // show a gap and the order of the tests below doesn't matter.
        if (movementType == MovementType.Unrestricted) return Vector2.zero;
        var (view, cb) = Bounds();
        var off = Vector2.zero;
        if (horizontal)
        {
            float min = cb.xMin + delta.x, max = cb.xMax + delta.x;
            if (min > view.xMin) off.x = view.xMin - min; else if (max < view.xMax) off.x = view.xMax - max;
        }
        if (vertical)
        {
            float min = cb.yMin + delta.y, max = cb.yMax + delta.y;
            if (max < view.yMax) off.y = view.yMax - max; else if (min > view.yMin) off.y = view.yMin - min;
        }
        return off;
    }

    /// <summary>
    /// Turns overshoot into a damped one that approaches viewSize but never reaches it. An
    /// overshoot of 100 in a view of 400 gives (1 - 1 / 1.1375) * 400, about 48.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1, viewSize) + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// A locked axis keeps its current value whatever the caller asks for, and an unchanged
    /// position is not written.
    /// </summary>
    private void SetContentPosition(Vector2 p)
    {
        var c = content!;
        var cur = c.anchoredPosition;
        if (!horizontal) p.x = cur.x;
        if (!vertical) p.y = cur.y;
        if (p != cur) c.anchoredPosition = p;
    }

    private Vector2 LocalPointer(PointerEventData e)
    {
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewport, e.position, e.pressEventCamera, out var lp);
        return lp;
    }

    public void OnInitializePotentialDrag(PointerEventData e) => velocity = Vector2.zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (!Usable) return;
        EnsureLayout();
        // Measured against the viewport, not the content, because the content moves during the
        // drag and would shift its own reference.
        pointerStartLocal = LocalPointer(e);
        contentStart = content!.anchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        // The dragging flag stays false if OnBeginDrag refused, so a drag without recorded start
        // values is ignored.
        if (!dragging || !Usable) return;
        var delta = LocalPointer(e) - pointerStartLocal;
        var pos = contentStart + delta;
        // Bounds describes the content where it is now, so the proposed position is passed as a
        // difference from the current one.
        var offset = CalculateOffset(pos - content!.anchoredPosition);
        pos += offset;
        if (movementType == MovementType.Elastic)
        {
            var view = viewport.rect;
            // The position is already back at the edge here; subtracting the damped offset, which
            // has the same sign, lets it stretch past again by less than the pointer moved.
            if (offset.x != 0) pos.x -= RubberDelta(offset.x, view.width);
            if (offset.y != 0) pos.y -= RubberDelta(offset.y, view.height);
        }
        SetContentPosition(pos);
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (!Usable) return;
        EnsureLayout();
        var d = e.scrollDelta;
        // Wheel up shows what is above: the content moves down.
        d.y *= -1;
        // A list with one free axis obeys the stronger wheel direction. In a horizontal-only list
        // a delta of (0, 1) becomes y -1, is copied to x and moves the content 60 units left at
        // the default sensitivity.
        if (vertical && !horizontal) { if (MathF.Abs(d.x) > MathF.Abs(d.y)) d.y = d.x; d.x = 0; }
        if (horizontal && !vertical) { if (MathF.Abs(d.y) > MathF.Abs(d.x)) d.x = d.y; d.y = 0; }
        var pos = content!.anchoredPosition + d * scrollSensitivity;
        // The wheel stops hard at the edge in Elastic mode too, as no rubber stretch is added
        // back.
        if (movementType != MovementType.Unrestricted) pos += CalculateOffset(pos - content.anchoredPosition);
        velocity = Vector2.zero;
        SetContentPosition(pos);
    }

    protected override void LateUpdate()
    {
        if (!Usable) return;
        EnsureLayout();
        float dt = Time.unscaledDeltaTime;
        var c = content!;
        var offset = CalculateOffset(Vector2.zero);
        // The dt test skips frames in which no time passed; SmoothDamp and the velocity
        // measurement both divide by dt.
        if (!dragging && dt > 0 && (offset != Vector2.zero || velocity != Vector2.zero))
        {
            var pos = c.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? offset.x : offset.y;
                float v = axis == 0 ? velocity.x : velocity.y;
                float p = axis == 0 ? pos.x : pos.y;
                // The spring takes priority over inertia on an axis past its edge, and starts from
                // the release velocity, so the motion has no jump.
                if (movementType == MovementType.Elastic && o != 0)
                {
                    p = SmoothDamp(p, p + o, ref v, elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    if (MathF.Abs(o) < 0.05f) { p += o; v = 0; }
                }
                else if (inertia)
                {
                    // Raising to dt makes the decay independent of frame rate: two frames of 0.5 s
                    // leave the same 0.135 as one of 1 s. Cutting off below 1 unit per second lets
                    // the glide end.
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { pos.x = p; velocity.x = v; } else { pos.y = p; velocity.y = v; }
            }
            if (movementType == MovementType.Clamped) pos += CalculateOffset(pos - c.anchoredPosition);
            SetContentPosition(pos);
        }
        // Blends towards the newest speed, 20% at a dt of 0.02, so one jerky frame doesn't decide
        // the throw. A pointer held still lets the velocity fade before release.
        if (dragging && inertia && dt > 0 && hasPrev)
        {
            var fresh = (c.anchoredPosition - prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, fresh, dt * 10);
        }
        if (!horizontal) velocity.x = 0;
        if (!vertical) velocity.y = 0;
        // Comparing with the last frame catches movement from any source, including code that sets
        // the position. Because prevPosition is stored afterwards, a move made inside a handler
        // raises no further event.
        if (hasPrev && c.anchoredPosition != prevPosition) onValueChanged.Invoke(normalizedPosition);
        prevPosition = c.anchoredPosition; hasPrev = true;
    }

    /// <summary>
    /// Critically damped spring step; exp approximates e^-x with a polynomial.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime, x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // If the step passed the target, it lands exactly there, which makes the speed 0.
        if (target - current > 0 == result > target) { result = target; speed = (result - target) / dt; }
        return result;
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { horizontalNormalizedPosition = value.x; verticalNormalizedPosition = value.y; }
    }

    /// <summary>0 shows the left end, 1 the right end.</summary>
    public float horizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(value, 0);
    }

    /// <summary>0 shows the bottom, 1 the top.</summary>
    public float verticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(value, 1);
    }

    private float Normalized(int axis)
    {
        if (content is null) return 0;
        EnsureLayout();
        var (view, cb) = Bounds();
        float vMin = axis == 0 ? view.xMin : view.yMin, cMin = axis == 0 ? cb.xMin : cb.yMin;
        float hidden = (axis == 0 ? cb.width - view.width : cb.height - view.height);
        // With nothing hidden the division would blow up, so the answer is just one end or the
        // other.
        if (hidden <= 0.001f) return vMin > cMin ? 1 : 0;
        return (vMin - cMin) / hidden;
    }

    /// <summary>
    /// Works even on a locked axis, since it bypasses SetContentPosition. The value isn't clamped,
    /// and listeners hear of the change in LateUpdate.
    /// </summary>
    private void SetNormalized(float value, int axis)
    {
        if (content is null) return;
        EnsureLayout();
        var (view, cb) = Bounds();
        float vMin = axis == 0 ? view.xMin : view.yMin, cMin = axis == 0 ? cb.xMin : cb.yMin;
        float hidden = (axis == 0 ? cb.width - view.width : cb.height - view.height);
        // With 600 units hidden and a view minimum of -200, value 1 puts the content's minimum at
        // -800 and value 0 at -200.
        float wantMin = vMin - value * hidden;
        float shift = wantMin - cMin;
        if (MathF.Abs(shift) < 0.01f) return;
        var p = content.anchoredPosition;
        if (axis == 0) p.x += shift; else p.y += shift;
        content.anchoredPosition = p;
        if (axis == 0) velocity.x = 0; else velocity.y = 0;
    }
}
