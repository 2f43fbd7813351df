using Farm.Engine;
using Farm.Game.Core;

namespace Farm.Game.Tests.Core;

public class EventDispatcherTests
{
    private const int Id = (int)EventID.OnLevelUp;

    /// <summary>Registers like the game's components do: in OnEnable, removed in OnDisable, with method groups.</summary>
    private sealed class Listener : MonoBehaviour
    {
        public readonly List<object?> heard = new();
        protected override void OnEnable() => this.RegisterListener(EventID.OnFxPutIn, OnFxPutInHandle);
        protected override void OnDisable() => EventDispatcher.Instance?.RemoveListener(EventID.OnFxPutIn, OnFxPutInHandle);
        private void OnFxPutInHandle(object? param) => heard.Add(param);
    }

    [Fact]
    public void Bands_run_early_normal_late_whatever_the_registration_order()
    {
        using var host = new HeadlessHost();
        var bus = EventDispatcher.Instance!;
        var order = new List<string>();
        bus.RegisterListener(Id, _ => order.Add("late1"), DispatcherType.Late);
        bus.RegisterListener(Id, _ => order.Add("normal1"));
        bus.RegisterListener(Id, _ => order.Add("early"), DispatcherType.Early);
        bus.RegisterListener(Id, _ => order.Add("normal2"), DispatcherType.Normal);
        bus.RegisterListener(Id, _ => order.Add("late2"), DispatcherType.Late);
        bus.RegisterListener(Id, _ => order.Add("never"), (DispatcherType)7);

        bus.PostEvent(Id);

        Assert.Equal(new[] { "early", "normal1", "normal2", "late1", "late2" }, order);
    }

