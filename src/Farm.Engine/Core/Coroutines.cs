using System.Collections;

namespace Farm.Engine;

/// <summary>Handle of a running timed task.</summary>
public sealed class Coroutine
{
    internal readonly MonoBehaviour owner;
    /// <summary>
    /// The innermost iterator is on top; an outer one continues only after those above it have
    /// ended and been popped.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal YieldInstruction? waiting;
    internal bool finished;
    /// <summary>Frame in which the task was started; it is first resumed in a later frame.</summary>
    internal int startFrame;
    internal Coroutine(MonoBehaviour owner, IEnumerator routine) { this.owner = owner; stack.Push(routine); }
    public bool IsRunning => !finished;
}

/// <summary>Something a timed task can yield to wait on.</summary>
public abstract class YieldInstruction
{
    /// <summary>True while the task must keep waiting. Called once per frame.</summary>
    internal abstract bool KeepWaiting(TimeState time);
    /// <summary>Called each time a task yields this instruction, before its first wait.</summary>
    internal virtual void Begin() { }
}

/// <summary>Waits for seconds of scaled game time.</summary>
public class WaitForSeconds : YieldInstruction
{
    private readonly float seconds; private double until = double.NaN;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
    internal override bool KeepWaiting(TimeState t)
    {
        if (double.IsNaN(until)) until = t.timeAsDouble + seconds;
        return t.timeAsDouble < until - 1e-6;
    }
    // Each yield of this same wait counts afresh, so a timer that waits a second on every tick can keep one
    // instance instead of making a new one each second, even when it was stopped half way through a wait.
    internal override void Begin() => until = double.NaN;
}

/// <summary>Waits for seconds of unscaled time (runs while the game is paused).</summary>
public class WaitForSecondsRealtime : YieldInstruction
{
    private readonly float seconds; private double until = double.NaN;
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
    internal override bool KeepWaiting(TimeState t)
    {
        if (double.IsNaN(until)) until = t.unscaledTimeAsDouble + seconds;
        return t.unscaledTimeAsDouble < until - 1e-6;
    }
    internal override void Begin() => until = double.NaN;
}

public sealed class WaitUntil : YieldInstruction
{
    private readonly Func<bool> predicate;
    public WaitUntil(Func<bool> predicate) => this.predicate = predicate;
    internal override bool KeepWaiting(TimeState t) => !predicate();
}

public sealed class WaitWhile : YieldInstruction
{
    private readonly Func<bool> predicate;
    public WaitWhile(Func<bool> predicate) => this.predicate = predicate;
    internal override bool KeepWaiting(TimeState t) => predicate();
}

/// <summary>Resumes after this frame's late updates.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    internal override bool KeepWaiting(TimeState t) => false;
}

/// <summary>Steps timed tasks once per frame after Update. <c>yield return null</c> waits one frame.</summary>
public sealed class CoroutineSystem : IEngineSystem
{
    private readonly List<Coroutine> running = new();
    private readonly List<Coroutine> added = new();
    private static readonly Predicate<Coroutine> isFinished = c => c.finished;
    private EngineContext ctx = null!;
    public int Order => 0;
    public void Attach(EngineContext context) => ctx = context;
    public int Count => running.Count + added.Count;

