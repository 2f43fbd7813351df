/*
 * Checks that a physics step stops allocating once its storage has grown: a kinematic circle
 * sweeps twice along one path over a 10 by 10 grid of trigger diamonds, and the second sweep is
 * measured.
 */
namespace Farm.Engine.Tests.Physics;

public class PhysicsCostTests
{
    private sealed class Counter : MonoBehaviour
    {
        public int enters, stays;
        protected internal override void OnTriggerEnter2D(Collider2D other) => enters++;
        protected internal override void OnTriggerStay2D(Collider2D other) => stays++;
    }

    [Fact]
    public void A_follower_over_a_farm_of_triggers_steps_without_allocating()
    {
        using var host = new HeadlessHost();
        var fields = new List<Counter>();
        for (int i = 0; i < 10; i++)
            for (int j = 0; j < 10; j++)
            {
                var f = new GameObject($"field {i},{j}");
                f.transform.position = new Vector3(i * 2, j);
                var poly = f.AddComponent<PolygonCollider2D>();
                poly.SetDiamond(2, 1);
                poly.isTrigger = true;
                fields.Add(f.AddComponent<Counter>());
            }
        var follower = new GameObject("follower");
        follower.AddComponent<CircleCollider2D>().radius = 0.2f;
        follower.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var physics = host.Context.GetSystem<PhysicsSystem>();
        host.RunFrames(2);

        // Warm up over the same path, so every dictionary has reached its size.
        void Sweep()
        {
            // 200 steps of 0.1 take x from 0 to 19.9, across the ten columns, while y swings
            // between 4 and 5 and so crosses rows 4 and 5.
            for (int k = 0; k < 200; k++)
            {
                follower.transform.position = new Vector3(k * 0.1f, 4.5f + 0.5f * MathF.Sin(k * 0.2f));
                physics.Run(FramePhase.FixedUpdate);
            }
        }
        Sweep();
        // Summed before the byte count is read, because the LINQ call may itself allocate.
        int entersBefore = fields.Sum(f => f.enters);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Sweep();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(fields.Sum(f => f.enters) - entersBefore >= 10, "the follower crossed fields");
        // 1024 bytes over 200 steps is about 5 a step, so even one small object per step would
        // fail.
        Assert.True(allocated < 1024, $"{allocated} bytes allocated over 200 steps");
    }
}
