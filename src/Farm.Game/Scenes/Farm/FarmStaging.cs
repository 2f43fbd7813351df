using System.Collections;
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.UI.Hud;
using Farm.Game.World.Buildings;
using Farm.Game.World.Grid;

namespace Farm.Game.Scenes.Farm;

/// <summary>What the farm is asked to show once it is up: a zoom, and a moment of play to stage.</summary>
public sealed class FarmStagingPlan
{
    /// <summary>Camera size at start (half the view height in world units); null keeps the farm's own.</summary>
    public float? zoom;
    /// <summary>"move-free", "move-blocked", "move-hatched", "fly", "fields", "countdown", "pens", "pen-popup", "pen-skip", "factory", "factory-popup", "goldmine", "goldmine-dig" or "market-closed"; null stages nothing.</summary>
    public string? stage;
    /// <summary>
    /// Stop the game clock once the staged moment is on screen. A screenshot is taken after a number of
    /// frames counted from the program's start, and loading takes as long as the machine needs, so a moment
    /// that lasts a second is otherwise missed as often as caught.
    /// </summary>
    public bool hold;

    public static readonly string[] Stages = { "move-free", "move-blocked", "move-hatched", "fly", "fields", "countdown", "pens", "pen-popup", "pen-skip", "factory", "factory-popup", "goldmine", "goldmine-dig", "market-closed" };
}

/// <summary>
/// Plays a moment of the farm through the game's own messages, for the desktop's review screenshots: a
/// house lifted and dragged onto free or onto taken cells with the move bar up, or rewards flying to the
/// HUD with a completion burst. Only present when the desktop program was asked for it.
/// </summary>
public class FarmStaging : MonoBehaviour
{
    private static readonly StaticSlot<FarmStagingPlan> currentSlot = new();

    /// <summary>The plan of the running game, set by the desktop program before the farm loads.</summary>
    public static FarmStagingPlan? Current { get => currentSlot.Value; set => currentSlot.Value = value; }

    /// <summary>The house that is lifted: the mirrored one at the front of the farm.</summary>
    public const int MovedHouseId = 11;

    public FarmStagingPlan plan = new();

    protected override void Start()
    {
        var grid = GridBuildingSystem.instance;
        if (grid is null || plan.stage is null) return;
        // A staged moment shows a farm past its first lessons: the guide would take the camera and the clicks.
        PlayerPrefSave.IsTutorial = false;
        if (grid.isMapLoaded) Begin();
        else grid.mapLoaded += Begin;
    }

    private void Begin()
    {
        if (GridBuildingSystem.instance is { } grid) grid.mapLoaded -= Begin;
        switch (plan.stage)
        {
            case "move-free": StartCoroutine(Move(new Vector3Int(-5, -3, 0))); break;
            // Half over the wheat fields: two cells free, two taken.
            case "move-blocked": StartCoroutine(Move(new Vector3Int(-1, 0, 0))); break;
            // Over the starter fields, so every cell of the footprint is refused and striped.
            case "move-hatched": StartCoroutine(Move(new Vector3Int(0, 1, 0))); break;
            case "fly": StartCoroutine(Fly()); break;
            case "fields": StartCoroutine(Fields(false)); break;
            case "countdown": StartCoroutine(Fields(true)); break;
            case "pens" or "pen-popup" or "pen-skip": StartCoroutine(PenStaging.Play(this, plan.stage, plan.hold)); break;
            case "factory" or "factory-popup": StartCoroutine(FactoryStaging.Play(this, plan.stage == "factory-popup", plan.hold)); break;
            case "goldmine" or "goldmine-dig": StartCoroutine(GoldMine(plan.stage == "goldmine")); break;
            case "market-closed": StartCoroutine(MarketClosed()); break;
        }
    }

    private IEnumerator Move(Vector3Int cell)
    {
        yield return new WaitForSeconds(0.6f);
        var grid = GridBuildingSystem.instance;
        var house = grid?.GetComponentsInChildren<Building>().FirstOrDefault(b => b.Primary.idBuilding == MovedHouseId);
        if (grid is null || house is null) yield break;
        this.PostEvent(EventID.OnCompliteUpMove, new MessagerUpMove { idBuilding = MovedHouseId, pos = house.transform.position });
        yield return null;
        house.transform.localPosition = grid.grid.CellToLocal(cell);
        grid.EndDragMove(house);
    }

    /// <summary>
    /// The starter fields at every growth stage: two just planted, two half grown, two ripe (Wheat, Corn
    /// and Carrot); with <paramref name="tap"/> a growing field is tapped so its countdown shows.
    /// </summary>
    private IEnumerator Fields(bool tap)
    {
        while (BootFacts.Current is { BootFinished: false }) yield return null;
        yield return new WaitForSeconds(0.8f);
        var grid = GridBuildingSystem.instance;
        var catalogue = DataManager.ProductAsset;
        if (grid is null || catalogue is null) yield break;
        var fields = grid.GetComponentsInChildren<global::Farm.Game.Production.Fields.LandController>()
            .Where(f => f.idBuilding is >= 1 and <= 6).OrderBy(f => f.idBuilding).ToList();
        var crops = new[] { "Wheat", "Corn", "Carrot", "Wheat", "Corn", "Carrot" };
        // Remaining time as a share of the growing time: stage 1, stage 1, stage 2, stage 2, ripe, ripe.
        var left = new[] { 0.95f, 0.8f, 0.5f, 0.3f, 0f, 0f };
        CoinManager.totalCoin = Math.Max(CoinManager.totalCoin, 1000);
        for (int i = 0; i < fields.Count && i < crops.Length; i++)
        {
            var f = fields[i];
            if (f.isHarvest) f.Harvest();
            var crop = catalogue.GetProductByName(crops[i]);
            if (crop is null || !f.Planting(crop)) continue;
            int remaining = (int)(crop.time * left[i]);
            f.countDownTime!.timeLife = remaining;
            if (remaining <= 0) f.countDownTime.SpeedUp();
            else f.HandleEvent();
        }
        yield return new WaitForSeconds(1.2f);
        if (tap && fields.Count > 2) fields[2].Tap();
        if (!plan.hold) yield break;
        yield return new WaitForSeconds(0.6f);
        Time.timeScale = 0f;
        Holding = true;
    }

