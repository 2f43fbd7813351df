/*
 * Keeps the game's loaded scenes and the root objects each one owns. Scene contents come from
 * build callbacks that must be registered by name before a load asks for them; while a callback
 * runs, new roots go to the scene being built. Load and Unload act at once, whereas the async
 * forms queue step functions that ScenePump advances once per EarlyUpdate. A separate persistent
 * scene holds roots that must outlive scene changes, and SceneManager forwards static calls to the
 * current context's registry.
 */
namespace Farm.Engine;

/// <summary>A loaded scene: a named set of root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();
    public string name { get; }
    public bool isLoaded { get; internal set; }
    public int buildIndex { get; }
    internal Scene(string name, int buildIndex) { this.name = name; this.buildIndex = buildIndex; }
    /// <summary>
    /// Returns a copy, so a caller can destroy or move roots while looping over the result.
    /// </summary>
    public IReadOnlyList<GameObject> GetRootGameObjects() => roots.ToArray();
    public bool IsValid() => isLoaded;
    public override string ToString() => name;
}

public enum LoadSceneMode { Single, Additive }

/// <summary>Progress of a scene load or unload. Loads are spread over frames so a loading bar moves.</summary>
public sealed class AsyncOperation
{
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    /// <summary>When false, a load stops at 0.9 until set to true (the loading screen holds it).</summary>
    public bool allowSceneActivation = true;
    public event Action<AsyncOperation>? completed;
    /// <summary>
    /// State is set before the event, so handlers see a finished operation. A handler added after
    /// this point is not called.
    /// </summary>
    internal void Complete() { progress = 1; isDone = true; completed?.Invoke(this); }
}

/// <summary>The scenes of one game. Scene contents are built by code registered under the scene's name.</summary>
public sealed class SceneRegistry
{
    private readonly EngineContext ctx;
    private readonly Dictionary<string, (int index, Action<Scene> build)> builders = new();
    private readonly List<Scene> loaded = new();
    /// <summary>
    /// Kept out of the loaded list, so a Single load does not unload it and sceneCount does not
    /// include it.
    /// </summary>
    private readonly Scene persistent;
    private Scene? active;
    /// <summary>
    /// Set while a build callback runs; it takes precedence over the active scene as the home of
    /// new roots.
    /// </summary>
    private Scene? building;
    /// <summary>
    /// Queued async work; a step returns true when it is finished and can be dropped.
    /// </summary>
    private readonly List<(AsyncOperation op, Func<bool> step)> pending = new();

    public event Action<Scene, LoadSceneMode>? sceneLoaded;
    public event Action<Scene>? sceneUnloaded;

    internal SceneRegistry(EngineContext ctx)
    {
        this.ctx = ctx;
        persistent = new Scene("DontDestroyOnLoad", -1) { isLoaded = true };
        var main = new Scene("Main", 0) { isLoaded = true };
        loaded.Add(main);
        active = main;
    }

    public Scene ActiveScene => active ?? persistent;
    public IReadOnlyList<Scene> Loaded => loaded;
    public int sceneCount => loaded.Count;

    /// <summary>
    /// The count is read before the entry is inserted, so the first registered scene gets index 1;
    /// 0 belongs to "Main".
    /// </summary>
    public void Register(string sceneName, Action<Scene> build) => builders[sceneName] = (builders.Count + 1, build);

    public bool IsRegistered(string sceneName) => builders.ContainsKey(sceneName);

    internal void AddRoot(GameObject go)
    {
        var scene = building ?? ActiveScene;
        go.sceneRef = scene;
        scene.roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) { go.sceneRef?.roots.Remove(go); }

    internal int RootIndex(GameObject go) => go.sceneRef?.roots.IndexOf(go) ?? -1;

    /// <summary>
    /// Detaches the root from its old scene first, so that unloading that scene no longer destroys
    /// it.
    /// </summary>
    internal void MoveToPersistent(GameObject root)
    {
        root.sceneRef?.roots.Remove(root);
        root.sceneRef = persistent;
        persistent.roots.Add(root);
    }

    public Scene? GetSceneByName(string sceneName) => loaded.FirstOrDefault(s => s.name == sceneName);

    /// <summary>
    /// A scene still being built is not marked loaded yet, so its own build callback cannot make it
    /// active.
    /// </summary>
    public bool SetActiveScene(Scene scene) { if (!scene.isLoaded) return false; active = scene; return true; }

