/*
 * Exercises the event bus from registration to delivery: the three bands, posting, removal,
 * clearing and the forms called on a component. A test that needs the bus opens a HeadlessHost
 * first, because EventDispatcher.Instance belongs to the running game, then registers handlers
 * that write to a local list or counter, posts, and compares what was written. The bus goes when
 * its host is disposed, so no registration leaks from one test into the next. Two tests need no
 * host: they hold the numbers and names of EventID in place.
 */
using Farm.Engine;
using Farm.Game.Core;

namespace Farm.Game.Tests.Core;

public class EventDispatcherTests
{
    // A channel of the tests' own, outside EventID: it has no payload contract, so any payload may ride on it.
    private const int Id = 900;

    /// <summary>Registers like the game's components do: in OnEnable, removed in OnDisable, with method groups.</summary>
    private sealed class Listener : MonoBehaviour
    {
        /// <summary>
        /// Payloads in the order they came, null included, so a post without a payload still leaves
        /// an entry to count.
        /// </summary>
        public readonly List<object?> heard = new();
        protected override void OnEnable() => this.RegisterListener(EventID.OnFxPutIn, OnFxPutInHandle);
        /// <summary>
        /// Instance is null once the game has quit, and a component can be disabled after that,
        /// hence the null-conditional call. The method group creates a new delegate here, which
        /// still finds the one from OnEnable because removal compares target and method, not the
        /// reference.
        /// </summary>
        protected override void OnDisable() => EventDispatcher.Instance?.RemoveListener(EventID.OnFxPutIn, OnFxPutInHandle);
        private void OnFxPutInHandle(object? param) => heard.Add(param);
    }

    [Fact]
    public void Bands_run_early_normal_late_whatever_the_registration_order()
    {
        using var host = new HeadlessHost();
        var bus = EventDispatcher.Instance!;
        var order = new List<string>();
        // A late handler goes in first, so plain registration order would put late1 ahead of early
        // and fail. Inside a band the order of registration does hold: normal1 uses the default
        // band and normal2 names Normal, and both end up in the same list.
        bus.RegisterListener(Id, _ => order.Add("late1"), DispatcherType.Late);
        bus.RegisterListener(Id, _ => order.Add("normal1"));
        bus.RegisterListener(Id, _ => order.Add("early"), DispatcherType.Early);
        bus.RegisterListener(Id, _ => order.Add("normal2"), DispatcherType.Normal);
        bus.RegisterListener(Id, _ => order.Add("late2"), DispatcherType.Late);
        // A band value outside the three raises no exception here, but its handler is not called
        // by the post.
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

        // The same delegate goes in twice under Normal and once under Late. Registrations are not
        // merged, so one post calls it three times.
        bus.RegisterListener(Id, h);
        bus.RegisterListener(Id, h, DispatcherType.Late);
        bus.RegisterListener(Id, h);
        bus.PostEvent(Id);
        Assert.Equal(3, calls);

        bus.RemoveListener(Id, stranger);       // never registered: nothing changes
        bus.RemoveListener(Id, h);              // one from each band that has it
        calls = 0;
        bus.PostEvent(Id);
        // Normal went from two to one and Late from one to none, which leaves a single call.
        Assert.Equal(1, calls);

        // This takes the last registration in Normal. Late has none left, and removing from it
        // again does no harm.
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
        // This handler changes the list while the bus is delivering from it. The post under way
        // keeps the handlers it started with: second still runs although it has just been removed,
        // and added stays silent until the next post.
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
        // The first handler runs again here. It removes second, which is already gone, and
        // registers added once more; that extra registration counts only from a third post, so
        // added appears once in this one.
        bus.PostEvent(Id);
        Assert.Equal(new[] { "first", "added" }, order);
    }

