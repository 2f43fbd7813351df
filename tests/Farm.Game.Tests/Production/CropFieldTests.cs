/*
 * Plays the crop cycle on the six starter fields: harvest sweeps, seed drags, growth stages, the
 * full barn, bonus tools, and what a save keeps after a quit or a crash. Most gestures are a tap
 * on a field, which opens the harvest or the crop popup, followed by Sweep from an icon in that
 * popup across the fields. A harvest is first owed in PendingCredits and reaches the stock as its
 * icons land, so tests wait a few seconds before they read totals. The restart tests boot a second
 * game on the same store and look the fields and products up again.
 */
using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.Production;
using Farm.Game.Production.Fields;
using Farm.Game.Production.Storage;
using Farm.Game.Tests.Boot;
using Farm.Game.UI.Hud;
using Farm.Game.UI.Routing;
using Farm.Game.World.Effects;

namespace Farm.Game.Tests.Production;

public class CropFieldTests
{
    private static readonly int[] Starter = { 1, 2, 3, 4, 5, 6 };

    /// <summary>
    /// Found again on each call, so after a second boot the same id gives the field of the new
    /// game.
    /// </summary>
    private static LandController Field(int id) => FarmPlay.ById(id).GetComponent<LandController>()!;

    /// <summary>
    /// Turned into a screen point when called. Sweep works out all its points before the drag
    /// starts.
    /// </summary>
    private static Vector2 OnField(int id) => FarmPlay.Screen(Field(id).Centre + new Vector3(0, 0.1f, 0));

    /// <summary>
    /// The centre of the world rect is used as a screen point with no projection, so this suits UI
    /// laid out in screen pixels.
    /// </summary>
    private static Vector2 ScreenOfUi(Component c) => ((RectTransform)c.transform).WorldRect.center;

    /// <summary>Taps the first field, then drags from the popup's icon over the fields in order and lets go.</summary>
    private static void Sweep(BootHost game, Component icon, params int[] ids)
    {
        // The popup must already be open from a tap made by the caller; this method makes the drag
        // alone, starting on the icon.
        var path = new List<Vector2> { ScreenOfUi(icon) };
        path.AddRange(ids.Select(OnField));
        game.Host.DragPath(path, 0.12f);
        game.Frames(2);
    }

    private static UIHarvest HarvestPopup => GameObject.FindObjectOfType<UIHarvest>()!;
    private static UICrop CropPopup => GameObject.FindObjectOfType<UICrop>()!;

    [Fact]
    public void The_starter_fields_ripen_on_the_first_start_and_one_sweep_harvests_all_six_into_the_barn()
    {
        using var game = FarmPlay.Farm();
        Assert.All(Starter, id => Assert.True(Field(id).isHarvest));
        var wheat = DataManager.ProductAsset!.GetProductByName("Wheat")!;
        // Read before the sweep, because both totals rise as the harvest is credited.
        int stock = wheat.total, exp = CoinManager.totalExp;

        game.Host.Tap(OnField(1));
        game.Seconds(0.4f);
        var popup = HarvestPopup;
        Assert.True(popup.IsShown);
        Sweep(game, popup.sickle!.icon!, Starter);
        Assert.False(popup.IsShown);
        Assert.All(Starter, id => Assert.False(Field(id).isHarvest));
        // An empty seed in the save is the mark of a field with nothing planted.
        Assert.All(Starter, id => Assert.Equal("", PlayerPrefSave.GetSeed(id)));
        // Owed at once, credited as the icons land.
        Assert.Equal(6 * wheat.cropYields, PendingCredits.InFlight("Wheat"));
        game.Seconds(4f);
        Assert.Equal(stock + 6 * wheat.cropYields, wheat.total);
        // With the stock up by the full yield and nothing left owed, each unit has moved over once
        // and is not counted in both places.
        Assert.Equal(0, PendingCredits.InFlightGoods);
        Assert.Equal(exp + 6 * wheat.exp, CoinManager.totalExp);
    }

