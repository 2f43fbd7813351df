/*
 * Plays land expansion through the booted game: a test sets stock and wallet, brings a parcel's
 * sign under the camera, taps it, then reads the popup, the wallet, the parcel's flags and the
 * grid. A parcel goes from locked to being cleared when paid for, then to cleared, and a further
 * tap opens it and gives its cells back as free ground. The look-ups search the scene on each use,
 * so they need a booted game. Coins, stock and the step counter are static state, which is why the
 * set-up writes them after the boot and before the first tap.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Services;
using Farm.Game.Production.Timers;
using Farm.Game.Progression;
using Farm.Game.Tests.Production;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Hud;
using Farm.Game.World.Grid;
using Farm.Game.World.Land;
using Farm.Game.World.Buildings;

namespace Farm.Game.Tests.World.Land;

/// <summary>Land played on the whole game: a tap on a parcel, the expansion popup, the clearing and the opening.</summary>
public class LandTests
{
    /// <summary>
    /// The search takes in inactive objects because an opened parcel is switched off and the tests
    /// still read it afterwards. Single throws when no parcel, or more than one, carries the id.
    /// </summary>
    private static MapLockController Parcel(int id) =>
        GameObject.FindObjectsOfType<MapLockController>(true).Single(p => p.idMap == id);

    /// <summary>
    /// Found even while hidden, so a test can check that the popup did not open.
    /// </summary>
    private static UIExpand Expand => GameObject.FindObjectsOfType<UIExpand>(true).Single();

    private static ItemNeedExpand Row(TypeNeedExpand t) => Expand.itemNeedExpands.Single(r => r.typeNeed == t);

    /// <summary>
    /// Returns the shared product record, so writing its total changes the stock the game pays
    /// from.
    /// </summary>
    private static ProductData Tool(string name) => DataManager.ProductAsset!.GetProductByName(name)!;

    /// <summary>
    /// A popup still playing its opening animation counts as shown, so callers need not wait for
    /// the animation to end. A null animation counts as not shown.
    /// </summary>
    private static bool Shown(UIAnimation? a) => a is { Status: UIAnimStatus.IsShow or UIAnimStatus.IsAnimationShow };

    /// <summary>
    /// The parcel's position is moved by the centre offset of its footprint, so the parcel must
    /// already have its building.
    /// </summary>
    internal static Vector3 SignOf(MapLockController p) =>
        p.transform.position + BuildingTemplates.CentreOffset(p.building!.area.size.x, p.building.area.size.y);

    /// <summary>Brings the parcel's sign under the middle of the view and taps it there.</summary>
    private static void TapParcel(BootHost game, MapLockController p)
    {
        var cam = Camera.main!;
        var at = SignOf(p);
        // Only x and y move; the camera keeps its own z. The screen point is worked out after
        // this, because it depends on where the camera stands.
        cam.transform.position = new Vector3(at.x, at.y, cam.transform.position.z);
        game.Frames(2);
        game.Host.Tap(FarmPlay.Screen(at));
        game.Seconds(0.5f);
    }

    /// <summary>A farm past its first start with the stock and wallet a test asks for.</summary>
    private static BootHost Farm(int people = 100, int coins = 100_000, int shovels = 10, int axes = 10, int saws = 10)
    {
        // The boot comes first: the values below replace whatever stock and wallet the new farm
        // starts with.
        var game = FarmPlay.Farm();
        // High enough that the land goal's experience brings no level-up popup over the farm.
        PlayerPrefSave.Level = 10;
        PlayerPrefSave.People = people;
        CoinManager.totalCoin = coins;
        Tool("Shovel").total = shovels;
        Tool("Axe").total = axes;
        Tool("Saw").total = saws;
        return game;
    }

    /// <summary>
    /// Follows one parcel through payment, clearing, opening and building. The order matters, as
    /// each stage starts from the state the one before has left.
    /// </summary>
    [Fact]
    public void A_parcel_paid_with_coins_and_tools_is_cleared_opened_with_a_tap_and_built_on()
    {
        using var game = Farm(shovels: 3);
        // Nothing has been paid for yet, so the price comes from entry 0 of the step list.
        var step = MapLockAsset.Instance!.list[0];
        var parcel = Parcel(0);
        TapParcel(game, parcel);
        Assert.True(Shown(Expand.uIAnimation));
        // The first step asks for no axe and no saw: those rows are away and the panel is three rows wide.
        Assert.False(Row(TypeNeedExpand.Axe).IsShown);
        Assert.False(Row(TypeNeedExpand.Saw).IsShown);
        Assert.Equal(Expand.scaleBgrs[2], Expand.bgr!.sizeDelta.x);
        Assert.Equal("3/" + step.shovel, Row(TypeNeedExpand.Shovel).txtCount!.text);

        var heard = new List<Dictionary<string, object>>();
        // The handler is in place before the click, so the event sent by the payment is caught;
        // events with other names are ignored.
        WorldServices.AnalyticsHandler = (name, data) => { if (name == "unlock_map") heard.Add(data); };
        game.Click(Expand.btnExpand!);
        game.Seconds(0.5f);
        Assert.False(Shown(Expand.uIAnimation));
        Assert.Equal(100_000 - step.coin, CoinManager.totalCoin);
        Assert.Equal(3 - step.shovel, Tool("Shovel").total);
        Assert.Equal(10, Tool("Axe").total);
        // The step counter moves from 0 to 1 at payment, not at opening. The experience checked
        // further down depends on this.
        Assert.Equal(1, MapLockAsset.levelMap);
        Assert.True(parcel.isWaitUnLock);
        Assert.True(parcel.spWait!.ActiveSelf);
        Assert.False(parcel.spMap!.ActiveSelf);
        Assert.Equal(parcel.name, Assert.Single(heard)["name"]);

        // A tap while it is being cleared opens the countdown, not the popup again.
        MessageObject? countdown = null;
        // Listens before the tap, and the cast leaves null for a payload of another type, which
        // the check after the tap would report.
        EventDispatcher.Instance!.RegisterListener(EventID.OnShowUiCountDown, p => countdown = p as MessageObject);
        game.Seconds(3f);
        TapParcel(game, parcel);
        Assert.NotNull(countdown);
        Assert.Equal(parcel.key, countdown!.name);
        // More than three seconds have run since the payment, so at least two whole seconds must
        // be gone, while a count of 1 or more shows that the clearing is still under way.
        Assert.InRange(countdown.timeCount, 1, DataManager.GameConfig!.timeUnlockMap - 2);
        Assert.False(Shown(Expand.uIAnimation));

        // The countdown's advert skips the rest of the clearing and closes it.
        var skip = GameObject.FindObjectsOfType<UICountDown>(true).Single(c => c.IsShown);
        FarmPlay.ClickWorldUi(game, skip.btnAds!);
        // The advert runs just past its rewarded length before it is closed, so that closing it
        // earns the skip.
        game.Seconds(AdsManager.RewardedSeconds + 0.1f);
        AdsManager.Current!.Close();
        game.Seconds(0.5f);
        Assert.False(skip.IsShown);
        Assert.True(parcel.objComplite!.ActiveSelf);
        // Cleared is not yet open: the parcel stays in the scene until the next tap.
        Assert.True(parcel.gameObject.ActiveSelf);
        // The opening pays the experience of the step at "levelMap", which already counts this payment.
        var paid = new List<int>();
        // The handler already installed is kept and called after the amount is noted, so
        // experience still reaches it as in play.
        var hud = WorldServices.ExpHandler;
        WorldServices.ExpHandler = (amount, from) => { paid.Add(amount); hud?.Invoke(amount, from); };
        TapParcel(game, parcel);
        game.Seconds(3f);
        Assert.False(parcel.gameObject.ActiveSelf);
        // The saved flag is what makes the parcel open at the next start; the restart test writes
        // the same kind of key for parcel 3.
        Assert.Equal(1, PlayerPrefs.GetInt("LockMap0", 0));
        Assert.Equal(new[] { MapLockAsset.Instance.list[1].exp }, paid);
        var cells = parcel.building!.area;
        Assert.All(cells.allPositionsWithin, c => Assert.Equal(TileType.White, GridOccupancy(c)));

        // Two cells in from the parcel's lowest corner, so the house starts on the land just
        // opened.
        var house = FarmPlay.Buy(game, "HS_1", cells.xMin + 2, cells.yMin + 2);
        Assert.True(cells.Contains(house.area.position));
    }

    /// <summary>
    /// Turns the tile on the main map back into its type by comparing references with the known
    /// base tiles. The cell's z is forced to 0, and a cell with no tile, or with a tile that is not
    /// a base tile, gives Empty.
    /// </summary>
    private static TileType GridOccupancy(Vector3Int c)
    {
        var tile = GridBuildingSystem.instance!.mainmap.GetTile(new Vector3Int(c.x, c.y, 0));
        foreach (var (type, t) in GridBuildingSystem.tileBases) if (ReferenceEquals(t, tile) && tile is not null) return type;
        return TileType.Empty;
    }

    /// <summary>Brings the parcel's sign under the middle of the view and rests the pointer on it.</summary>
    internal static void HoverParcel(BootHost game, MapLockController p)
    {
        var at = SignOf(p);
        var cam = Camera.main!;
        cam.transform.position = new Vector3(at.x, at.y, cam.transform.position.z);
        game.Frames(2);
        game.Host.MoveTo(FarmPlay.Screen(at));
        // Frames must run after the pointer has moved, so that the parcel can notice it and show
        // or hide its price.
        game.Frames(2);
    }

    /// <summary>
    /// The first row can pay for everything, the second is short of coins only and the third of
    /// people only, so each colour is checked apart from the other.
    /// </summary>
    [Theory]
    [InlineData(100_000, 100, false, false)]
    [InlineData(10, 100, true, false)]
    [InlineData(100_000, 1, false, true)]
    public void The_pointer_resting_on_a_locked_parcel_shows_the_next_step_price_in_red_where_short_and_leaving_hides_it(int coins, int people, bool coinsShort, bool peopleShort)
    {
        using var game = Farm(people: people, coins: coins);
        var parcel = Parcel(0);
        HoverParcel(game, parcel);
        Assert.True(parcel.objCost!.ActiveSelf);
        var step = MapLockAsset.Instance!.list[0];
        Assert.Equal(Util.Convert((double)step.coin), parcel.txtCost!.text);
        Assert.Equal(step.people.ToString(), parcel.txtPeople!.text);
        // Short is tested as any colour but white, so the exact shade of red can change without
        // breaking this.
        Assert.Equal(coinsShort, parcel.txtCost.color != Color.white);
        Assert.Equal(peopleShort, parcel.txtPeople.color != Color.white);
        // The parcel sits in the middle of the view, so a point near the screen's corner is clear
        // of it.
        game.Host.MoveTo(new Vector2(5, 5));
        game.Frames(2);
        Assert.False(parcel.objCost.ActiveSelf);
    }

    [Fact]
    public void A_parcel_being_cleared_shows_no_price_under_the_pointer()
    {
        using var game = Farm();
        var parcel = Parcel(0);
        TapParcel(game, parcel);
        game.Click(Expand.btnExpand!);
        game.Seconds(0.5f);
        // Makes sure the clearing has begun; without it a hidden price would prove nothing about
        // this state.
        Assert.True(parcel.isWaitUnLock);
        HoverParcel(game, parcel);
        Assert.False(parcel.objCost!.ActiveSelf);
    }

    [Fact]
    public void A_parcel_behind_a_locked_one_asks_for_the_previous_map_and_opens_no_popup()
    {
        using var game = Farm();
        // Parcel 0 is still locked. The default stock and wallet are ample, so the refusal comes
        // from the order of the parcels and not from a shortage.
        TapParcel(game, Parcel(1));
        Assert.Equal("Open the parcel before this one first!", UIToast.CurrentText);
        Assert.False(Shown(Expand.uIAnimation));
    }

    /// <summary>
    /// Each row is short of one thing only, and people are never the cause. An empty toast text
    /// sends the test down the branch that checks the offer.
    /// </summary>
    public static TheoryData<string, int, int, int, string> Shortfalls => new()
    {
        // what is short, people, coins, shovels -> toast (empty: the not-enough popup offers the tool)
        { "coins", 100, 10, 10, "Not enough coins!" },
        { "shovel", 100, 100_000, 0, "" },
    };

    [Theory]
    [MemberData(nameof(Shortfalls))]
    public void A_shortfall_is_reported_and_nothing_is_spent(string what, int people, int coins, int shovels, string toast)
    {
        using var game = Farm(people, coins, shovels);
        MessagerUiNotEnought? offered = null;
        EventDispatcher.Instance!.RegisterListener(EventID.OnNotEnought, p => offered = p as MessagerUiNotEnought);
        TapParcel(game, Parcel(0));
        game.Click(Expand.btnExpand!);
        game.Seconds(0.2f);
        Assert.False(Parcel(0).isWaitUnLock, what);
        // The step counter, the coins and the shovels are all compared with their starting values,
        // so a payment taken in part would show up too.
        Assert.Equal(0, MapLockAsset.levelMap);
        Assert.Equal(coins, CoinManager.totalCoin);
        Assert.Equal(shovels, Tool("Shovel").total);
        if (toast.Length > 0)
        {
            Assert.Equal(toast, UIToast.CurrentText);
            Assert.Null(offered);
        }
        else
        {
            var need = Assert.Single(offered!.needDatas!);
            Assert.Equal("Shovel", need.productData!.name);
            // There are no shovels in stock, so the amount needed is the step's whole shovel
            // count.
            Assert.Equal(MapLockAsset.Instance!.list[0].shovel, need.need);
            Assert.Equal("expand", offered.popupSource);
        }
    }

    [Fact]
    public void With_too_few_people_three_parcels_open_by_advert_in_a_row_and_the_fourth_asks_for_people()
    {
        using var game = Farm(people: 0);
        // Parcels 0, 3 and 6 can each be asked for while the others are locked, unlike parcel 1,
        // which waits for parcel 0.
        foreach (int id in new[] { 0, 3, 6 })
        {
            TapParcel(game, Parcel(id));
            game.Click(Expand.btnExpand!);
            game.Seconds(0.5f);
            Assert.True(Shown(game.Scene.Info.uIAnimation), "parcel " + id);
            game.Click(game.Scene.Info.btnAds!);
            game.Seconds(AdsManager.RewardedSeconds + 0.1f);
            AdsManager.Current!.Close();
            game.Seconds(0.6f);
            Assert.True(Parcel(id).isWaitUnLock, "parcel " + id);
        }
        // An advert pays for nothing: no coins, no tools, no step used.
        Assert.Equal(100_000, CoinManager.totalCoin);
        Assert.Equal(10, Tool("Shovel").total);
        Assert.Equal(0, MapLockAsset.levelMap);
        Assert.Equal(3, PlayerPrefSave.CountUnlockMapByAds);

        // Ends the clearing of parcel 0 at once through its key, so that the next tap opens it.
        // Parcel 1 is then next in order, and only the lack of people can stop it.
        EventDispatcher.Instance!.PostEvent(EventID.OnSpeedUp, new MessagerCountDown { keyId = Parcel(0).key, typeSpeedUp = TypeSpeedUp.Ads });
        game.Seconds(0.5f);
        TapParcel(game, Parcel(0));
        game.Seconds(3f);
        TapParcel(game, Parcel(1));
        game.Click(Expand.btnExpand!);
        game.Seconds(0.2f);
        Assert.False(Shown(game.Scene.Info.uIAnimation));
        Assert.Equal("Not enough people!", UIToast.CurrentText);
        Assert.False(Parcel(1).isWaitUnLock);
    }

    [Fact]
    public void A_parcel_whose_clearing_ran_out_while_away_shows_cleared_and_one_open_at_start_is_ground()
    {
        using var game = FarmPlay.Farm(beforeBoot: () =>
        {
            // Written before the boot, since the parcels read their saved state while starting:
            // parcel 3 is already open, and parcel 0 was being cleared and has no time left.
            PlayerPrefs.SetInt("LockMap3", 1);
            PlayerPrefs.SetInt("isWaitUnLock0", 1);
            PlayerPrefs.SetInt("timeMapLock_0", 0);
            PlayerPrefs.SetInt("timeisCompleteMapLock_0", 1);
        });
        Assert.False(Parcel(3).gameObject.ActiveSelf);
        // Land already open is announced at start but is not counted again for the land goal.
        Assert.All(AchievementTracker.Asset!.OfKind("land"), g => Assert.Equal((0, 0), (g.level, g.countAchire)));
        Assert.All(Parcel(3).building!.area.allPositionsWithin, c => Assert.Equal(TileType.White, GridOccupancy(c)));
        var cleared = Parcel(0);
        Assert.True(cleared.objComplite!.ActiveSelf);
        Assert.False(cleared.spWait!.ActiveSelf);
        TapParcel(game, cleared);
        game.Seconds(1f);
        Assert.False(cleared.gameObject.ActiveSelf);
        Assert.Equal(1, PlayerPrefs.GetInt("LockMap0", 0));
        // The tap that opened it counts once: the first tier of one parcel is reached.
        Assert.All(AchievementTracker.Asset!.OfKind("land"), g => Assert.Equal((1, 0), (g.level, g.countAchire)));
    }
}
