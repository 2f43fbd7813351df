/*
 * Builds tweens for transforms and for colour, alpha, fill and volume targets, and passes kill and
 * complete requests on to Tween. Plain from-to changes go through F or V to Tweener.Make with a
 * getter, a setter and a lerp. Rotations, punches, shakes, jumps and paths go through Custom,
 * which registers a Tweener made of two closures: setup reads the start state into captured
 * locals, and apply turns progress p into a value and writes it. Setup therefore has to run before
 * the first apply, and the captured locals belong to one tween only.
 */
namespace Farm.Engine;

/// <summary>Tweens on transforms and on colour, alpha, fill and volume targets. The target owns the tween.</summary>
public static class TweenShortcuts
{
    /// <summary>
    /// The lerp is not clamped, so an ease that goes past 1 overshoots the end value: from 0 to 10
    /// at t = 1.1 gives 11. Setters with a limited range have to clamp for themselves.
    /// </summary>
    private static Tweener F(object target, Func<float> get, Action<float> set, float end, float duration) =>
        Tweener.Make(target, get, set, end, duration, static (a, b, t) => a + (b - a) * t, static (a, b) => a + b);

    private static Tweener V(object target, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) =>
        Tweener.Make(target, get, set, end, duration, static (a, b, t) => Vector3.LerpUnclamped(a, b, t), static (a, b) => a + b);

    /// <summary>
    /// Needs a current EngineContext, because Register puts the tween in that context's
    /// TweenSystem. Setting the target ties the tween to its object for lookups by target.
    /// </summary>
    private static Tweener Custom(object target, float duration, Action setup, Action<float> apply, Ease ease)
    {
        var t = EngineContext.Current.GetSystem<TweenSystem>().Register(new Tweener(duration, setup, apply));
        t.target = target;
        t.ease = ease;
        return t;
    }

    // ---- move ----
    public static Tweener DOMove(this Transform t, Vector3 to, float duration) => V(t, () => t.position, v => t.position = v, to, duration);
    /// <summary>
    /// Reads the whole position on every write and replaces only x, so a DOMoveY on the same
    /// transform can run at the same time without either undoing the other.
    /// </summary>
    public static Tweener DOMoveX(this Transform t, float to, float duration) => F(t, () => t.position.x, v => { var p = t.position; p.x = v; t.position = p; }, to, duration);
    public static Tweener DOMoveY(this Transform t, float to, float duration) => F(t, () => t.position.y, v => { var p = t.position; p.y = v; t.position = p; }, to, duration);
    public static Tweener DOLocalMove(this Transform t, Vector3 to, float duration) => V(t, () => t.localPosition, v => t.localPosition = v, to, duration);
    public static Tweener DOLocalMoveX(this Transform t, float to, float duration) => F(t, () => t.localPosition.x, v => { var p = t.localPosition; p.x = v; t.localPosition = p; }, to, duration);
    public static Tweener DOLocalMoveY(this Transform t, float to, float duration) => F(t, () => t.localPosition.y, v => { var p = t.localPosition; p.y = v; t.localPosition = p; }, to, duration);

    // ---- scale and rotation ----
    public static Tweener DOScale(this Transform t, Vector3 to, float duration) => V(t, () => t.localScale, v => t.localScale = v, to, duration);
    /// <summary>
    /// Scales z along with x and y; use the Vector3 overload to keep z as it is.
    /// </summary>
    public static Tweener DOScale(this Transform t, float to, float duration) => t.DOScale(new Vector3(to, to, to), duration);
    public static Tweener DOScaleX(this Transform t, float to, float duration) => F(t, () => t.localScale.x, v => { var s = t.localScale; s.x = v; t.localScale = s; }, to, duration);
    public static Tweener DOScaleY(this Transform t, float to, float duration) => F(t, () => t.localScale.y, v => { var s = t.localScale; s.y = v; t.localScale = s; }, to, duration);