    [Fact]
    public void A_nested_post_is_delivered_completely_before_the_outer_one_goes_on()
    {
        using var host = new HeadlessHost();
        var bus = EventDispatcher.Instance!;
        var order = new List<string>();
        // The bus is entered again from inside one of its own handlers. The inner post runs
        // through all its bands, inner-late included, before the outer post reaches its Late band,
        // so a Late handler is late only within its own post.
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

        // Id has no payload contract, so the bus lets the number through and the cast fails inside
        // the handler. On an EventID with a contract the post itself would be refused and no
        // handler would run.
        bus.PostEvent(Id, 5);

        Assert.Equal(new[] { "before", "after", "late" }, heard);
        // PostEvent swallows the exception, so the log is where the failure shows. The entry must
        // have the Exception type and name the exception in its text.
        Assert.Contains(Debug.Recent, e => e.Type == LogType.Exception && e.Message.Contains("InvalidCastException"));
    }

    [Fact]
    public void Component_forms_deliver_the_payload_by_reference_or_null()
    {
        using var host = new HeadlessHost();
        var listener = new GameObject("listener").AddComponent<Listener>();
        var poster = new GameObject("poster").AddComponent<Listener>();
        listener.heard.Clear();
        // Disabling runs OnDisable, which takes off the poster's own registration. A disabled
        // component can still post, as the calls below show.
        poster.enabled = false;
        var fx = new MessageFx { typePut = TypePut.Collect };

        poster.PostEvent(EventID.OnFxPutIn, fx);
        // The form with an integer id and no payload still calls the handlers and hands them null,
        // so a handler of this event has to cope with a missing record.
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

        // Two separate records, so the final comparison shows which post was heard and not only
        // how many.
        var whileOff = new MessageFx();
        var backOn = new MessageFx();
        // Switching the object off and on leads the component through OnDisable and OnEnable, so
        // this covers a removal followed by a second registration. A removal that failed to match
        // would leave two registrations, and backOn would be heard twice.
        listener.gameObject.SetActive(false);
        bus.PostEvent(EventID.OnFxPutIn, whileOff);
        listener.gameObject.SetActive(true);
        bus.PostEvent(EventID.OnFxPutIn, backOn);

        // One registration after the re-enable: the removal matched the method group of OnEnable.
        Assert.Equal(new object?[] { backOn }, listener.heard);
    }

    [Fact]
    public void After_quit_the_bus_is_gone_and_the_component_forms_do_nothing()
    {
        using var host = new HeadlessHost();
        var listener = new GameObject("listener").AddComponent<Listener>();
        host.RunFrame();
        host.Context.Quit();

        // Instance gives null after quit instead of building a new bus. Code that can run this
        // late has to allow for that, as the listener's OnDisable does.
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
        // The block disposes the first host before the second one is made. The handler is left
        // registered on purpose: if the bus outlived its host, the post further down would reach
        // it and firstCalls would be 1.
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
        // Enum.GetValues gives one entry for each name, so two names with the same number would
        // appear as a repeated value. The count would still be 146, and only the Distinct
        // comparison would show the clash.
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
        // Assert.True with a message names the member that moved, where a plain comparison of
        // numbers would show only the two values.
        foreach (var (id, value) in samples) Assert.True((int)id == value, $"{id} is {(int)id}, expected {value}");
    }