    [Fact]
    public void Each_registration_counts_and_each_removal_takes_one_back()
    {
        using var host = new HeadlessHost();
        var bus = EventDispatcher.Instance!;
        int calls = 0;
        Action<object?> h = _ => calls++;
        Action<object?> stranger = _ => { };

        bus.RegisterListener(Id, h);
        bus.RegisterListener(Id, h, DispatcherType.Late);
        bus.RegisterListener(Id, h);
        bus.PostEvent(Id);
        Assert.Equal(3, calls);

        bus.RemoveListener(Id, stranger);       // never registered: nothing changes
        bus.RemoveListener(Id, h);              // one from each band that has it
        calls = 0;
        bus.PostEvent(Id);
        Assert.Equal(1, calls);

        bus.RemoveListener(Id, h);
        calls = 0;
        bus.PostEvent(Id);
        bus.PostEvent(Id);                      // the emptied entry is dropped, still nothing to call
        bus.PostEvent((int)EventID.OnGameWin);  // an id nobody ever registered
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Changes_made_during_a_post_apply_from_the_next_post()
    {
        using var host = new HeadlessHost();
        var bus = EventDispatcher.Instance!;
        var order = new List<string>();
        Action<object?> second = _ => order.Add("second");
        Action<object?> added = _ => order.Add("added");
        bus.RegisterListener(Id, _ =>
        {
            order.Add("first");
            bus.RemoveListener(Id, second);
            bus.RegisterListener(Id, added);
        });
        bus.RegisterListener(Id, second);

        bus.PostEvent(Id);
        Assert.Equal(new[] { "first", "second" }, order);

        order.Clear();
        bus.PostEvent(Id);
        Assert.Equal(new[] { "first", "added" }, order);
    }

    [Fact]
    public void A_nested_post_is_delivered_completely_before_the_outer_one_goes_on()
    {
        using var host = new HeadlessHost();
        var bus = EventDispatcher.Instance!;
        var order = new List<string>();
        bus.RegisterListener(Id, _ => { order.Add("outer-a"); bus.PostEvent(EventID.OnGameWin); });
        bus.RegisterListener(Id, _ => order.Add("outer-late"), DispatcherType.Late);
        bus.RegisterListener(EventID.OnGameWin, _ => order.Add("inner-normal"));
        bus.RegisterListener(EventID.OnGameWin, _ => order.Add("inner-late"), DispatcherType.Late);

        bus.PostEvent(Id);

        Assert.Equal(new[] { "outer-a", "inner-normal", "inner-late", "outer-late" }, order);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_rest_still_hear_the_post()
    {
        using var host = new HeadlessHost();
        var bus = EventDispatcher.Instance!;
        var heard = new List<string>();
        bus.RegisterListener(Id, _ => heard.Add("before"));
        bus.RegisterListener(Id, p => _ = ((MessageFx)p!).cropYields); // wrong payload: a cast failure
        bus.RegisterListener(Id, _ => heard.Add("after"));
        bus.RegisterListener(Id, _ => heard.Add("late"), DispatcherType.Late);

        bus.PostEvent(Id, 5);

        Assert.Equal(new[] { "before", "after", "late" }, heard);
        Assert.Contains(Debug.Recent, e => e.Type == LogType.Exception && e.Message.Contains("InvalidCastException"));
    }

    [Fact]
    public void Component_forms_deliver_the_payload_by_reference_or_null()
    {
        using var host = new HeadlessHost();
        var listener = new GameObject("listener").AddComponent<Listener>();
        var poster = new GameObject("poster").AddComponent<Listener>();
        listener.heard.Clear();
        poster.enabled = false;
        var fx = new MessageFx { typePut = TypePut.Collect };

        poster.PostEvent(EventID.OnFxPutIn, fx);
        poster.PostEvent((int)EventID.OnFxPutIn);

        Assert.Equal(2, listener.heard.Count);
        Assert.Same(fx, listener.heard[0]);
        Assert.Null(listener.heard[1]);
    }

    [Fact]
    public void A_disabled_component_stops_hearing_and_hears_again_when_re_enabled()
    {
        using var host = new HeadlessHost();
        var listener = new GameObject("listener").AddComponent<Listener>();
        var bus = EventDispatcher.Instance!;

        listener.gameObject.SetActive(false);
        bus.PostEvent(EventID.OnFxPutIn, "while off");
        listener.gameObject.SetActive(true);
        bus.PostEvent(EventID.OnFxPutIn, "back on");

        // One registration after the re-enable: the removal matched the method group of OnEnable.
        Assert.Equal(new object?[] { "back on" }, listener.heard);
    }

    [Fact]
    public void After_quit_the_bus_is_gone_and_the_component_forms_do_nothing()
    {
        using var host = new HeadlessHost();
        var listener = new GameObject("listener").AddComponent<Listener>();
        host.RunFrame();
        host.Context.Quit();

        Assert.Null(EventDispatcher.Instance);
        listener.PostEvent(EventID.OnFxPutIn, "late");      // must neither throw nor create a new bus
        listener.RegisterListener(EventID.OnFxPutIn, _ => { });
        Assert.Null(EventDispatcher.Instance);
        Assert.Empty(listener.heard);
    }

    [Fact]
    public void Each_game_gets_its_own_bus()
    {
        int firstCalls = 0;
        using (var first = new HeadlessHost())
        {
            EventDispatcher.Instance!.RegisterListener(Id, _ => firstCalls++);
        }
        using var second = new HeadlessHost();
        var bus = EventDispatcher.Instance;
        Assert.NotNull(bus);
        bus.PostEvent(Id);
        Assert.Equal(0, firstCalls);
    }

    [Fact]
    public void Catalogue_has_its_fixed_numbering()
    {
        var values = Enum.GetValues<EventID>().Select(v => (int)v).ToArray();
        Assert.Equal(146, values.Length);
        Assert.Equal(values.Length, values.Distinct().Count());
        // One member per numbering group; a shift in any group moves one of these.
        var samples = new (EventID id, int value)[]
        {
            (EventID.None, 0), (EventID.OnDamage, 8), (EventID.OnFxMiniGame, 28), (EventID.OnShowUIMove, 101),
            (EventID.OnInstanceNewObj, 145), (EventID.OnOkMove, 200), (EventID.OnUpgradeBranComplite, 214),
            (EventID.OnUpdateAchie, 300), (EventID.OnUpdateTimeOrder, 340), (EventID.OnFxPutIn, 400),
            (EventID.OnFxPutObject, 411), (EventID.OnViewCamTutorial, 500), (EventID.OnLoadTutorial, 501),
            (EventID.OnUpdateProgressG3, 600), (EventID.OnContiniueMove, 609),
        };
        foreach (var (id, value) in samples) Assert.True((int)id == value, $"{id} is {(int)id}, expected {value}");
    }
}
