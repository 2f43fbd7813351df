/*
 * Links a component to the one GameObject that owns it, so its name, tag, transform and lookup
 * members all answer through that owner. GameObject.AddComponent calls Attach, lists the
 * component, then calls OnAttached; before Attach, reading gameObject throws. DestroyNow runs the
 * teardown hook while the component is still listed, then marks it destroyed and leaves the list.
 * Behaviour adds a switch that reports real changes through OnEnabledChanged.
 */
namespace Farm.Engine;

/// <summary>Something attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    private GameObject? owner;
    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached");
    public Transform transform => gameObject.transform;
    public new string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    /// <summary>
    /// The inherited name field gets a copy because EngineObject.ToString reads that field, not the
    /// forwarding property.
    /// </summary>
    internal void Attach(GameObject go) { owner = go; base.name = go.name; }

    /// <summary>Called right after the component joins its object, before Awake.</summary>
    internal virtual void OnAttached() { }
    internal virtual void OnHierarchyActiveChanged(bool active) { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    internal override void DestroyNow()
    {
        if (destroyed) return;
        // GameObject.DestroyNow sets destroyQueued before it destroys its components, so the
        // transform passes this check only as part of its object's teardown.
        if (this is Transform && !gameObject.destroyQueued && !gameObject.destroyed)
            throw new InvalidOperationException("A transform goes only with its object");
        OnComponentDestroyed();
        destroyed = true;
        // The owner reference itself is kept, so gameObject still answers on a destroyed
        // component.
        owner?.RemoveComponent(this);
    }

    /// <summary>Engine-side teardown of a component (renderers leave their lists, etc.).</summary>
    internal virtual void OnComponentDestroyed() { }
}

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    private bool enabledFlag = true;
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            OnEnabledChanged(value);
        }
    }
    /// <summary>
    /// A disabled or destroyed component answers false before gameObject is read.
    /// </summary>
    public bool isActiveAndEnabled => enabledFlag && !destroyed && gameObject.activeInHierarchy;
    internal virtual void OnEnabledChanged(bool value) { }
}
