namespace Farm.Engine;

/// <summary>The result of a ray query; converts to false when nothing was hit.</summary>
public readonly struct RaycastHit2D
{
    public Collider2D? collider { get; }
    public Vector2 point { get; }
    public Vector2 normal { get; }
    public float distance { get; }
    /// <summary>Distance as a fraction of the ray's length (0 for an unbounded ray).</summary>
    public float fraction { get; }
    public Transform? transform => collider?.transform;
    public Rigidbody2D? rigidbody => collider?.attachedRigidbody;

    public RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        this.collider = collider; this.point = point; this.normal = normal; this.distance = distance; this.fraction = fraction;
    }

    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;
}

/// <summary>Static facade over the running game's <see cref="PhysicsSystem"/>.</summary>
public static class Physics2D
{
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = ~(1 << 2); // layer 2 ignores rays, as scene authors expect

    private static PhysicsSystem S => EngineContext.Current.GetSystem<PhysicsSystem>();

    public static Vector2 gravity { get => S.gravity; set => S.gravity = value; }
    public static bool queriesHitTriggers { get => S.queriesHitTriggers; set => S.queriesHitTriggers = value; }

    /// <summary>One collider containing <paramref name="point"/> (the most recently enabled one when several do), or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        var list = Scratch();
        S.OverlapPoint(point, layerMask, list);
        return list.Count == 0 ? null : list[^1];
    }

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        var list = Scratch();
        S.OverlapPoint(point, layerMask, list);
        return list.ToArray();
    }

    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
    {
        var list = Scratch();
        S.OverlapCircle(point, radius, layerMask, list);
        return list.Count == 0 ? null : list[^1];
    }

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
    {
        var list = Scratch();
        S.OverlapCircle(point, radius, layerMask, list);
        return list.ToArray();
    }

    /// <summary>The nearest hit along the ray; a ray starting inside a collider hits it at distance 0.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        S.Raycast(origin, direction, distance, layerMask);

    private static readonly StaticSlot<List<Collider2D>> scratch = new();
    private static List<Collider2D> Scratch() => scratch.Value ??= new List<Collider2D>();
}
