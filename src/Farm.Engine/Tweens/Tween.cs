namespace Farm.Engine;

public enum LoopType { Restart, Yoyo }

/// <summary>
/// A value animated over time: a <see cref="Tweener"/> (one value) or a <see cref="Sequence"/> (a timeline of tweens).
/// Tweens are stepped by the game's <see cref="TweenSystem"/> after Update. A tween counts time from the
/// frame after the one it was made in, so a tween made during Update does not jump by that frame's delta,
/// and a tween can still be put in a sequence in the frame it was made.
/// A tween whose target (a component or scene object) is destroyed is killed without callbacks.
/// </summary>
public abstract class Tween
{
    internal TweenSystem? system;
    internal Sequence? parent;
    internal int createdFrame;

    public object? target { get; internal set; }
    public object? id { get; internal set; }
    internal float delay;
    internal Ease ease = Ease.Unset;
    internal float overshoot = float.NaN, period;
    internal int loops = 1;
    internal LoopType loopType;
    internal bool isRelative, isFrom, unscaled, paused;
    internal Action? onStart, onUpdate, onComplete, onKill, onStepComplete;

    internal bool started, completed, killed, muted;
    private double position;
    private int lastLoop;

    /// <summary>Length of one loop in seconds (without delay).</summary>
    public abstract float Duration { get; }

    /// <summary>Delay plus every loop; infinity for endless loops.</summary>
    public float FullDuration => loops < 0 ? float.PositiveInfinity : delay + Duration * Math.Max(1, loops);

    /// <summary>Seconds since the tween began counting, delay included.</summary>
    public float Elapsed => (float)position;
    public int Loops => loops;
    public int CompletedLoops => lastLoop;
    public bool IsActive() => !killed;
    public bool IsPlaying() => !killed && !paused && !completed;
    public bool IsComplete() => completed;

