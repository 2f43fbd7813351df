namespace Farm.Engine;

/// <summary>Base of scene objects and components: a name and deferred destruction.</summary>
public abstract class EngineObject
{
    public string name = "";
    internal bool destroyQueued;
    public bool destroyed { get; internal set; }

    /// <summary>True while the object exists and is not queued for destruction.</summary>
    public bool IsAlive => !destroyed && !destroyQueued;

    /// <summary>Destroys at the end of the current frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed || obj.destroyQueued) return;
        var ctx = EngineContext.Current;
        if (delay > 0)
        {
            ctx.GetSystem<DelayedCallSystem>().Schedule(delay, false, () => Destroy(obj), owner: null);
            return;
        }
        obj.destroyQueued = true;
        obj.OnDestroyQueued();
        ctx.DestroyQueue.Add(obj);
    }

    /// <summary>Destroys at once; use only where the frame's deferred point is too late (tests, editor-like tools).</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        obj.destroyQueued = true;
        obj.DestroyNow();
    }

    internal virtual void OnDestroyQueued() { }
    internal abstract void DestroyNow();

    /// <summary>Creates a copy from a prefab (a factory of scene objects).</summary>
    public static GameObject Instantiate(Prefab prefab, Transform? parent = null) => prefab.Create(parent);

    public static GameObject Instantiate(Prefab prefab, Vector3 position, Transform? parent = null)
    {
        var go = prefab.Create(parent);
        go.transform.position = position;
        return go;
    }

    public static T Instantiate<T>(Prefab<T> prefab, Transform? parent = null) where T : Component => prefab.Create(parent);

    /// <summary>Moves a root object to the scene that is never unloaded.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null) return;
        var root = go.transform.root.gameObject;
        EngineContext.Current.Scenes.MoveToPersistent(root);
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}

/// <summary>A template for scene objects. Scenes are laid out in code, so a prefab is a builder.</summary>
public class Prefab
{
    private readonly Func<Transform?, GameObject> build;
    public string name { get; }
    public Prefab(string name, Func<Transform?, GameObject> build) { this.name = name; this.build = build; }
    public GameObject Create(Transform? parent) => build(parent);
}

/// <summary>A prefab whose root carries the component <typeparamref name="T"/>.</summary>
public sealed class Prefab<T> : Prefab where T : Component
{
    public Prefab(string name, Func<Transform?, T> build) : base(name, p => build(p).gameObject) => Build = build;
    private Func<Transform?, T> Build { get; }
    public new T Create(Transform? parent) => Build(parent);
}
