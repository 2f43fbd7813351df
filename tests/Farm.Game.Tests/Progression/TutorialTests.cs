using Farm.Engine;
using Farm.Game.Boot;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Production.Fields;
using Farm.Game.Production.Pens;
using Farm.Game.Progression;
using Farm.Game.Scenes;
using Farm.Game.Services;
using Farm.Game.Tests.Production;
using Farm.Game.Trade;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Routing;
using Farm.Game.World.Grid;

namespace Farm.Game.Tests.Progression;

/// <summary>The guide of a new farm, played as a newcomer plays it: by following the hand.</summary>
public class TutorialTests
{
    private static int Step => PlayerPrefSave.stepTutorial;
    private static int Sub => PlayerPrefSave.stepTutorialCurrent;
    private static (int, int) At => (Step, Sub);

    private static UITutorial Guide(BootHost game) => game.Scene.Tutorial;

    /// <summary>Waits for the guide's next pointer, as a player waits for the hand to show; its screen point.</summary>
    private static Vector2 NextPointer(BootHost game, string? line = null)
    {
        Assert.True(game.Host.RunUntil(() => Guide(game).PointsAt is not null && !Guide(game).IsWaiting, 10),
            "no pointer at step " + Step + "/" + Sub);
        game.Seconds(0.2f);
        Assert.True(Guide(game).PointsAt is not null, "the pointer went at step " + Step + "/" + Sub);
        if (line is not null) Assert.Equal(line, Guide(game).ShownHand!.Text);
        Assert.True(game.Scene.Tutorial.txtBubble!.gameObject.activeInHierarchy, "no line beside the hand");
        return Guide(game).PointsAt!.Value;
    }

    private static void TapHand(BootHost game, string line) => game.Host.Tap(NextPointer(game, line));

    /// <summary>Drags from where the hand's drag starts, through <paramref name="over"/> or to where it ends.</summary>
    private static void DragHand(BootHost game, string line, IEnumerable<Vector2>? over = null)
    {
        var path = new List<Vector2> { NextPointer(game, line) };
        if (over is not null) path.AddRange(over);
        else path.Add(Guide(game).DragsTo ?? throw new Xunit.Sdk.XunitException("the hand does not drag at " + Step + "/" + Sub));
        game.Host.DragPath(path, 0.15f);
    }

    private static List<LandController> StarterFields() =>
        GridBuildingSystem.instance!.GetComponentsInChildren<LandController>()
            .Where(f => f.idBuilding is >= 1 and <= 6).OrderBy(f => f.idBuilding).ToList();

    private static IEnumerable<Vector2> OverTheFields() => StarterFields().Select(f => FarmPlay.Screen(f.Centre));

    private static List<string> Sounds(BootHost game) => ((NullAudioBackend)game.Context.Audio).PlayedClips;

    private static BootHost NewFarm(IPreferenceStore? store = null)
    {
        var game = new BootHost(store, render: false);
        game.BootToFarm();
        return game;
    }

    [Fact]
    public void A_new_player_follows_the_hand_through_the_five_lessons_and_the_farm_is_theirs()
    {
        using var game = NewFarm();
        var wheat = DataManager.ProductAsset!.GetProductByName("Wheat")!;
        int wheatBefore = wheat.total;

        // Harvest the six ripe fields in one sweep, then sow them again in another.
        TapHand(game, TutorialLayout.TapRipeField);
        Assert.Equal((0, 1), At);
        DragHand(game, TutorialLayout.DragSickle, OverTheFields());
        Assert.All(StarterFields(), f => Assert.Null(f.data));
        Assert.Equal((0, 3), At);
        TapHand(game, TutorialLayout.TapEmptyField);
        DragHand(game, TutorialLayout.DragSeeds, OverTheFields());
        Assert.All(StarterFields(), f => Assert.Equal("Wheat", f.data?.name));
        game.Seconds(2);
        Assert.True(wheat.total > wheatBefore, "the harvest never reached the barn");

        // The mill: the first recipe, skipped for nothing, collected, and the popup closed.
        TapHand(game, TutorialLayout.TapMill);
        Assert.Equal((1, 1), At);
        int diamonds = CoinManager.totalDiamond;
        DragHand(game, TutorialLayout.DragRecipe);
        TapHand(game, TutorialLayout.SkipFree);
        Assert.Equal(diamonds, CoinManager.totalDiamond);
        TapHand(game, TutorialLayout.Collect);
        TapHand(game, TutorialLayout.CloseMill);
        Assert.False(((Farm.Game.Production.Factories.UIFactory)PopupRouter.Get(RoutedPopup.Factory)!).IsShown);

        // The level-up the lesson ends with, taken on the farm (no minigame during the guide).
        TapHand(game, TutorialLayout.TakeLevel);
        Assert.Equal(2, PlayerPrefSave.Level);

        // The first order, its goods given, sent with the balloon.
        TapHand(game, TutorialLayout.TapBoard);
        TapHand(game, TutorialLayout.ChooseOrder);
        TapHand(game, TutorialLayout.SendOrder);
        Assert.True(OrderManager.Instance!.isSendOrrder);
        Assert.True(game.Host.RunUntil(() => Step == 3, 2), "the order lesson did not end");

        // The coop from the shop, free and set down where it fits, built at once for nothing.
        int coins = CoinManager.totalCoin;
        TapHand(game, TutorialLayout.OpenShop);
        TapHand(game, TutorialLayout.FarmTab);
        TapHand(game, TutorialLayout.BuyCoop);
        TapHand(game, TutorialLayout.PlaceCoop);
        Assert.Null(GridBuildingSystem.TempBuilding);
        Assert.Equal(coins, CoinManager.totalCoin);
        TapHand(game, TutorialLayout.TapSite);
        diamonds = CoinManager.totalDiamond;
        TapHand(game, TutorialLayout.SkipBuild);
        Assert.Equal(diamonds, CoinManager.totalDiamond);
        TapHand(game, TutorialLayout.OpenCoop);

        // The chickens fed, the coop closed: the guide is over.
        TapHand(game, TutorialLayout.TapCoop);
        var coop = GridBuildingSystem.instance!.GetComponentsInChildren<CageHanlde>().Single();
        DragHand(game, TutorialLayout.DragFeed);
        Assert.Contains(coop.animalCages, a => a.eat);
        TapHand(game, TutorialLayout.CloseCoop);
        game.Seconds(1);

        Assert.False(PlayerPrefSave.IsTutorial);
        Assert.False(TutorialGate.IsRunning);
        Assert.True(game.Scene.Hud.btnGift!.gameObject.activeInHierarchy);
        Assert.Null(Guide(game).PointsAt);
        Assert.False(Guide(game).LockCenter!.gameObject.ActiveSelf);
        Assert.DoesNotContain(Sounds(game), s => s.EndsWith("error", StringComparison.Ordinal));
    }
}
