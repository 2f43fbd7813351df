namespace Farm.Engine;

/// <summary>A named animation: tracks sampled over <see cref="length"/> seconds, looping or holding the last frame.</summary>
public sealed class AnimationClip
{
    private interface ITrack { void Apply(GameObject owner, float time); float End { get; } }

    private sealed class FloatTrack : ITrack
    {
        public readonly Action<GameObject, float> setter;
        public readonly (float t, float v)[] keys;
        public FloatTrack(Action<GameObject, float> setter, (float, float)[] keys) { this.setter = setter; this.keys = keys.OrderBy(k => k.Item1).ToArray(); }
        public float End => keys.Length == 0 ? 0 : keys[^1].t;
        public void Apply(GameObject owner, float time)
        {
            if (keys.Length == 0) return;
            if (time <= keys[0].t) { setter(owner, keys[0].v); return; }
            for (int i = 1; i < keys.Length; i++)
            {
                if (time > keys[i].t) continue;
                var (t0, v0) = keys[i - 1]; var (t1, v1) = keys[i];
                setter(owner, t1 <= t0 ? v1 : v0 + (v1 - v0) * (time - t0) / (t1 - t0));
                return;
            }
            setter(owner, keys[^1].v);
        }
    }

    private sealed class SpriteTrack : ITrack
    {
        public readonly Sprite?[] frames; public readonly float fps;
        public SpriteTrack(Sprite?[] frames, float fps) { this.frames = frames; this.fps = fps > 0 ? fps : 12; }
        public float End => frames.Length / fps;
        public void Apply(GameObject owner, float time)
        {
            if (frames.Length == 0) return;
            int i = Math.Clamp((int)MathF.Floor(time * fps + 1e-4f), 0, frames.Length - 1);
            if (owner.GetComponent<ISpriteHolder>() is { } h) h.sprite = frames[i];
        }
    }

    private readonly List<ITrack> tracks = new();
    public string name { get; }
    public bool loop;
    private float? explicitLength;

    /// <summary>Called when a state playing this clip is entered (start a bob or squash tween here).</summary>
    public Action<GameObject>? onEnter;

    public AnimationClip(string name, bool loop = true, float? length = null) { this.name = name; this.loop = loop; explicitLength = length; }

    public float length
    {
        get => explicitLength ?? (tracks.Count == 0 ? 0 : tracks.Max(t => t.End));
        set => explicitLength = value;
    }

    /// <summary>Adds keyframes (time, value) for a property, linearly interpolated.</summary>
    public AnimationClip AddCurve(Action<GameObject, float> setter, params (float time, float value)[] keys) { tracks.Add(new FloatTrack(setter, keys)); return this; }

    /// <summary>Adds sprite frames shown at <paramref name="fps"/> on the object's sprite holder.</summary>
    public AnimationClip AddSprites(float fps, params Sprite?[] frames) { tracks.Add(new SpriteTrack(frames, fps)); return this; }

    public void SampleAnimation(GameObject owner, float time)
    {
        foreach (var t in tracks) t.Apply(owner, time);
    }
}

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public enum AnimatorUpdateMode { Normal, UnscaledTime }

public readonly record struct AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold = 0);

/// <summary>A move to <see cref="to"/> from <see cref="from"/> (null: from any state) when all conditions hold;
/// with <see cref="hasExitTime"/> only once the current clip has played through.</summary>
public sealed record AnimatorTransition(string? from, string to, AnimatorCondition[] conditions, bool hasExitTime = false);

public readonly record struct AnimatorStateInfo(string name, float normalizedTime, float length, bool loop)
{
    public bool IsName(string n) => string.Equals(name, n, StringComparison.Ordinal);
}

/// <summary>
/// Plays named clips on its object, switched by <see cref="Play"/> or by transitions on named parameters.
/// The first added clip is the default state. Triggers stay set until a transition uses them.
/// </summary>
public sealed class Animator : MonoBehaviour
{
    private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> transitions = new();
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    private AnimationClip? current;
    private AnimationClip? defaultClip;
    private float time;

    public float speed = 1f;
    public AnimatorUpdateMode updateMode;
    /// <summary>Raised with the state name each time a state is entered.</summary>
    public event Action<string>? stateEntered;

    public string? currentState => current?.name;

    public Animator AddClip(AnimationClip clip)
    {
        clips[clip.name] = clip;
        defaultClip ??= clip;
        // Shows the default pose at once, so an object built in code is never drawn without its sprite.
        if (current is null && isActiveAndEnabled) Enter(clip);
        return this;
    }

    public Animator AddTransition(string? from, string to, bool hasExitTime = false, params AnimatorCondition[] conditions)
    {
        transitions.Add(new AnimatorTransition(from, to, conditions, hasExitTime));
        return this;
    }

