using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Farm.Engine;

/// <summary>
/// Base of scripted components.
/// Lifecycle: Awake once, when the object is first active in the hierarchy (at once if it already is);
/// OnEnable each time it becomes active and enabled; Start once, at the start of the next frame, before
/// its first Update; Update/LateUpdate/FixedUpdate while active and enabled; OnDisable when it stops
/// being active or enabled (and before destruction); OnDestroy once, at the frame's deferred destroy point.
/// A behaviour disabled inside its own OnEnable still gets its OnDisable.
/// </summary>
public abstract class MonoBehaviour : Behaviour
{
    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal int registryIndex = -1;
    internal BehaviourCallbacks Callbacks = BehaviourCallbacks.Of(typeof(MonoBehaviour));

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnApplicationFocus(bool focus) { }
    protected internal virtual void OnApplicationPause(bool pause) { }

    // Pointer callbacks on objects with a collider (sent by the pointer system).
    protected internal virtual void OnMouseDown() { }
    protected internal virtual void OnMouseDrag() { }
    protected internal virtual void OnMouseUp() { }
    protected internal virtual void OnMouseUpAsButton() { }
    protected internal virtual void OnMouseEnter() { }
    protected internal virtual void OnMouseExit() { }

    // Trigger and collision callbacks (sent by the physics system).
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerStay2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }

    internal override void OnAttached()
    {
        Callbacks = BehaviourCallbacks.Of(GetType());
    }

    internal void RunAwakeAndEnable()
    {
        var ctx = gameObject.context;
        if (!awoken)
        {
            awoken = true;
            EngineContext.SafeCall(this, Awake);
            if (destroyed || destroyQueued) return;
        }
        if (enabled && !enabledCalled && gameObject.activeInHierarchy)
        {
            enabledCalled = true;
            ctx.Behaviours.Register(this);
            // Called in place rather than through SafeCall: the method group would be a new delegate at
            // every switch, and behaviours are switched on and off all game long.
            try { OnEnable(); }
            catch (Exception e) { Debug.LogException(e, this); }
        }
    }

    internal void RunDisable()
    {
        if (!enabledCalled) return;
        enabledCalled = false;
        gameObject.context.Behaviours.Unregister(this);
        try { OnDisable(); }
        catch (Exception e) { Debug.LogException(e, this); }
        if (!isActiveAndEnabled) StopAllCoroutines();
    }

    internal override void OnEnabledChanged(bool value)
    {
        if (!gameObject.activeInHierarchy) return;
        if (value) RunAwakeAndEnable();
        else RunDisable();
    }

    internal override void OnComponentDestroyed()
    {
        RunDisable();
        StopAllCoroutines();
        gameObject.context.FindSystem<DelayedCallSystem>()?.CancelOwner(this);
        if (awoken) EngineContext.SafeCall(this, OnDestroy);
        foreach (var hook in DestroyHooks) EngineContext.SafeCall(this, () => hook(this));
    }

    /// <summary>Engine services attach teardown here (tweens owned by the target, pooled objects...).</summary>
    internal static readonly List<Action<MonoBehaviour>> DestroyHooks = new();

    internal void CallStart() { if (started) return; started = true; EngineContext.SafeCall(this, Start); }
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();

    // ---- timed tasks ----
    public Coroutine StartCoroutine(IEnumerator routine) =>
        gameObject.context.GetSystem<CoroutineSystem>().Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) gameObject.context.FindSystem<CoroutineSystem>()?.Stop(routine);
    }

    public void StopAllCoroutines() => gameObject.context.FindSystem<CoroutineSystem>()?.StopOwner(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time, unless this behaviour is destroyed first.</summary>
    public void Invoke(Action action, float seconds) => gameObject.context.GetSystem<DelayedCallSystem>().Schedule(seconds, false, action, this);

    public void InvokeRepeating(Action action, float delay, float interval) =>
        gameObject.context.GetSystem<DelayedCallSystem>().ScheduleRepeating(delay, interval, action, this);

    public void CancelInvoke() => gameObject.context.FindSystem<DelayedCallSystem>()?.CancelOwner(this);
}

/// <summary>Which lifecycle methods a behaviour type overrides, so the frame loop skips the rest.</summary>
internal sealed class BehaviourCallbacks
{
    private static readonly ConcurrentDictionary<Type, BehaviourCallbacks> cache = new();
    public bool Update, LateUpdate, FixedUpdate;

    public static BehaviourCallbacks Of(Type t) => cache.GetOrAdd(t, static type =>
    {
        bool Overrides(string n)
        {
            var m = type.GetMethod(n, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            return m is not null && m.GetBaseDefinition().DeclaringType == typeof(MonoBehaviour) && m.DeclaringType != typeof(MonoBehaviour);
        }
        return new BehaviourCallbacks { Update = Overrides("Update"), LateUpdate = Overrides("LateUpdate"), FixedUpdate = Overrides("FixedUpdate") };
    });
}

/// <summary>The enabled behaviours of a game, in the order they were enabled.</summary>
internal sealed class BehaviourRegistry
{
    private readonly List<MonoBehaviour?> list = new();
    private readonly List<MonoBehaviour> pendingStart = new();
    private int holes;

    public void Register(MonoBehaviour b)
    {
        if (b.registryIndex >= 0) return;
        b.registryIndex = list.Count;
        list.Add(b);
        if (!b.started) pendingStart.Add(b);
    }

    public void Unregister(MonoBehaviour b)
    {
        if (b.registryIndex < 0) return;
        list[b.registryIndex] = null;
        b.registryIndex = -1;
        holes++;
    }

    public IEnumerable<MonoBehaviour> AllAlive() => list.Where(b => b is not null && !b.destroyed).Cast<MonoBehaviour>().ToArray();

    public void RunPendingStarts()
    {
        // Starts may enable more behaviours; those start in this same pass.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            if (b.isActiveAndEnabled && !b.started && !b.destroyQueued && !b.gameObject.destroyQueued) b.CallStart();
        }
        pendingStart.RemoveAll(b => b.started || b.destroyed || b.registryIndex < 0);
        Compact();
    }

    private void Compact()
    {
        if (holes < 64 || holes < list.Count / 4) return;
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var b = list[r];
            if (b is null) continue;
            b.registryIndex = w;
            list[w++] = b;
        }
        list.RemoveRange(w, list.Count - w);
        holes = 0;
    }

    private void Run(Func<BehaviourCallbacks, bool> wants, Action<MonoBehaviour> call)
    {
        // Behaviours enabled during this pass join next frame; ones disabled during it are skipped.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is null || !b.started || b.destroyed || !wants(b.Callbacks)) continue;
            try { call(b); }
            catch (Exception e) { Debug.LogException(e, b); }
        }
    }

    public void RunUpdate() => Run(static c => c.Update, static b => b.CallUpdate());
    public void RunLateUpdate() => Run(static c => c.LateUpdate, static b => b.CallLateUpdate());
    public void RunFixedUpdate() => Run(static c => c.FixedUpdate, static b => b.CallFixedUpdate());
}
