using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Routing;
using Farm.Game.World.Shop;

namespace Farm.Game.Tests.Boot;

/// <summary>Which event opens or closes which popup, with stand-ins for the popups other subsystems build.</summary>
public class RoutingTests
{
    /// <summary>
    /// Calls holds shows and hides in order, while Payloads grows only on a show. Their indexes
    /// therefore drift apart as soon as a hide is recorded.
    /// </summary>
    private sealed class Recorder
    {
        public readonly List<string> Calls = new();
        public readonly List<object?> Payloads = new();
        public readonly List<string> Posted = new();
    }

    /// <summary>
    /// Records and does nothing else, so no real popup opens and only the routing is under test.
    /// </summary>
    private sealed class StandIn : IRoutedPopup
    {
        private readonly RoutedPopup kind;
        private readonly Recorder log;
        public StandIn(RoutedPopup kind, Recorder log) { this.kind = kind; this.log = log; }
        public void Show(object? payload) { log.Calls.Add("show " + kind); log.Payloads.Add(payload); }
        public void Hide() => log.Calls.Add("hide " + kind);
    }

    /// <summary>
    /// Being a MonoBehaviour, it can be added to a live GameObject with AddComponent. The test sets
    /// the state fields, and the methods only record that they were called.
    /// </summary>
    private sealed class Parcel : MonoBehaviour, IMapLockTap
    {
        public readonly List<string> Calls = new();
        public bool waiting, complete, unlocked;
        public int left;
        public void EnableObjTime(bool show) => Calls.Add("timer " + show);
        public bool IsWaitingUnlock => waiting;
        public int TimeLeft => left;
        public bool IsTimerComplete => complete;
        public bool IsUnlocked => unlocked;
        public void UnlockMap() => Calls.Add("unlock");
    }

    /// <summary>
    /// Returns the host for the caller to dispose, together with an empty log. Level 30 is high
    /// enough for the gold mine to be open, which the "tap gold mine" route relies on.
    /// </summary>
    private static (BootHost game, Recorder log) Farm(int level = 30)
    {
        var game = new BootHost(render: false, beforeBoot: () =>
        {
            PlayerPrefSave.IsFirtOpen = false;
            PlayerPrefSave.IsTutorial = false;
            PlayerPrefSave.Level = level;
        });
        game.BootToFarm();
        var log = new Recorder();
        // Registered once the boot is over, so popup calls made during the start do not reach the
        // log.
        foreach (var kind in Enum.GetValues<RoutedPopup>()) PopupRouter.Register(kind, new StandIn(kind, log));
        // Only these four events are recorded; any other post goes unseen in Posted. A layout or
        // bool payload is appended to the name, as in "OnShowUIMain Top" or "OnZoomCamera True",
        // and other payloads add nothing.
        foreach (var id in new[] { EventID.OnShowUIMain, EventID.OnZoomCamera, EventID.OnShowUiCountDown, EventID.OnLoadTutorial })
            EventDispatcher.Instance!.RegisterListener(id, p => log.Posted.Add(id + (p is MessagerUIMain m ? " " + m.typeShow : p is bool b ? " " + b : "")));
        return (game, log);
    }

    /// <summary>
    /// The tests read the log directly after this call, so they rely on listeners running before
    /// PostEvent returns.
    /// </summary>
    private static void Post(EventID id, object? payload = null) => EventDispatcher.Instance!.PostEvent(id, payload);

    /// <summary>
    /// The tab is the part that matters: dragging a Crops product as a seed hides the crop picker,
    /// while a Material one hides nothing.
    /// </summary>
    private static ProductData Product(TabName tab) => new() { name = "probe", tabName = tab };

