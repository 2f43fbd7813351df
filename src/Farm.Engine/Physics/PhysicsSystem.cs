/*
 * Keeps the solver's world in line with the game's colliders and bodies, and answers point, circle
 * and ray queries. Components register themselves into two lists; Run then drives Step, which
 * prepares bodies and colliders, runs the solver, writes poses back and collects contact changes
 * into one event list that Dispatch empties. Contacts are remembered between steps in dictionaries
 * keyed by registration ids, and the difference between two steps yields the enter and exit
 * events. Queries bypass the solver and test the colliders' cached world shapes, so they see
 * transforms as they are now.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Farm.Engine;

/// <summary>
/// The 2D physics of one game. Each fixed step (after the behaviours' FixedUpdate): bodies take their
/// transforms, forces, gravity and <see cref="Rigidbody2D.MovePosition"/> targets; the solver steps; moved
/// bodies write their pose back to their transforms; then contacts are compared with the previous step and
/// the enter/stay/exit calls go out.
/// </summary>
/// <remarks>
/// Solid contacts come from the solver. Trigger overlaps are found here by shape tests, because a kinematic
/// follower dragged by code through its transform must still enter a static trigger, which the solver never
/// pairs. Candidate pairs come from a sort-and-sweep over the shapes' bounds; each collider's body and world
/// shape are looked up once per step. A collider that stops (disabled, deactivated, destroyed) ends its
/// contacts at the next step, or at the end of the frame when no step runs (paused time).
/// Callbacks go to every behaviour of the collider's own object (disabled ones included, as long as the
/// object is active).
/// </remarks>
public sealed class PhysicsSystem : IEngineSystem
{
    public int Order => 50;
    private EngineContext ctx = null!;
    /// <summary>
    /// The world's own gravity stays zero because PrepareBody adds gravity per body; a value here
    /// would bypass gravityScale.
    /// </summary>
    private readonly World world = new(AVec.Zero);
    public Vector2 gravity = new(0, -9.81f);
    /// <summary>Queries (points, circles, rays) see triggers too.</summary>
    public bool queriesHitTriggers = true;

    private readonly List<Collider2D> colliders = new();
    private readonly List<Rigidbody2D> bodies = new();
    /// <summary>
    /// Ids only grow and are handed out anew at each registration, so an id seen in an old contact
    /// never matches a collider that was re-enabled since.
    /// </summary>
    private int nextId = 1;
    /// <summary>
    /// Set when a collider or body leaves, cleared by whichever comes first: the next step or
    /// EndRemovedContacts.
    /// </summary>
    private bool removalsPending;
    private int lastStepFrame = -1;

    private struct Pair
    {
        public Collider2D a, b;
        public int idA, idB;
        /// <summary>
        /// Comparing the stored ids as well as the flags means a collider disabled and enabled
        /// again between steps still ends its old contact.
        /// </summary>
        public bool Alive => a.registered && b.registered && a.physicsId == idA && b.physicsId == idB;
    }

    private enum EventKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionExit }

    /// <summary>
    /// relVel is the velocity of b minus that of a; it stays zero for trigger events and for
    /// contacts ended without a step.
    /// </summary>
    private struct ContactEvent { public Collider2D a, b; public EventKind kind; public Vector2 relVel; }

    /// <summary>
    /// The current and next dictionaries swap places after each comparison, so their storage is
    /// reused from step to step.
    /// </summary>
    private Dictionary<long, Pair> triggers = new(), triggersNext = new();
    private Dictionary<long, Pair> collisions = new(), collisionsNext = new();
    private readonly List<ContactEvent> events = new();
    private Collider2D[] sweep = new Collider2D[64];
    private readonly List<MonoBehaviour> callBuffer = new();
    // A cached delegate: sorting through an IComparer wraps it in a new delegate on every call.
    private static readonly Comparison<Collider2D> byMinX = static (p, q) => p.worldBounds.x.CompareTo(q.worldBounds.x);

    public void Attach(EngineContext context) => ctx = context;

    public void Run(FramePhase phase)
    {
        // A removal made after this frame's last step is left alone at the end of the frame and
        // picked up in the next one, by its step or, if none runs, by its EndOfFrame.
        if (phase == FramePhase.FixedUpdate) Step(ctx.Time.fixedDeltaTime);
        else if (phase == FramePhase.EndOfFrame && removalsPending && lastStepFrame != ctx.Time.frameCount) EndRemovedContacts();
    }

    /// <summary>Colliders currently taking part (enabled, on active objects).</summary>
    public IReadOnlyList<Collider2D> Colliders => colliders;

    // ---- registration ----
    internal void Register(Collider2D c)
    {
        c.physicsId = nextId++;
        c.registered = true;
        c.registryIndex = colliders.Count;
        colliders.Add(c);
        ctx.GetSystem<PointerObjectSystem>();
    }

    internal void Unregister(Collider2D c)
    {
        // The index must be used before it is reset below. The contacts of c stay in the
        // dictionaries, so their exit events can still be sent later.
        SwapRemove(colliders, c.registryIndex, static (x, i) => x.registryIndex = i);
        c.registered = false;
        c.registryIndex = -1;
        RemoveFixture(c);
        removalsPending = true;
    }

    internal void Register(Rigidbody2D rb)
    {
        rb.registered = true;
        rb.registryIndex = bodies.Count;
        bodies.Add(rb);
    }

    internal void Unregister(Rigidbody2D rb)
    {
        SwapRemove(bodies, rb.registryIndex, static (x, i) => x.registryIndex = i);
        rb.registered = false;
        rb.registryIndex = -1;
        if (rb.body is not null)
        {
            // Velocity has to be saved while the solver body still exists. Colliders that sat on
            // it keep a reference to the removed body; SyncFixture and RemoveFixture recognise
            // that by its World being null.
            rb.KeepVelocityOnRemoval();
            world.Remove(rb.body);
            rb.body = null;
        }
        removalsPending = true;
    }

    private static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        int last = list.Count - 1;
        // The last item fills the gap and is told its new index, so nothing else shifts: removing
        // index 0 from A, B, C leaves C, B with C at 0. List order is therefore not kept.
        if (index < last) { list[index] = list[last]; setIndex(list[index], index); }
        list.RemoveAt(last);
    }

    // ---- the step ----
    private void Step(float dt)
    {
        lastStepFrame = ctx.Time.frameCount;
        removalsPending = false;
        // The order matters: SyncFixture needs each body's current pose to express outlines in its
        // frame, and mass can be applied only once all fixtures are in place.
        for (int i = 0; i < bodies.Count; i++) PrepareBody(bodies[i], dt);
        for (int i = 0; i < colliders.Count; i++) PrepareCollider(colliders[i]);
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].fixturesChanged) ApplyMass(bodies[i]);

        world.Step(dt);

        // Poses go back before contacts are searched, so FindTriggers tests the shapes where the
        // step left them.
        for (int i = 0; i < bodies.Count; i++) WriteBack(bodies[i]);
        FindCollisions();
        FindTriggers();
        Dispatch();
    }

    private void PrepareBody(Rigidbody2D rb, float dt)
    {
        var t = rb.transform;
        if (rb.body is null)
        {
            var p = (Vector2)t.position;
            // Created as static for the moment; the dirty flag set below makes the next block give
            // it its real type, rotation lock and stored velocity in this same call.
            rb.body = world.CreateBody(Rigidbody2D.ToA(p), t.eulerAngles.z * Mathf.Deg2Rad, BodyType.Static);
            rb.body.Tag = rb;
            rb.syncedTransformVersion = t.WorldVersion;
            rb.configDirty = true;
            rb.fixturesChanged = true;
        }
        var body = rb.body;
        if (rb.configDirty)
        {
            rb.configDirty = false;
            body.BodyType = rb.bodyType switch { RigidbodyType2D.Dynamic => BodyType.Dynamic, RigidbodyType2D.Kinematic => BodyType.Kinematic, _ => BodyType.Static };
            body.FixedRotation = rb.freezeRotation;
            body.IgnoreGravity = true; // gravity is applied per body below, scaled
            rb.ApplyStoredVelocity();
            rb.fixturesChanged = true;
        }
        body.LinearDamping = rb.drag;
        body.AngularDamping = rb.angularDrag;
        int tv = t.WorldVersion;
        // WriteBack records the version after its own changes, so a difference here means the
        // transform was moved from elsewhere. The body then jumps to that pose and wakes.
        if (tv != rb.syncedTransformVersion)
        {
            body.SetTransform(Rigidbody2D.ToA(t.position), t.eulerAngles.z * Mathf.Deg2Rad);
            body.Awake = true;
            rb.syncedTransformVersion = tv;
        }
        if (rb.bodyType == RigidbodyType2D.Dynamic)
        {
            if (rb.pendingForce != Vector2.zero) body.ApplyForce(Rigidbody2D.ToA(rb.pendingForce));
            if (rb.pendingTorque != 0) body.ApplyTorque(rb.pendingTorque);
            // Gravity is added straight to the velocity, so mass plays no part: with dt 0.02 and a
            // scale of 1, the default adds -0.1962 per step. Sleeping bodies get none and can stay
            // asleep.
            if (body.Awake && rb.gravityScale != 0)
                body.LinearVelocity += Rigidbody2D.ToA(gravity * (rb.gravityScale * dt));
        }
        // Cleared for all body types, so a force given to a kinematic or static body is dropped
        // instead of waiting until it turns dynamic.
        rb.pendingForce = Vector2.zero;
        rb.pendingTorque = 0;
        // The velocities are put aside because a move target replaces them for this one step. The
        // replacement covers the whole way in dt: a target 0.1 away with dt 0.02 needs a speed of
        // 5. WriteBack restores the saved values.
        rb.velocityBeforeMove = body.LinearVelocity;
        rb.angularBeforeMove = body.AngularVelocity;
        if (rb.hasMoveTarget && rb.bodyType != RigidbodyType2D.Static)
            body.LinearVelocity = Rigidbody2D.ToA((rb.moveTarget - Rigidbody2D.FromA(body.Position)) / dt);
        if (rb.hasRotationTarget && rb.bodyType != RigidbodyType2D.Static)
            body.AngularVelocity = DeltaAngle(body.Rotation * Mathf.Rad2Deg, rb.rotationTarget) * Mathf.Deg2Rad / dt;
    }

    private void PrepareCollider(Collider2D c)
    {
        var rb = c.GetComponentInParent<Rigidbody2D>();
        // A collider whose nearest body is not registered sits the step out, in the solver and in
        // the trigger search alike; one with no body at all takes part as static scenery.
        c.stepIncluded = rb is null || rb.registered;
        c.stepBody = c.stepIncluded ? rb : null;
        c.EnsureWorldShape();
        // Also covers a collider that has just become a trigger: its old fixture must go or it
        // would keep pushing things.
        if (c.isTrigger || !c.stepIncluded) { RemoveFixture(c); return; }
        SyncFixture(c, rb);
    }

    // The solver knows solid colliders only. A collider without a body gets a static body of its own at the
    // origin, carrying its world outline; one on a body carries its outline in the body's frame.
    private void SyncFixture(Collider2D c, Rigidbody2D? rb)
    {
        var target = rb?.body;
        int n = c.isCircle ? 1 : c.vertCount;
        // The array grows only when n exceeds the stored point count, so the count check below
        // then fails and the empty new array is never taken for a match.
        if (c.fixtureLocal.Length < n) c.fixtureLocal = new Vector2[Math.Max(4, n)];
        Span<Vector2> local = n <= 16 ? stackalloc Vector2[n] : new Vector2[n];
        Vector2 origin = Vector2.zero; float cos = 1, sin = 0;
        // Undoes the body's pose by subtracting its position and turning by minus its rotation.
        // For a body at (2, 0) turned 90 degrees, the world point (2, 1) becomes (1, 0). Without a
        // body the values stay in world space.
        if (target is not null) { origin = Rigidbody2D.FromA(target.Position); cos = MathF.Cos(-target.Rotation); sin = MathF.Sin(-target.Rotation); }
        for (int i = 0; i < n; i++)
        {
            var w = (c.isCircle ? c.worldCenter : c.worldVerts[i]) - origin;
            local[i] = new Vector2(w.x * cos - w.y * sin, w.x * sin + w.y * cos);
        }
        // The fixture is kept if its body is still in the world, is the right one, and the outline
        // matches. A collider carried along by its body keeps the same local outline, so ordinary
        // movement rebuilds nothing.
        bool same = c.fixture is not null && c.fixtureBody?.World is not null
            && (target is null ? c.fixtureBody.Tag == c : c.fixtureBody == target)
            && c.fixtureLocalCount == n && (!c.isCircle || MathF.Abs(c.fixtureRadius - c.worldRadius) < 1e-4f);
        // Compared with the outline of the last build, not of the last step, so slow drift adds up
        // until it passes 1e-4 and causes a rebuild.
        for (int i = 0; same && i < n; i++) same = (c.fixtureLocal[i] - local[i]).sqrMagnitude < 1e-8f;
        if (same) return;

        // Must come before the new values are stored, since it resets the stored point count.
        RemoveFixture(c);
        for (int i = 0; i < n; i++) c.fixtureLocal[i] = local[i];
        c.fixtureLocalCount = n;
        c.fixtureRadius = c.worldRadius;
        var body = target;
        // The tag marks this body as belonging to the collider alone; RemoveFixture relies on it
        // to decide whether the whole body goes.
        if (body is null) { body = world.CreateBody(AVec.Zero, 0, BodyType.Static); body.Tag = c; }
        try
        {
            Shape shape;
            // The minimum radius gives a circle of zero radius a tiny solid shape.
            if (c.isCircle) shape = new CircleShape(MathF.Max(1e-3f, c.worldRadius), 1f) { Position = Rigidbody2D.ToA(local[0]) };
            else
            {
                var verts = new Vertices(n);
                if (n > nkast.Aether.Physics2D.Settings.MaxPolygonVertices)
                {
                    // Too many corners for the solver: it collides as its bounding box (triggers and queries stay exact).
                    var min = local[0]; var max = local[0];
                    for (int i = 1; i < n; i++) { min = Vector2.Min(min, local[i]); max = Vector2.Max(max, local[i]); }
                    verts.Add(new AVec(min.x, min.y)); verts.Add(new AVec(max.x, min.y)); verts.Add(new AVec(max.x, max.y)); verts.Add(new AVec(min.x, max.y));
                }
                else for (int i = 0; i < n; i++) verts.Add(Rigidbody2D.ToA(local[i]));
                shape = new PolygonShape(verts, 1f);
            }
            c.fixture = body.CreateFixture(shape);
            c.fixture.Tag = c;
            c.fixtureBody = body;
            if (rb is not null) rb.fixturesChanged = true;
        }
        catch (Exception e)
        {
            // Degenerate outlines (zero size) cannot be solid; the collider still triggers and answers queries.
            if (target is null) world.Remove(body);
            // With no fixture stored, a later step tries again, so an outline that becomes usable
            // turns solid then.
            c.fixture = null; c.fixtureBody = null; c.fixtureLocalCount = 0;
            Debug.LogWarning($"[Physics2D] {c.name}: shape left out of the solver ({e.Message})");
        }
    }

    private void RemoveFixture(Collider2D c)
    {
        var body = c.fixtureBody;
        // A null World means the body has already left, taking the fixture with it, so only the
        // references are cleared. Otherwise a collider's own static body is removed whole, while a
        // shared body loses just this fixture and has its mass worked out again.
        if (c.fixture is not null && body is not null && body.World is not null)
        {
            if (body.Tag == c) world.Remove(body);
            else
            {
                body.Remove(c.fixture);
                if (body.Tag is Rigidbody2D rb) rb.fixturesChanged = true;
            }
        }
        c.fixture = null;
        c.fixtureBody = null;
        c.fixtureLocalCount = 0;
    }

    // Shapes give their area as mass; scale mass and inertia together to the body's mass.
    private static void ApplyMass(Rigidbody2D rb)
    {
        rb.fixturesChanged = false;
        var body = rb.body;
        if (body is null || body.BodyType != BodyType.Dynamic) return;
        // Both shape values are read before the mass is overwritten. A 2 by 1 box has shape mass
        // 2, so for a body mass of 6 the factor k is 3 and the inertia triples.
        float shapeMass = body.Mass;
        float k = shapeMass > 1e-6f ? rb.mass / shapeMass : 1f;
        float inertia = body.Inertia;
        body.Mass = rb.mass;
        if (!rb.freezeRotation && inertia > 0) body.Inertia = inertia * k;
    }

    private static void WriteBack(Rigidbody2D rb)
    {
        var body = rb.body;
        if (body is null) return;
        bool moved = rb.hasMoveTarget || rb.hasRotationTarget;
        if (moved)
        {
            // The speed used to reach the target must not live on, or the body would keep gliding
            // after the move.
            body.LinearVelocity = rb.velocityBeforeMove;
            body.AngularVelocity = rb.angularBeforeMove;
            rb.hasMoveTarget = rb.hasRotationTarget = false;
        }
        // A body asleep has not moved, so its transform is left alone; one that had a target is
        // written back even if it fell asleep during the step.
        if (rb.bodyType == RigidbodyType2D.Static || (!body.Awake && !moved)) return;
        var t = rb.transform;
        var p = body.Position;
        var old = t.position;
        // Writing only on a real change avoids touching the transform needlessly, and z is kept
        // because the solver knows only x and y.
        if (old.x != p.X || old.y != p.Y) t.position = new Vector3(p.X, p.Y, old.z);
        if (!rb.freezeRotation)
        {
            float deg = body.Rotation * Mathf.Rad2Deg;
            if (MathF.Abs(DeltaAngle(t.eulerAngles.z, deg)) > 1e-4f) t.eulerAngles = new Vector3(0, 0, deg);
        }
        // Taken after the writes above, so the next PrepareBody does not mistake them for a move
        // from outside and reset the body.
        rb.syncedTransformVersion = t.WorldVersion;
    }

    private static float DeltaAngle(float from, float to)
    {
        // Gives the shorter way round, from -180 to 180: from 350 to 10 the remainder is -340,
        // which becomes 20.
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f; else if (d < -180f) d += 360f;
        return d;
    }

    // ---- contacts ----
    private static long Key(Collider2D a, Collider2D b) =>
        a.physicsId < b.physicsId ? ((long)a.physicsId << 32) | (uint)b.physicsId : ((long)b.physicsId << 32) | (uint)a.physicsId;

    private void FindCollisions()
    {
        collisionsNext.Clear();
        // Every touching solid pair has a moving body on one side; walk the bodies' contact edges
        // (the world's list hands out a boxed enumerator each step).
        for (int i = 0; i < bodies.Count; i++)
        {
            for (var edge = bodies[i].body?.ContactList; edge is not null; edge = edge.Next)
            {
                var ct = edge.Contact;
                // The solver also lists pairs whose bounds are merely close, so touching is
                // checked explicitly.
                if (ct is null || !ct.IsTouching || !ct.Enabled) continue;
                if (ct.FixtureA?.Tag is not Collider2D a || ct.FixtureB?.Tag is not Collider2D b) continue;
                if (!a.registered || !b.registered) continue;
                // Two moving bodies both list the same contact; the shared key stores the pair
                // once and so yields one event.
                collisionsNext[Key(a, b)] = new Pair { a = a, b = b, idA = a.physicsId, idB = b.physicsId };
            }
        }
        foreach (var (key, p) in collisions)
            if (!collisionsNext.ContainsKey(key)) events.Add(new ContactEvent { a = p.a, b = p.b, kind = EventKind.CollisionExit, relVel = RelativeVelocity(p.a, p.b) });
        foreach (var (key, p) in collisionsNext)
            if (!collisions.ContainsKey(key)) events.Add(new ContactEvent { a = p.a, b = p.b, kind = EventKind.CollisionEnter, relVel = RelativeVelocity(p.a, p.b) });
        (collisions, collisionsNext) = (collisionsNext, collisions);
    }

    /// <summary>
    /// Read after WriteBack, so a body moved by a target counts with its own restored velocity, not
    /// the speed of that move. A collider without a fixture counts as standing still.
    /// </summary>
    private static Vector2 RelativeVelocity(Collider2D a, Collider2D b) =>
        (b.fixtureBody is { } bb ? Rigidbody2D.FromA(bb.LinearVelocity) : Vector2.zero) -
        (a.fixtureBody is { } ab ? Rigidbody2D.FromA(ab.LinearVelocity) : Vector2.zero);

    private void FindTriggers()
    {
        int n = 0;
        if (sweep.Length < colliders.Count) sweep = new Collider2D[colliders.Count * 2];
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.stepIncluded) continue;
            c.EnsureWorldShape(); // bodies may have moved in the step
            sweep[n++] = c;
        }
        // Sorted by left edge so the inner loop can stop early: if a spans 0 to 2 and the next
        // shapes start at 1 and 3, the first is tested and the second ends the search, as all
        // later ones start at 3 or beyond.
        sweep.AsSpan(0, n).Sort(byMinX);
        triggersNext.Clear();
        for (int i = 0; i < n; i++)
        {
            var a = sweep[i];
            var ab = a.worldBounds;
            for (int j = i + 1; j < n; j++)
            {
                var b = sweep[j];
                var bb = b.worldBounds;
                if (bb.x > ab.xMax) break;
                // Two solid colliders are left to FindCollisions, which takes them from the
                // solver.
                if (!a.isTrigger && !b.isTrigger) continue;
                // Something must have a body for an overlap to be reported; two pieces of bodiless
                // scenery are ignored.
                if (a.stepBody is null && b.stepBody is null) continue;
                if (a.stepBody == b.stepBody) continue; // parts of one body never touch each other
                if (bb.y > ab.yMax || bb.yMax < ab.y) continue;
                if (!Geometry2D.Overlap(a, b)) continue;
                triggersNext[Key(a, b)] = new Pair { a = a, b = b, idA = a.physicsId, idB = b.physicsId };
            }
        }
        // Exits first, so a collider re-enabled in place leaves before it enters again.
        foreach (var (key, p) in triggers)
            if (!triggersNext.ContainsKey(key)) events.Add(new ContactEvent { a = p.a, b = p.b, kind = EventKind.TriggerExit });
        // A key already known from the previous step means the overlap continues, otherwise it is
        // new.
        foreach (var (key, p) in triggersNext)
            events.Add(new ContactEvent { a = p.a, b = p.b, kind = triggers.ContainsKey(key) ? EventKind.TriggerStay : EventKind.TriggerEnter });
        (triggers, triggersNext) = (triggersNext, triggers);
        // Drops the references, so the reused array does not keep destroyed colliders in memory.
        Array.Clear(sweep, 0, n);
    }

    private void EndRemovedContacts()
    {
        removalsPending = false;
        // Removing entries of a Dictionary while enumerating it is allowed in modern .NET. They
        // must go, or the next step would find the pair missing and send the exit a second time.
        foreach (var (key, p) in triggers)
            if (!p.Alive) { events.Add(new ContactEvent { a = p.a, b = p.b, kind = EventKind.TriggerExit }); triggers.Remove(key); }
        foreach (var (key, p) in collisions)
            if (!p.Alive) { events.Add(new ContactEvent { a = p.a, b = p.b, kind = EventKind.CollisionExit }); collisions.Remove(key); }
        Dispatch();
    }

    private void Dispatch()
    {
        // Handlers may start or stop colliders; that only marks them, so the list below stays as it is.
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.kind)
            {
                case EventKind.CollisionEnter:
                case EventKind.CollisionExit:
                    // Each side gets the other collider first and the velocity seen from itself:
                    // relVel is b minus a, which suits a, and the sign is turned for b.
                    Send(e.a, e.b, e.kind, new Collision2D(e.b, e.a, e.relVel));
                    Send(e.b, e.a, e.kind, new Collision2D(e.a, e.b, -e.relVel));
                    break;
                default:
                    Send(e.a, e.b, e.kind, null);
                    Send(e.b, e.a, e.kind, null);
                    break;
            }
        }
        events.Clear();
    }

    private void Send(Collider2D self, Collider2D other, EventKind kind, Collision2D? collision)
    {
        var go = self.gameObject;
        // An object that is itself gone or inactive hears nothing, but the collider on the other
        // side still gets its exit call.
        if (go.destroyed || !go.activeInHierarchy) return;
        callBuffer.Clear();
        var comps = go.Components;
        // The behaviours are copied first because a handler may add or remove components on the
        // same object while the calls go out.
        for (int i = 0; i < comps.Count; i++) if (comps[i] is MonoBehaviour mb) callBuffer.Add(mb);
        for (int i = 0; i < callBuffer.Count; i++)
        {
            var mb = callBuffer[i];
            // Checked again before each call, since an earlier handler may have destroyed this
            // behaviour or switched the object off.
            if (mb.destroyed || !go.activeInHierarchy) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEnter: mb.OnTriggerEnter2D(other); break;
                    case EventKind.TriggerStay: mb.OnTriggerStay2D(other); break;
                    case EventKind.TriggerExit: mb.OnTriggerExit2D(other); break;
                    case EventKind.CollisionEnter: mb.OnCollisionEnter2D(collision!); break;
                    case EventKind.CollisionExit: mb.OnCollisionExit2D(collision!); break;
                }
            }
            catch (Exception ex) { Debug.LogException(ex, mb); }
        }
        callBuffer.Clear();
    }

    // ---- queries ----
    private static bool InMask(Collider2D c, int layerMask) => (layerMask & (1 << (c.gameObject.layer & 31))) != 0;

    private bool Queryable(Collider2D c, int layerMask)
    {
        if (!InMask(c, layerMask) || (c.isTrigger && !queriesHitTriggers)) return false;
        // The same rule as in PrepareCollider, so queries and steps agree on which colliders take
        // part.
        var rb = c.GetComponentInParent<Rigidbody2D>();
        return rb is null || rb.registered;
    }

    public void OverlapPoint(Vector2 point, int layerMask, List<Collider2D> results)
    {
        results.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            // The shape is tested first, so the search up the parents for a body runs only for
            // colliders that contain the point.
            if (c.OverlapPoint(point) && Queryable(c, layerMask)) results.Add(c);
        }
    }

    public void OverlapCircle(Vector2 center, float radius, int layerMask, List<Collider2D> results)
    {
        results.Clear();
        var box = new Rect(center.x - radius, center.y - radius, radius * 2, radius * 2);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.EnsureWorldShape();
            // A cheap test on bounds before the exact one. Overlaps rejects mere edge contact, so
            // a collider whose centre lies in the box or on its edge is let through separately.
            if (!box.Overlaps(c.worldBounds) && !box.Contains(c.worldCenter)) continue;
            if (Geometry2D.OverlapCircle(c, center, radius) && Queryable(c, layerMask)) results.Add(c);
        }
    }

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        // Geometry2D.Raycast needs a unit vector for its distances to be in world units. A zero
        // direction has none and returns the empty hit, which converts to false.
        var dir = direction.normalized;
        var best = default(RaycastHit2D);
        if (dir == Vector2.zero) return best;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.EnsureWorldShape();
            if (!Geometry2D.Raycast(c, origin, dir, distance, out float d, out var normal) || d >= bestDistance) continue;
            // Checked before the best distance is updated, so a collider filtered out by layer or
            // trigger setting cannot hide one behind it.
            if (!Queryable(c, layerMask)) continue;
            bestDistance = d;
            // A hit at 2 on a ray of length 8 has fraction 0.25.
            best = new RaycastHit2D(c, origin + dir * d, normal, d, float.IsInfinity(distance) ? 0 : d / distance);
        }
        return best;
    }
}
