using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Production.Factories;
using Farm.Game.Production.Fields;
using Farm.Game.Production.Pens;
using Farm.Game.Scenes.Farm;
using Farm.Game.Tests.Production;
using Farm.Game.Trade;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Popups;
using Farm.Game.UI.Routing;
using Farm.Game.World.Land;
using Farm.Game.World.Shop;

namespace Farm.Game.Tests.Popups;

/// <summary>The start after an absence: the summary tells what the farm's own timers and catch-up made of it.</summary>
public class AwayPopupTests
{
    private static readonly DateTimeOffset Noon = new(2025, 3, 10, 12, 0, 0, TimeSpan.Zero);
    private const int MillId = 7;

    private static FactoryHandle Mill => FarmPlay.ById(MillId).GetComponent<FactoryHandle>()!;
    private static LandController Field(int id) => FarmPlay.ById(id).GetComponent<LandController>()!;
    private static MapLockController Parcel(int id) =>
        GameObject.FindObjectsOfType<MapLockController>(true).Single(p => p.idMap == id);
    private static UIAway Popup => UIAway.Instance!;

    /// <summary>
    /// A farm left with three starter fields ripe and three growing corn (180 s), two chicken feeds queued in
    /// the mill (59 s each), parcel 0 being cleared (600 s), the gifts' reload just started (3600 s) and the
    /// balloon out on a delivery.
    /// </summary>
    private static KeptStore LeaveFarm()
    {
        var save = new KeptStore();
        using var game = FarmPlay.Farm(save, render: false);
        game.Host.RunUntil(() => Mill.Loaded, 5);
        var corn = DataManager.ProductAsset!.GetProductByName("Corn")!;
        CoinManager.totalCoin = 10_000;
        for (int id = 1; id <= 3; id++)
        {
            Assert.True(Field(id).Harvest());
            Assert.True(Field(id).Planting(corn));
        }
        DataManager.ProductAsset.GetProductByName("Wheat")!.total = 10;
        var feed = DataManager.ProductAsset.GetProductByName("Chicken Feed")!;
        Mill.AddProductMake(0, feed);
        Mill.AddProductMake(1, feed);
        EventDispatcher.Instance!.PostEvent(EventID.OnExpandMap, 0);
        PopupRouter.Show(RoutedPopup.Gift);
        game.Seconds(1f);
        PopupRouter.Hide(RoutedPopup.Gift);
        game.Seconds(1f);
        OrderManager.Instance!.SendBalloon();
        game.Frames(2);
        Assert.True(OrderManager.Instance.isSendOrrder);
        return save;
    }

    private static BootHost Return(KeptStore save, int absence, Action? beforeBoot = null)
    {
        var game = FarmPlay.Farm(save, render: false, beforeBoot: () =>
        {
            Util.SetWallClock(() => Noon.AddSeconds(absence));
            // A later run: the first start's own grants and resets are behind it.
            PlayerPrefSave.IsFirtOpen = false;
            beforeBoot?.Invoke();
        });
        // The farm's catch-up and then the popup take a few seconds after the HUD is up.
        game.Host.RunUntil(() => Popup.uIAnimation!.Status == UIAnimStatus.IsShow, 8);
        return game;
    }

    private static string[] Texts() => Popup.Lines.Select(l => l.text).ToArray();

    public static TheoryData<int, string[]> Absences => new()
    {
        // The corn (180 s) and the two feeds (2 x 59 s) are done; the parcel (600 s) is still being cleared.
        { 400, new[] { "6 crops ready to harvest", "Feed Mill: 2 products finished", "The balloon is back from its delivery" } },
        { 700, new[] { "6 crops ready to harvest", "Feed Mill: 2 products finished", "1 parcel cleared, ready to open", "The balloon is back from its delivery" } },
        // Past the gifts' reload a new row waits as well.
        { 4000, new[] { "6 crops ready to harvest", "Feed Mill: 2 products finished", "1 parcel cleared, ready to open", "New gifts are waiting", "The balloon is back from its delivery" } },
    };

