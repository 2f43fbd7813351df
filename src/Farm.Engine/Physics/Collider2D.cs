namespace Farm.Engine;

/// <summary>Base of 2D colliders. Shapes, bodies and contact reporting live in the physics system.</summary>
public abstract partial class Collider2D : Behaviour
{
    public bool isTrigger;
    public Vector2 offset;
    public Rigidbody2D? attachedRigidbody => GetComponentInParent<Rigidbody2D>();

    /// <summary>True if the world point lies inside this collider's shape.</summary>
    public abstract bool OverlapPoint(Vector2 worldPoint);

    /// <summary>World-space bounds of the shape.</summary>
    public abstract Rect bounds { get; }
}

public sealed class Collision2D
{
    public Collider2D collider { get; }
    public Collider2D otherCollider { get; }
    public GameObject gameObject => collider.gameObject;
    public Vector2 relativeVelocity { get; }
    public Collision2D(Collider2D collider, Collider2D otherCollider, Vector2 relativeVelocity)
    {
        this.collider = collider; this.otherCollider = otherCollider; this.relativeVelocity = relativeVelocity;
    }
}

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

public partial class Rigidbody2D : Component
{
    public RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    public float gravityScale = 1f;
    public float mass = 1f;
    public Vector2 velocity;
    public float angularVelocity;
    public bool simulated = true;
    public bool freezeRotation;
}
