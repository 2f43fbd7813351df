/*
 * Checks what a player sees on the farm that FarmGame sets up: the first view, the name plate, the
 * fields, the bursts, flying rewards and the look of a lifted building. Each test builds its own
 * game and mostly acts by posting events, then reads sprites, texts and colours from the scene.
 * Some effects show as soon as the event is posted and others need frames, so the runs of game
 * time between steps matter.
 */
using Farm.Engine;
using Farm.Game.Production.Fields;
using Farm.Game.Core;
using Farm.Game.Scenes.Farm;
using Farm.Game.Tests.World.Grid;
using Farm.Game.World.Buildings;
using Farm.Game.World.Cameras;
using Farm.Game.World.Effects;
using Farm.Game.World.Grid;
using Farm.Game.World.Shop;
using Farm.Game.Data;

namespace Farm.Game.Tests.World.Scene;

public class FarmPolishTests
{
    /// <summary>
    /// Projects two opposite corners of the bounds, which is enough for a camera that is not
    /// rotated.
    /// </summary>
    private static Rect ScreenRect(Farm.Engine.Camera cam, Renderer r)
    {
        var b = r.bounds;
        var lo = cam.WorldToScreenPoint(new Vector3(b.xMin, b.yMin, 0));
        var hi = cam.WorldToScreenPoint(new Vector3(b.xMax, b.yMax, 0));
        return Rect.MinMax(lo.x, lo.y, hi.x, hi.y);
    }

    [Fact]
    public void The_first_view_shows_the_whole_starter_farm_below_the_top_bar()
    {
        using var game = new FarmGame();
        var cam = Camera.main!;
        Assert.Equal(FarmLayout.StartZoom, cam.orthographicSize);
        var screen = new Rect(0, 0, 1280, 720);
        // The top bar's counters reach 96 px down a 720 px screen; everything the player starts with stands below.
        float topBar = 720 - 96;
        // The ids 1 to 11 pick out the starter buildings. The name plate falls outside that filter
        // and is added by hand below.
        var starter = game.Grid.GetComponentsInChildren<Building>().Where(b => b.Primary.idBuilding is >= 1 and <= 11).ToList();
        Assert.Equal(11, starter.Count);
        var plate = GameObject.Find("NamePlate")!.GetComponent<Building>()!;
        foreach (var b in starter.Append(plate))
            foreach (var r in b.GetComponentsInChildren<SpriteRenderer>().Where(r => r.sprite is not null && r.gameObject.activeInHierarchy))
            {
                var s = ScreenRect(cam, r);
                // Screen y grows upwards, so standing below the bar means a top edge of at most
                // 720 - 96 = 624.
                Assert.True(s.xMin >= 0 && s.xMax <= screen.width && s.yMin >= 0 && s.yMax <= topBar,
                    $"{b.gameObject.name} {r.gameObject.name} at {s}");
            }
    }

    [Fact]
    public void The_name_plate_shows_the_name_and_the_population_from_the_start_and_follows_it()
    {
        using var game = new FarmGame();
        var handle = GameObject.Find("NamePlate")!.GetComponent<NameFarmHandle>()!;
        Assert.Equal("Dairy Farm", handle.txtNameFarm!.text);
        Assert.Equal("Population: 35", handle.txtPeople!.text);
        PlayerPrefs.SetString("name_farm", "Sunny Acres");
        Farm.Game.Data.PlayerPrefSave.People = 41;
        // The population follows the event at once, whereas no event is posted for the name, which
        // appears after some game time.
        EventDispatcher.Instance!.PostEvent(EventID.OnUpdatePeopleo);
        Assert.Equal("Population: 41", handle.txtPeople.text);
        game.Host.RunSeconds(2f);
        Assert.Equal("Sunny Acres", handle.txtNameFarm.text);
    }

    [Fact]
    public void Starter_fields_show_their_recorded_seed_ripe_and_a_harvested_field_is_bare()
    {
        using var game = new FarmGame();
        var fields = game.Buildings("Fm_1");
        Assert.Equal(6, fields.Length);
        game.Host.RunSeconds(0.6f);
        // A field without a sprite gives a null name, so it fails the comparison instead of
        // throwing.
        Assert.All(fields, f => Assert.Equal("Wheat_3", f.GetComponent<LandController>()!.plant!.sprite?.name));
        var land = fields[0].GetComponent<LandController>()!;
        Assert.True(land.Harvest());
        // No frame runs after the harvest, so the plant's sprite must be cleared within the call
        // itself.
        Assert.Null(land.plant!.sprite);
    }