    // Every member by value and name, misspellings included: handlers and stored data refer to the numbers,
    // and members nobody posts yet are still part of the catalogue.
    private const string Catalogue =
        "0 None 1 OnFSMStateEnter 2 OnFSMStateUpdate 3 OnFSMStateExit 4 OnAnimatorTrigger 5 OnAttack " +
        "6 OnDeath 7 OnInit 8 OnDamage 9 OnLevelUp 10 OnGameLost 11 OnGameWin 12 OnLoadUiPeople " +
        "13 OnDestroyObjFly 14 OnSellProduct 15 OnHarvestProductFactory 16 OnLevelUpFactory " +
        "17 OnMakingProduct 18 OnShowInfo 19 OnUpdateTimeAnimal 20 OnAnimailUIClick 21 OnLevelUpCage " +
        "22 OnHideUiInfo 23 OnBeginMoveObject 24 OnShowInfoProduct 25 OnSpawCar 26 OnUpdatePeopleo " +
        "27 OnCompliteMission 28 OnFxMiniGame 101 OnShowUIMove 103 OnShowUILand 104 OnHideUILand " +
        "105 OnShowUICage 106 OnHideUICage 107 OnDragItem 108 OnSendTimeLand 109 OnSendTimeCage " +
        "110 OnSendTimeFactory 111 OnSendTimeTree 112 OnLockCamera 113 OnShowUIFactory " +
        "115 OnAddProductFactory 116 OnShowUIShopAnimal 117 OnZoomCamera 118 OnThuHoachFactory " +
        "119 OnThaTayFactory 120 OnUpgradeComplite 121 OnAddProductFactoryUi 122 OnShowUiUpMove " +
        "123 OnCompliteUpMove 124 OnShowHandTutorial 125 OnShowFxDestroy 126 OnShowUiCountDown " +
        "127 OnDestroyObjFollow 128 OnDestroyUiCoutDown 130 OnTabStoreClick 131 OnItemShopClick " +
        "132 OnCameraView 133 OnDrawMaps 134 OnDrawCancel 135 OnDrawDone 136 OnTabShopDecorClick " +
        "137 OnRewardItemGift 138 OnUpdateTimeSendOrder 139 OnShowInGift 140 OnReloadPopupSouceNotEnought " +
        "141 OnCheckCompliteOrder 142 OnFxCompliteBuilding 143 OnCompliteTutorial 144 OnFxCompliteObj " +
        "145 OnInstanceNewObj 200 OnOkMove 201 OnRotateMove 202 OnCancelMove 203 OnClickObject " +
        "205 OnClickButtonTab 206 OnShowUiUpgrade 207 OnLoadToggleSuggestion 208 OnHideToggleSuggestion " +
        "210 OnShowExit 211 OnTabShopClick 212 OnButtonClick 213 OnShowUIMain 214 OnUpgradeBranComplite " +
        "300 OnUpdateAchie 301 OnItemOrderClick 302 OnShowShop 303 OnSendOrder 304 OnDeleteOrder " +
        "305 OnResetOrderUI 307 OnCountDownComplete 308 OnUpdateProgress 309 OnSpeedUp 310 OnExpandMap " +
        "311 OnNotEnought 312 OnShowRequirements 313 OnHidePopupLevelUp 314 OnUpdateBonus " +
        "315 OnAddProduct 316 OnShowVideoReward 317 OnUnlockSlotMarket 318 OnAddProductMarket " +
        "319 OnItemStoreClick 320 OnLoadProductSale 321 OnSpeedUpMarket 322 OnCountDownTimeMarket " +
        "323 OnClaimCoinMarket 324 OnStartSale 325 OnCompliteSale 326 OnItemOrderHarborClick " +
        "327 OnViewLocationHarbor 328 OnResetOrderHarbor 329 OnSpeedUpHarbor 330 OnShipStar " +
        "331 OnSpeedUpDeledeHarbor 332 OnShipBack 333 OnStartCountDownHarbor 334 OnUpdateTimeHarbor " +
        "335 OnExploitGoldMine 336 OnHarvestGoldMine 337 OnUnLockMap 338 OnViewLocationHome " +
        "339 OnSpeedUpDeledeOrder 340 OnUpdateTimeOrder 400 OnFxPutIn 401 OnCompleteLoadMain " +
        "402 OnUpdateExp 403 OnFxMaterial 404 OnFxStagesCrops 406 OnFxUi 408 OnFxFloorHouse " +
        "409 OnShowMinigameInFarm 410 OnFxPutOder 411 OnFxPutObject 500 OnViewCamTutorial " +
        "501 OnLoadTutorial 600 OnUpdateProgressG3 601 OnCompleteKeyHandle 602 OnMG3Replay 603 OnMG3Home " +
        "604 OnStopHandle 605 OnMouseDownHandle 606 OnConfinement 607 OnCompleteConfinement " +
        "608 OnCompleteRotate 609 OnContiniueMove";