    /// <summary>Builds a scene at once.</summary>
    public Scene Load(string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        // The name is checked before anything is unloaded, so an unknown name leaves the current
        // scenes untouched.
        if (!builders.TryGetValue(sceneName, out var entry)) throw new ArgumentException($"Scene '{sceneName}' is not registered");
        if (mode == LoadSceneMode.Single) foreach (var s in loaded.ToArray()) Unload(s);
        var scene = new Scene(sceneName, entry.index);
        loaded.Add(scene);
        // Remembers the outer scene so that a build callback may itself call Load; the finally
        // block restores it even if the build throws.
        var previous = building;
        building = scene;
        try { entry.build(scene); }
        finally { building = previous; }
        scene.isLoaded = true;
        // An additive load leaves the active scene alone unless there is no loaded one. This is
        // settled before sceneLoaded fires, so handlers see the final state.
        if (mode == LoadSceneMode.Single || active is null || !active.isLoaded) active = scene;
        sceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    /// <summary>Loads over a few frames, reporting progress; holds at 0.9 while activation is not allowed.</summary>
    public AsyncOperation LoadAsync(string sceneName, LoadSceneMode mode = LoadSceneMode.Single, int frames = 6)
    {
        if (!builders.ContainsKey(sceneName)) throw new ArgumentException($"Scene '{sceneName}' is not registered");
        var op = new AsyncOperation();
        int frame = 0;
        pending.Add((op, () =>
        {
            frame++;
            // With 6 frames the first step reports 0.15 and the sixth 0.9. The cap matters because
            // the frame count keeps rising while activation is held back.
            op.progress = Math.Min(0.9f, 0.9f * frame / Math.Max(1, frames));
            if (frame < frames || !op.allowSceneActivation) return false;
            // The whole build runs inside this one step; the earlier frames just advance the
            // progress. Completion follows, so completed handlers run after sceneLoaded handlers.
            Load(sceneName, mode);
            op.Complete();
            return true;
        }));
        EnsurePump();
        return op;
    }

    public AsyncOperation UnloadAsync(string sceneName)
    {
        var op = new AsyncOperation();
        // The name is looked up when the step runs, not when the unload is requested. If no such
        // scene is loaded by then, the operation still completes.
        pending.Add((op, () => { var s = GetSceneByName(sceneName); if (s is not null) Unload(s); op.Complete(); return true; }));
        EnsurePump();
        return op;
    }

    public void Unload(Scene scene)
    {
        // Ends here for a scene that is not in the list, including the persistent one, so a
        // repeated call does not raise sceneUnloaded again.
        if (!loaded.Remove(scene)) return;
        foreach (var root in scene.roots.ToArray()) root.DestroyNow();
        scene.roots.Clear();
        scene.isLoaded = false;
        // Falls back to the most recently loaded remaining scene, or null, in which case
        // ActiveScene answers with the persistent one.
        if (active == scene) active = loaded.LastOrDefault();
        sceneUnloaded?.Invoke(scene);
    }

    private void EnsurePump() => ctx.GetSystem<ScenePump>().registry = this;

    internal void Pump()
    {
        // Works on a snapshot because steps can queue more work, for example from a completed
        // handler; such additions wait for the next pump.
        foreach (var p in pending.ToArray())
            if (p.step()) pending.Remove(p);
    }

    internal void DestroyAll()
    {
        foreach (var s in loaded.ToArray()) foreach (var r in s.roots.ToArray()) r.DestroyNow();
        foreach (var r in persistent.roots.ToArray()) r.DestroyNow();
    }

    /// <summary>
    /// The snapshot puts loaded scenes first, in load order, then persistent roots, which decides
    /// which of several equal names Find returns.
    /// </summary>
    public IEnumerable<GameObject> AllRoots() => loaded.SelectMany(s => s.roots).Concat(persistent.roots).ToArray();

    /// <summary>Finds an active object by name, or by "root/child/grandchild" path.</summary>
    public GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            // Cuts at the first slash after the leading ones: "/Farm/Barn/Door" becomes "Farm" and
            // "Barn/Door". If one matching root lacks the child path, the next root of that name
            // is tried.
            var parts = nameOrPath.TrimStart('/').Split('/', 2);
            foreach (var r in AllRoots())
                if (r.name == parts[0] && r.activeInHierarchy)
                {
                    var t = r.transform.Find(parts[1]);
                    if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            return null;
        }
        foreach (var r in AllRoots())
        {
            var f = FindIn(r, nameOrPath);
            if (f is not null) return f;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string n)
    {
        // Depth-first, parent before children. An inactive object ends the search of its whole
        // branch.
        if (!go.activeInHierarchy) return null;
        if (go.name == n) return go;
        foreach (var c in go.transform.Children) { var f = FindIn(c.gameObject, n); if (f is not null) return f; }
        return null;
    }

    public GameObject? FindWithTag(string tag) =>
        AllRoots().SelectMany(r => r.GetComponentsInChildren<Transform>()).Select(t => t.gameObject).FirstOrDefault(g => g.tag == tag);

    public T[] FindObjectsOfType<T>(bool includeInactive) where T : class =>
        AllRoots().SelectMany(r => r.GetComponentsInChildren<T>(includeInactive)).ToArray();
}

internal sealed class ScenePump : IEngineSystem
{
    /// <summary>
    /// Null until the first async request sets it, so the pump does nothing before then.
    /// </summary>
    internal SceneRegistry? registry;
    public int Order => -100;
    public void Attach(EngineContext context) { }
    public void Run(FramePhase phase) { if (phase == FramePhase.EarlyUpdate) registry?.Pump(); }
}

public static class SceneManager
{
    /// <summary>
    /// Resolved on each use, so an event handler must be removed under the same current context it
    /// was added in.
    /// </summary>
    private static SceneRegistry S => EngineContext.Current.Scenes;
    public static event Action<Scene, LoadSceneMode> sceneLoaded { add => S.sceneLoaded += value; remove => S.sceneLoaded -= value; }
    public static event Action<Scene> sceneUnloaded { add => S.sceneUnloaded += value; remove => S.sceneUnloaded -= value; }
    public static Scene GetActiveScene() => S.ActiveScene;
    public static Scene? GetSceneByName(string name) => S.GetSceneByName(name);
    public static bool SetActiveScene(Scene scene) => S.SetActiveScene(scene);
    public static int sceneCount => S.sceneCount;
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => S.Load(name, mode);
    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadAsync(name, mode);
    public static AsyncOperation UnloadSceneAsync(string name) => S.UnloadAsync(name);
}
