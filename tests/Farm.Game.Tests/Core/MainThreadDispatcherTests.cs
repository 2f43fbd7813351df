/*
 * Checks when and on which thread work queued on the dispatcher runs. Each test builds its own
 * HeadlessHost, puts a dispatcher in the scene or leaves it out, and steps time by hand with
 * RunFrame. A queued action needs two frames: the first takes it off the queue and starts it as a
 * task, the second runs its body. A queued IEnumerator already runs up to its first yield in that
 * first frame. Instance only looks up a dispatcher that is in the scene and throws when there is
 * none.
 */
using System.Collections;
using Farm.Engine;
using Farm.Game.Core;

namespace Farm.Game.Tests.Core;

public class MainThreadDispatcherTests
{
    [Fact]
    public void Actions_from_another_thread_run_in_order_on_the_main_thread_one_frame_after_the_drain()
    {
        using var host = new HeadlessHost();
        new GameObject("MainThreadDispatcher").AddComponent<MainThreadDispatcher>();
        int mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(int n, int thread, int frame)>();

        var worker = new Thread(() =>
        {
            var d = MainThreadDispatcher.Instance();   // found from the worker, not handed over
            for (int i = 0; i < 5; i++)
            {
                // The lambdas share the loop variable, so without this copy every action would
                // record 5, the value of i after the loop.
                int n = i;
                d.Enqueue(() => ran.Add((n, Environment.CurrentManagedThreadId, Time.frameCount)));
            }
        });
        worker.Start();
        // Joining before the first frame puts all five actions in the queue and leaves the list to
        // one thread at a time.
        worker.Join();

        host.RunFrame();                                // drains: starts the tasks
        Assert.Empty(ran);
        int drainFrame = Time.frameCount;
        host.RunFrame();

        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, ran.Select(r => r.n));
        Assert.All(ran, r => Assert.Equal(mainThread, r.thread));
        Assert.All(ran, r => Assert.Equal(drainFrame + 1, r.frame));
        host.RunFrames(3);
        Assert.Equal(5, ran.Count);                     // each runs once
    }

    [Fact]
    public void Enqueued_timed_tasks_start_at_the_drain_and_a_failing_action_spares_the_rest()
    {
        using var host = new HeadlessHost();
        var d = new GameObject("MainThreadDispatcher").AddComponent<MainThreadDispatcher>();
        var log = new List<string>();
        d.Enqueue(Task(log));
        d.Enqueue(() => throw new InvalidOperationException("callback failed"));
        d.Enqueue(() => log.Add("after failure"));
        Assert.Empty(log);

        host.RunFrame();
        Assert.Equal(new[] { "task started" }, log);
        host.RunFrame();
        // The timed task was queued first, so it resumes before the plain actions run their bodies
        // in this same frame.
        Assert.Equal(new[] { "task started", "task resumed", "after failure" }, log);
        Assert.Contains(Debug.Recent, e => e.Type == LogType.Exception && e.Message.Contains("callback failed"));
    }

    private static IEnumerator Task(List<string> log)
    {
        log.Add("task started");
        yield return null;
        log.Add("task resumed");
    }

    [Fact]
    public void Without_a_dispatcher_in_the_scene_instance_fails_and_exists_is_false()
    {
        using var host = new HeadlessHost();
        Assert.False(MainThreadDispatcher.Exists());
        var e = Assert.Throws<InvalidOperationException>(() => MainThreadDispatcher.Instance());
        Assert.Contains("MainThreadDispatcher", e.Message);

        var d = new GameObject("MainThreadDispatcher").AddComponent<MainThreadDispatcher>();
        Assert.True(MainThreadDispatcher.Exists());
        EngineObject.Destroy(d.gameObject);
        host.RunFrame();
        Assert.False(MainThreadDispatcher.Exists());
    }
}
