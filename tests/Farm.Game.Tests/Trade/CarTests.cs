using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.Progression;
using Farm.Game.Scenes.Farm;
using Farm.Game.Services;
using Farm.Game.Tests.Production;
using Farm.Game.Trade.Cars;
using Farm.Game.UI.Hud;
using Farm.Game.World.Roads;

namespace Farm.Game.Tests.Trade;

/// <summary>Cars on the whole game's farm: when they come, where they drive, what a tap on one pays, a level-up.</summary>
public sealed class CarTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "farm-cars-" + Guid.NewGuid().ToString("N"));

    public CarTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static CarManager Cars => CarManager.instance!;

    private static Vector3Int C(int x, int y) => new(x, y, 0);

    /// <summary>A T of road on free ground: a row with a dead end at each side and a branch down to a third one.</summary>
    private static readonly Vector3Int[] Tee =
        Enumerable.Range(0, 5).Select(x => C(x, -7)).Concat(new[] { C(2, -8), C(2, -9) }).ToArray();

    private BootHost FarmWithRoads(IEnumerable<Vector3Int> cells, int level = 1)
    {
        var layout = new DataTileMap();
        foreach (var c in cells) layout.Add(RoadLayout.Asphalt, c.x, c.y);
        File.WriteAllText(Path.Combine(dir, DrawRoad.FileName), JsonHelper.ToJsonObject(layout));
        var game = FarmPlay.Farm(dataPath: dir, beforeBoot: () => PlayerPrefSave.Level = level);
        CarController.Random = new System.Random(7);
        return game;
    }

    private static Vector3Int CellOf(CarController car) => Cars.tilemap!.WorldToCell(car.transform.position);

    [Fact]
    public void At_level_two_two_cars_come_ten_seconds_apart_and_no_more()
    {
        using var game = FarmWithRoads(Tee, level: 2);
        Assert.True(game.Host.RunUntil(() => Cars.spawned.Count == 1, 15), "no first car");
        game.Seconds(9.5f);
        Assert.Single(Cars.spawned);
        game.Seconds(1f);
        Assert.Equal(2, Cars.spawned.Count);
        game.Seconds(25f);
        Assert.Equal(2, Cars.spawned.Count);
        Assert.All(Cars.spawned, c => Assert.Contains(CellOf(c), Tee));
    }

    [Fact]
    public void Without_a_road_no_car_comes_and_the_spawner_keeps_trying()
    {
        using var game = FarmWithRoads(Array.Empty<Vector3Int>());
        game.Seconds(25f);
        Assert.Empty(Cars.spawned);
        Assert.Equal(1, Cars.tempCount + (Cars.spawned.Count));
    }

    [Fact]
    public void A_car_stays_on_the_road_turns_at_the_junction_and_at_dead_ends_and_keeps_straight_between()
    {
        using var game = FarmWithRoads(Tee);
        Cars.StopSpawning();
        // On the stem of the T: up to the row, where it cannot go straight on and must turn.
        var car = Cars.Spawn(C(2, -9))!;
        var path = new List<Vector3Int>();
        for (int i = 0; i < 60 * 40; i++)
        {
            game.Frames(1);
            var cell = CellOf(car);
            Assert.True(Tee.Contains(cell), "the car left the road at " + cell + " after " + string.Join(" ", path));
            // The cells it drives to, one per step: a position on the edge between two cells could read as either.
            if (path.Count == 0 || path[^1] != car.posInGrid) path.Add(car.posInGrid);
        }
        string trip = string.Join(" ", path);
        int junction = path.IndexOf(C(2, -7));
        Assert.True(junction > 0 && junction + 1 < path.Count, trip);
        Assert.Contains(path[junction + 1], new[] { C(1, -7), C(3, -7) });
        Assert.True(path.Contains(C(0, -7)) && path.Contains(C(4, -7)), "a dead end of the row never reached: " + trip);
        for (int i = junction + 1; i + 1 < path.Count; i++)
        {
            var c = path[i];
            // Back the way it came at a dead end; straight on everywhere else, the junction included.
            if (c == C(0, -7) || c == C(4, -7)) Assert.Equal(path[i - 1], path[i + 1]);
            else Assert.NotEqual(path[i - 1], path[i + 1]);
        }
    }

    [Fact]
    public void A_tap_pays_only_a_ready_car_fifty_coins_with_a_beep_and_hides_the_marker_for_its_time()
    {
        using var game = FarmWithRoads(Tee);
        // The one car of the test: no other comes by to be tapped instead.
        Cars.StopSpawning();
        var car = Cars.Spawn(C(2, -9))!;
        // Held on a dead end of one cell: the car stands nowhere else long enough to miss it.
        car.Stop();
        game.Frames(2);
        Vector2 At() => FarmPlay.Screen(car.transform.position + new Vector3(0, 0.25f, 0));
        int coins = PlayerPrefSave.Coin;
        var played = ((NullAudioBackend)game.Context.Audio).PlayedClips;
        var goal = AchievementTracker.Asset!.OfKind("car").First();
        int taps = goal.countAchire;

        if (!car.IsReady)
        {
            game.Host.Tap(At());
            game.Seconds(0.5f);
            Assert.Equal(coins, PlayerPrefSave.Coin);
        }
        game.Seconds(car.timeCount + 1);
        Assert.True(car.IsReady);
        game.Host.Tap(At());
        game.Seconds(0.5f);
        Assert.Equal(coins + 50, PlayerPrefSave.Coin);
        Assert.Equal(taps + 1, goal.countAchire);
        Assert.Contains(played, s => s.EndsWith("beep", StringComparison.Ordinal));
        Assert.False(car.IsReady);
        game.Seconds(car.timeCount - 2);
        Assert.False(car.IsReady);
        game.Host.Tap(At());
        game.Seconds(0.5f);
        Assert.Equal(coins + 50, PlayerPrefSave.Coin);
        // A car with nothing to pay yet answers no tap: it is not one more for the goal either.
        Assert.Equal(taps + 1, goal.countAchire);
        game.Seconds(3f);
        Assert.True(car.IsReady);
    }

    [Fact]
    public void A_level_up_parks_the_cars_and_when_it_is_taken_they_drive_on_and_one_more_comes()
    {
        using var game = FarmWithRoads(Tee);
        Assert.True(game.Host.RunUntil(() => Cars.spawned.Count == 1, 15), "no first car");
        var car = Cars.spawned[0];
        CoinManager.AddExp(HudQueries.NextExp());
        AdsManager.Current?.Close();
        game.Seconds(0.5f);
        Assert.False(car.gameObject.ActiveSelf);
        var popup = game.Scene.LevelUp;
        game.Seconds(2f);
        game.Click(popup.btnOk!);
        game.Seconds(1f);
        Assert.True(car.gameObject.ActiveSelf);
        var at = car.transform.position;
        game.Seconds(1.5f);
        Assert.NotEqual(at, car.transform.position);
        Assert.True(game.Host.RunUntil(() => Cars.spawned.Count == 2, 12), "level two brought no second car");
    }
}