    [Fact]
    public void A_seed_dragged_over_six_empty_fields_plants_each_for_its_price_until_the_coins_run_out()
    {
        using var game = FarmPlay.Farm();
        foreach (var id in Starter) Assert.True(Field(id).Harvest());
        // The harvest has to land before the coins are set, so that nothing from it is still under
        // way during the planting.
        game.Seconds(4f);
        var wheat = DataManager.ProductAsset!.GetProductByName("Wheat")!;
        // Enough for five of the six fields, so the sweep has to run dry on its last one.
        CoinManager.totalCoin = 5 * wheat.price;

        game.Host.Tap(OnField(2));
        game.Seconds(0.4f);
        Assert.True(CropPopup.IsShown);
        var cell = CropPopup.cells.First(c => c.data == wheat);
        // The path begins with field 2 because a drag acts only from the tapped field on.
        Sweep(game, cell.icon!, 2, 1, 3, 4, 5, 6);
        int[] planted = Starter.Where(id => PlayerPrefSave.GetSeed(id) == "Wheat").ToArray();
        // The path may cross neighbouring fields on its way, so the test fixes the number planted
        // and that the tapped field is among them, not which one is left empty.
        Assert.Equal(5, planted.Length);
        Assert.Contains(2, planted);
        Assert.Equal(0, CoinManager.totalCoin);
        Assert.Equal("Not enough coins to plant!", UIToast.CurrentText);
        Assert.All(planted, id => Assert.Equal("Wheat_1", Field(id).plant!.sprite?.name));
    }

    [Fact]
    public void A_growing_crop_shows_its_three_pictures_by_the_time_left()
    {
        using var game = FarmPlay.Farm();
        var field = Field(1);
        Assert.True(field.Harvest());
        var wheat = DataManager.ProductAsset!.GetProductByName("Wheat")!; // 60 s: stage 1 down to 40 s left
        Assert.True(field.Planting(wheat));
        string Picture() => field.plant!.sprite?.name ?? "";
        // 19.5 seconds leave just over 40, still the first picture. Two more bring it under 40 and
        // to the second, and a further 40 pass the end of the 60 seconds.
        game.Seconds(19.5f);
        Assert.Equal("Wheat_1", Picture());
        game.Seconds(2f);
        Assert.Equal("Wheat_2", Picture());
        Assert.False(field.isHarvest);
        game.Seconds(40f);
        Assert.Equal("Wheat_3", Picture());
        Assert.True(field.isHarvest);
    }

    /// <summary>
    /// Of 90 seconds, 60 left is exactly two thirds and still stage 1, while 59 is already stage 2
    /// and so is 1. Stage 3 needs zero or less; a negative remainder comes from time that ran out
    /// while the game was closed.
    /// </summary>
    [Theory]
    [InlineData(90, 60, 1)]
    [InlineData(90, 59, 2)]
    [InlineData(90, 1, 2)]
    [InlineData(90, 0, 3)]
    [InlineData(90, -400, 3)]
    [InlineData(2, 2, 1)]
    public void The_stage_follows_the_thirds_of_the_growing_time(int time, int left, int stage) =>
        Assert.Equal(stage, LandController.StageOf(time, left));


    [Fact]
    public void A_full_barn_refuses_the_harvest_with_a_toast_and_the_crop_stays_ripe_counting_goods_in_flight()
    {
        using var game = FarmPlay.Farm();
        var store = StorageAsset.Instance!;
        var wheat = DataManager.ProductAsset!.GetProductByName("Wheat")!;
        // Two harvests' room left: the third field of a quick sweep must find the barn full, although the
        // first two are still in the air.
        var corn = DataManager.ProductAsset!.GetProductByName("Corn")!;
        // Corn tops the barn up to exactly two wheat harvests below its capacity, whatever the
        // farm started with.
        corn.total += store.MaxStorage - 2 * wheat.cropYields - StorageAsset.FillLevel;
        game.Host.Tap(OnField(1));
        game.Seconds(0.4f);
        Sweep(game, HarvestPopup.sickle!.icon!, Starter);
        var left = Starter.Where(id => Field(id).isHarvest).ToArray();
        Assert.Equal(4, left.Length);
        // A refused harvest must leave the seed in the save, or the crop would be lost at the next
        // start.
        Assert.All(left, id => Assert.Equal("Wheat", PlayerPrefSave.GetSeed(id)));
        Assert.Equal("The barn is full!", UIToast.CurrentText);
        game.Seconds(4f);
        // The two accepted harvests fill the barn exactly, so landing them must not take it over
        // its capacity.
        Assert.Equal(store.MaxStorage, StorageAsset.FillLevel);
    }