    /// <summary>
    /// Only euler.z is used, and each write sets the x and y angles to 0.
    /// </summary>
    public static Tweener DORotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(t, () => t.eulerAngles.z, v => t.eulerAngles = new Vector3(0, 0, v), euler.z, duration, mode);

    public static Tweener DOLocalRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(t, () => t.localRotationZ, v => t.localRotationZ = v, euler.z, duration, mode);

    private static Tweener Rotate(Transform t, Func<float> get, Action<float> set, float to, float duration, RotateMode mode)
    {
        float from = 0, delta = 0;
        // Declared before Custom is called so that the setup closure can capture it. Setup reads
        // tw.isRelative, so it must not run until the assignment is done; reading it that late
        // also lets a SetRelative chained after creation count.
        Tweener tw = null!;
        tw = Custom(t, duration, () =>
        {
            from = get();
            delta = tw.isRelative ? to : to - from;
            // Wraps the difference into -180 (included) to 180 (excluded). From 350 to 10 the
            // delta is -340, then 200 after adding 540, then 20, so it turns 20 degrees forward.
            // Adding 540 keeps the left side of the second % positive, as C# % keeps the sign of a
            // negative delta. An exact half turn comes out as -180.
            if (mode == RotateMode.Fast && !tw.isRelative) delta = ((delta % 360f) + 540f) % 360f - 180f;
        }, p => set(from + delta * p), Ease.Unset);
        return tw;
    }

    // ---- punch, shake, jump ----

    /// <summary>Kicks the local position by <paramref name="punch"/> and springs back, <paramref name="vibrato"/> swings, ending where it began.</summary>
    public static Tweener DOPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(t, () => t.localPosition, v => t.localPosition = v, punch, duration, vibrato, elasticity);

    public static Tweener DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(t, () => t.localScale, v => t.localScale = v, punch, duration, vibrato, elasticity);

    private static Tweener Punch(Transform t, Func<Vector3> get, Action<Vector3> set, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        Vector3 origin = default;
        // Counts half waves, so the default 10 gives five swings along the punch and five against
        // it. Zero or less is raised to 1.
        float swings = Math.Max(1, vibrato);
        float spring = Mathf.Clamp01(elasticity);
        return Custom(t, duration, () => origin = get(), p =>
        {
            // First swing reaches the full punch; later ones shrink linearly and, with low elasticity, overshoot less.
            float decay = 1f - p;
            // The sine is 0 at p = 0 and decay is 0 at p = 1, so the motion starts and ends at
            // origin. With 10 swings the first peak is near p = 0.05, at about 0.95 of the punch.
            float wave = MathF.Sin(p * swings * MathF.PI);
            // Only the swings against the punch are scaled: elasticity 0 flattens them to rest, 1
            // leaves them whole.
            if (wave < 0) wave *= spring;
            set(origin + punch * (wave * decay));
        }, Ease.Linear);
    }

