/*
 * Checks the wording of the box that describes whatever farm object lies under the pointer:
 * fields, buildings, a building site, a factory and the gold mine. Each test boots a farm, brings
 * an object into a state through its own methods, rests the pointer on it and runs a few frames
 * before reading Tip(game).Shown, which is empty while no box is up. Times in the box change on
 * one-second ticks, so the waits are chosen to land between two ticks or the texts are compared
 * only up to the time. The last test reuses the growing field to measure what a frame allocates.
 */
using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.Production.Fields;
using Farm.Game.Tests.Production;
using Farm.Game.Tests.TestSupport;
using Farm.Game.World.Buildings;
using Farm.Game.World.Grid;
using Farm.Game.World.Taps;
using Xunit.Abstractions;

namespace Farm.Game.Tests.World.Taps;

/// <summary>The box beside the pointer over a farm object, played with the pointer.</summary>
[Collection(nameof(Farm.Game.Tests.Frame.AloneCollection))]
public class FarmTooltipTests
{
    /// <summary>
    /// Carries the measured bytes per frame into the test report.
    /// </summary>
    private readonly ITestOutputHelper output;
    public FarmTooltipTests(ITestOutputHelper output) => this.output = output;

    private static LandController Field(int id) => FarmPlay.ById(id).GetComponent<LandController>()!;

    /// <summary>
    /// Aims slightly above the field's centre. The pixel is worked out with the camera as it
    /// stands, so it has to be asked for again if the view moves.
    /// </summary>
    private static Vector2 OnField(int id) => FarmPlay.Screen(Field(id).Centre + new Vector3(0, 0.1f, 0));

    private static FarmTooltip Tip(BootHost game) => game.Scene.Tooltip;

    /// <summary>Plants field 1 with wheat (60 s) and rests the pointer on it, a little past a timer tick.</summary>
    private static LandController Growing(BootHost game)
    {
        var field = Field(1);
        // The field starts with a ripe crop, which has to come off first; the four seconds let
        // that harvest finish before the new planting.
        Assert.True(field.Harvest());
        game.Seconds(4f);
        var wheat = DataManager.ProductAsset!.GetProductByName("Wheat")!;
        // Enough coins that the planting cannot fail for want of money.
        CoinManager.totalCoin = 1000;
        Assert.True(field.Planting(wheat));
        game.Host.MoveTo(OnField(1));
        // Passes one tick and ends about 0.2 s after it, so the text and the field's own remaining
        // time agree when they are compared.
        game.Seconds(1.2f);
        return field;
    }

    [Fact]
    public void A_field_tells_its_crop_what_it_does_and_the_time_left_which_counts_down()
    {
        using var game = FarmPlay.Farm();
        // Field 2 is left as the farm starts it, with its wheat ripe.
        game.Host.MoveTo(OnField(2));
        game.Frames(2);
        Assert.Equal("Crop field\nWheat ready to harvest", Tip(game).Shown);

        var field = Growing(game);
        string first = Tip(game).Shown;
        // The expected time is read from the field at the same moment. ConvertTime may end in a
        // space, which the box does not show, hence the TrimEnd.
        Assert.Equal("Crop field\nWheat growing\nTime left: " + Util.ConvertTime(field.Remaining).TrimEnd(), first);
        // Five seconds cross several ticks, so the shown time must differ.
        game.Seconds(5f);
        Assert.NotEqual(first, Tip(game).Shown);
        Assert.EndsWith(Util.ConvertTime(field.Remaining).TrimEnd(), Tip(game).Shown);
    }

    [Fact]
    public void The_box_goes_over_the_interface_in_empty_sky_and_while_a_button_is_held()
    {
        using var game = FarmPlay.Farm();
        game.Host.MoveTo(FarmPlay.ScreenOfBody(game.Context.FindBarn()));
        game.Frames(2);
        Assert.StartsWith("Barn\n", Tip(game).Shown);
        var panel = Tip(game).panel!;
        // Beside the pointer, whole inside the window.
        var box = panel.WorldRect;
        // The limits are those of the 1280 x 720 test window.
        Assert.True(box.xMin >= 0 && box.xMax <= 1280 && box.yMin >= 0 && box.yMax <= 720, box.ToString());

        // The button is pressed without a release, so the box can be checked while it is held; it
        // has to return by itself afterwards.
        game.Host.Input.Press(0);
        game.Frames(2);
        Assert.Equal("", Tip(game).Shown);
        game.Host.Input.Release(0);
        game.Frames(2);
        Assert.StartsWith("Barn\n", Tip(game).Shown);

        // A HUD button lies over the farm here, so nothing behind it may be described.
        game.Host.MoveTo(((RectTransform)game.Scene.Hud.btnGift!.transform).WorldRect.center);
        game.Frames(2);
        Assert.Equal("", Tip(game).Shown);
        // Four pixels from two edges of the window, where there is no object to describe.
        game.Host.MoveTo(new Vector2(4, 716));
        game.Frames(2);
        Assert.Equal("", Tip(game).Shown);
    }