    [Fact]
    public void A_crop_growing_at_quit_is_ripe_when_the_game_comes_back_after_its_time()
    {
        var save = new KeptStore();
        using (var first = FarmPlay.Farm(save))
        {
            var corn = DataManager.ProductAsset!.GetProductByName("Corn")!; // 180 s
            var field = Field(4);
            Assert.True(field.Harvest());
            Assert.True(field.Planting(corn));
            first.Seconds(80.2f);
            // 180 seconds less the 80 played leave 100, which is the remainder the save carries
            // into the next start.
            Assert.Equal(100, field.countDownTime!.timeLife);
        }
        // The clock has to be moved before the boot, since that is when the fields take up their
        // timers and take off the time away.
        using var again = new BootHost(save, beforeBoot: () =>
            Util.SetWallClock(() => new DateTimeOffset(2025, 3, 10, 12, 0, 0, TimeSpan.Zero).AddSeconds(500)));
        again.BootToFarm();
        var back = Field(4);
        Assert.True(back.isHarvest);
        Assert.Equal("Corn_3", back.plant!.sprite?.name);
        Assert.Equal("Corn", PlayerPrefSave.GetSeed(4));
    }

    [Theory]
    // the draws in order -> the tool that comes, or none
    [InlineData(new[] { 6 }, null)]             // above the chance: nothing
    [InlineData(new[] { 5, 1 }, "Wood")]
    [InlineData(new[] { 0, 2 }, "Brick")]
    [InlineData(new[] { 0, 4 }, "Axe")]
    [InlineData(new[] { 0, 5 }, "Saw")]
    public void A_harvest_now_and_then_turns_up_a_tool_straight_into_the_barn(int[] draws, string? tool)
    {
        using var game = FarmPlay.Farm();
        var queue = new Queue<int>(draws);
        // The draws come from the queue instead of chance. A draw too many throws on the empty
        // queue, and the check after the harvest catches one too few, so the single 6 also proves
        // that no tool is drawn once the chance fails.
        LandController.Draw = (_, _) => queue.Dequeue();
        var catalogue = DataManager.ProductAsset!;
        // Names missing from the catalogue are dropped, and the totals are copied as numbers
        // because the harvest changes the products themselves.
        var before = LandController.BonusMaterials.Select(catalogue.GetProductByName).Where(p => p is not null).ToDictionary(p => p!.name!, p => p!.total);
        Assert.True(Field(1).Harvest());
        Assert.Empty(queue);
        foreach (var (name, total) in before)
            Assert.Equal(total + (name == tool ? 1 : 0), catalogue.GetProductByName(name)!.total);
        Assert.Equal(tool is not null, GameServices.SentEvents.Contains("Bonus_Random_Material"));
    }

