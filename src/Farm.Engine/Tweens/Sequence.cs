namespace Farm.Engine;

/// <summary>
/// A timeline of tweens and callbacks. <see cref="Append"/> places at the current end, <see cref="Join"/> at
/// the start of the last placed tween, <see cref="Insert"/> at a given time, <see cref="Prepend"/> before
/// everything. A tween inside a sequence is driven only by it; killing or completing it acts on the sequence.
/// </summary>
public sealed class Sequence : Tween
{
    private sealed class Entry
    {
        public float start;
        public Tween? tween;
        public Action? callback;
    }

    private readonly List<Entry> entries = new();
    private float end;
    private float lastStart;
    private float previousTime = -1f;

    public override float Duration => end;

    public Sequence Append(Tween t) => Insert(end, t);

    public Sequence Join(Tween t)
    {
        float at = lastStart;
        Insert(at, t);
        return this;
    }

    public Sequence Insert(float atPosition, Tween t)
    {
        if (!Adopt(t)) return this;
        entries.Add(new Entry { start = atPosition, tween = t });
        lastStart = atPosition;
        end = MathF.Max(end, atPosition + ChildLength(t));
        return this;
    }

    public Sequence Prepend(Tween t)
    {
        if (!Adopt(t)) return this;
        Shift(ChildLength(t));
        entries.Insert(0, new Entry { start = 0, tween = t });
        lastStart = 0;
        return this;
    }

    public Sequence AppendInterval(float seconds) { end += MathF.Max(0, seconds); return this; }

    public Sequence PrependInterval(float seconds) { Shift(MathF.Max(0, seconds)); return this; }

    public Sequence AppendCallback(Action callback) => InsertCallback(end, callback);

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        entries.Add(new Entry { start = atPosition, callback = callback });
        end = MathF.Max(end, atPosition);
        return this;
    }

    private void Shift(float by)
    {
        foreach (var e in entries) e.start += by;
        end += by;
        lastStart += by;
    }

    private static float ChildLength(Tween t) => float.IsInfinity(t.FullDuration) ? t.delay + t.Duration : t.FullDuration;

    private bool Adopt(Tween t)
    {
        if (started)
        {
            Debug.LogError("[Tween] a sequence cannot take tweens once it has started");
            return false;
        }
        if (t.parent is not null || t.killed || t.started || ReferenceEquals(t, this))
        {
            Debug.LogError("[Tween] a tween can join one sequence only, before it starts");
            return false;
        }
        system?.Unregister(t);
        t.parent = this;
        // Endless children would never let the sequence end; inside a timeline they play once.
        if (t.loops < 0) t.loops = 1;
        return true;
    }

    internal override void Render(float loopTime)
    {
        bool forward = loopTime >= previousTime;
        if (forward)
        {
            for (int i = 0; i < entries.Count; i++)
            {
                RenderEntry(entries[i], loopTime, forward);
                if (killed) return;
            }
        }
        else
        {
            for (int i = entries.Count - 1; i >= 0; i--)
            {
                RenderEntry(entries[i], loopTime, forward);
                if (killed) return;
            }
        }
        previousTime = loopTime;
    }

    private void RenderEntry(Entry e, float time, bool forward)
    {
        if (e.callback is not null)
        {
            // A callback fires when the playhead passes it going forward (a callback at 0 fires on the first step).
            if (forward && time >= e.start && (previousTime < e.start || (previousTime < 0 && e.start <= 0))) Call(e.callback);
            return;
        }
        var t = e.tween!;
        float length = ChildLength(t);
        if (time < e.start)
        {
            // Going back (yoyo) undoes tweens not yet reached; going forward leaves them untouched.
            if (!forward && t.started) { t.muted = muted; t.Goto(0); }
            return;
        }
        if (forward && t.completed && time >= e.start + length) return;
        t.muted = muted;
        t.Goto(Math.Clamp(time - e.start, 0, length));
    }

    internal override void OnLoopRestart()
    {
        if (loopType != LoopType.Restart) return;
        // Rewind last-to-first so the earliest tween's start value is the one left showing.
        for (int i = entries.Count - 1; i >= 0; i--)
            if (entries[i].tween is { started: true } t) { t.muted = muted; t.Goto(0); }
        previousTime = -1f;
    }

    internal override bool Matches(object targetOrId)
    {
        if (base.Matches(targetOrId)) return true;
        foreach (var e in entries) if (e.tween is not null && e.tween.Matches(targetOrId)) return true;
        return false;
    }

    internal override bool TargetsAlive()
    {
        if (!base.TargetsAlive()) return false;
        foreach (var e in entries) if (e.tween is not null && !e.tween.TargetsAlive()) return false;
        return true;
    }

    internal override void OnKilled(bool callbacks)
    {
        foreach (var e in entries) if (e.tween is { } t) { t.muted |= !callbacks; t.MarkKilled(callbacks); }
    }
}
