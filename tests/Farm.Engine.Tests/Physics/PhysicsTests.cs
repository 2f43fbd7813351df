/*
 * Runs small scenes through whole frames of a headless game and checks which contact callbacks
 * scripts receive, how bodies move, and what the Physics2D queries find. A test creates its
 * HeadlessHost before its first GameObject, and disposing the host ends that game. ContactLog
 * turns callbacks into an ordered list of strings, so a test can compare a whole contact history
 * at once. The trigger tests mostly share the scene from FieldAndFollower and differ in how they
 * start or stop the contact.
 */
namespace Farm.Engine.Tests.Physics;

public class PhysicsTests
{
    private sealed class ContactLog : MonoBehaviour
    {
        public readonly List<string> calls = new();
        protected internal override void OnTriggerEnter2D(Collider2D other) => calls.Add("enter " + other.name);
        /// <summary>
        /// Repeated stays with the same collider are folded into one entry, so the expected lists
        /// don't depend on how many physics steps a contact lasts: enter, stay, stay, exit is
        /// logged as enter, stay, exit.
        /// </summary>
        protected internal override void OnTriggerStay2D(Collider2D other) { if (calls.Count == 0 || calls[^1] != "stay " + other.name) calls.Add("stay " + other.name); }
        protected internal override void OnTriggerExit2D(Collider2D other) => calls.Add("exit " + other.name);
        protected internal override void OnCollisionEnter2D(Collision2D c) => calls.Add("hit " + c.collider.name);
        protected internal override void OnCollisionExit2D(Collision2D c) => calls.Add("part " + c.collider.name);
    }

    /// <summary>
    /// Builds a 2 x 1 trigger diamond at the origin with no body, and a small kinematic circle at x
    /// = -5. The diamond ends at x = -1 and the circle at -4.9, so they start 3.9 apart and a test
    /// must move the follower to get a contact. A host must already exist.
    /// </summary>
    private static (ContactLog field, ContactLog follower, GameObject followerGo) FieldAndFollower()
    {
        var field = new GameObject("field");
        field.AddComponent<PolygonCollider2D>().isTrigger = true;
        field.GetComponent<PolygonCollider2D>()!.SetDiamond(2, 1);
        var fieldLog = field.AddComponent<ContactLog>();

        var follower = new GameObject("sickle");
        follower.transform.position = new Vector3(-5, 0);
        follower.AddComponent<CircleCollider2D>().radius = 0.1f;
        follower.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        return (fieldLog, follower.AddComponent<ContactLog>(), follower);
    }

