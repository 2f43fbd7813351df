/*
 * Checks how achievements count, move up a tier and pay. The first test reads targets and rewards
 * from a goal loaded out of inline JSON; the others boot a farm, cause something that counts, and
 * look at the counters on AchievementTracker.Asset. Earn posts the event for collected goods and
 * lets them reach the barn, because harvested units count only on landing. Counters are shared
 * static state, so tests take their figures after the boot and before acting. The last test opens
 * the list from the main house and watches a row follow its counter.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Progression;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Hud;
using Farm.Game.Production.Storage;
using Farm.Game.Tests.Production;
using Farm.Game.World.Grid;
using Farm.Game.World.Shop;

namespace Farm.Game.Tests.Progression;

public class AchievementTests
{
    /// <summary>
    /// One goal with small round base values, so the effect of each tier can be worked out by hand.
    /// </summary>
    private const string OneGoal = """
        {"dataAchievement": [
          {"name": "Green Thumb", "nameV": "Nhà nông chăm chỉ", "des": "Harvest crops", "desV": "Thu hoạch nông sản", "count": 10, "exp": 10, "diamond": 1}
        ]}
        """;

    /// <summary>
    /// The target grows by half its base per tier, so tier 3 asks 10 + 3 * 5 = 25. Experience gains
    /// a flat 0.5 per tier and diamonds 0.2, both cut down to whole numbers: tier 3 gives 11.5 and
    /// 1.6, paid as 11 and 1, while tier 5 gives 12.5 and 2, paid as 12 and 2.
    /// </summary>
    public static TheoryData<int, int, int, int> Tiers => new()
    {
        // tier -> target, experience, diamonds (construction defaults 0.5, 0.5, 0.2)
        { 0, 10, 10, 1 },
        { 1, 15, 10, 1 },   // 10.5 experience and 1.2 diamonds, truncated
        { 2, 20, 11, 1 },
        { 3, 25, 11, 1 },
        { 5, 35, 12, 2 },
    };

    [Theory]
    [MemberData(nameof(Tiers))]
    public void Each_tier_asks_half_the_base_more_and_pays_a_little_more(int tier, int target, int exp, int diamonds)
    {
        using var host = new HeadlessHost(new EngineOptions());
        var asset = new AchievementAsset();
        asset.LoadDesignData(DesignData.FromTexts(new Dictionary<string, string> { [AchievementAsset.File] = OneGoal }));
        var goal = Assert.Single(asset.list);
        // Setting the level is enough, as the target and both rewards follow from it when they are
        // read.
        goal.level = tier;
        Assert.Equal((target, exp, diamonds), (goal.maxAchire, goal.getExp, goal.getDiamond));
        Assert.Equal("Harvest crops", goal.GetDes);
    }

    /// <summary>
    /// The extra action runs after the defaults, so a test can override them, the starting level of
    /// 5 included.
    /// </summary>
    private static BootHost Farm(Action? before = null)
    {
        var game = new BootHost(beforeBoot: () =>
        {
            PlayerPrefSave.IsFirtOpen = false;
            PlayerPrefSave.IsTutorial = false;
            PlayerPrefSave.Level = 5;
            before?.Invoke();
        });
        game.BootToFarm();
        return game;
    }

    /// <summary>
    /// Looks the goal up in the live asset, so a farm must be booted; First throws when no goal has
    /// that kind.
    /// </summary>
    private static AchievementData Goal(string kind) => AchievementTracker.Asset!.OfKind(kind).First();

    /// <summary>What a field, pen or factory reports for one harvest of its goods, which then fly to the barn.</summary>
    private static int Earn(BootHost game, string product, int harvests = 1)
    {
        var data = DataManager.ProductAsset!.GetProductByName(product)!;
        for (int i = 0; i < harvests; i++)
            EventDispatcher.Instance!.PostEvent(EventID.OnFxPutIn, new MessageFx { data = data, typePut = TypePut.Collect });
        // The goods need this time to fly to the barn, and the goal counts them there.
        game.Seconds(2.5f);
        // Goals count units and not harvests: three harvests of a crop yielding 2 return 6.
        return data.cropYields * harvests;
    }

    [Fact]
    public void Harvests_count_to_the_first_tier_which_pays_its_experience_and_diamonds_and_the_surplus_carries_on()
    {
        using var game = Farm();
        var goal = Goal("harvest");
        // Read now, because reaching the tier changes all three.
        int target = goal.maxAchire, exp = goal.getExp, gems = goal.getDiamond;
        int perHarvest = DataManager.ProductAsset!.GetProductByName("Wheat")!.cropYields;
        // Division rounded up: a target of 10 with a yield of 3 gives 12 / 3 = 4 harvests, the
        // fewest that reach it.
        int harvests = (target + perHarvest - 1) / perHarvest;
        Assert.True(harvests > 2);
        int diamonds = PlayerPrefSave.Diamond, expBefore = PlayerPrefSave.ExpLevel;
        // One harvest short of the target, so the counter must move while the tier and the
        // diamonds stay put.
        int counted = Earn(game, "Wheat", harvests - 1);
        Assert.Equal(counted, goal.countAchire);
        Assert.Equal((0, diamonds), (goal.level, PlayerPrefSave.Diamond));
        // Two more harvests pass the target by at least one whole yield. With a target of 10 and a
        // yield of 2, the count goes from 8 to 12 and a surplus of 2 is carried over.
        counted += Earn(game, "Wheat", 2);
        Assert.Equal(1, goal.level);
        Assert.Equal(counted - target, goal.countAchire);
        Assert.Equal(diamonds + gems, PlayerPrefSave.Diamond);
        Assert.Equal(expBefore + exp, PlayerPrefSave.ExpLevel);
        Assert.Equal("Achievement complete! " + goal.GetName, UIToast.CurrentText);
    }

    [Fact]
    public void Sweeping_the_sickle_over_ripe_fields_finishes_the_harvest_goal_s_tier_as_the_wheat_lands()
    {
        // Uses the shared farm setup in place of the local one, since this test needs the ripe
        // starter fields.
        using var game = global::Farm.Game.Tests.Production.FarmPlay.Farm();
        var goal = Goal("harvest");
        var wheat = DataManager.ProductAsset!.GetProductByName("Wheat")!;
        // Six ripe starter fields: put the counter where their harvest crosses the first target.
        goal.countAchire = goal.maxAchire - 6 * wheat.cropYields + 1;
        // With a target of 30 and a yield of 2, for example, the counter starts at 19: five fields
        // bring it to 29, and only the sixth crosses the target, at 31.
        int diamonds = PlayerPrefSave.Diamond, gems = goal.getDiamond;
        var fields = Enumerable.Range(1, 6)
            .Select(id => global::Farm.Game.Tests.Production.FarmPlay.ById(id).GetComponent<global::Farm.Game.Production.Fields.LandController>()!)
            .ToList();
        // Gives the screen point of a spot just above the field's centre.
        Vector2 On(global::Farm.Game.Production.Fields.LandController f) =>
            global::Farm.Game.Tests.Production.FarmPlay.Screen(f.Centre + new Vector3(0, 0.1f, 0));
        Assert.All(fields, f => Assert.True(f.isHarvest));
        game.Host.Tap(On(fields[0]));
        game.Seconds(0.4f);
        var sickle = GameObject.FindObjectOfType<global::Farm.Game.Production.Fields.UIHarvest>()!.sickle!.icon!;
        // The drag has to begin on the sickle's icon in the popup; the fields follow in order.
        var path = new List<Vector2> { ((RectTransform)sickle.transform).WorldRect.center };
        path.AddRange(fields.Select(On));
        game.Host.DragPath(path, 0.12f);
        // The sweep is over but the wheat is still in the air, so nothing may be paid yet.
        Assert.Equal(0, goal.level);
        game.Seconds(4f);
        Assert.Equal(1, goal.level);
        Assert.Equal(diamonds + gems, PlayerPrefSave.Diamond);
    }

    [Theory]
    [InlineData("Wheat", "harvest")]
    [InlineData("Egg", "animal")]     // animal produce: the factory tab, but no recipe
    [InlineData("Bread", "factory")]
    public void Goods_count_for_the_goal_of_their_kind_only(string product, string kind)
    {
        using var game = Farm();
        int units = Earn(game, product);
        // Without this, a product yielding nothing would satisfy every comparison below with
        // zeros.
        Assert.True(units > 0);
        // Also proves that the other two goals stay at zero. The raw counter is compared, so one
        // harvest has to remain below the first target.
        foreach (var k in new[] { "harvest", "animal", "factory" })
            Assert.Equal(k == kind ? units : 0, Goal(k).countAchire);
    }

    [Fact]
    public void A_barn_upgrade_counts_for_the_barn_goal_and_not_as_a_new_building()
    {
        using var game = Farm();
        // Plenty of each building material, so the upgrade is not held back by its cost.
        foreach (var name in new[] { "Hammer", "Wood", "Brick" }) DataManager.ProductAsset!.GetProductByName(name)!.total = 50;
        game.Host.Tap(global::Farm.Game.Tests.Production.FarmPlay.ScreenOfBody(global::Farm.Game.Tests.Production.BarnLookup.FindBarn(game.Context)));
        game.Seconds(0.5f);
        var barn = GameObject.FindObjectsOfType<UIStore>(true).Single();
        game.Click(barn.btnUpgrade!);
        game.Seconds(0.6f);
        var upgrade = GameObject.FindObjectsOfType<UIUpgrade>(true).Single();
        int level = StorageAsset.LevelStore;
        game.Click(upgrade.btnUpgrade!);
        game.Seconds(0.5f);
        Assert.Equal(level + 1, StorageAsset.LevelStore);
        // The barn goal asks for one upgrade: its first tier is done.
        Assert.Equal((1, 0), (Goal("barn").level, Goal("build").countAchire));
        // A building finished later still counts.
        EventDispatcher.Instance!.PostEvent(EventID.OnFxCompliteBuilding, new MessageFx());
        Assert.Equal(1, Goal("build").countAchire);
    }

    [Theory]
    [InlineData("Dc_1_1", 1)]
    [InlineData("Sp_1", 0)]     // a special is bought from its own tab, not a decoration
    [InlineData("HS_1", 0)]
    public void A_decoration_bought_and_set_down_counts_once_and_moving_it_again_does_not(string id, int counted)
    {
        using var game = Farm();
        var goal = Goal("decor");
        int before = goal.countAchire;
        var item = DataManager.ShopAsset!.GetItem(id)!;
        // Exactly the price, so the purchase goes through whatever the item costs.
        CoinManager.totalCoin = item.GetPrice;
        game.Scene.Hud.PostEvent(EventID.OnItemShopClick, item);
        game.Seconds(1f);
        var placing = GridBuildingSystem.TempBuilding!;
        // Carried onto open grass south of the farm, as a drag does.
        var from = FarmPlay.ScreenOfBody(placing);
        // The shift that would carry the item from where it appeared to the chosen cell.
        var delta = GridBuildingSystem.instance!.grid.CellToWorld(new Vector3Int(-4, -12, 0)) - placing.transform.position;
        // The grabbed point is turned into a world position, shifted, and turned back into a
        // screen point, so the item moves by the same distance wherever on its body it is held.
        game.Host.Drag(from, FarmPlay.Screen(Camera.main!.ScreenToWorldPoint(new Vector3(from.x, from.y, 0)) + delta), 0.3f);
        game.Frames(2);
        Assert.True(placing.CanBePlaced(), "the test needs free ground where it sets the item down");
        game.Host.PressKey(KeyCode.Return);
        game.Seconds(1f);
        Assert.Null(GridBuildingSystem.TempBuilding);
        // The special and the house are set down all the same; they just leave this goal's count
        // unchanged.
        Assert.Equal(before + counted, goal.countAchire);

        // Lifted again as a long press does, and set down where it stood.
        game.Scene.Hud.PostEvent(EventID.OnCompliteUpMove, new MessagerUpMove { idBuilding = placing.Primary.idBuilding });
        game.Frames(2);
        // It must be the very building placed before, or the second count would say nothing about
        // moving.
        Assert.Same(placing, GridBuildingSystem.TempBuilding);
        game.Host.PressKey(KeyCode.Return);
        game.Seconds(1f);
        Assert.Equal(before + counted, goal.countAchire);
    }

    [Fact]
    public void Levels_reached_count_for_the_levels_goal()
    {
        using var game = Farm();
        // Exactly the experience the current level still asks for, so one level is gained and one
        // is counted.
        CoinManager.AddExp(HudQueries.NextExp());
        Assert.Equal(1, Goal("level").countAchire);
    }

    [Fact]
    public void The_main_house_opens_the_list_which_follows_the_counters_while_it_is_up()
    {
        using var game = Farm();
        EventDispatcher.Instance!.PostEvent(EventID.OnClickObject, new MessageObject { type = TypeObject.MainHouse });
        game.Seconds(0.5f);
        var list = game.Scene.Achievements;
        Assert.Equal(UIAnimStatus.IsShow, list.uIAnimation!.Status);
        Assert.Equal(AchievementTracker.Asset!.list.Count, list.Items.Count);
        var row = list.Items.First(i => i.data!.kind == "harvest");
        Assert.Equal("Green Thumb", row.txtName!.text);
        Assert.Equal("0/" + row.data!.maxAchire, row.txtProgress!.text);
        // Earned while the list is open and without reopening it, so the row has to refresh
        // itself.
        int units = Earn(game, "Wheat");
        Assert.Equal(units + "/" + row.data.maxAchire, row.txtProgress.text);
        // The cast keeps the division from being done in whole numbers, which would give 0.
        Assert.Equal((float)units / row.data.maxAchire, row.fill!.fillAmount, 3);
        game.Click(list.btnClose!);
        game.Seconds(0.5f);
        Assert.Equal(UIAnimStatus.IsHide, list.uIAnimation.Status);
    }
}