    [Fact]
    public void A_game_killed_right_after_a_sweep_loses_and_doubles_nothing_of_the_harvest()
    {
        // A fresh folder for each run keeps one run's save from being read by another.
        var dir = Path.Combine(Path.GetTempPath(), "farm-sweep-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        SqlitePreferenceStore? first = null;
        try
        {
            first = SqlitePreferenceStore.Open(dir);
            // Held without a using, as disposing it here would end the game in an orderly way and
            // not like a killed process.
            var killed = FarmPlay.Farm(first);
            var wheat = DataManager.ProductAsset!.GetProductByName("Wheat")!;
            // Copied into locals, so the later checks compare with the values from before the
            // second boot.
            int stock = wheat.total, exp = CoinManager.totalExp, yields = wheat.cropYields, each = wheat.exp;
            killed.Host.Tap(OnField(1));
            killed.Seconds(0.4f);
            Sweep(killed, HarvestPopup.sickle!.icon!, Starter);
            Assert.Equal(6 * yields, PendingCredits.InFlight("Wheat"));
            // Nothing has reached the stock yet, so the harvest exists just as credits owed, and
            // the second game has to find them in the store.
            Assert.Equal(stock, wheat.total);
            // The process dies here, the icons in the air: no quit, no more frames.

            using var again = new BootHost(SqlitePreferenceStore.Open(dir));
            again.BootToFarm();
            again.Seconds(2f);
            var back = DataManager.ProductAsset!.GetProductByName("Wheat")!;
            // The exact sum rules out both faults: a lost credit would give less, and one paid
            // twice would give more.
            Assert.Equal(stock + 6 * yields, back.total);
            Assert.Equal(exp + 6 * each, CoinManager.totalExp);
            Assert.Equal(0, PendingCredits.InFlightGoods);
            // The fields stay harvested: not ripe again, not ripened a second time by the first start.
            Assert.All(Starter, id => Assert.Equal("", PlayerPrefSave.GetSeed(id)));
            Assert.All(Starter, id => Assert.False(Field(id).isHarvest));
        }
        finally
        {
            // The store is closed before its folder is deleted, since an open database file can
            // block that. A failed delete is swallowed so that cleaning up does not decide the
            // test.
            first?.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void After_a_crash_in_the_first_game_the_starter_fields_do_not_ripen_at_once_again()
    {
        var save = new KeptStore();
        var crashed = FarmPlay.Farm(save);
        Assert.True(PlayerPrefSave.IsFirtOpen);
        var corn = DataManager.ProductAsset!.GetProductByName("Corn")!;
        Assert.True(Field(1).Harvest());
        Assert.True(Field(1).Planting(corn));
        // Just over a second, so that the timer of the new crop has ticked and its remainder is
        // stored.
        crashed.Seconds(1.1f);
        // No quit: the first-run flag is still set when the game comes back.

        using var again = FarmPlay.Farm(save);
        Assert.True(PlayerPrefSave.IsFirtOpen);
        Assert.False(Field(1).isHarvest);
        // The corn goes on from its stored remainder, less the second or so already played; a few
        // seconds of slack cover the start.
        Assert.InRange(Field(1).countDownTime!.timeLife, corn.time - 3, corn.time - 1);
        // Field 2 was not harvested before the crash, so it has to come back ripe from the save.
        Assert.True(Field(2).isHarvest);
    }

    [Theory]
    [InlineData(1, new[] { "Wheat", "Corn" }, false)]                                    // the next crop, locked, comes last
    [InlineData(9, new[] { "Wheat", "Corn", "Carrot", "Soybean", "Tomato", "Potato", "Strawberry" }, true)]
    public void The_crop_picker_lists_the_unlocked_crops_then_the_next_and_scrolls_when_they_overflow(int level, string[] listed, bool arrows)
    {
        using var game = FarmPlay.Farm();
        PlayerPrefSave.Level = level;
        // The unlocked products are worked out again from the level just set; the picker, opened
        // afterwards, lists by them.
        DataManager.ProductAsset!.LoadItemUnlockProduct();
        Assert.True(Field(1).Harvest());
        game.Host.Tap(OnField(1));
        game.Seconds(0.5f);
        var picker = CropPopup;
        var shown = picker.cells.Where(c => c.gameObject.ActiveSelf).ToArray();
        Assert.Equal(listed, shown.Select(c => c.data!.name));
        Assert.All(shown.SkipLast(1), c => Assert.False(c.objLevel!.ActiveSelf));
        // The last cell is the next crop, still locked, and is the one that shows the level
        // object.
        Assert.True(shown[^1].objLevel!.ActiveSelf);
        Assert.Equal(arrows, picker.btnNext!.gameObject.ActiveSelf);
        if (!arrows) return;
        var content = (RectTransform)picker.content!;
        float before = content.anchoredPosition.x;
        game.Click(picker.btnNext);
        game.Seconds(0.6f);
        // Moving on shifts the row to the left, so its x gets smaller; 50 units rule out mere
        // jitter.
        Assert.True(content.anchoredPosition.x < before - 50, "the row did not move on");
    }

    [Fact]
    public void A_seed_drag_acts_only_from_the_tapped_field_on_and_the_field_under_it_lights_up()
    {
        using var game = FarmPlay.Farm();
        foreach (var id in Starter) Assert.True(Field(id).Harvest());
        game.Seconds(4f);
        CoinManager.totalCoin = 100;
        var wheat = DataManager.ProductAsset!.GetProductByName("Wheat")!;
        game.Host.Tap(OnField(2));
        game.Seconds(0.4f);
        var cell = CropPopup.cells.First(c => c.data == wheat);
        // Held over field 1, which was not tapped: lit, but not planted.
        game.Host.Drag(ScreenOfUi(cell.icon!), OnField(1), 0.3f, release: false);
        game.Frames(3);
        Assert.Equal(LandController.HoverTint, Field(1).bed!.color);
        Assert.Equal("", PlayerPrefSave.GetSeed(1));
        // Let go over bare ground: the drag ends, nothing is planted, the light goes out.
        game.Host.MoveTo(FarmPlay.Screen(Field(1).Centre + new Vector3(-4, -3, 0)));
        game.Host.Input.Release(0);
        game.Frames(3);
        Assert.Equal(Color.white, Field(1).bed!.color);
        // Field 2 was tapped, but the drag did not reach it, so it stays empty as well and the
        // coins are untouched.
        Assert.All(Starter, id => Assert.Equal("", PlayerPrefSave.GetSeed(id)));
        Assert.Equal(100, CoinManager.totalCoin);
    }
}