    [Fact]
    public void Kinematic_follower_moved_by_its_transform_enters_stays_in_and_leaves_a_static_trigger()
    {
        using var host = new HeadlessHost();
        var (field, follower, go) = FieldAndFollower();
        host.RunFrames(3);
        Assert.Empty(field.calls);

        // Sweep across in small moves, as a drag does.
        for (float x = -3; x <= 3; x += 0.25f) { go.transform.position = new Vector3(x, 0.1f); host.RunFrame(); }

        // At y = 0.1 the diamond spans x from -0.8 to 0.8, so moves of 0.25 leave the follower
        // inside for several frames; their stays appear as one entry.
        Assert.Equal(new[] { "enter sickle", "stay sickle", "exit sickle" }, field.calls);
        Assert.Equal(new[] { "enter field", "stay field", "exit field" }, follower.calls);
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    [InlineData("destroy object")]
    [InlineData("destroy collider")]
    public void A_trigger_that_stops_while_touched_gives_its_exit(string how)
    {
        using var host = new HeadlessHost();
        var (field, follower, go) = FieldAndFollower();
        go.transform.position = Vector3.zero;
        host.RunFrames(3);
        // The contact has to exist before it is stopped, or the exit checks below would prove
        // nothing.
        Assert.Equal("enter field", follower.calls[0]);

        var fieldGo = field.gameObject;
        var collider = fieldGo.GetComponent<PolygonCollider2D>()!;
        switch (how)
        {
            case "disable collider": collider.enabled = false; break;
            case "deactivate object": fieldGo.SetActive(false); break;
            case "destroy object": EngineObject.Destroy(fieldGo); break;
            case "destroy collider": EngineObject.Destroy(collider); break;
        }
        host.RunFrames(3);
        // Being the last entry also shows that no stay follows the exit.
        Assert.Equal("exit field", follower.calls[^1]);
        // Three frames ran after the stop, so this catches an exit that is sent again in later
        // frames.
        Assert.Single(follower.calls, s => s.StartsWith("exit"));
    }

    [Fact]
    public void A_stopped_trigger_gives_its_exit_even_while_the_game_is_paused()
    {
        using var host = new HeadlessHost();
        var (field, follower, go) = FieldAndFollower();
        go.transform.position = Vector3.zero;
        host.RunFrames(3);
        // Game time now stands still, so the exit has to arrive within one frame without waiting
        // for time to advance.
        Time.timeScale = 0;
        field.gameObject.SetActive(false);
        host.RunFrame();
        Assert.Equal("exit field", follower.calls[^1]);
    }

    [Fact]
    public void Re_enabling_a_collider_in_the_same_frame_starts_a_new_contact()
    {
        using var host = new HeadlessHost();
        var (field, follower, go) = FieldAndFollower();
        go.transform.position = Vector3.zero;
        host.RunFrames(3);
        // No frame runs between off and on, so comparing the touching pairs before and after would
        // show no change. Switching off must itself end the contact, which gives the second enter
        // in the list.
        field.gameObject.SetActive(false);
        field.gameObject.SetActive(true);
        host.RunFrames(2);
        Assert.Equal(new[] { "enter field", "stay field", "exit field", "enter field", "stay field" }, follower.calls);
    }

    [Fact]
    public void A_body_that_is_not_simulated_has_no_contacts_until_it_is_again()
    {
        using var host = new HeadlessHost();
        var (field, follower, go) = FieldAndFollower();
        var rb = go.GetComponent<Rigidbody2D>()!;
        // The collider itself stays enabled; switching off its body is enough to remove it from
        // contacts and from point queries.
        rb.simulated = false;
        go.transform.position = Vector3.zero;
        host.RunFrames(3);
        Assert.Empty(follower.calls);
        // The mask ~0 has every layer bit set, so the follower's absence can't come from layer
        // filtering. The field has no body and is still found at the same point.
        Assert.DoesNotContain(go.GetComponent<CircleCollider2D>(), Physics2D.OverlapPointAll(Vector2.zero, ~0));
        Assert.Contains(field.GetComponent<PolygonCollider2D>(), Physics2D.OverlapPointAll(Vector2.zero, ~0));
        rb.simulated = true;
        host.RunFrame();
        // The first frame of contact gives enter alone, with no stay yet.
        Assert.Equal(new[] { "enter field" }, follower.calls);
    }

    [Fact]
    public void Two_static_triggers_without_bodies_never_report_each_other()
    {
        using var host = new HeadlessHost();
        // Both boxes sit at the origin with the default size and overlap fully, so only the lack
        // of a body keeps them silent.
        var a = new GameObject("a"); a.AddComponent<BoxCollider2D>().isTrigger = true; var log = a.AddComponent<ContactLog>();
        var b = new GameObject("b"); b.AddComponent<BoxCollider2D>().isTrigger = true;
        host.RunFrames(5);
        Assert.Empty(log.calls);
    }

    [Fact]
    public void Dynamic_body_falls_under_gravity_lands_on_a_static_box_and_reports_the_hit()
    {
        using var host = new HeadlessHost();
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0, -1);
        ground.AddComponent<BoxCollider2D>().size = new Vector2(10, 1);
        var groundLog = ground.AddComponent<ContactLog>();

        var crate = new GameObject("crate");
        crate.transform.position = new Vector3(0, 3);
        crate.AddComponent<BoxCollider2D>();
        var rb = crate.AddComponent<Rigidbody2D>();
        var crateLog = crate.AddComponent<ContactLog>();

        host.RunSeconds(0.5f);
        // Free fall for 0.5 s drops 0.5 * 9.81 * 0.25 = 1.23 units. The factor 0.8 asks for at
        // least 0.98, which leaves room for the error of stepping in fixed slices.
        Assert.True(crate.transform.position.y < 3 - 0.5f * 9.81f * 0.25f * 0.8f, "fell under gravity");
        Assert.True(rb.velocity.y < -3f);

        host.RunSeconds(2f);
        // Resting on top: ground top at -0.5, crate half height 0.5.
        Assert.InRange(crate.transform.position.y, -0.05f, 0.05f);
        // Both sides of the collision are told, including the ground, which has no body.
        Assert.Contains("hit ground", crateLog.calls);
        Assert.Contains("hit crate", groundLog.calls);
        // A resting crate must keep its contact; jitter that broke it for a step would log a part.
        Assert.DoesNotContain("part ground", crateLog.calls);
    }