    /// <summary>Shakes the local position with random offsets up to <paramref name="strength"/>, fading out and ending where it began.</summary>
    public static Tweener DOShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10) =>
        Shake(t, () => t.localPosition, v => t.localPosition = v, new Vector3(strength, strength, 0), duration, vibrato);

    public static Tweener DOShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10) =>
        Shake(t, () => t.localPosition, v => t.localPosition = v, strength, duration, vibrato);

    public static Tweener DOShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10) =>
        Shake(t, () => t.localScale, v => t.localScale = v, new Vector3(strength, strength, 0), duration, vibrato);

    /// <summary>
    /// Picks random offsets at evenly spaced steps and moves in straight lines between them.
    /// </summary>
    private static Tweener Shake(Transform t, Func<Vector3> get, Action<Vector3> set, Vector3 strength, float duration, int vibrato)
    {
        Vector3 origin = default;
        // Vibrato is steps per second here: 10 over 0.5 seconds gives 5 steps. With a single step
        // there is no inner offset to fill, so the value stays at origin.
        int steps = Math.Max(1, (int)MathF.Ceiling(vibrato * MathF.Max(duration, 0.01f)));
        var offsets = new Vector3[steps + 1];
        var rng = EngineContext.Current.GetSystem<TweenSystem>().random;
        return Custom(t, duration, () =>
        {
            origin = get();
            // The first and last offsets are skipped and stay zero, which makes the shake begin
            // and end exactly at origin. With 5 steps the inner ones fade by 0.8, 0.6, 0.4 and
            // 0.2.
            for (int i = 1; i < steps; i++)
            {
                float fade = 1f - i / (float)steps;
                offsets[i] = new Vector3(Sym(rng) * strength.x * fade, Sym(rng) * strength.y * fade, Sym(rng) * strength.z * fade);
            }
        }, p =>
        {
            float x = p * steps;
            // At p = 1 x equals steps, so the index is held at the last segment; x - i is then 1
            // and lands on the final zero offset without reading past the array.
            int i = Math.Min((int)x, steps - 1);
            set(origin + Vector3.LerpUnclamped(offsets[i], offsets[i + 1], x - i));
        }, Ease.Linear);
    }

    /// <summary>
    /// Maps the random 0..1 range to -1..1, so offsets fall on both sides of the origin.
    /// </summary>
    private static float Sym(Random r) => (float)(r.NextDouble() * 2 - 1);

    /// <summary>Moves to <paramref name="end"/> in <paramref name="numJumps"/> hops of height <paramref name="jumpPower"/>.</summary>
    public static Tweener DOJump(this Transform t, Vector3 end, float jumpPower, int numJumps, float duration) =>
        Jump(t, () => t.position, v => t.position = v, end, jumpPower, numJumps, duration);

    public static Tweener DOLocalJump(this Transform t, Vector3 end, float jumpPower, int numJumps, float duration) =>
        Jump(t, () => t.localPosition, v => t.localPosition = v, end, jumpPower, numJumps, duration);

    private static Tweener Jump(Transform t, Func<Vector3> get, Action<Vector3> set, Vector3 end, float power, int jumps, float duration)
    {
        Vector3 from = default, to = end;
        int n = Math.Max(1, jumps);
        Tweener tw = null!;
        // For a relative jump the end is an offset from the start read here; otherwise it is the
        // destination itself.
        tw = Custom(t, duration, () => { from = get(); to = tw.isRelative ? from + end : end; }, p =>
        {
            // Progress within the current hop, 0 to 1. With 2 hops, p = 0.25 gives f = 0.5, where
            // 4f(1 - f) is 1 and the hop is at its full height.
            float f = p * n - MathF.Floor(p * n);
            // Keeps an ease that passes 1 from starting another hop beyond the end.
            if (p >= 1f) f = 0f;
            var v = Vector3.LerpUnclamped(from, to, p);
            v.y += power * 4f * f * (1f - f);
            set(v);
        }, Ease.Unset);
        return tw;
    }

    // ---- paths ----
    public static Tweener DOPath(this Transform t, Vector3[] points, float duration, PathType type = PathType.Linear) =>
        Path(t, () => t.position, v => t.position = v, points, duration, type);

    public static Tweener DOLocalPath(this Transform t, Vector3[] points, float duration, PathType type = PathType.Linear) =>
        Path(t, () => t.localPosition, v => t.localPosition = v, points, duration, type);

    /// <summary>
    /// The path starts at the current position, followed by the given points in the space that get
    /// and set use. Array sizes are fixed at creation, while the points themselves are copied in
    /// setup, so edits made to the caller's array before then are seen.
    /// </summary>
    private static Tweener Path(Transform t, Func<Vector3> get, Action<Vector3> set, Vector3[] points, float duration, PathType type)
    {
        var pts = new Vector3[points.Length + 1];
        var lengths = new float[pts.Length];
        var scratch = new Vector3[pts.Length];
        return Custom(t, duration, () =>
        {
            pts[0] = get();
            Array.Copy(points, 0, pts, 1, points.Length);
            lengths[0] = 0;
            // Running distance from the start to each point, which the linear path uses to keep an
            // even speed.
            for (int i = 1; i < pts.Length; i++) lengths[i] = lengths[i - 1] + Vector3.Distance(pts[i - 1], pts[i]);
        }, p => set(PathPoint(pts, lengths, scratch, type, p)), Ease.Linear);
    }

    /// <summary>
    /// Progress outside 0..1 is held at the first or last point, so overshooting eases do not leave
    /// the path. An empty point list leaves only the start.
    /// </summary>
    internal static Vector3 PathPoint(Vector3[] pts, float[] lengths, Vector3[] scratch, PathType type, float p)
    {
        int n = pts.Length;
        if (n == 1) return pts[0];
        if (p <= 0) return pts[0];
        if (p >= 1) return pts[n - 1];
        switch (type)
        {
            case PathType.Bezier:
                Array.Copy(pts, scratch, n);
                // De Casteljau's method: each pass blends neighbours and leaves one point fewer,
                // until one remains. It works in scratch because it overwrites its input and pts
                // is needed again on the next step.
                for (int k = n - 1; k > 0; k--)
                    for (int i = 0; i < k; i++) scratch[i] = Vector3.LerpUnclamped(scratch[i], scratch[i + 1], p);
                return scratch[0];
            case PathType.CatmullRom:
            {
                // Each segment gets an equal share of the progress whatever its length, so speed
                // varies with spacing. With 4 points, p = 0.5 gives x = 1.5: segment 1, halfway.
                float x = p * (n - 1);
                int i = Math.Min((int)x, n - 2);
                float u = x - i;
                // At the ends the missing neighbour is replaced by the end point itself.
                var p0 = pts[Math.Max(0, i - 1)]; var p1 = pts[i]; var p2 = pts[i + 1]; var p3 = pts[Math.Min(n - 1, i + 2)];
                float u2 = u * u, u3 = u2 * u;
                return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
            }
            default:
            {
                float total = lengths[n - 1];
                // All points coincide, so there is no length to divide by.
                if (total <= 0) return pts[n - 1];
                float d = p * total;
                int i = 1;
                while (i < n - 1 && lengths[i] < d) i++;
                // With segments of length 3 and 1, p = 0.5 gives d = 2, which lies in the first
                // segment at 2/3 of its length.
                float seg = lengths[i] - lengths[i - 1];
                return seg <= 0 ? pts[i] : Vector3.LerpUnclamped(pts[i - 1], pts[i], (d - lengths[i - 1]) / seg);
            }
        }
    }

    // ---- colour, fade, fill, volume ----
    public static Tweener DOColor(this IColorTweenable g, Color to, float duration) =>
        Tweener.Make(g, () => g.color, v => g.color = v, to, duration, Tween.LerpColor, static (a, b) => new Color(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a));

    /// <summary>Tweens only the alpha of the colour.</summary>
    public static Tweener DOFade(this IColorTweenable g, float alpha, float duration) =>
        F(g, () => g.color.a, v => g.color = g.color.WithAlpha(v), alpha, duration);

    public static Tweener DOFade(this IAlphaTweenable g, float alpha, float duration) => F(g, () => g.alpha, v => g.alpha = v, alpha, duration);

    /// <summary>
    /// Clamped on write, so an overshooting ease cannot push the fill outside 0..1.
    /// </summary>
    public static Tweener DOFillAmount(this IFillTweenable g, float fill, float duration) =>
        F(g, () => g.fillAmount, v => g.fillAmount = Mathf.Clamp01(v), fill, duration);

    /// <summary>
    /// Negative volumes are cut to 0, but there is no upper limit here.
    /// </summary>
    public static Tweener DOFade(this IVolumeTweenable a, float volume, float duration) => F(a, () => a.volume, v => a.volume = MathF.Max(0, v), volume, duration);

    // ---- control by target ----
    public static int DOKill(this Component c, bool complete = false) => Tween.Kill(c, complete);
    public static int DOKill(this GameObject go, bool complete = false) => Tween.Kill(go, complete);
    public static int DOComplete(this Component c, bool withCallbacks = true) => Tween.Complete(c, withCallbacks);
}