    /// <summary>The house the completion burst plays over: low enough on the first view that its confetti clears the HUD.</summary>
    public const int BuiltHouseId = 8;

    /// <summary>Seconds after the bursts at which the fly stage is held: icons a little way along their curves, bursts in full colour.</summary>
    public const float FlyHoldAfterBursts = 0.65f;

    /// <summary>True once the fly stage stands still with its icons in the air.</summary>
    public bool Holding { get; internal set; }

    private IEnumerator Fly()
    {
        // Played behind the loading screen it would be over before anyone sees it.
        while (BootFacts.Current is { BootFinished: false }) yield return null;
        yield return new WaitForSeconds(0.4f);
        var grid = GridBuildingSystem.instance;
        if (grid is null) yield break;
        Transform? At(int id) => grid.GetComponentsInChildren<Building>().FirstOrDefault(b => b.Primary.idBuilding == id)?.transform;
        var mill = At(7);
        var field = At(5);
        var house = At(10);
        var built = grid.GetComponentsInChildren<Building>().FirstOrDefault(b => b.Primary.idBuilding == BuiltHouseId);
        // The icons wait a second before they set off; the bursts come as they leave, so both are on screen.
        if (house is not null)
        {
            UIMainScreen.AddPeople(5, false, house.position);
            UIMainScreen.AddExp(8, house.position + new Vector3(0.6f, 0, 0));
        }
        var at = field is null ? Vector3.zero : field.position + BuildingTemplates.CentreOffset(1, 1);
        var wheat = DataManager.ProductAsset?.list.FirstOrDefault(p => p.name == "Wheat");
        if (field is not null && wheat is not null)
            this.PostEvent(EventID.OnFxPutIn, new MessageFx { typePut = TypePut.Collect, data = wheat, pos = at });
        if (mill is not null) CoinManager.AddCoin(25, mill);
        yield return new WaitForSeconds(0.9f);
        if (built is not null)
            this.PostEvent(EventID.OnFxCompliteBuilding, new MessageFx { pos = built.transform.position + BuildingTemplates.CentreOffset(built.area.size.x, built.area.size.y) });
        if (field is not null) this.PostEvent(EventID.OnFxPutIn, new MessageFx { typePut = TypePut.Harvest, pos = at });
        if (!plan.hold) yield break;
        yield return new WaitForSeconds(FlyHoldAfterBursts);
        Time.timeScale = 0f;
        Holding = true;
    }

    /// <summary>The gold mine at its level, with a dig done and its coin up, or digging with its countdown open.</summary>
    private IEnumerator GoldMine(bool ready)
    {
        while (BootFacts.Current is { BootFinished: false }) yield return null;
        var mine = GridBuildingSystem.instance?.GetComponentInChildren<global::Farm.Game.Production.Outdoors.GoldMine>();
        if (mine is null) yield break;
        PlayerPrefSave.Level = Math.Max(PlayerPrefSave.Level, DataManager.GameConfig?.LevelUnlockGoldMine ?? 12);
        mine.StartDigging();
        this.PostEvent(EventID.OnCameraView, mine.transform.position + new Vector3(1.5f, 0.5f, 0));
        yield return new WaitForSeconds(0.8f);
        if (ready)
            this.PostEvent(EventID.OnSpeedUp, new MessagerCountDown { keyId = global::Farm.Game.Production.Outdoors.GoldMine.TimerKey, typeSpeedUp = TypeSpeedUp.Gem });
        else
        {
            mine.countDownTime!.timeLife = 343;
            mine.GetComponent<global::Farm.Game.World.Taps.MouseDownObject>()?.Tap();
        }
        yield return Hold(1.2f);
    }

    /// <summary>A tap on the market before its level: the toast that says what it is for.</summary>
    private IEnumerator MarketClosed()
    {
        while (BootFacts.Current is { BootFinished: false }) yield return null;
        yield return new WaitForSeconds(0.8f);
        PlayerPrefSave.Level = 1;
        this.PostEvent(EventID.OnClickObject, new MessageObject { type = TypeObject.Market, name = "Market" });
        // The toast counts down on the interface's own clock, which the hold does not stop: keep it up.
        if (plan.hold) UIToast.elapsedTime = 600f;
        yield return Hold(0.6f);
    }

    private IEnumerator Hold(float after)
    {
        if (!plan.hold) yield break;
        yield return new WaitForSeconds(after);
        Time.timeScale = 0f;
        Holding = true;
    }
}