    [Fact]
    public void Gravity_scale_zero_floats_and_added_force_moves_by_mass()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("ball");
        go.AddComponent<CircleCollider2D>();
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0;
        rb.mass = 2;
        host.RunSeconds(1f);
        Assert.Equal(0f, go.transform.position.y, 3);

        // An impulse changes velocity by force over mass, whatever the step length: 2 / 2 = 1 unit
        // per second.
        rb.AddForce(new Vector2(2, 0), ForceMode2D.Impulse);
        host.RunFrame();
        Assert.Equal(1f, rb.velocity.x, 3);
    }

    [Fact]
    public void Kinematic_move_position_pushes_a_dynamic_body()
    {
        using var host = new HeadlessHost();
        // Without this the box would fall out of the pusher's row before being reached.
        Physics2D.gravity = Vector2.zero;
        var pusher = new GameObject("pusher");
        pusher.transform.position = new Vector3(-2, 0);
        pusher.AddComponent<BoxCollider2D>();
        var prb = pusher.AddComponent<Rigidbody2D>();
        prb.bodyType = RigidbodyType2D.Kinematic;

        var box = new GameObject("box");
        box.AddComponent<BoxCollider2D>();
        box.AddComponent<Rigidbody2D>();
        var log = box.AddComponent<ContactLog>();

        // The boxes are 1 wide, so they meet when the pusher's centre reaches -1, at i = 20. The
        // last target is 0.95, which would put the pushed box near 1.95, well past the 0.5 asked
        // for below.
        for (int i = 0; i < 60; i++) { prb.MovePosition(new Vector2(-2 + i * 0.05f, 0)); host.RunFrame(); }
        Assert.Contains("hit pusher", log.calls);
        Assert.True(box.transform.position.x > 0.5f, $"box at {box.transform.position}");
        Assert.Equal(0f, prb.velocity.x, 3); // a move does not leave the body drifting
    }

    [Fact]
    public void Queries_find_colliders_by_point_circle_and_ray()
    {
        using var host = new HeadlessHost();
        // Box a covers x from 4 to 6 and circle b from 8 to 10; hidden shares a's centre but is on
        // layer 8, so a mask can tell them apart.
        var a = new GameObject("a"); a.transform.position = new Vector3(5, 0); a.AddComponent<BoxCollider2D>().size = new Vector2(2, 2);
        var b = new GameObject("b"); b.transform.position = new Vector3(9, 0); b.AddComponent<CircleCollider2D>().radius = 1;
        var hidden = new GameObject("hidden") { layer = 8 }; hidden.transform.position = new Vector3(5, 0); hidden.AddComponent<BoxCollider2D>();

        Assert.Same(a.GetComponent<Collider2D>(), Physics2D.OverlapPoint(new Vector2(5.9f, 0.9f), ~(1 << 8)));
        // With no mask given, the hidden box on layer 8 counts as well.
        Assert.Equal(2, Physics2D.OverlapPointAll(new Vector2(5, 0)).Length);
        Assert.Empty(Physics2D.OverlapPointAll(new Vector2(7, 0)));
        // The query circle reaches from x = 6.9 to 8.1, which overlaps b at 8 but misses a, which
        // ends at 6.
        Assert.Equal(new[] { "b" }, Physics2D.OverlapCircleAll(new Vector2(7.5f, 0), 0.6f).Select(c => c.name));

        // The ray meets a's left face at x = 4, and the normal points back towards where the ray
        // came from.
        var hit = Physics2D.Raycast(Vector2.zero, Vector2.right, 100, ~(1 << 8));
        Assert.True(hit);
        Assert.Equal("a", hit.collider!.name);
        Assert.Equal(4f, hit.distance, 4);
        Assert.Equal(new Vector2(4, 0), hit.point);
        Assert.Equal(new Vector2(-1, 0), hit.normal);

        // Circle b has its top at (9, 1), so a ray going down from y = 5 travels 4.
        var circleHit = Physics2D.Raycast(new Vector2(9, 5), Vector2.down);
        Assert.Equal(4f, circleHit.distance, 4);
        Assert.Equal(Vector2.up, circleHit.normal);

        // The nearest face is at 4, so a length of 3.9 stops just short of it.
        Assert.False(Physics2D.Raycast(Vector2.zero, Vector2.right, 3.9f));
        Assert.False(Physics2D.Raycast(Vector2.zero, Vector2.left));
    }
}