    [Fact]
    public void Every_burst_kind_finds_its_pictures_and_a_first_burst_shows_them()
    {
        using var game = new FarmGame();
        Assert.All(FxArt.Kinds, k => Assert.NotEmpty(FxArt.FindAll(k)));
        Assert.Equal(6, FxArt.FindAll(FxArt.Confetti).Length);
        var fx = EffectManager.Instance!;
        EventDispatcher.Instance!.PostEvent(EventID.OnFxCompliteBuilding, new MessageFx { pos = new Vector3(1, 1, 0) });
        game.Host.RunFrame();
        // Only active renderers that hold a sprite count as shown, so pieces that exist but are
        // hidden cannot satisfy the checks.
        var shown = fx.GetComponentsInChildren<SpriteRenderer>().Where(r => r.gameObject.activeInHierarchy && r.sprite is not null)
            .Select(r => r.sprite!.name).ToList();
        Assert.Contains(shown, n => n.StartsWith("fx_confetti_", StringComparison.Ordinal));
        Assert.Contains("fx_dust", shown);
    }

    [Fact]
    public void Rewards_fly_to_the_hud_counters_when_the_hud_gave_none_to_the_effect_layer()
    {
        using var game = new FarmGame();
        var hudGo = new GameObject("Hud", null, isUi: true);
        hudGo.AddComponent<Canvas>();
        var coins = hudGo.AddComponent<Farm.Game.Data.CoinManager>();
        coins.targetCoin = new GameObject("CoinIcon", hudGo.transform, isUi: true).transform;
        game.Host.RunFrame();
        var fx = EffectManager.Instance!;
        // With no coin target on the effect layer, the reward has to find the one held by the coin
        // manager built above.
        fx.targetFlyCoin = null;
        EventDispatcher.Instance!.PostEvent(EventID.OnFxPutIn, new MessageFx { typePut = TypePut.Coin, cropYields = 5, pos = Vector3.zero });
        var fly = fx.Flying.Single();
        Assert.Same(coins.targetCoin, fly.pointerDepot);
        EventDispatcher.Instance.PostEvent(EventID.OnFxPutIn, new MessageFx { typePut = TypePut.Collect, data = new() { name = "Wheat", cropYields = 2 }, pos = Vector3.zero });
        // The newest flight is the last in the list; collected goods go to the storage object and
        // not to the coin icon.
        Assert.Equal("Storage", fx.Flying[^1].pointerDepot!.gameObject.name);
    }

    [Fact]
    public void The_camera_does_not_pan_under_a_building_being_placed_and_pans_again_after()
    {
        using var game = new FarmGame();
        var touch = TouchCamera.Instance!;
        var house = game.ById(11);
        // A building can be in hand in two ways, lifted from the farm or bought in the shop, and
        // both must stop the camera from panning until the move is cancelled.
        game.Lift(house);
        Assert.True(touch.isObjectMoving);
        Assert.False(touch.CanPan);
        EventDispatcher.Instance!.PostEvent(EventID.OnCancelMove);
        game.Host.RunFrame();
        Assert.False(touch.isObjectMoving);

        var shop = DataManager.ShopAsset!.GetItem("HS_5")!;
        EventDispatcher.Instance.PostEvent(EventID.OnItemShopClick, shop);
        // No frame runs in this half, so the flag must change while the event is being handled.
        Assert.True(touch.isObjectMoving);
        EventDispatcher.Instance.PostEvent(EventID.OnCancelMove);
        Assert.False(touch.isObjectMoving);
    }

    [Fact]
    public void A_lifted_building_is_tinted_red_over_taken_cells_and_gets_its_colours_back_when_put_down()
    {
        using var game = new FarmGame();
        var house = game.ById(11);
        var body = house.GetComponentsInChildren<SpriteRenderer>().First(r => r.sprite is not null);
        game.Lift(house);
        Assert.Equal(GridBuildingSystem.LiftedFree, body.color);
        // The house is put over taken cells by setting its position directly, so the placement
        // check has to be called by hand to refresh the tint and the highlight.
        house.transform.localPosition = game.Grid.grid.CellToLocal(new Vector3Int(-1, 0, 0));
        game.Grid.CheckPlacement();
        Assert.Equal(GridBuildingSystem.LiftedBlocked, body.color);
        Assert.Equal(TileType.Red, game.Highlight(0, 1));
        EventDispatcher.Instance!.PostEvent(EventID.OnCancelMove);
        // White means no tint, so the sprite shows its own colours again.
        Assert.Equal(Color.white, body.color);
    }
}