    [Theory]
    [MemberData(nameof(Absences))]
    public void After_an_absence_the_lines_say_what_the_farms_timers_made_of_it(int absence, string[] expected)
    {
        var save = LeaveFarm();
        using var game = Return(save, absence);
        Assert.True(Popup.IsShown, "the summary did not open");
        Assert.Equal(expected, Texts());
        // The same story the farm tells: the counts are the fields', the mill's and the parcel's own.
        Assert.Equal(6, Enumerable.Range(1, 6).Count(id => Field(id).isHarvest));
        Assert.Equal(2, Mill.listComplite.Count);
        Assert.Equal(absence >= 600, Parcel(0).IsTimerComplete);
        Assert.Equal("You were away for " + UIAway.Absence(absence), Popup.txtAbsence!.text);
    }

    [Theory]
    [InlineData(300, "5m")]
    [InlineData(3599, "59m")]
    [InlineData(3600, "1h 0m")]
    [InlineData(3 * 3600 + 25 * 60 + 59, "3h 25m")]
    [InlineData(2 * 86400 + 3 * 3600 + 7, "2d 3h")]
    public void The_absence_reads_in_its_two_largest_units(int seconds, string text) => Assert.Equal(text, UIAway.Absence(seconds));

    [Theory]
    [InlineData(60)]
    [InlineData(AwayOnStart.MinimumAbsence - 1)]
    public void A_short_absence_shows_nothing_though_things_are_ready(int absence)
    {
        var save = LeaveFarm();
        using var game = Return(save, absence);
        game.Seconds(5f);
        Assert.False(Popup.IsShown);
        Assert.True(Field(4).isHarvest);
    }

    [Fact]
    public void Nothing_is_said_over_a_running_guide()
    {
        var save = LeaveFarm();
        using var game = Return(save, 700, () =>
        {
            PlayerPrefSave.IsTutorial = true;
            TutorialGate.GuideInstalled = true;
        });
        game.Seconds(5f);
        Assert.False(Popup.IsShown);
    }

    [Fact]
    public void It_waits_for_a_popup_the_start_opened_and_then_comes_once()
    {
        var save = LeaveFarm();
        using var game = FarmPlay.Farm(save, render: false, beforeBoot: () =>
        {
            Util.SetWallClock(() => Noon.AddSeconds(700));
            PlayerPrefSave.IsFirtOpen = false;
        });
        PopupRouter.Show(RoutedPopup.Gift);
        game.Seconds(4f);
        Assert.False(Popup.IsShown);
        PopupRouter.Hide(RoutedPopup.Gift);
        Assert.True(game.Host.RunUntil(() => Popup.IsShown, 3), "the summary did not follow the popup in front");
        game.Host.PressKey(KeyCode.Escape);
        game.Seconds(0.5f);
        Assert.False(Popup.IsShown);
        // Escape took the summary, not the step towards the exit question.
        Assert.Equal(0, game.GameUI.tempCount);
        game.Seconds(5f);
        Assert.False(Popup.IsShown);
    }

    [Fact]
    public void A_lines_button_takes_the_camera_there_and_a_click_elsewhere_closes()
    {
        var save = LeaveFarm();
        using (var game = Return(save, 700))
        {
            int row = Array.IndexOf(Texts(), "1 parcel cleared, ready to open");
            var camera = Camera.main!;
            var target = Parcel(0).Centre;
            float before = Vector2.Distance(camera.transform.position, target);
            game.Click(Popup.rows[row].go!);
            game.Seconds(2f);
            Assert.False(Popup.IsShown);
            // The camera frames the parcel (its view sits a little below the point it is sent to).
            Assert.True(before > 3 && Vector2.Distance(camera.transform.position, target) < 1.5f, $"the camera did not go to the parcel: {before} -> {Vector2.Distance(camera.transform.position, target)}");
        }
        var again = LeaveFarm();
        using (var game = Return(again, 700))
        {
            // The panel's own text is no button: a click on it closes the summary too.
            game.Click(Popup.txtAbsence!);
            game.Seconds(0.5f);
            Assert.False(Popup.IsShown);
        }
    }

