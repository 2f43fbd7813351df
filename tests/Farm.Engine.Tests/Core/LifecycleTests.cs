/*
 * Runs behaviours in a HeadlessHost, where time moves only when the test asks for frames or
 * seconds, and checks which callbacks arrive and in what order. Small nested behaviours do the
 * recording: they log or count their own callbacks and coroutine steps, and the tests compare
 * those records with the expected sequence. A host is created before any object and disposed at
 * the end of the test, since objects and slot values belong to the running game.
 */
using System.Collections;

namespace Farm.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Probe : MonoBehaviour
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// The hooks run after the callback has logged itself, so whatever they trigger appears
        /// later in the list than its cause.
        /// </summary>
        public Action? onUpdate;
        public Action? onEnable;
        protected override void Awake() => calls.Add("Awake");
        protected override void OnEnable() { calls.Add("OnEnable"); onEnable?.Invoke(); }
        protected override void Start() => calls.Add("Start");
        protected override void Update() { calls.Add("Update"); onUpdate?.Invoke(); }
        protected override void LateUpdate() => calls.Add("LateUpdate");
        protected override void OnDisable() => calls.Add("OnDisable");
        protected override void OnDestroy() => calls.Add("OnDestroy");
    }

    [Fact]
    public void Calls_come_in_lifecycle_order_and_start_waits_for_the_next_frame()
    {
        using var host = new HeadlessHost();
        var p = new GameObject("p").AddComponent<Probe>();
        // Awake and OnEnable have already run inside AddComponent, before any frame; Start waits
        // for RunFrame.
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.calls);
        host.RunFrame();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, p.calls);
        EngineObject.Destroy(p.gameObject);
        // Destroy makes the object count as dead at once, but its OnDisable and OnDestroy are
        // delivered only by the next frame.
        Assert.False(p.gameObject.IsAlive);
        Assert.DoesNotContain("OnDestroy", p.calls);
        host.RunFrame();
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, p.calls.Skip(p.calls.Count - 2));
    }

    [Fact]
    public void Added_and_destroyed_in_the_same_frame_never_updates()
    {
        using var host = new HeadlessHost();
        var p = new GameObject("p").AddComponent<Probe>();
        EngineObject.Destroy(p.gameObject);
        host.RunFrames(2);
        // The second frame would reveal a late Start or Update; neither may come.
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnDestroy" }, p.calls);
    }

    [Fact]
    public void Destroying_another_object_during_update_stops_it_before_its_next_frame()
    {
        using var host = new HeadlessHost();
        var victim = new GameObject("victim").AddComponent<Probe>();
        var killer = new GameObject("killer").AddComponent<Probe>();
        host.RunFrame();
        killer.onUpdate = () => EngineObject.Destroy(victim.gameObject);
        int before = victim.calls.Count(c => c == "Update");
        host.RunFrames(3);
        // The victim still gets one Update in the frame where the killer acts, then none in the
        // other two: from 1 to 2, not to 4.
        Assert.Equal(before + 1, victim.calls.Count(c => c == "Update"));
        Assert.True(victim.destroyed);
    }

    [Fact]
    public void Disabling_inside_OnEnable_still_delivers_OnDisable()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("go");
        // Switched off before the component is added, so that OnEnable cannot run until the hook
        // below is in place.
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        p.onEnable = () => p.enabled = false;
        go.SetActive(true);
        host.RunFrame();
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable" }, p.calls);
    }

    [Fact]
    public void Inactive_parent_silences_children_and_reactivation_enables_them_again()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.transform).AddComponent<Probe>();
        host.RunFrame();
        parent.SetActive(false);
        host.RunFrame();
        Assert.Equal("OnDisable", child.calls.Last());
        parent.SetActive(true);
        host.RunFrame();
        // The last three calls hold no second Start: it runs once in a component's life, however
        // often its parent is switched.
        Assert.Equal(new[] { "OnEnable", "Update", "LateUpdate" }, child.calls.TakeLast(3));
        Assert.Equal(1, child.calls.Count(c => c == "Start"));
    }

    private sealed class Waiter : MonoBehaviour
    {
        public readonly List<string> log = new();
        public IEnumerator Run()
        {
            log.Add("begin");
            yield return null;
            log.Add("frame");
            yield return new WaitForSeconds(1f);
            log.Add("scaled");
            yield return new WaitForSecondsRealtime(1f);
            log.Add("realtime");
        }
    }

    [Fact]
    public void Timed_tasks_wait_on_scaled_and_unscaled_time_and_end_with_their_owner()
    {
        using var host = new HeadlessHost();
        var w = new GameObject("w").AddComponent<Waiter>();
        // The coroutine runs up to its first yield inside StartCoroutine, so "begin" is there
        // before any frame.
        w.StartCoroutine(w.Run());
        Assert.Equal(new[] { "begin" }, w.log);
        host.RunFrame();
        Assert.Equal(new[] { "begin", "frame" }, w.log);
        // With scaled time stopped, five seconds of frames must not finish a one-second scaled
        // wait.
        Time.timeScale = 0;
        host.RunSeconds(5);
        Assert.DoesNotContain("scaled", w.log);
        Time.timeScale = 1;
        // The extra 0.05 s leaves room for the wait to end on a frame boundary a little after the
        // full second.
        host.RunSeconds(1.05f);
        Assert.Contains("scaled", w.log);
        // Scaled time is stopped again, so only a wait on unscaled time can end here.
        Time.timeScale = 0;
        host.RunSeconds(1.05f);
        Assert.Contains("realtime", w.log);

        var w2 = new GameObject("w2").AddComponent<Waiter>();
        w2.StartCoroutine(w2.Run());
        // Destroyed while waiting for its next frame, so "frame" must never be logged.
        EngineObject.Destroy(w2.gameObject);
        host.RunFrames(3);
        Assert.Equal(new[] { "begin" }, w2.log);
    }

    // Counts rather than logs, so the counting itself makes no garbage.
    private sealed class Switched : MonoBehaviour
    {
        public int switchedOn, switchedOff;
        protected override void OnEnable() => switchedOn++;
        protected override void OnDisable() => switchedOff++;
    }

    private sealed class Ticker : MonoBehaviour
    {
        /// <summary>
        /// The same wait object is yielded on each turn, so its progress has to begin afresh at
        /// each yield.
        /// </summary>
        public readonly WaitForSeconds second = new(1f);
        public int ticks;
        public IEnumerator Tick()
        {
            while (true)
            {
                yield return second;
                ticks++;
            }
        }
    }

    [Fact]
    public void One_kept_wait_yielded_again_and_again_waits_its_full_time_each_time_even_after_a_stop_half_way()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").AddComponent<Ticker>();
        var run = t.StartCoroutine(t.Tick());
        host.RunSeconds(3.05f);
        Assert.Equal(3, t.ticks);

        // Stopped 0.9 s into a wait and started again: the kept wait counts a whole second from the restart,
        // not the 0.1 s left of the wait it was stopped in.
        host.RunSeconds(0.9f);
        t.StopCoroutine(run);
        t.StartCoroutine(t.Tick());
        // Half a second is more than the 0.1 s left of the old wait but less than a whole new one,
        // so no tick may come yet; 0.55 s more makes 1.05 s and brings the fourth.
        host.RunSeconds(0.5f);
        Assert.Equal(3, t.ticks);
        host.RunSeconds(0.55f);
        Assert.Equal(4, t.ticks);
    }

    [Fact]
    public void Switching_an_object_with_components_and_children_on_and_off_makes_no_garbage_and_reaches_them_all()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        var probes = new List<Switched> { root.AddComponent<Switched>(), root.AddComponent<Switched>() };
        for (int i = 0; i < 3; i++) probes.Add(new GameObject("child" + i, root.transform).AddComponent<Switched>());
        host.RunFrame();
        // A frame after each switch, as in play: the behaviour list compacts the holes switches leave
        // between frames, and once it has grown to its working size it stays there.
        long used = 0;
        for (int i = 0; i < 60; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            root.SetActive(false);
            root.SetActive(true);
            // Only the last ten of the sixty rounds are measured, so growth during the first fifty
            // does not count. RunFrame stays outside the measured span, which covers the two
            // switches alone.
            if (i >= 50) used += GC.GetAllocatedBytesForCurrentThread() - before;
            host.RunFrame();
        }
        // Each probe was enabled once when added and once in each of 60 rounds, which makes 61,
        // against 60 disables.
        Assert.All(probes, p => Assert.Equal((61, 60), (p.switchedOn, p.switchedOff)));
        Assert.Equal(0L, used);
    }

    [Fact]
    public void Find_by_name_and_path_and_static_slots_are_per_game()
    {
        // Created before either host and used in both, so a value that leaked from one game to the
        // next would show.
        var slot = new StaticSlot<string>();
        using (var a = new HeadlessHost())
        {
            var root = new GameObject("Canvas");
            var panel = new GameObject("Panel", root.transform);
            new GameObject("Ok", panel.transform);
            Assert.NotNull(GameObject.Find("Ok"));
            Assert.NotNull(GameObject.Find("Canvas/Panel/Ok"));
            // A path must name each level: "Ok" sits under Panel, so leaving Panel out finds
            // nothing.
            Assert.Null(GameObject.Find("Canvas/Ok"));
            slot.Value = "game a";
            Assert.Equal("game a", slot.Value);
        }
        // The first host has been disposed by the end of its block, so the second starts as a new
        // game with no objects and an empty slot.
        using var b = new HeadlessHost();
        Assert.Null(slot.Value);
        Assert.Null(GameObject.Find("Ok"));
    }
}
