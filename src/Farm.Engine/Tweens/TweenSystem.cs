/*
 * Holds the registered tweens and advances them once per frame in the PostUpdate phase. Killed
 * tweens are only flagged while the list is walked and are swept out afterwards. Kill, KillAll and
 * Complete walk a copy of the list, so callbacks may change it meanwhile.
 */
namespace Farm.Engine;

/// <summary>Steps the game's tweens after Update (after timed tasks and delayed calls).</summary>
public sealed class TweenSystem : IEngineSystem
{
    private readonly List<Tween> tweens = new();
    private static readonly Predicate<Tween> isKilled = static t => t.killed;
    private EngineContext ctx = null!;
    /// <summary>
    /// The fixed seed repeats the same shakes as long as the draws come in the same order.
    /// </summary>
    internal readonly Random random = new(1234);

    public int Order => 5;
    /// <summary>
    /// Skips killed tweens still waiting for the sweep.
    /// </summary>
    public int Count { get { int n = 0; foreach (var t in tweens) if (!t.killed) n++; return n; } }

    public void Attach(EngineContext context) => ctx = context;

    internal T Register<T>(T tween) where T : Tween
    {
        tween.system = this;
        // A tween made in frame 10 is first stepped in frame 11, even if it was made before this
        // frame's pass.
        tween.createdFrame = ctx.Time.frameCount;
        tweens.Add(tween);
        return tween;
    }

    internal void Unregister(Tween t) => tweens.Remove(t);

    public void Run(FramePhase phase)
    {
        if (phase == FramePhase.Quit) { foreach (var t in tweens) t.MarkKilled(false); tweens.Clear(); return; }
        if (phase != FramePhase.PostUpdate) return;
        var time = ctx.Time;
        int frame = time.frameCount;
        // Tweens made during this pass are in the list but wait for the next frame (createdFrame == frame).
        for (int i = 0; i < tweens.Count; i++)
        {
            // Read by index because Step may lead to Register, and a foreach would throw once the
            // list had changed.
            var t = tweens[i];
            if (t.killed || t.createdFrame >= frame) continue;
            // Checked before Step so that a dead target is not written to.
            if (!t.TargetsAlive()) { t.MarkKilled(false); continue; }
            t.Step(t.unscaled ? time.unscaledDeltaTime : time.deltaTime);
        }
        tweens.RemoveAll(isKilled);
    }

    public int Kill(object targetOrId, bool complete)
    {
        int n = 0;
        // Tests killed again for each tween, since an earlier Kill may have ended a later one.
        foreach (var t in Snapshot()) if (!t.killed && t.Matches(targetOrId)) { t.Kill(complete); n++; }
        return n;
    }

    public int KillAll(bool complete)
    {
        int n = 0;
        foreach (var t in Snapshot()) if (!t.killed) { t.Kill(complete); n++; }
        return n;
    }

    public int Complete(object idOrTarget, bool withCallbacks)
    {
        int n = 0;
        foreach (var t in Snapshot()) if (!t.killed && t.Matches(idOrTarget)) { t.Complete(withCallbacks); n++; }
        return n;
    }

    public bool IsTweening(object targetOrId)
    {
        foreach (var t in tweens) if (!t.killed && t.Matches(targetOrId) && t.TargetsAlive()) return true;
        return false;
    }

    private Tween[] Snapshot() => tweens.ToArray();
}
