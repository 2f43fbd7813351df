namespace Farm.Engine;

/// <summary>Told when a pooled object is taken out or put back, so it can reset its state.</summary>
public interface IPoolable
{
    void OnSpawn();
    void OnRecycle();
}

/// <summary>
/// Reusable copies of one prefab. Free copies wait inactive under the pool's root; <see cref="Spawn"/> moves one
/// under a container and activates it with the prefab's local position, rotation and scale; <see cref="Recycle"/>
/// deactivates it and moves it back. Copies destroyed elsewhere (with their scene) are forgotten.
/// </summary>
public sealed class ObjectPool
{
    private readonly Stack<GameObject> free = new();
    private readonly HashSet<GameObject> freeSet = new();
    private readonly HashSet<GameObject> spawned = new();
    private Vector3 templatePos, templateScale = Vector3.one;
    private float templateRot;
    private bool templateKnown;

    public Prefab prefab { get; }
    public Transform root { get; }
    public int FreeCount { get { Purge(); return free.Count; } }
    public int SpawnedCount { get { spawned.RemoveWhere(static g => g.destroyed); return spawned.Count; } }

    public ObjectPool(Prefab prefab, int initialCount = 0, Transform? root = null)
    {
        this.prefab = prefab;
        if (root is null)
        {
            var go = new GameObject("Pool " + prefab.name);
            go.SetActive(false);
            root = go.transform;
        }
        this.root = root;
        for (int i = 0; i < initialCount; i++) Release(Create());
    }

    private GameObject Create()
    {
        var go = prefab.Create(root);
        if (!templateKnown)
        {
            templateKnown = true;
            templatePos = go.transform.localPosition; templateScale = go.transform.localScale; templateRot = go.transform.localRotationZ;
        }
        return go;
    }

    private void Release(GameObject go)
    {
        go.SetActive(false);
        if (go.transform.parent != root) go.transform.SetParent(root, false);
        free.Push(go);
        freeSet.Add(go);
    }

    private void Purge()
    {
        if (free.All(static g => g.IsAlive)) return;
        var alive = free.Where(static g => g.IsAlive).Reverse().ToArray();
        free.Clear(); freeSet.Clear();
        foreach (var g in alive) { free.Push(g); freeSet.Add(g); }
    }

    public bool Owns(GameObject go) => spawned.Contains(go) || freeSet.Contains(go);
    public bool IsSpawned(GameObject go) => spawned.Contains(go);

    /// <summary>Takes a copy (a new one if none is free) as the last child of <paramref name="parent"/>, active.</summary>
    public GameObject Spawn(Transform? parent = null)
    {
        GameObject? go = null;
        while (free.Count > 0)
        {
            var c = free.Pop();
            freeSet.Remove(c);
            if (c.IsAlive) { go = c; break; }
        }
        go ??= Create();
        var t = go.transform;
        t.SetParent(parent, false);
        t.localPosition = templatePos; t.localScale = templateScale; t.localRotationZ = templateRot;
        t.SetAsLastSibling();
        spawned.Add(go);
        go.SetActive(true);
        foreach (var p in go.GetComponentsInChildren<IPoolable>()) EngineContext.SafeCall(p, p.OnSpawn);
        return go;
    }

    public T Spawn<T>(Transform? parent = null) where T : class =>
        Spawn(parent).GetComponent<T>() ?? throw new InvalidOperationException($"Pool '{prefab.name}' holds no {typeof(T).Name}");

    /// <summary>Puts a copy back. Returning one that is already back, or that is not from this pool, is an error and is refused.</summary>
    public bool Recycle(GameObject go)
    {
        if (!spawned.Remove(go))
        {
            Debug.LogError(freeSet.Contains(go)
                ? $"[Pool] '{go.name}' is already back in pool '{prefab.name}'"
                : $"[Pool] '{go.name}' does not belong to pool '{prefab.name}'");
            return false;
        }
        if (!go.IsAlive) return false;
        foreach (var p in go.GetComponentsInChildren<IPoolable>()) EngineContext.SafeCall(p, p.OnRecycle);
        // Leftover motion from the last use must not move the copy while it waits or after its next spawn.
        Tween.Kill(go.transform);
        Release(go);
        return true;
    }

    /// <summary>Puts back every child of <paramref name="container"/> that came from this pool; others are left alone.</summary>
    public int RecycleAll(Transform container)
    {
        int n = 0;
        foreach (var child in container.Children.ToArray())
            if (spawned.Contains(child.gameObject) && Recycle(child.gameObject)) n++;
        return n;
    }
}

/// <summary>The running game's pools, one per prefab.</summary>
public sealed class PoolSystem : IEngineSystem
{
    internal readonly Dictionary<Prefab, ObjectPool> pools = new();
    public int Order => 0;
    public void Attach(EngineContext context) { }
    public void Run(FramePhase phase) { if (phase == FramePhase.Quit) pools.Clear(); }
}

/// <summary>Pools by prefab for the running game.</summary>
public static class PoolManager
{
    private static PoolSystem S => EngineContext.Current.GetSystem<PoolSystem>();

    /// <summary>The pool of <paramref name="prefab"/>, made with <paramref name="initialCount"/> copies if new.
    /// A pool whose root went with an unloaded scene is made afresh.</summary>
    public static ObjectPool CreatePool(Prefab prefab, int initialCount = 0)
    {
        var s = S;
        if (s.pools.TryGetValue(prefab, out var p) && p.root.gameObject.IsAlive) return p;
        return s.pools[prefab] = new ObjectPool(prefab, initialCount);
    }

    public static ObjectPool? GetPool(Prefab prefab) => S.pools.TryGetValue(prefab, out var p) && p.root.gameObject.IsAlive ? p : null;

    public static GameObject Spawn(Prefab prefab, Transform? parent = null) => CreatePool(prefab).Spawn(parent);

    public static T Spawn<T>(Prefab prefab, Transform? parent = null) where T : class => CreatePool(prefab).Spawn<T>(parent);

    /// <summary>Returns a copy to its pool; an object from no pool is logged and left alone.</summary>
    public static bool Recycle(GameObject go)
    {
        foreach (var p in S.pools.Values) if (p.Owns(go)) return p.Recycle(go);
        Debug.LogError($"[Pool] '{go.name}' was not taken from a pool");
        return false;
    }

    public static bool Recycle(Component c) => Recycle(c.gameObject);

    /// <summary>Returns every pooled child of <paramref name="container"/>.</summary>
    public static int RecycleAll(Transform container)
    {
        int n = 0;
        foreach (var p in S.pools.Values.ToArray()) n += p.RecycleAll(container);
        return n;
    }

    public static bool IsSpawned(GameObject go) => S.pools.Values.Any(p => p.IsSpawned(go));
}