    /// <summary>
    /// Empty arrays are expectations too: such a route must stay silent. "drag crop seed" and "drag
    /// into factory" carry the same kind of product and differ only in typeFollow, which shows that
    /// both values decide the route.
    /// </summary>
    public static TheoryData<string, string[], string[]> Routes => new()
    {
        // case -> popup calls, other events posted
        { "button Shop", new[] { "show TabShop" }, Array.Empty<string>() },
        { "button Move", new[] { "show Decor" }, new[] { "OnShowUIMain All" } },
        { "button Harbor", new[] { "show Harbor" }, Array.Empty<string>() },
        { "button Order", new[] { "show Order" }, Array.Empty<string>() },
        { "button Gift", new[] { "show Gift" }, Array.Empty<string>() },
        { "button Quest", Array.Empty<string>(), Array.Empty<string>() },
        { "shop tab", new[] { "hide TabShop", "show Shop" }, new[] { "OnShowUIMain Top" } },
        { "drag harvest", new[] { "hide Harvest" }, Array.Empty<string>() },
        { "drag crop seed", new[] { "hide Crop" }, Array.Empty<string>() },
        { "drag material", Array.Empty<string>(), Array.Empty<string>() },
        { "drag into factory", Array.Empty<string>(), Array.Empty<string>() },
        { "shop item", new[] { "hide Shop" }, Array.Empty<string>() },
        { "reload upgrade", new[] { "show Upgrade" }, Array.Empty<string>() },
        { "reload expand", Array.Empty<string>(), Array.Empty<string>() },
        { "upgrade", new[] { "show Upgrade" }, Array.Empty<string>() },
        { "move on", new[] { "show Move" }, Array.Empty<string>() },
        { "move off", new[] { "hide Move" }, Array.Empty<string>() },
                { "video reward", Array.Empty<string>(), Array.Empty<string>() },
        { "tap silo", new[] { "show Store" }, Array.Empty<string>() },
        { "tap storage", new[] { "show Store" }, Array.Empty<string>() },
        { "tap cage", new[] { "show Cage" }, Array.Empty<string>() },
        { "tap factory", new[] { "show Factory" }, Array.Empty<string>() },
        { "tap garbage", Array.Empty<string>(), new[] { "OnZoomCamera True" } },
        { "tap old tree", Array.Empty<string>(), new[] { "OnZoomCamera True" } },
        { "tap orders", new[] { "show Order" }, Array.Empty<string>() },
        { "tap gold mine", Array.Empty<string>(), new[] { "OnShowUiCountDown" } },   // the mine, open at this level, shows its dig
        { "tap crops", Array.Empty<string>(), Array.Empty<string>() },
        { "tap building", Array.Empty<string>(), Array.Empty<string>() },
        { "tap gift", Array.Empty<string>(), Array.Empty<string>() },
        { "tap car", Array.Empty<string>(), Array.Empty<string>() },
    };

