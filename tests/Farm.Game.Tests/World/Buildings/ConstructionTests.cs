/*
 * Plays through the life of a bought building: a site with a running timer, the done look once the
 * time is up, and the completion that a tap brings. A test builds a game, buys an item or finds a
 * building by id, ends the wait with a posted speed-up event or with edited preferences, then taps
 * on the screen. Results are read from the site's objects, the saved people counts and the posted
 * events. Tests about restarts share one preference store between two games, and dispose the first
 * before the second starts.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Tests.World.Grid;
using Farm.Game.World.Buildings;
using Farm.Game.World.Grid;
using Farm.Game.World.Taps;

namespace Farm.Game.Tests.World.Buildings;

public class ConstructionTests
{
    private static ActiveBuilding Site(Building b) => b.GetComponent<ActiveBuilding>()!;

    /// <summary>
    /// Posts the speed-up under the site's own timer key, then runs one frame so that callers can
    /// check the result straight away. The tap that completes the building is still to come.
    /// </summary>
    private static void SpeedUp(FarmGame game, ActiveBuilding site)
    {
        EventDispatcher.Instance!.PostEvent(EventID.OnSpeedUp, new MessagerCountDown { keyId = site.TimerKey, typeSpeedUp = TypeSpeedUp.Gem });
        game.Host.RunFrame();
    }

    private static void TapSite(FarmGame game, Building b) => game.Host.Tap(game.ScreenOfBody(b));

    /// <summary>Counts the posts of some events while the game runs.</summary>
    private sealed class Heard
    {
        public readonly Dictionary<EventID, int> Count = new();
        public Heard(params EventID[] ids)
        {
            foreach (var id in ids)
            {
                // Starting at zero lets a test read the count of an event that was never posted,
                // where a missing key would throw.
                Count[id] = 0;
                // Only posts made after this registration are counted, so where a test creates the
                // counter decides what it measures.
                EventDispatcher.Instance!.RegisterListener(id, _ => Count[id]++);
            }
        }
    }

    [Fact]
    public void A_house_site_reserves_its_people_a_speed_up_shows_it_done_and_only_the_tap_completes_it()
    {
        using var game = new FarmGame();
        // Read before the purchase, as the base for the checks below that people are granted at
        // the tap and not earlier.
        int people = PlayerPrefSave.People;
        var house = PlacementTests.Buy(game, "HS_5", -4, -12);
        var site = Site(house);
        var item = site.data!;
        // The timer key is the building id followed by the item name. The starter farm uses ids 1
        // to 11, so the first purchase is 12.
        Assert.Equal("12" + item.name, site.TimerKey);
        Assert.True(site.objWait!.ActiveSelf);
        Assert.False(site.objActive!.ActiveSelf);
        // The house's people are held in BuildMaxPeople while it is unfinished. The tap brings
        // that back to 0 and adds the same number to People.
        Assert.Equal(item.people, PlayerPrefSave.BuildMaxPeople);
        Assert.True(site.boxWait!.enabled);

        // Another timer's speed-up is not this site's.
        EventDispatcher.Instance!.PostEvent(EventID.OnSpeedUp, new MessagerCountDown { keyId = "12Other", typeSpeedUp = TypeSpeedUp.Ads });
        game.Host.RunFrame();
        Assert.True(site.objWait.ActiveSelf);

        var heard = new Heard(EventID.OnFxCompliteObj, EventID.OnFxCompliteBuilding, EventID.OnLoadUiPeople);
        SpeedUp(game, site);
        Assert.Equal(1, heard.Count[EventID.OnFxCompliteObj]);
        Assert.True(site.objComplite!.ActiveSelf);
        Assert.False(site.objWait.ActiveSelf);
        Assert.False(site.objTime!.ActiveSelf);
        // Two seconds without a tap must change nothing: the people stay reserved and the site
        // stays locked.
        game.Host.RunSeconds(2f);
        Assert.Equal(people, PlayerPrefSave.People);
        Assert.Equal(item.people, PlayerPrefSave.BuildMaxPeople);
        Assert.False(site.isUnLock);

        TapSite(game, house);
        // Completion is not checked right after the tap; three seconds of game time give it room
        // to finish.
        game.Host.RunSeconds(3f);
        Assert.True(site.isUnLock);
        Assert.True(site.objActive.ActiveSelf);
        Assert.False(site.objComplite.ActiveSelf);
        Assert.Equal(0, PlayerPrefSave.BuildMaxPeople);
        Assert.Equal(people + item.people, PlayerPrefSave.People);
        Assert.Equal(1, heard.Count[EventID.OnFxCompliteBuilding]);
        Assert.Equal(1, heard.Count[EventID.OnLoadUiPeople]);

        // Rewards come once: a second tap on the finished house grants nothing.
        TapSite(game, house);
        game.Host.RunSeconds(3f);
        Assert.Equal(people + item.people, PlayerPrefSave.People);
    }

    [Fact]
    public void A_tap_on_a_running_site_opens_its_countdown_and_the_timer_bar_stays_hidden_until_it_closes()
    {
        using var game = new FarmGame();
        var house = PlacementTests.Buy(game, "HS_5", -4, -12);
        var site = Site(house);
        Assert.True(site.objTime!.ActiveSelf);
        MessageObject? shown = null;
        EventDispatcher.Instance!.RegisterListener(EventID.OnShowUiCountDown, p => shown = p as MessageObject);
        TapSite(game, house);
        Assert.NotNull(shown);
        Assert.Equal(site.TimerKey, shown!.name);
        Assert.Equal(site.data!.timeBuild, shown.timeBase);
        // The bar is hidden for as long as the countdown is open. Calling the message's callBack
        // plays the part of closing it, and the bar must be back without another frame.
        game.Host.RunSeconds(2.5f);
        Assert.False(site.objTime.ActiveSelf);
        shown.callBack!();
        Assert.True(site.objTime.ActiveSelf);
    }

    [Fact]
    public void A_site_whose_time_ran_out_while_the_game_was_closed_shows_the_done_look_and_waits_for_the_tap()
    {
        // Both games use this store, so what the first one saved is what the second one loads.
        var save = new KeptStore();
        string key;
        // The inner block disposes the first game before the next one starts on the same store.
        // Only the key string is carried over.
        using (var first = new FarmGame(save))
        {
            var site = Site(PlacementTests.Buy(first, "HS_5", -4, -12));
            key = site.TimerKey;
        }
        int people = 0;
        using var again = new FarmGame(save, () =>
        {
            // What the catch-up at the next start leaves: no time left, the timer marked complete.
            PlayerPrefs.SetInt("time" + key, 0);
            PlayerPrefs.SetInt("timeisComplete" + key, 1);
            // Taken before the saved site is loaded, so people wrongly granted during loading
            // would show up as a difference below.
            people = PlayerPrefSave.People;
        });
        var house = again.ById(12);
        var loaded = Site(house);
        Assert.True(loaded.objComplite!.ActiveSelf);
        Assert.False(loaded.objWait!.ActiveSelf);
        Assert.False(loaded.isUnLock);
        Assert.Equal(people, PlayerPrefSave.People);
        TapSite(again, house);
        again.Host.RunSeconds(3f);
        Assert.True(loaded.isUnLock);
        Assert.Equal(people + loaded.data!.people, PlayerPrefSave.People);
    }

    [Theory]
    [InlineData(7)]  // the feed mill
    [InlineData(8)]  // the first house
    [InlineData(11)] // the mirrored house
    public void Starter_objects_never_show_a_site_whatever_their_keys_say(int id)
    {
        var save = new KeptStore();
        // Runs once and is disposed, just to fill the store with a saved starter farm for the next
        // game to load.
        using (new FarmGame(save)) { }
        using var game = new FarmGame(save, () =>
        {
            // Together the two keys describe a site that still waits and is not unlocked. For a
            // starter id they must be ignored.
            PlayerPrefs.SetInt("isWaitUnLock_house" + id, 1);
            PlayerPrefs.SetInt("unlock_house" + id, 0);
        });
        int people = PlayerPrefSave.People;
        var b = game.ById(id);
        var active = Site(b);
        Assert.False(active.IsSite);
        Assert.True(active.objActive!.ActiveSelf);
        Assert.False(active.objWait!.ActiveSelf);
        TapSite(game, b);
        game.Host.RunSeconds(3f);
        // A starter building never goes through completion, so this flag stays false although its
        // finished look is showing. False alone does not mean that a building is under
        // construction.
        Assert.False(active.isUnLock);
        Assert.Equal(people, PlayerPrefSave.People);
    }

    /// <summary>
    /// Has no behaviour; it only gives the pen case a component to put in cageHanlde.
    /// </summary>
    private sealed class PenController : MonoBehaviour { }

    [Theory]
    [InlineData("Fm_2", true)]
    [InlineData("HS_1", false)]
    public void A_pen_completed_outside_the_tutorial_announces_nothing_and_other_buildings_do(string item, bool pen)
    {
        using var game = new FarmGame();
        var b = PlacementTests.Buy(game, item, -4, -12);
        var site = Site(b);
        int penLoads = 0;
        if (pen)
        {
            // The test makes the building a pen by hand: it fills the controller field and counts
            // calls of the unlock callback.
            site.cageHanlde = b.gameObject.AddComponent<PenController>();
            site.onUnlockCage = () => penLoads++;
        }
        int exp = CoinManager.totalExp;
        SpeedUp(game, site);
        // Registered after the speed-up, so events posted by the change to the done look are not
        // counted, only those that follow the tap.
        var heard = new Heard(EventID.OnFxCompliteBuilding, EventID.OnLoadUiPeople);
        TapSite(game, b);
        game.Host.RunSeconds(3f);
        Assert.True(site.isUnLock);
        Assert.Equal(pen ? 1 : 0, penLoads);
        Assert.Equal(exp + site.data!.exp, CoinManager.totalExp);
        // Both kinds give their experience. A pen calls its unlock callback once and posts neither
        // event; a house posts each event once and has no callback to call.
        Assert.Equal(pen ? 0 : 1, heard.Count[EventID.OnFxCompliteBuilding]);
        Assert.Equal(pen ? 0 : 1, heard.Count[EventID.OnLoadUiPeople]);
    }

    [Fact]
    public void The_tutorial_pointer_shows_on_the_first_completed_site_only_once_per_installation()
    {
        var save = new KeptStore();
        using (var game = new FarmGame(save))
        {
            var first = Site(PlacementTests.Buy(game, "HS_1", -4, -12));
            var second = Site(PlacementTests.Buy(game, "HS_1", -8, -14));
            foreach (var s in new[] { first, second })
            {
                // The pointer is made here and starts hidden, so if it is active later the site
                // must have switched it on.
                s.handTutorial = new GameObject("Hand", s.transform);
                s.handTutorial.SetActive(false);
            }
            // The flag is static, shared by all sites: the first site to reach the done look
            // clears it, and the second then finds it false.
            Assert.True(ActiveBuilding.isNewCompliteBuilding);
            SpeedUp(game, first);
            Assert.True(first.handTutorial!.ActiveSelf);
            Assert.False(ActiveBuilding.isNewCompliteBuilding);
            SpeedUp(game, second);
            Assert.False(second.handTutorial!.ActiveSelf);
            TapSite(game, first.GetComponent<Building>()!);
            Assert.False(first.handTutorial.ActiveSelf);
        }
        using var again = new FarmGame(save);
        Assert.False(ActiveBuilding.isNewCompliteBuilding);
        // The preference holds the opposite of the flag: 1 is stored once the first completion has
        // happened, and the next game then starts with the flag false.
        Assert.Equal(1, PlayerPrefs.GetInt("isNewCompliteBuilding", 0));
    }

    [Theory]
    [InlineData("GoldMine", false)]
    [InlineData("Garbage", false)]
    [InlineData("OldTree_1", false)]
    [InlineData("Silo", true)]
    public void Only_movable_objects_show_the_move_marker_and_can_be_lifted(string name, bool movable)
    {
        using var game = new FarmGame();
        // Single throws unless exactly one building has this name, so a renamed or doubled object
        // fails here and not in a later check.
        var b = game.Grid.GetComponentsInChildren<Building>().Single(x => x.gameObject.name == name);
        Assert.Equal(!movable, b.isNotMove);
        // A hold of 0.8 seconds is long enough to bring up the marker over a movable building.
        game.Host.Hold(game.ScreenOfBody(b), 0.8f);
        Assert.Equal(movable, GameObject.FindObjectOfType<UIUpMove>() is not null);
        // The event is posted directly, whether or not a marker appeared. An immovable building
        // must therefore refuse the lift even when the event carries its id.
        EventDispatcher.Instance!.PostEvent(EventID.OnCompliteUpMove, new MessagerUpMove { idBuilding = b.Primary.idBuilding });
        game.Host.RunFrame();
        Assert.Equal(movable, ReferenceEquals(GridBuildingSystem.TempBuilding, b));
    }
}
