namespace Farm.Engine;

/// <summary>
/// Base of 2D colliders. A collider takes part in queries and contacts while it is enabled and its object
/// is active; its world-space shape is cached and rebuilt only when its transform or its own parameters change.
/// </summary>
/// <remarks>
/// Shapes are treated as convex for contacts (a concave polygon collides as its convex hull);
/// <see cref="OverlapPoint"/> and raycasts use the exact outline.
/// </remarks>
public abstract partial class Collider2D : Behaviour
{
    private bool trigger;
    private Vector2 offsetValue;
    private int geometryVersion;

    /// <summary>A trigger reports overlaps (OnTrigger*2D) and never pushes anything.</summary>
    public bool isTrigger { get => trigger; set { if (trigger == value) return; trigger = value; MarkGeometryDirty(); } }

    /// <summary>Shape centre relative to the object, in local units (scaled and rotated with the object).</summary>
    public Vector2 offset { get => offsetValue; set { offsetValue = value; MarkGeometryDirty(); } }

    public Rigidbody2D? attachedRigidbody => GetComponentInParent<Rigidbody2D>();

    /// <summary>True if the world point lies inside this collider's shape.</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        EnsureWorldShape();
        if (!worldBounds.Contains(worldPoint)) return false;
        return isCircle
            ? (worldPoint - worldCenter).sqrMagnitude <= worldRadius * worldRadius
            : Geometry2D.PointInPolygon(worldVerts, vertCount, worldPoint);
    }

    /// <summary>World-space axis-aligned bounds of the shape.</summary>
    public Rect bounds { get { EnsureWorldShape(); return worldBounds; } }

    // ---- world shape cache ----
    internal Vector2[] worldVerts = new Vector2[4];
    internal int vertCount;
    internal bool isCircle;
    internal Vector2 worldCenter;
    internal float worldRadius;
    internal Rect worldBounds;
    private int cachedTransformVersion = int.MinValue;
    private int cachedGeometryVersion = -1;

    /// <summary>Subclasses call this when a shape parameter changes.</summary>
    protected void MarkGeometryDirty() => geometryVersion++;

    internal int GeometryVersion => geometryVersion;

    internal void EnsureWorldShape()
    {
        int tv = transform.WorldVersion;
        if (tv == cachedTransformVersion && geometryVersion == cachedGeometryVersion) return;
        cachedTransformVersion = tv;
        cachedGeometryVersion = geometryVersion;
        BuildWorldShape(transform.localToWorldMatrix);
        if (isCircle)
        {
            worldBounds = new Rect(worldCenter.x - worldRadius, worldCenter.y - worldRadius, worldRadius * 2, worldRadius * 2);
        }
        else
        {
            var min = worldVerts[0]; var max = worldVerts[0];
            for (int i = 1; i < vertCount; i++) { min = Vector2.Min(min, worldVerts[i]); max = Vector2.Max(max, worldVerts[i]); }
            worldBounds = Rect.MinMax(min.x, min.y, max.x, max.y);
            worldCenter = worldBounds.center;
        }
    }

    /// <summary>Fills the world shape (polygon vertices, or circle centre and radius) from the local-to-world matrix.</summary>
    private protected abstract void BuildWorldShape(in Affine2D localToWorld);

    private protected void SetPolygon(ReadOnlySpan<Vector2> local, in Affine2D m)
    {
        isCircle = false;
        if (worldVerts.Length < local.Length) worldVerts = new Vector2[local.Length];
        for (int i = 0; i < local.Length; i++) worldVerts[i] = m.TransformPoint(local[i] + offsetValue);
        vertCount = local.Length;
    }

    // ---- registration with the physics system ----
    internal int physicsId;          // fresh at each registration, so a re-enabled collider starts new contacts
    internal bool registered;
    internal int registryIndex = -1;
    internal Rigidbody2D? stepBody;   // resolved once per step
    internal bool stepIncluded;
    internal nkast.Aether.Physics2D.Dynamics.Fixture? fixture;
    internal nkast.Aether.Physics2D.Dynamics.Body? fixtureBody;
    internal Vector2[] fixtureLocal = Array.Empty<Vector2>();
    internal int fixtureLocalCount;
    internal float fixtureRadius;

    internal override void OnAttached() => RefreshRegistration();
    internal override void OnEnabledChanged(bool value) => RefreshRegistration();
    internal override void OnHierarchyActiveChanged(bool active) => RefreshRegistration();
    internal override void OnComponentDestroyed() { destroyedFlag = true; RefreshRegistration(); }
    private bool destroyedFlag;

    internal bool IsUsable() => registered && !destroyedFlag && !gameObject.destroyed;

    private void RefreshRegistration()
    {
        bool want = !destroyedFlag && enabled && gameObject.activeInHierarchy && !gameObject.destroyed;
        if (want == registered) return;
        var ctx = gameObject.context;
        if (want) ctx.GetSystem<PhysicsSystem>().Register(this);
        else ctx.FindSystem<PhysicsSystem>()?.Unregister(this);
    }
}

public sealed class Collision2D
{
    /// <summary>The other collider (the one this object ran into).</summary>
    public Collider2D collider { get; }
    /// <summary>This object's own collider.</summary>
    public Collider2D otherCollider { get; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;
    /// <summary>Velocity of the other body relative to this one, at the moment the contact began or ended.</summary>
    public Vector2 relativeVelocity { get; }
    public Collision2D(Collider2D collider, Collider2D otherCollider, Vector2 relativeVelocity)
    {
        this.collider = collider; this.otherCollider = otherCollider; this.relativeVelocity = relativeVelocity;
    }
}