    /// <summary>
    /// Turns a route name from the table into its event and payload. The owner is needed only by
    /// "tap factory", to carry the component sent as the factory.
    /// </summary>
    private static void Send(string route, GameObject owner)
    {
        switch (route)
        {
            case "button Shop": Post(EventID.OnButtonClick, TypeButton.Shop); break;
            case "button Move": Post(EventID.OnButtonClick, TypeButton.Move); break;
            case "button Harbor": Post(EventID.OnButtonClick, TypeButton.Harbor); break;
            case "button Order": Post(EventID.OnButtonClick, TypeButton.Order); break;
            case "button Gift": Post(EventID.OnButtonClick, TypeButton.Gift); break;
            case "button Quest": Post(EventID.OnButtonClick, TypeButton.Quest); break;
            case "shop tab": Post(EventID.OnTabShopClick, TypeTabShop.Factories); break;
            case "drag harvest": Post(EventID.OnDragItem, new MessagerDragItem { typeFollow = TypeFollow.Harvest }); break;
            case "drag crop seed": Post(EventID.OnDragItem, new MessagerDragItem { typeFollow = TypeFollow.Planting, productData = Product(TabName.Crops) }); break;
            case "drag material": Post(EventID.OnDragItem, new MessagerDragItem { typeFollow = TypeFollow.Planting, productData = Product(TabName.Material) }); break;
            case "drag into factory": Post(EventID.OnDragItem, new MessagerDragItem { typeFollow = TypeFollow.Factory, productData = Product(TabName.Crops) }); break;
            case "shop item": Post(EventID.OnItemShopClick, new ShopData()); break;
            case "reload upgrade": Post(EventID.OnReloadPopupSouceNotEnought, "upgrade"); break;
            case "reload expand": Post(EventID.OnReloadPopupSouceNotEnought, "expand"); break;
            case "upgrade": Post(EventID.OnShowUiUpgrade); break;
            case "move on": Post(EventID.OnShowUIMove, new MessagerMove { isShow = true }); break;
            case "move off": Post(EventID.OnShowUIMove, new MessagerMove { isShow = false }); break;
            case "video reward": Post(EventID.OnShowVideoReward); break;
            // Kept apart from the other taps because its message must also carry a factory, which
            // is what the popup receives.
            case "tap factory": Post(EventID.OnClickObject, new MessageObject { type = TypeObject.Factory, factory = owner.AddComponent<Parcel>() }); break;
            default:
                // These taps need nothing but their object type. A name missing from this list
                // throws, so a misspelt row fails loudly and cannot pass as a silent route.
                var type = route switch
                {
                    "tap silo" => TypeObject.Silo, "tap storage" => TypeObject.Storage, "tap cage" => TypeObject.Cage,
                    "tap garbage" => TypeObject.Garbage, "tap old tree" => TypeObject.OldTree, "tap orders" => TypeObject.Orders,
                    "tap gold mine" => TypeObject.GoldMine, "tap crops" => TypeObject.Crops, "tap building" => TypeObject.Building,
                    "tap gift" => TypeObject.Gift, "tap car" => TypeObject.Car,
                    _ => throw new ArgumentException(route),
                };
                Post(EventID.OnClickObject, new MessageObject { type = type });
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Routes))]
    public void Each_event_reaches_its_popup_and_nothing_else(string route, string[] calls, string[] posted)
    {
        var (game, log) = Farm();
        // A deconstructed tuple cannot be declared with using, so the host gets a second name here
        // just to be disposed at the end.
        using var _ = game;
        // The start may already have left a toast text, so the test compares with this value and
        // does not expect an empty one.
        string before = global::Farm.Game.UI.Hud.UIToast.CurrentText;
        Send(route, game.GameUI.gameObject);
        Assert.Equal(calls, log.Calls);
        Assert.Equal(posted, log.Posted);
        // Gives a toast that comes a little late time to appear before the text is compared.
        game.Seconds(0.4f);
        // None of these taps has anything to tell the player.
        Assert.Equal(before, global::Farm.Game.UI.Hud.UIToast.CurrentText);
    }

    /// <summary>
    /// What a popup receives depends on the route: a cage tap or a move passes the whole message, a
    /// factory tap only the message's factory, and a shop tab the tab itself.
    /// </summary>
    [Fact]
    public void The_routes_pass_the_event_s_own_payload_and_remember_the_move_panel()
    {
        var (game, log) = Farm();
        using var _ = game;
        var cage = new MessageObject { type = TypeObject.Cage };
        var factory = game.GameUI.gameObject.AddComponent<Parcel>();
        var move = new MessagerMove { isShow = true };
        Post(EventID.OnClickObject, cage);
        Post(EventID.OnClickObject, new MessageObject { type = TypeObject.Factory, factory = factory });
        Post(EventID.OnTabShopClick, TypeTabShop.Decorations);
        Post(EventID.OnShowUIMove, move);
        // The hides made on the way, such as that of TabShop, leave no payload, so four posts give
        // exactly four entries.
        Assert.Equal(new object?[] { cage, factory, TypeTabShop.Decorations, move }, log.Payloads);
        Assert.True(global::Farm.Game.Boot.GameUIManager.IsShowUiMove);
        // The flag must follow the hide as well as the show, or the game would go on believing the
        // move panel is open.
        Post(EventID.OnShowUIMove, new MessagerMove { isShow = false });
        Assert.False(global::Farm.Game.Boot.GameUIManager.IsShowUiMove);
        var locks = new List<object?>();
        EventDispatcher.Instance!.RegisterListener(EventID.OnLockCamera, p => locks.Add(p));
        // Showing the minigame in the farm locks the camera and ending it unlocks it, with the
        // bool passed on unchanged.
        Post(EventID.OnShowMinigameInFarm, true);
        Post(EventID.OnShowMinigameInFarm, false);
        Assert.Equal(new object?[] { true, false }, locks);
    }

    /// <summary>
    /// The order is part of the check. There are 15 calls for 14 kinds, as Expand comes second and
    /// again fourteenth. Harbor and LevelUp are not among them.
    /// </summary>
    [Fact]
    public void Hide_all_asks_every_popup_in_its_order_and_the_expansion_twice()
    {
        var (game, log) = Farm();
        using var _ = game;
        game.GameUI.HideAllPopup();
        Assert.Equal(new[]
        {
            "hide Move", "hide Expand", "hide Order", "hide Store", "hide TabShop", "hide Shop", "hide Gift", "hide Achievement", "hide Crop",
            "hide Harvest", "hide Decor", "hide Upgrade", "hide Factory", "hide Expand", "hide Cage",
        }, log.Calls);
    }

    /// <summary>
    /// An advert appears only with interstitials on and no guide running. In all three rows the
    /// popups close first and the level-up is shown once, as the last call.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)] // interstitials off (the desktop default): the level-up comes at once
    [InlineData(true, true, false)]
    public void A_level_up_closes_the_popups_then_shows_the_level_up_after_the_advert_unless_a_guide_runs(bool guide, bool interstitials, bool advert)
    {
        var (game, log) = Farm();
        using var _ = game;
        // The advert is requested before the level-up so that one is ready to be shown when the
        // event arrives.
        if (interstitials) { DataManager.GameConfig!.showInterstitialAds = true; global::Farm.Game.Services.AdsManager.Instance.mobileFull!.RequestInterstitial(); }
        // Both values are set for the guide to count as running, and only after Farm(), which
        // seeds IsTutorial as false.
        if (guide) { PlayerPrefSave.IsTutorial = true; TutorialGate.GuideInstalled = true; }
        Post(EventID.OnLevelUp);
        // These are the same 15 hides that HideAllPopup makes.
        Assert.Equal(15, log.Calls.Count(c => c.StartsWith("hide ", StringComparison.Ordinal)));
        Assert.Equal(advert, global::Farm.Game.Services.AdsManager.Current is not null);
        if (advert)
        {
            // While the advert is up the level-up has to wait; closing the advert is what releases
            // it.
            Assert.DoesNotContain("show LevelUp", log.Calls);
            // Closed at once: the level-up still comes.
            global::Farm.Game.Services.AdsManager.Current!.Close();
        }
        Assert.Equal("show LevelUp", log.Calls[^1]);
        Assert.Single(log.Calls, "show LevelUp");
        // The failure event is sent only when an advert was tried and none could be shown, which
        // is the second row. A running guide skips the attempt, so nothing is sent there.
        Assert.Equal(interstitials || guide ? 0 : 1, GameServices.SentEvents.Count(e => e == "ShowFullNormal_fail"));
    }

    /// <summary>
    /// The parcel's own timer is hidden first in every row. With 40 seconds left the countdown is
    /// posted; with the timer complete the parcel is unlocked, unless it already was, and then
    /// nothing more happens.
    /// </summary>
    public static TheoryData<bool, int, bool, bool, string[], int> Parcels => new()
    {
        // waiting, seconds left, timer complete, unlocked -> parcel calls, countdowns posted
        { false, 0, false, false, new[] { "timer False" }, 0 },
        { true, 40, false, false, new[] { "timer False" }, 1 },
        { true, 0, true, false, new[] { "timer False", "unlock" }, 0 },
        { true, 0, true, true, new[] { "timer False" }, 0 },
    };

    [Theory]
    [MemberData(nameof(Parcels))]
    public void A_locked_parcel_offers_the_expansion_its_countdown_or_its_unlock(bool waiting, int left, bool complete, bool unlocked, string[] parcelCalls, int countdowns)
    {
        var (game, log) = Farm();
        using var _ = game;
        var parcel = game.GameUI.gameObject.AddComponent<Parcel>();
        parcel.waiting = waiting; parcel.left = left; parcel.complete = complete; parcel.unlocked = unlocked;
        // The message is kept in a variable because the route writes the time left and a callback
        // into it, and both are read back below.
        var msg = new MessageObject { type = TypeObject.MapLock, mapLock = parcel };
        Post(EventID.OnClickObject, msg);
        Assert.Equal(parcelCalls, parcel.Calls);
        Assert.Equal(countdowns, log.Posted.Count(p => p == EventID.OnShowUiCountDown.ToString()));
        // The expansion popup belongs only to a parcel that is not yet waiting for its unlock.
        Assert.Equal(waiting ? Array.Empty<string>() : new[] { "show Expand" }, log.Calls);
        // The first row ends here, since the time and the callback are checked only for a waiting
        // parcel.
        if (!waiting) return;
        Assert.Equal(left, msg.timeCount);
        // The countdown's close brings the parcel's own timer back.
        msg.callBack!();
        Assert.Equal("timer True", parcel.Calls[^1]);
    }

    [Fact]
    public void A_locked_parcel_ignores_taps_while_the_guide_runs()
    {
        var (game, log) = Farm();
        using var _ = game;
        // Has to follow Farm(), which writes false to IsTutorial before the boot.
        PlayerPrefSave.IsTutorial = true;
        TutorialGate.GuideInstalled = true;
        var parcel = game.GameUI.gameObject.AddComponent<Parcel>();
        Post(EventID.OnClickObject, new MessageObject { type = TypeObject.MapLock, mapLock = parcel });
        // Not even the timer call is made, so the tap is dropped before the parcel is touched.
        Assert.Empty(parcel.Calls);
        Assert.Empty(log.Calls);
    }

    /// <summary>
    /// Only step 2 at sub-step 0 moves on, to sub-step 1, and posts OnLoadTutorial. At sub-step 1,
    /// or at step 3, the numbers stay as they were, yet the order popup opens in every row.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 1, true)]
    [InlineData(2, 1, 1, false)]
    [InlineData(3, 0, 0, false)]
    public void Opening_the_order_board_moves_the_guide_on_only_at_its_order_step(int step, int subStep, int subStepAfter, bool told)
    {
        var (game, log) = Farm();
        using var _ = game;
        // Written after the boot, so the start cannot change the step before the tap is posted.
        PlayerPrefSave.stepTutorial = step;
        PlayerPrefSave.stepTutorialCurrent = subStep;
        Post(EventID.OnClickObject, new MessageObject { type = TypeObject.Orders });
        Assert.Equal(new[] { "show Order" }, log.Calls);
        Assert.Equal(subStepAfter, PlayerPrefSave.stepTutorialCurrent);
        Assert.Equal(told, log.Posted.Contains(EventID.OnLoadTutorial.ToString()));
    }
}