    public void Pause() => paused = true;
    public void Play() => paused = false;

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to the end and calls OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (parent is not null) { parent.Kill(complete); return; }
        if (complete && !completed) { CompleteNow(true); if (killed) return; }
        MarkKilled(true);
    }

    /// <summary>Jumps to the end value, calls OnComplete (unless <paramref name="withCallbacks"/> is false) and ends the tween.</summary>
    public void Complete(bool withCallbacks = true)
    {
        if (killed) return;
        if (parent is not null) { parent.Complete(withCallbacks); return; }
        CompleteNow(withCallbacks);
        if (!killed) MarkKilled(withCallbacks);
    }

    /// <summary>A timed-task wait that ends when the tween completes or is killed.</summary>
    public YieldInstruction WaitForCompletion() => new WaitForTween(this);

    internal void MarkKilled(bool callbacks)
    {
        if (killed) return;
        killed = true;
        if (callbacks && !muted) Call(onKill);
        OnKilled(callbacks);
    }

    internal virtual void OnKilled(bool callbacks) { }

    private void CompleteNow(bool callbacks)
    {
        bool wasMuted = muted;
        muted = !callbacks;
        try
        {
            if (loops < 0)
            {
                // Endless loops end where one forward pass ends.
                EnsureStarted();
                Render(Duration);
                Finish();
            }
            else Goto(FullDuration);
        }
        finally { muted = wasMuted; }
    }

    /// <summary>Advances by <paramref name="dt"/> seconds.</summary>
    internal void Step(float dt)
    {
        if (paused || killed || completed) return;
        Goto(position + dt);
    }

    private void EnsureStarted()
    {
        if (started) return;
        started = true;
        Setup();
        Call(onStart);
    }

    /// <summary>Puts the tween at <paramref name="time"/> seconds from its start (delay included).</summary>
    internal void Goto(double time)
    {
        if (killed) return;
        position = time;
        if (time < delay && !started) return;
        EnsureStarted();
        if (killed) return;

        float d = Duration;
        double t = Math.Max(0, time - delay);
        int loopIndex; double loopT; bool finished = false;
        int loopCount = Math.Max(1, loops);
        if (loops >= 0 && (d <= 0 || t >= d * loopCount - 1e-7))
        {
            finished = true; loopIndex = loopCount - 1; loopT = d;
        }
        else if (d <= 0) { loopIndex = 0; loopT = 0; }
        else
        {
            loopIndex = (int)Math.Floor(t / d);
            loopT = t - loopIndex * d;
        }

        if (loopIndex < lastLoop) { lastLoop = loopIndex; completed = false; }
        while (lastLoop < loopIndex)
        {
            lastLoop++;
            // Close the loop just left so its end state and callbacks are not skipped by a long frame.
            bool wasBackward = loopType == LoopType.Yoyo && (lastLoop - 1) % 2 == 1;
            Render(wasBackward ? 0 : d);
            Call(onStepComplete);
            if (killed) return;
            OnLoopRestart();
        }

        bool backward = loopType == LoopType.Yoyo && loopIndex % 2 == 1;
        Render((float)(backward ? d - loopT : loopT));
        Call(onUpdate);
        if (killed) return;
        if (finished) { Call(onStepComplete); Finish(); }
        else completed = false;
    }

    private void Finish()
    {
        if (completed) return;
        completed = true;
        Call(onComplete);
        if (parent is null) MarkKilled(!muted);
    }

    internal void Call(Action? a)
    {
        if (a is null || muted) return;
        try { a(); }
        catch (Exception e) { Debug.LogException(e, this); }
    }

    /// <summary>Captures start values when the tween first leaves its delay.</summary>
    internal virtual void Setup() { }
    internal virtual void OnLoopRestart() { }

    /// <summary>Shows the state <paramref name="loopTime"/> seconds into a forward pass of one loop.</summary>
    internal abstract void Render(float loopTime);

    /// <summary>True if this tween (or a tween inside it) animates <paramref name="targetOrId"/>.</summary>
    internal virtual bool Matches(object targetOrId) =>
        ReferenceEquals(target, targetOrId) || (id is not null && id.Equals(targetOrId));

    internal virtual bool TargetsAlive() => IsAliveTarget(target);

    internal static bool IsAliveTarget(object? t) => t switch
    {
        Component c => !c.destroyed && !c.destroyQueued && c.gameObject.IsAlive,
        EngineObject o => o.IsAlive,
        _ => true,
    };

    // ---- game-wide control, on the running game ----

    private static TweenSystem Sys => EngineContext.Current.GetSystem<TweenSystem>();

    /// <summary>Kills every tween with this target or id; returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false) => Sys.Kill(targetOrId, complete);

    public static int KillAll(bool complete = false) => Sys.KillAll(complete);

    /// <summary>Completes every tween with this id or target; returns how many.</summary>
    public static int Complete(object idOrTarget, bool withCallbacks = true) => Sys.Complete(idOrTarget, withCallbacks);

    public static bool IsTweening(object targetOrId) => Sys.IsTweening(targetOrId);

    public static int TotalPlaying => EngineContext.CurrentOrNull?.FindSystem<TweenSystem>()?.Count ?? 0;

    public static Sequence Sequence() => Sys.Register(new Sequence());

    public static Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Tweener.Make(null, getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t, static (a, b) => a + b);

    /// <summary>Tweens an integer; intermediate values are rounded to the nearest integer.</summary>
    public static Tweener To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        Tweener.Make(null, getter, setter, endValue, duration, static (a, b, t) => (int)MathF.Round(a + (b - a) * t), static (a, b) => a + b);

    public static Tweener To(Func<long> getter, Action<long> setter, long endValue, float duration) =>
        Tweener.Make(null, getter, setter, endValue, duration, static (a, b, t) => (long)Math.Round(a + (b - a) * (double)t), static (a, b) => a + b);

    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Tweener.Make(null, getter, setter, endValue, duration, static (a, b, t) => Vector2.LerpUnclamped(a, b, t), static (a, b) => a + b);

    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Tweener.Make(null, getter, setter, endValue, duration, static (a, b, t) => Vector3.LerpUnclamped(a, b, t), static (a, b) => a + b);

    public static Tweener To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Tweener.Make(null, getter, setter, endValue, duration, LerpColor, static (a, b) => new Color(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a));

    /// <summary>A value from <paramref name="from"/> to <paramref name="to"/> with no owner, reported to <paramref name="onValue"/>.</summary>
    public static Tweener Float(float from, float to, float duration, Action<float> onValue)
    {
        float v = from;
        return To(() => v, x => { v = x; onValue(x); }, to, duration).OnStart(() => v = from);
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds; killable by id like any tween.</summary>
    public static Tweener DelayedCall(float delay, Action callback, bool unscaled = false)
    {
        var t = Sys.Register(new Tweener(0f, null, static _ => { }));
        t.delay = delay; t.unscaled = unscaled; t.onComplete = callback;
        return t;
    }

    internal static Color LerpColor(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
}

/// <summary>A tween of one value: it reads the start when it starts and sets the eased value every step.</summary>
public sealed class Tweener : Tween
{
    private readonly float duration;
    internal Action? setup;
    internal Action<float> apply;

    internal Tweener(float duration, Action? setup, Action<float> apply)
    {
        this.duration = Math.Max(0, duration);
        this.setup = setup;
        this.apply = apply;
    }

    public override float Duration => duration;

    internal override void Setup() => setup?.Invoke();

    internal override void Render(float loopTime)
    {
        float p = duration > 0 ? Math.Clamp(loopTime / duration, 0f, 1f) : 1f;
        apply(Easing.Evaluate(ease, p, overshoot, period));
    }

    /// <summary>Builds a start-to-end tween of any value type, honouring relative and from.</summary>
    internal static Tweener Make<T>(object? target, Func<T> get, Action<T> set, T end, float duration, Func<T, T, float, T> lerp, Func<T, T, T> add)
    {
        T from = default!, to = end;
        Tweener tw = null!;
        tw = new Tweener(duration, () =>
        {
            var current = get();
            var goal = tw.isRelative ? add(current, end) : end;
            if (tw.isFrom) { from = goal; to = current; set(from); }
            else { from = current; to = goal; }
        }, p => set(lerp(from, to, p)));
        tw.target = target;
        return EngineContext.Current.GetSystem<TweenSystem>().Register(tw);
    }
}

internal sealed class WaitForTween : YieldInstruction
{
    private readonly Tween tween;
    public WaitForTween(Tween tween) => this.tween = tween;
    internal override bool KeepWaiting(TimeState time) => tween.IsActive() && !tween.IsComplete();
}
