/*
 * Builds, searches and tears down the nodes of the scene tree. A new node takes a transform as its
 * first component and joins a parent or the context's root list. Adding a behaviour to an active
 * node wakes it at once; on an inactive node that waits until SetActive changes the effective
 * state and PropagateActive carries the change down the tree. Destruction has two steps:
 * OnDestroyQueued marks the subtree, then DestroyNow takes it apart, children first, and unlinks
 * it.
 */
using System.Buffers;

namespace Farm.Engine;

/// <summary>A node of the scene tree: a transform, components and an active flag.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    public string tag = "Untagged";
    public int layer;
    public Transform transform { get; }
    internal Scene? sceneRef;
    internal readonly EngineContext context;

    public GameObject(string name = "GameObject", Transform? parent = null) : this(name, parent, false) { }

    /// <summary>Creates an object; <paramref name="isUi"/> gives it a <see cref="RectTransform"/>.</summary>
    public GameObject(string name, Transform? parent, bool isUi)
    {
        // Throws when no game is running on this thread. The object keeps this context, so its
        // later instance calls reach the same game even if another has become current.
        context = EngineContext.Current;
        this.name = name;
        transform = isUi ? new RectTransform() : new Transform();
        transform.Attach(this);
        components.Add(transform);
        if (parent is not null) transform.SetParent(parent, false);
        else context.Scenes.AddRoot(this);
    }

    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        // The new root is already active, so a behaviour's Awake and OnEnable run before the next
        // type is added and cannot find components later in the list.
        foreach (var t in componentTypes) AddComponent(t);
    }

    public bool activeInHierarchy => activeSelf && (transform.parent?.gameObject.activeInHierarchy ?? true) && !destroyed;
    public bool activeSelfFlag => activeSelf;
    public bool ActiveSelf => activeSelf;
    public Scene scene => transform.root.gameObject.sceneRef ?? context.Scenes.ActiveScene;
    public ComponentList Components => new(components);

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type t) => AddComponent((Component)Activator.CreateInstance(t)!);

    private Component AddComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed '{name}'");
        // The order matters: when Awake runs, the behaviour is attached, GetComponent can find it,
        // and OnAttached has set the callback flags the frame loop reads.
        c.Attach(this);
        components.Add(c);
        c.OnAttached();
        if (c is MonoBehaviour mb && activeInHierarchy) mb.RunAwakeAndEnable();
        return c;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        // Returns the first match in the order added; T may be an interface. A component merely
        // queued for destruction still counts.
        foreach (var c in components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var r = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) r.Add(t);
        return r.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive node ends the search of its whole subtree. Otherwise the node's own
        // components come first, then its children, depth first.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();
    }

    private static void Collect<T>(GameObject go, List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.activeInHierarchy) return;
        foreach (var c in go.components) if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in go.transform.Children) Collect(child.gameObject, list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>Turns the object on or off; behaviours below it get OnEnable/OnDisable at once.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        // Callbacks follow the effective state, not the flag. Under an inactive parent, switching
        // this object on goes from false to false and tells nobody; when the parent is switched on
        // later, its PropagateActive reaches this object because activeSelf is now true.
        bool wasActive = activeInHierarchy;
        activeSelf = value;
        bool isActive = activeInHierarchy;
        if (wasActive != isActive) PropagateActive(isActive);
    }

    internal void PropagateActive(bool nowActive)
    {
        // Snapshots, as handlers may add or remove components and children. Rented rather than made: objects
        // are switched on and off all game long (a car's picture at every turn, markers, popups), and a
        // fresh array each time was garbage on frames that should make none.
        int n = components.Count;
        // A rented array can be longer than n, so the loop and the clearing stop at n. Clearing
        // keeps the shared pool from holding on to dead components.
        var comps = ArrayPool<Component>.Shared.Rent(n);
        try
        {
            components.CopyTo(comps);
            for (int i = 0; i < n; i++)
            {
                var c = comps[i];
                if (c is MonoBehaviour mb)
                {
                    if (nowActive) mb.RunAwakeAndEnable();
                    else mb.RunDisable();
                }
                c.OnHierarchyActiveChanged(nowActive);
            }
        }
        finally { Array.Clear(comps, 0, n); ArrayPool<Component>.Shared.Return(comps); }

        var children = transform.Children;
        int m = children.Count;
        if (m == 0) return;
        var kids = ArrayPool<Transform>.Shared.Rent(m);
        try
        {
            for (int i = 0; i < m; i++) kids[i] = children[i];
            // A child that is itself switched off is passed over with its subtree: its effective
            // state was false before and stays false.
            for (int i = 0; i < m; i++)
                if (kids[i].gameObject.activeSelf) kids[i].gameObject.PropagateActive(nowActive);
        }
        finally { Array.Clear(kids, 0, m); ArrayPool<Transform>.Shared.Return(kids); }
    }

    internal override void OnDestroyQueued()
    {
        // Marks descendants without adding them to the destroy queue, since DestroyNow on the
        // queued ancestor reaches them. The marks make IsAlive false at once and keep pending
        // Start calls from running.
        foreach (var child in transform.Children) if (!child.gameObject.destroyQueued) { child.gameObject.destroyQueued = true; child.gameObject.OnDestroyQueued(); }
    }

    internal override void DestroyNow()
    {
        if (destroyed) return;
        destroyQueued = true;
        // Iterates over a copy because each child removes itself from this transform's list at the
        // end of its own DestroyNow.
        foreach (var child in transform.Children.ToArray()) child.gameObject.DestroyNow();
        bool wasActive = activeInHierarchy;
        // Disables all behaviours before destroying any component, so an OnDisable handler can
        // still use its siblings.
        foreach (var c in components.ToArray())
        {
            if (c is MonoBehaviour mb && wasActive) mb.RunDisable();
        }
        foreach (var c in components.ToArray()) c.DestroyNow();
        destroyed = true;
        if (transform.parent is not null) transform.parent.RemoveChild(transform);
        else context.Scenes.RemoveRoot(this);
    }

    public static GameObject? Find(string nameOrPath) => EngineContext.Current.Scenes.Find(nameOrPath);

    public static GameObject? FindWithTag(string tag) => EngineContext.Current.Scenes.FindWithTag(tag);

    /// <summary>
    /// Builds the full result array and takes its first element, so it costs as much as
    /// FindObjectsOfType; null when nothing matches.
    /// </summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        EngineContext.Current.Scenes.FindObjectsOfType<T>(includeInactive).FirstOrDefault();

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        EngineContext.Current.Scenes.FindObjectsOfType<T>(includeInactive);
}

/// <summary>
/// A read-only view of an object's components. Its enumerator is a struct, so the renderer and the
/// raycaster can walk every component of every object each frame without allocating.
/// </summary>
public readonly struct ComponentList : IReadOnlyList<Component>
{
    /// <summary>
    /// The object's live list, not a copy: adding or removing a component during a foreach makes
    /// the enumerator throw.
    /// </summary>
    private readonly List<Component> list;
    internal ComponentList(List<Component> list) => this.list = list;
    public int Count => list.Count;
    public Component this[int index] => list[index];
    public List<Component>.Enumerator GetEnumerator() => list.GetEnumerator();
    IEnumerator<Component> IEnumerable<Component>.GetEnumerator() => list.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => list.GetEnumerator();
}
