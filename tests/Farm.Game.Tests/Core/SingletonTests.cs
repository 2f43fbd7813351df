/*
 * Pins down how three singleton bases create, keep and give up their instance, using private
 * subclasses as subjects. The lazy and persistent ones are created on the first read of Instance
 * and answer null with a warning once the game has quit, while the simple one hands over to a
 * newer component and can be created again. The state behind Instance is static, so each test
 * opens its own HeadlessHost to start afresh. Destroy is followed by a RunFrame before its result
 * is checked.
 */
using System.Collections;
using Farm.Engine;
using Farm.Game.Core;

namespace Farm.Game.Tests.Core;

public class SingletonTests
{
    /// <summary>
    /// Each subclass closes its generic base over itself, so each gets its own set of static
    /// members and one cannot disturb another.
    /// </summary>
    private sealed class Lazy : LazySingleton<Lazy> { }
    private sealed class Persistent : PersistentLazySingleton<Persistent> { }
    private sealed class Simple : SimpleSingleton<Simple> { }

    /// <summary>
    /// Compared with == against the logged text, so it has to match letter for letter, spelling
    /// included.
    /// </summary>
    private const string DestroyedWarning = "[Singleton] Singleton was already destroyed by quiting game. Returning null";

    [Fact]
    public void Lazy_instance_is_created_once_on_an_object_named_after_the_class()
    {
        using var host = new HeadlessHost();
        var a = Lazy.Instance;
        Assert.NotNull(a);
        Assert.Same(a, Lazy.Instance);
        Assert.Equal(typeof(Lazy).FullName, a.gameObject.name);
        Assert.Same(a.gameObject, GameObject.Find(typeof(Lazy).FullName!));
    }

    [Fact]
    public void A_second_lazy_component_removes_itself_and_the_first_stays()
    {
        using var host = new HeadlessHost();
        var first = Lazy.Instance!;
        var second = new GameObject("copy").AddComponent<Lazy>();
        host.RunFrame();
        Assert.True(second.destroyed);
        Assert.False(first.destroyed);
        Assert.Same(first, Lazy.Instance);
    }

    [Fact]
    public void After_quit_lazy_instances_are_null_and_each_call_warns()
    {
        using var host = new HeadlessHost();
        _ = Lazy.Instance;
        _ = Persistent.Instance;
        host.Context.Quit();

        int Warnings() => Debug.Recent.Count(e => e.Type == LogType.Warning && e.Message == DestroyedWarning);
        // Counting from a baseline leaves out warnings logged earlier; the two Lazy reads and one
        // Persistent read below must add exactly three.
        int before = Warnings();
        Assert.Null(Lazy.Instance);
        Assert.Null(Lazy.Instance);
        Assert.Null(Persistent.Instance);
        Assert.Equal(before + 3, Warnings());
    }

    [Fact]
    public void Nothing_is_created_while_the_game_shuts_down()
    {
        using var host = new HeadlessHost();
        Lazy? seenDuringQuit = null;
        // No Lazy exists when Quit begins, so the first request for one comes from a component's
        // OnDestroy, in the middle of the shutdown.
        new GameObject("late caller").AddComponent<CallsOnDestroy>().onDestroy = () => seenDuringQuit = Lazy.Instance;
        host.Context.Quit();
        Assert.Null(seenDuringQuit);
        Assert.Null(Lazy.Instance);
    }

    private sealed class CallsOnDestroy : MonoBehaviour
    {
        public Action? onDestroy;
        protected override void OnDestroy() => onDestroy?.Invoke();
    }

    [Fact]
    public void A_new_game_starts_without_the_last_games_destroyed_flag()
    {
        // Disposing the first host ends a game that had a live Lazy. If the destroyed flag
        // outlived it, the read in the second host would give null.
        using (var first = new HeadlessHost()) { _ = Lazy.Instance; }
        using var second = new HeadlessHost();
        var fresh = Lazy.Instance;
        Assert.NotNull(fresh);
        Assert.False(fresh.destroyed);
    }

    [Fact]
    public void Persistent_instance_lives_outside_the_loaded_scenes()
    {
        using var host = new HeadlessHost();
        host.Context.Scenes.Register("Level_1", _ => { });
        host.Context.Scenes.Load("Level_1");
        var p = Persistent.Instance!;
        var lazy = Lazy.Instance!;
        Assert.NotEqual(p.gameObject.scene, lazy.gameObject.scene);
        host.Context.Scenes.Load("Level_1");          // a single load replaces the scene
        host.RunFrame();
        Assert.False(p.destroyed);
        Assert.Same(p, Persistent.Instance);
    }

    [Fact]
    public void Simple_singleton_follows_the_newest_component_and_comes_back_after_destruction()
    {
        using var host = new HeadlessHost();
        var created = Simple.Instance!;
        var newer = new GameObject("newer").AddComponent<Simple>();
        // The newer component takes over as soon as it is added, without a frame in between; a
        // second lazy component would have removed itself instead.
        Assert.Same(newer, Simple.Instance);

        EngineObject.Destroy(newer.gameObject);
        host.RunFrame();
        var again = Simple.Instance;
        Assert.NotNull(again);
        Assert.NotSame(newer, again);
        // The earlier component is not picked up again either, so the read after destruction
        // yields a third one.
        Assert.NotSame(created, again);
    }

    [Fact]
    public void A_lazy_component_made_after_the_instance_was_destroyed_stays_but_is_not_the_instance()
    {
        using var host = new HeadlessHost();
        // Destroying the object in mid-game sets the same flag as quitting does, and a component
        // added later does not clear it.
        EngineObject.Destroy(Lazy.Instance!.gameObject);
        host.RunFrame();

        var late = new GameObject("late").AddComponent<Lazy>();
        host.RunFrame();

        // Nothing else to defer to, so it is left alone; the destroyed flag still keeps Instance empty.
        Assert.False(late.destroyed);
        Assert.Null(Lazy.Instance);
    }
}