    [Fact]
    public void Animals_that_ate_through_the_absence_are_counted_from_their_pen_and_the_button_finds_it()
    {
        var save = new KeptStore();
        int penId;
        using (var first = FarmPlay.Farm(save, render: false))
        {
            var pen = BuyPen(first);
            penId = pen.idBuilding;
            DataManager.ProductAsset!.GetProductByName(pen.nameFood)!.total = 10;
            // Two of the three eat (the egg takes longer than the first run lasts), the third stays hungry.
            pen.animalCages[0].Eating();
            pen.animalCages[1].Eating();
            first.Seconds(1f);
            Assert.Empty(pen.listComplite);
        }
        using var game = Return(save, 24 * 3600);
        var back = FarmPlay.ById(penId).GetComponent<CageHanlde>()!;
        Assert.Equal(new[] { 0, 1 }, back.listComplite.OrderBy(i => i));
        int row = Array.IndexOf(Texts(), "2 animals ready to collect");
        Assert.True(row >= 0, string.Join(" | ", Texts()));
        Assert.NotNull(Popup.rows[row].icon!.sprite);
        var camera = Camera.main!;
        var at = back.transform.position;
        float before = Vector2.Distance(camera.transform.position, at);
        game.Click(Popup.rows[row].go!);
        game.Seconds(2f);
        Assert.True(Vector2.Distance(camera.transform.position, at) < Math.Min(before, 2.5f), "the camera did not go to the pen");
    }

    private static CageHanlde BuyPen(BootHost game)
    {
        var b = FarmPlay.Buy(game, "Fm_2", -2, -2);
        var active = b.GetComponent<Farm.Game.World.Buildings.ActiveBuilding>()!;
        active.countDownTime!.SpeedUp();
        active.UnlockObject();
        game.Seconds(4f);
        game.GameUI.HideAllPopup();
        PopupRouter.Hide(RoutedPopup.LevelUp);
        game.Seconds(0.5f);
        return b.GetComponent<CageHanlde>()!;
    }

    [Fact]
    public void More_factories_than_rows_fold_into_one_last_line_that_counts_them_all()
    {
        using var game = FarmPlay.Farm(render: false);
        game.Host.RunUntil(() => Mill.Loaded, 5);
        var factories = new List<FactoryHandle> { Mill };
        // Built straight from their templates, as a load rebuilds them: where they stand plays no part here.
        var grid = Farm.Game.World.Grid.GridBuildingSystem.instance!;
        foreach (var id in new[] { "Ft_2", "Ft_3", "Ft_4", "Ft_5", "Ft_6" })
        {
            var go = DataManager.ShopAsset!.GetItem(id)!.template!.Create(grid.transform);
            go.transform.position = new Vector3(factories.Count * 3, -6, 0);
            factories.Add(go.GetComponent<FactoryHandle>()!);
        }
        game.Seconds(2f);
        var feed = DataManager.ProductAsset!.GetProductByName("Chicken Feed")!;
        // Fewer finished goods in each later factory, so the order of the lines is known: most first.
        for (int f = 0; f < factories.Count; f++)
            for (int i = 0; i < factories.Count - f; i++) factories[f].CompliteProduct(new ProductComplite { index = i, data = feed });

        var lines = FarmReadiness.Lines();
        // The ripe starter fields take the first row; five rows are left for six factories.
        Assert.Equal(FarmReadiness.MaxLines, lines.Count);
        Assert.Equal("6 crops ready to harvest", lines[0].text);
        Assert.StartsWith("Feed Mill: 6 products finished", lines[1].text, StringComparison.Ordinal);
        // The last row counts the two factories with the fewest: 2 + 1.
        Assert.Equal("3 products finished in other factories", lines[^1].text);
        Assert.All(lines, l => Assert.NotNull(l.go));
    }
}