    [Fact]
    public void Catalogue_names_every_member_with_its_value()
    {
        // Numbers and names alternate, so pair i is made of tokens 2i and 2i + 1. For i = 8 these
        // are tokens 16 and 17, which give "8 OnDamage".
        var tokens = Catalogue.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var expected = Enumerable.Range(0, tokens.Length / 2).Select(i => $"{tokens[2 * i]} {tokens[2 * i + 1]}").ToArray();
        // GetValues sorts by number and not by place in the declaration, so the catalogue text has
        // to stay in ascending order. A new event belongs at its numeric position there, and the
        // count of 146 has to change in both tests.
        var actual = Enum.GetValues<EventID>().Select(v => $"{(int)v} {v}").ToArray();
        // The integer division drops an unpaired token. With one token lost from the text, 291 / 2
        // gives 145 and this check fails before the long comparison does.
        Assert.Equal(146, expected.Length);
        Assert.Equal(expected, actual);
    }

    /// <summary>Two objects of one class register the same method; only the owner's registration may go.</summary>
    private sealed class Owner
    {
        public readonly string name;
        /// <summary>
        /// Both owners get the same list, which makes the order of calls between them visible.
        /// </summary>
        public readonly List<string> log;
        public Owner(string name, List<string> log) { this.name = name; this.log = log; }
        public void OnLevelUpHandle(object? param) => log.Add(name);
    }

    [Fact]
    public void Removal_matches_owner_and_method_and_takes_the_latest_registration()
    {
        using var host = new HeadlessHost();
        var bus = EventDispatcher.Instance!;
        var log = new List<string>();
        var a = new Owner("a", log);
        var b = new Owner("b", log);
        bus.RegisterListener(Id, a.OnLevelUpHandle);
        bus.RegisterListener(Id, b.OnLevelUpHandle);
        // The list is now a, b, a. Taking away the earliest a would leave b, a and taking the
        // latest leaves a, b, so the result after one removal tells the two rules apart.
        bus.RegisterListener(Id, a.OnLevelUpHandle);

        bus.RemoveListener(Id, a.OnLevelUpHandle);  // a fresh delegate of the same pair
        bus.PostEvent(Id);
        Assert.Equal(new[] { "a", "b" }, log);      // the later "a" went, the first stays ahead of "b"

        log.Clear();
        // Only the first a is left at this point, and this call takes it. Registrations of b are
        // untouched, although b uses the same method on another object.
        bus.RemoveListener(Id, a.OnLevelUpHandle);
        bus.RemoveListener(Id, a.OnLevelUpHandle);  // none left: nothing changes
        bus.PostEvent(Id);
        Assert.Equal(new[] { "b" }, log);
    }

    [Fact]
    public void Clearing_empties_every_band_and_a_post_prunes_entries_left_empty()
    {
        using var host = new HeadlessHost();
        var bus = EventDispatcher.Instance!;
        int calls = 0;
        // One handler in each band, so a clear that missed a band would leave calls above zero.
        foreach (var band in new[] { DispatcherType.Early, DispatcherType.Normal, DispatcherType.Late })
            bus.RegisterListener(Id, _ => calls++, band);
        bus.ClearAllListener();
        bus.PostEvent(Id);
        Assert.Equal(0, calls);

        Action<object?> h = _ => calls++;
        bus.RegisterListener(EventID.OnGameWin, h);
        bus.RemoveListener(EventID.OnGameWin, h);
        // From outside, an emptied entry and a missing one look the same, since neither calls
        // anything, so the private table is read by reflection. The field's name and type are
        // repeated here: renaming it or changing its type breaks this test at run time and not at
        // compile time.
        var normal = (Dictionary<int, List<Action<object?>>>)typeof(EventDispatcher)
            .GetField("_normalListeners", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(bus)!;
        Assert.True(normal.ContainsKey((int)EventID.OnGameWin));   // removal leaves the entry, empty
        bus.PostEvent(EventID.OnGameWin);
        // The post met the empty list and dropped the key. Until an id is posted again, its
        // emptied entry stays in the table.
        Assert.False(normal.ContainsKey((int)EventID.OnGameWin));
        Assert.Equal(0, calls);
    }
}
