using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Farm.Engine;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

public enum ForceMode2D { Force, Impulse }

/// <summary>
/// A body the physics step moves. Dynamic bodies fall and are pushed; kinematic bodies move only by their
/// velocity, <see cref="MovePosition"/> or their transform; static ones never move by themselves. Moving the
/// transform by code teleports the body at the next step. Colliders on this object and its children belong to it.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D type = RigidbodyType2D.Dynamic;
    private float massValue = 1f;
    private bool simulatedValue = true;
    private bool freezeRotationValue;
    private Vector2 storedVelocity;
    private float storedAngular;
    private bool destroyedFlag;

    public float gravityScale = 1f;
    /// <summary>Velocity lost per second, as a fraction (0 = none).</summary>
    public float drag;
    public float angularDrag = 0.05f;

    public RigidbodyType2D bodyType { get => type; set { type = value; configDirty = true; } }
    public bool isKinematic { get => type == RigidbodyType2D.Kinematic; set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic; }
    public float mass { get => massValue; set { massValue = MathF.Max(1e-4f, value); configDirty = true; } }
    public bool freezeRotation { get => freezeRotationValue; set { freezeRotationValue = value; configDirty = true; } }

    /// <summary>A body that is not simulated has no contacts and is not moved; its colliders are left out of queries.</summary>
    public bool simulated { get => simulatedValue; set { simulatedValue = value; RefreshRegistration(); } }

    public Vector2 velocity
    {
        get => body is null ? storedVelocity : FromA(body.LinearVelocity);
        set { storedVelocity = value; if (body is not null) body.LinearVelocity = ToA(value); }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get => body is null ? storedAngular : body.AngularVelocity * Mathf.Rad2Deg;
        set { storedAngular = value; if (body is not null) body.AngularVelocity = value * Mathf.Deg2Rad; }
    }

    public Vector2 position => body is null ? (Vector2)transform.position : FromA(body.Position);
    public float rotation => transform.eulerAngles.z;

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (type != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) velocity += force / massValue;
        else pendingForce += force;
    }

    public void AddTorque(float torque) { if (type == RigidbodyType2D.Dynamic) pendingTorque += torque; }

    /// <summary>Moves the body to <paramref name="target"/> during the next step, pushing dynamic bodies on the way.</summary>
    public void MovePosition(Vector2 target) { moveTarget = target; hasMoveTarget = true; }

    public void MoveRotation(float degrees) { rotationTarget = degrees; hasRotationTarget = true; }

    public bool IsAwake() => body?.Awake ?? false;
    public void WakeUp() { if (body is not null) body.Awake = true; }
    public void Sleep() { if (body is not null) body.Awake = false; }

    // ---- physics system side ----
    internal nkast.Aether.Physics2D.Dynamics.Body? body;
    internal bool configDirty = true;
    internal bool registered;
    internal int registryIndex = -1;
    internal int syncedTransformVersion = int.MinValue;
    internal Vector2 pendingForce;
    internal float pendingTorque;
    internal Vector2 moveTarget;
    internal bool hasMoveTarget;
    internal float rotationTarget;
    internal bool hasRotationTarget;
    internal bool fixturesChanged;
    internal AVec velocityBeforeMove;
    internal float angularBeforeMove;

    internal void KeepVelocityOnRemoval()
    {
        if (body is null) return;
        storedVelocity = FromA(body.LinearVelocity);
        storedAngular = body.AngularVelocity * Mathf.Rad2Deg;
    }

    internal void ApplyStoredVelocity()
    {
        if (body is null) return;
        body.LinearVelocity = ToA(storedVelocity);
        body.AngularVelocity = storedAngular * Mathf.Deg2Rad;
    }

    internal override void OnAttached() => RefreshRegistration();
    internal override void OnHierarchyActiveChanged(bool active) => RefreshRegistration();
    internal override void OnComponentDestroyed() { destroyedFlag = true; RefreshRegistration(); }

    private void RefreshRegistration()
    {
        bool want = !destroyedFlag && simulatedValue && gameObject.activeInHierarchy && !gameObject.destroyed;
        if (want == registered) return;
        var ctx = gameObject.context;
        if (want) ctx.GetSystem<PhysicsSystem>().Register(this);
        else ctx.FindSystem<PhysicsSystem>()?.Unregister(this);
    }

    internal static AVec ToA(Vector2 v) => new(v.x, v.y);
    internal static Vector2 FromA(AVec v) => new(v.X, v.Y);
}