    public Coroutine Start(MonoBehaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine) { startFrame = ctx.Time.frameCount };
        // The caller gets a finished handle, not null: IsRunning is false and the iterator has not
        // been advanced at all.
        if (!owner.isActiveAndEnabled) { Debug.LogWarning($"Coroutine couldn't be started because '{owner.name}' is inactive"); co.finished = true; return co; }
        // Runs to its first yield at once.
        Step(co);
        if (!co.finished) added.Add(co);
        return co;
    }

    public void Stop(Coroutine co) => co.finished = true;

    public void StopOwner(MonoBehaviour owner)
    {
        foreach (var c in running) if (c.owner == owner) c.finished = true;
        foreach (var c in added) if (c.owner == owner) c.finished = true;
    }

    public void Run(FramePhase phase)
    {
        if (phase != FramePhase.PostUpdate) return;
        // A task started during this frame's Update has already run to its first yield; resuming it
        // now would make `yield return null` wait no frame at all.
        int frame = ctx.Time.frameCount;
        int kept = 0;
        for (int i = 0; i < added.Count; i++)
        {
            if (added[i].startFrame < frame) running.Add(added[i]);
            else added[kept++] = added[i];
        }
        added.RemoveRange(kept, added.Count - kept);
        for (int i = 0; i < running.Count; i++)
        {
            var co = running[i];
            if (co.finished) continue;
            if (co.owner.destroyed || co.owner.destroyQueued || co.owner.gameObject.destroyQueued || !co.owner.isActiveAndEnabled) { co.finished = true; continue; }
            if (co.waiting is not null && co.waiting.KeepWaiting(ctx.Time)) continue;
            co.waiting = null;
            Step(co);
        }
        running.RemoveAll(isFinished);
    }

    private static void Step(Coroutine co)
    {
        while (co.stack.Count > 0)
        {
            var top = co.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e) { Debug.LogException(e, co.owner); co.finished = true; return; }
            if (co.finished) return;
            if (!moved) { co.stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: return;
                case IEnumerator nested: co.stack.Push(nested); continue;
                case Coroutine other: co.waiting = new WaitWhile(() => other.IsRunning); return;
                case YieldInstruction y:
                    y.Begin();
                    co.waiting = y;
                    if (!y.KeepWaiting(co.owner.gameObject.context.Time)) { co.waiting = null; return; }
                    return;
                default: return;
            }
        }
        co.finished = true;
    }
}

/// <summary>Calls after a delay, on scaled or unscaled time; owned calls end with their owner.</summary>
public sealed class DelayedCallSystem : IEngineSystem
{
    private sealed class Entry { public double due; public double interval; public bool unscaled; public Action action = null!; public object? owner; public bool cancelled; }
    private readonly List<Entry> entries = new();
    private EngineContext ctx = null!;
    public int Order => 1;
    public void Attach(EngineContext context) => ctx = context;
    /// <summary>Calls waiting, repeating ones included (a long run's leak check reads it).</summary>
    public int Count => entries.Count;

    public void Schedule(float seconds, bool unscaled, Action action, object? owner)
    {
        var now = unscaled ? ctx.Time.unscaledTimeAsDouble : ctx.Time.timeAsDouble;
        entries.Add(new Entry { due = now + seconds, unscaled = unscaled, action = action, owner = owner, interval = -1 });
    }

    public void ScheduleRepeating(float delay, float interval, Action action, object? owner)
    {
        // The lower bound keeps the interval above zero; with 0, Run would take the entry for a
        // single call and drop it. Repeating calls use scaled time.
        entries.Add(new Entry { due = ctx.Time.timeAsDouble + delay, interval = Math.Max(0.0001, interval), action = action, owner = owner });
    }

    public void CancelOwner(object owner) { foreach (var e in entries) if (e.owner == owner) e.cancelled = true; }

    public void Run(FramePhase phase)
    {
        if (phase != FramePhase.PostUpdate) return;
        // Actions may schedule more calls, which would break a loop over the live list; the new
        // ones wait for the next Run. A cancellation made by an earlier action still counts, since
        // the entries themselves are shared.
        var snapshot = entries.ToArray();
        foreach (var e in snapshot)
        {
            if (e.cancelled) continue;
            var now = e.unscaled ? ctx.Time.unscaledTimeAsDouble : ctx.Time.timeAsDouble;
            if (now + 1e-6 < e.due) continue;
            // Updated before the action runs, so a cancel made inside it holds. Adding to due, not
            // to now, keeps the rhythm: with due 1.0, interval 0.5 and now 2.1, it fires once per
            // Run, with due going to 1.5, 2.0, then 2.5.
            if (e.interval > 0) e.due += e.interval; else e.cancelled = true;
            EngineContext.SafeCall(e.owner ?? this, e.action);
        }
        entries.RemoveAll(e => e.cancelled);
    }
}