    [Fact]
    public void A_building_site_shows_its_countdown_and_then_the_tap_it_waits_for()
    {
        using var game = FarmPlay.Farm();
        var house = FarmPlay.Buy(game, "HS_1", -2, -2);
        var site = house.GetComponent<ActiveBuilding>()!;
        game.Host.MoveTo(FarmPlay.ScreenOfBody(house));
        game.Frames(2);
        // Only the start is compared, because the time at the end depends on how many ticks have
        // passed.
        Assert.StartsWith(site.data!.GetName + "\nUnder construction\nTime left: ", Tip(game).Shown);
        // Ends the countdown without the wait; the next 1.5 s let the site go over to its finished
        // state.
        site.countDownTime!.SpeedUp();
        game.Seconds(1.5f);
        Assert.Equal(site.data.GetName + "\nBuilt: click to open", Tip(game).Shown);
    }

    [Fact]
    public void A_factory_tells_whether_it_is_idle_what_it_makes_with_the_time_left_and_what_is_ready()
    {
        using var game = FarmPlay.Farm();
        var mill = FarmPlay.ById(7).GetComponent<Farm.Game.Production.Factories.FactoryHandle>()!;
        // The mill is not loaded right after the boot, and products may be added only once it is.
        Assert.True(game.Host.RunUntil(() => mill.Loaded, 5));
        game.Host.MoveTo(FarmPlay.ScreenOfBody(FarmPlay.ById(7)));
        game.Frames(2);
        Assert.Equal("Feed Mill\nIdle: click to make something", Tip(game).Shown);

        var feed = DataManager.ProductAsset!.GetProductByName("Chicken Feed")!;
        mill.AddProductMake(0, feed);
        game.Frames(2);
        // The first second has already been counted off when the box is read, hence the time minus
        // one.
        Assert.Equal("Feed Mill\nMaking Chicken Feed\nTime left: " + Util.ConvertTime(feed.time - 1).TrimEnd(), Tip(game).Shown);
        mill.AddProductMake(1, feed);
        // Ends the first of the two feeds: one is then ready while the second is being made, so
        // the text names both. The next call ends the second and leaves only the ready count.
        mill.SpeedUp();
        game.Frames(2);
        Assert.StartsWith("Feed Mill\nMaking Chicken Feed, 1 ready to collect\nTime left: ", Tip(game).Shown);
        mill.SpeedUp();
        game.Frames(2);
        Assert.Equal("Feed Mill\n2 ready to collect", Tip(game).Shown);
    }

    [Fact]
    public void The_gold_mine_tells_its_level_its_dig_and_its_find_and_Space_collects_the_find()
    {
        // The first farm is closed before the second boots, because both use the same statics,
        // such as GridBuildingSystem.instance and the saved level.
        using (var low = FarmPlay.Farm(render: false, beforeBoot: () => PlayerPrefSave.Level = 3))
        {
            var mineGo = GridBuildingSystem.instance!.GetComponentsInChildren<Building>().First(b => b.name == "GoldMine");
            low.Host.MoveTo(FarmPlay.ScreenOfBody(mineGo));
            low.Frames(2);
            Assert.Equal("Gold Mine\nOpens at level " + DataManager.GameConfig!.LevelUnlockGoldMine, Tip(low).Shown);
        }
        using var game = FarmPlay.Farm(render: false, beforeBoot: () => PlayerPrefSave.Level = 12);
        var b = GridBuildingSystem.instance!.GetComponentsInChildren<Building>().First(x => x.name == "GoldMine");
        var mine = b.GetComponent<global::Farm.Game.Production.Outdoors.GoldMine>()!;
        game.Host.MoveTo(FarmPlay.ScreenOfBody(b));
        game.Seconds(1.2f);
        Assert.StartsWith("Gold Mine\nDigging for gold\nTime left: ", Tip(game).Shown);
        mine.countDownTime!.SpeedUp();
        game.Frames(2);
        Assert.Equal("Gold Mine\nGold found: click to collect", Tip(game).Shown);
        int coins = CoinManager.totalCoin;
        // The key acts on the object under the pointer, which still rests on the mine.
        game.Host.PressKey(KeyCode.Space);
        game.Seconds(3f);
        // Only a gain is asked for, not an amount; the three seconds give the coins time to
        // arrive.
        Assert.True(CoinManager.totalCoin > coins);
        Assert.False(mine.IsReady);
    }

    [Fact]
    public void Frames_with_the_pointer_resting_on_a_growing_field_allocate_nothing_between_ticks()
    {
        using var game = FarmPlay.Farm();
        Growing(game);
        Assert.Contains("Time left", Tip(game).Shown);
        // Counted from just after a tick (the shown second changes) to halfway to the next one: the tick's
        // save and the box's new text are the once-a-second work, not the frame's.
        string before = Tip(game).Shown;
        // Waits for the text to change, which marks a tick, and then skips three frames so that
        // the work of that tick is over before counting starts.
        Assert.True(game.Host.RunUntil(() => Tip(game).Shown != before, 2f));
        game.Frames(3);
        long total = 0;
        for (int i = 0; i < 30; i++)
        {
            // The counter covers this thread only, and nothing but the frame runs between the two
            // readings, so the loop itself adds nothing.
            long start = GC.GetAllocatedBytesForCurrentThread();
            game.Host.RunFrame();
            total += GC.GetAllocatedBytesForCurrentThread() - start;
        }
        output.WriteLine($"{total / 30} B/frame");
        // The sum is checked, not the average printed above: 29 bytes over 30 frames would print
        // as 0 but still fail here.
        Assert.Equal(0L, total);
    }
}