    public bool HasState(string stateName) => clips.ContainsKey(stateName);

    /// <summary>Enters a state from its start (or <paramref name="normalizedTime"/>); an unknown name is logged and ignored.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (!clips.TryGetValue(stateName, out var clip)) { Debug.LogWarning($"[Animator] '{name}' has no state '{stateName}'"); return; }
        Enter(clip, normalizedTime);
    }

    public void CrossFade(string stateName, float duration) => Play(stateName);

    private void Enter(AnimationClip clip, float normalizedTime = 0f)
    {
        current = clip;
        time = clip.length * normalizedTime;
        clip.onEnter?.Invoke(gameObject);
        clip.SampleAnimation(gameObject, time);
        stateEntered?.Invoke(clip.name);
    }

    public void SetTrigger(string p) => triggers.Add(p);
    public void ResetTrigger(string p) => triggers.Remove(p);
    public void SetBool(string p, bool v) => floats[p] = v ? 1 : 0;
    public bool GetBool(string p) => floats.TryGetValue(p, out var v) && v != 0;
    public void SetFloat(string p, float v) => floats[p] = v;
    public float GetFloat(string p) => floats.GetValueOrDefault(p);
    public void SetInteger(string p, int v) => floats[p] = v;
    public int GetInteger(string p) => (int)floats.GetValueOrDefault(p);

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0) =>
        current is null ? default : new AnimatorStateInfo(current.name, current.length > 0 ? time / current.length : 1f, current.length, current.loop);

    protected override void OnEnable()
    {
        if (current is null && defaultClip is not null) Enter(defaultClip);
    }

    protected override void Update()
    {
        if (current is null) { if (defaultClip is null) return; Enter(defaultClip); }
        float dt = (updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed;
        Advance(dt);
    }

    /// <summary>Moves the animation on by <paramref name="dt"/> seconds (the frame's own step calls this).</summary>
    public void Advance(float dt)
    {
        if (current is null) return;
        time += dt;
        float len = current.length;
        float sampleAt = len <= 0 ? 0 : current.loop ? time % len : MathF.Min(time, len);
        current.SampleAnimation(gameObject, sampleAt);
        CheckTransitions();
    }

    private void CheckTransitions()
    {
        foreach (var tr in transitions)
        {
            if (tr.from is not null && tr.from != current!.name) continue;
            if (tr.from is null && tr.to == current!.name) continue;
            if (tr.hasExitTime && time < current!.length) continue;
            if (!tr.conditions.All(Holds)) continue;
            foreach (var c in tr.conditions) if (c.mode == AnimatorConditionMode.If) triggers.Remove(c.parameter);
            if (clips.TryGetValue(tr.to, out var next)) Enter(next);
            return;
        }
    }

    private bool Holds(AnimatorCondition c)
    {
        bool isTrigger = triggers.Contains(c.parameter);
        float v = floats.GetValueOrDefault(c.parameter);
        return c.mode switch
        {
            AnimatorConditionMode.If => isTrigger || v != 0,
            AnimatorConditionMode.IfNot => !isTrigger && v == 0,
            AnimatorConditionMode.Greater => v > c.threshold,
            AnimatorConditionMode.Less => v < c.threshold,
            AnimatorConditionMode.Equals => v == c.threshold,
            AnimatorConditionMode.NotEqual => v != c.threshold,
            _ => false,
        };
    }
}

/// <summary>Cycles sprite frames at <see cref="fps"/> on the object's sprite holder (a sprite renderer or UI image).</summary>
public sealed class SpriteAnimation : MonoBehaviour
{
    public Sprite?[] frames = Array.Empty<Sprite?>();
    public float fps = 12f;
    public bool loop = true;
    public bool unscaledTime;
    public bool isPlaying { get; private set; } = true;
    public int frameIndex { get; private set; }
    private float time;
    /// <summary>Raised once when a non-looping animation reaches its last frame.</summary>
    public event Action? finished;

    public void Play(float fromTime = 0f) { time = fromTime; isPlaying = true; Show(); }
    public void Stop() => isPlaying = false;

    protected override void OnEnable() => Show();

    protected override void Update()
    {
        if (!isPlaying || frames.Length == 0 || fps <= 0) return;
        time += unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        Show();
        if (!loop && time * fps >= frames.Length) { isPlaying = false; finished?.Invoke(); }
    }

    private void Show()
    {
        if (frames.Length == 0) return;
        int i = (int)MathF.Floor(time * fps + 1e-4f);
        frameIndex = loop ? i % frames.Length : Math.Min(i, frames.Length - 1);
        if (GetComponent<ISpriteHolder>() is { } h) h.sprite = frames[frameIndex];
    }
}
