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
        else if (Guide(game).DragPath.Length >= 2) path.AddRange(Guide(game).DragPath[1..].ToArray());
        else throw new Xunit.Sdk.XunitException("the hand does not drag at " + Step + "/" + Sub);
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
        Assert.All(coop.animalCages.Take(coop.level), a => Assert.True(a.eat, "a chicken the feed's sweep crossed is still hungry"));
        TapHand(game, TutorialLayout.CloseCoop);
        game.Seconds(1);

        Assert.False(PlayerPrefSave.IsTutorial);
        Assert.False(TutorialGate.IsRunning);
        Assert.True(game.Scene.Hud.btnGift!.gameObject.activeInHierarchy);
        Assert.Null(Guide(game).PointsAt);
        Assert.False(Guide(game).LockCenter!.gameObject.ActiveSelf);
        Assert.DoesNotContain(Sounds(game), s => s.EndsWith("error", StringComparison.Ordinal));
    }

    /// <summary>
    /// Follows the hand as a player would until the guide is at <paramref name="stop"/> (or over): taps where it
    /// taps, drags where it drags, the sweeps of the sickle and the seeds over the six fields.
    /// </summary>
    private static void FollowTheHand(BootHost game, (int, int)? stop = null)
    {
        for (int i = 0; i < 60 && PlayerPrefSave.IsTutorial; i++)
        {
            if (stop is { } s && At == s) return;
            // The last step ends the guide instead of pointing anywhere.
            game.Host.RunUntil(() => !PlayerPrefSave.IsTutorial || Guide(game).PointsAt is not null && !Guide(game).IsWaiting, 10);
            if (!PlayerPrefSave.IsTutorial) break;
            var at = NextPointer(game);
            if (stop is { } s2 && At == s2) return;
            var hand = Guide(game).ShownHand!;
            if (hand.Text is TutorialLayout.DragSickle or TutorialLayout.DragSeeds) DragHand(game, hand.Text, OverTheFields());
            else if (hand.IsDrag) DragHand(game, hand.Text);
            else game.Host.Tap(at);
        }
        Assert.True(stop is null ? !PlayerPrefSave.IsTutorial : At == stop, "the guide did not reach " + stop + ", it is at " + At);
    }

    /// <summary>
    /// The step and sub-step the game is killed at (in a sweep: over the six fields, the button still held),
    /// the step and sub-step the next start resumes at, and the line the hand shows then (null: the guide is
    /// over).
    /// </summary>
    public static TheoryData<int, int, bool, int, int, string?> Restarts => new()
    {
        { 0, 1, true, 0, 3, TutorialLayout.TapEmptyField }, // in the harvest sweep: the seeds are next
        { 0, 4, true, 0, 3, TutorialLayout.TapMill },       // in the seed sweep: every field grows, on to the mill
        { 1, 3, false, 1, 3, TutorialLayout.TapMill },         // feed at work, not yet skipped: the mill opens again
        { 1, 4, false, 2, 0, TutorialLayout.TapBoard },        // skipped: on to the order, at level 2
        { 2, 2, false, 2, 0, TutorialLayout.TapBoard },        // order chosen, not sent
        { 3, 3, false, 3, 0, TutorialLayout.OpenShop },        // the coop carried, not set down
        { 3, 5, false, 3, 5, TutorialLayout.OpenCoop },        // built, not yet opened
        { 4, 1, false, 4, 1, null },                           // in the coop: the farm is the player's
    };

    [Theory]
    [MemberData(nameof(Restarts))]
    public void A_restart_in_the_middle_of_a_lesson_replays_its_interrupted_part_and_the_guide_still_ends(
        int step, int sub, bool inSweep, int resumedStep, int resumedSub, string? line)
    {
        var store = new DiskStore();
        DiskStore again;
        int goods;
        using (var game = NewFarm(store))
        {
            FollowTheHand(game, (step, sub));
            if (inSweep) SweepHeld(game);
            goods = OrderGoods();
            again = store.AfterKill();
        }
        using var restarted = NewFarm(again);
        Assert.Equal((resumedStep, resumedSub), At);
        if (line is null)
        {
            Assert.False(PlayerPrefSave.IsTutorial);
            Assert.True(restarted.Scene.Hud.btnGift!.gameObject.activeInHierarchy);
            return;
        }
        var at = NextPointer(restarted, line);
        if (resumedStep == 2)
        {
            // Entering the order lesson at level 1 makes it level 2 with nothing towards the next.
            Assert.Equal(2, PlayerPrefSave.Level);
            if (step == 1) Assert.Equal(0, PlayerPrefSave.ExpLevel);
        }
        if (step == 2)
        {
            // The first order's goods came with the first opening of the board; the second gives none.
            restarted.Host.Tap(at);
            restarted.Seconds(1);
            Assert.Equal(goods, OrderGoods());
        }
        FollowTheHand(restarted);
    }

    /// <summary>The button goes down on the tool and the sweep crosses the fields, still held.</summary>
    private static void SweepHeld(BootHost game)
    {
        var input = game.Host.Input;
        var from = NextPointer(game);
        input.SetPointer(from.x, from.y);
        game.Frames(1);
        input.Press(0);
        game.Frames(1);
        var last = from;
        foreach (var p in OverTheFields())
        {
            for (int i = 1; i <= 8; i++)
            {
                var q = Vector2.Lerp(last, p, i / 8f);
                input.SetPointer(q.x, q.y);
                game.Frames(1);
            }
            last = p;
        }
    }

    /// <summary>How many of the first order's goods the barn holds.</summary>
    private static int OrderGoods()
    {
        var order = OrderAsset.Instance!.list.First(o => o.index == UIOrder.GuideOrderIndex);
        return order.productNeeds.Sum(n => DataManager.ProductAsset!.GetProductByName(n.name)!.total);
    }

    [Fact]
    public void While_the_hand_points_at_a_field_the_rest_of_the_screen_is_shut_silently_and_only_the_quit_question_answers()
    {
        using var game = NewFarm();
        var at = NextPointer(game, TutorialLayout.TapRipeField);
        var mill = FarmPlay.ById(7);
        int sounds = Sounds(game).Count;

        // The shop button, another field's neighbour the mill, the gift place: nothing opens, nothing buzzes.
        game.Click(GameObject.Find("BtnShop")!.transform);
        game.Host.Tap(FarmPlay.ScreenOfBody(mill));
        game.Seconds(0.6f);
        Assert.False(PopupRouter.Get(RoutedPopup.TabShop) is Farm.Game.World.Shop.UITabShop { IsShown: true });
        Assert.False(((Farm.Game.Production.Factories.UIFactory)PopupRouter.Get(RoutedPopup.Factory)!).IsShown);
        Assert.DoesNotContain(Sounds(game).Skip(sounds), s => s.EndsWith("error", StringComparison.Ordinal));
        Assert.Equal((0, 0), At);
        // The wheel over the lock leaves the camera where the guide put it.
        var camera = Camera.main!.orthographicSize;
        game.Host.Wheel(new Vector2(100, 400), 3);
        game.Frames(5);
        Assert.Equal(camera, Camera.main!.orthographicSize);

        // The way out stays open: Escape twice asks whether to quit, and No goes back to the lesson.
        game.Host.PressKey(KeyCode.Escape);
        game.Host.PressKey(KeyCode.Escape);
        game.Seconds(0.6f);
        Assert.True(game.Scene.Exit.gameObject.activeInHierarchy);
        game.Click(game.Scene.Exit.btnNo!);
        game.Seconds(1);
        Assert.False(game.Scene.Exit.gameObject.activeInHierarchy);

        // The field under the hand does answer; in its popup Escape is no way out of the lesson.
        game.Host.Tap(NextPointer(game, TutorialLayout.TapRipeField));
        Assert.Equal((0, 1), At);
        game.Seconds(0.6f);
        game.Host.PressKey(KeyCode.Escape);
        game.Seconds(0.6f);
        Assert.True(((UIHarvest)PopupRouter.Get(RoutedPopup.Harvest)!).IsShown);
        NextPointer(game, TutorialLayout.DragSickle);
    }

    [Fact]
    public void Requests_that_come_together_run_the_next_step_once()
    {
        using var game = NewFarm();
        NextPointer(game, TutorialLayout.TapRipeField);
        var bus = EventDispatcher.Instance!;
        // The end of a drag posts twice in one frame; a tap can post again a moment later.
        int views = game.Count(EventID.OnViewCamTutorial, () =>
        {
            bus.PostEvent(EventID.OnLoadTutorial);
            bus.PostEvent(EventID.OnLoadTutorial);
            game.Seconds(0.3f);
            bus.PostEvent(EventID.OnLoadTutorial);
            game.Seconds(UITutorial.LoadDelay + 0.2f);
        });
        Assert.Equal(1, views);
    }

    [Fact]
    public void The_factory_lessons_level_up_gives_one_level_however_often_its_step_is_asked_for()
    {
        using var game = NewFarm();
        var bus = EventDispatcher.Instance!;
        // Before the guide's first step shows: the mill's popup has just closed.
        Assert.Null(Guide(game).PointsAt);
        PlayerPrefSave.stepTutorial = 1;
        PlayerPrefSave.stepTutorialCurrent = 6;
        int level = PlayerPrefSave.Level;
        int levelUps = game.Count(EventID.OnLevelUp, () =>
        {
            bus.PostEvent(EventID.OnLoadTutorial);
            bus.PostEvent(EventID.OnLoadTutorial);
            game.Seconds(UITutorial.LoadDelay + 0.2f);
            bus.PostEvent(EventID.OnLoadTutorial);
            game.Seconds(UITutorial.LoadDelay + 0.2f);
        });
        Assert.Equal((level + 1, 1), (PlayerPrefSave.Level, levelUps));
        NextPointer(game, TutorialLayout.TakeLevel);
    }

    [Fact]
    public void A_new_player_of_the_whole_game_plays_the_minigame_first_and_meets_the_guide_back_on_the_farm()
    {
        using var game = new BootHost(render: false, options: new GameStartOptions { Build = BuildMarketing.AllGame });
        Assert.True(game.Host.RunUntil(() => GameStateManager.CurrentState == GameState.Play, 30), "the minigame did not start");
        game.Seconds(UITutorial.IdleDelay + 1);
        // No hand and no lock over the puzzle.
        Assert.Null(Guide(game).PointsAt);
        Assert.False(Guide(game).LockCenter!.gameObject.ActiveSelf);
        Assert.False(Guide(game).lockScreen!.ActiveSelf);

        game.Host.PressKey(KeyCode.Escape);
        Assert.True(game.Host.RunUntil(() => GameStateManager.CurrentState == GameState.Idle && game.Scene.Hud.Status == UIAnimStatus.IsShow, 30),
            "the minigame did not bring the player home");
        // The farm comes up first; the hand follows a moment later, on a ripe field.
        Assert.Null(Guide(game).PointsAt);
        TapHand(game, TutorialLayout.TapRipeField);
        Assert.Equal((0, 1), At);
    }

    [Fact]
    public void A_level_reached_in_the_middle_of_a_lesson_is_taken_at_the_hand_and_the_lesson_goes_on()
    {
        using var game = NewFarm();
        NextPointer(game, TutorialLayout.TapRipeField);
        // More experience than the catalogue gives in the first lesson today: a retuned catalogue may.
        CoinManager.AddExp(Farm.Game.UI.Hud.HudQueries.NextExp());
        game.Seconds(0.5f);
        Assert.True(game.Scene.LevelUp.IsOpen);
        // Until the take button answers the hand waits, rather than point at the field behind the popup.
        Assert.Null(Guide(game).PointsAt);
        TapHand(game, TutorialLayout.TakeLevel);
        game.Seconds(1);
        Assert.False(game.Scene.LevelUp.IsOpen);
        Assert.Equal(2, PlayerPrefSave.Level);
        Assert.Equal((0, 0), At);
        TapHand(game, TutorialLayout.TapRipeField);
        Assert.Equal((0, 1), At);
    }
}
