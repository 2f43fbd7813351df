/*
 * Drives the farm through HeadlessHost. Step draws a move, the move finds its targets among the
 * live game objects, turns their positions into screen points and sends gestures, then runs the
 * host on so the game can react before it is read again. A move may return at any point with a
 * popup open or a building half placed, and Step cleans up after it with CloseAll and puts the
 * camera back. Between steps the class keeps no picture of the farm, just the random generator and
 * a count.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Production.Factories;
using Farm.Game.Production.Fields;
using Farm.Game.Production.Pens;
using Farm.Game.Production.Timers;
using Farm.Game.Scenes;
using Farm.Game.Trade;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Manager;
using Farm.Game.World.Buildings;
using Farm.Game.World.Grid;
using Farm.Game.World.Land;
using Farm.Game.World.Roads;
using Farm.Game.World.Shop;

namespace Farm.KillChild;

/// <summary>
/// A player who keeps a farm busy with the game's own gestures: harvests and plants the fields, buys a
/// coop and a bakery and skips their sites with diamonds, feeds the hens and collects the eggs, queues
/// and collects at the factories, sends filled orders, paints and erases a stretch of road, pays for a
/// parcel and opens it, and takes each level-up. Every move looks at the farm first and does what it
/// allows, so a script stopped anywhere and started again on the same save plays on from there.
/// </summary>
public sealed class ScriptedFarm
{
    // Clear of the fields: a building drawn in front of them would take their taps.
    private static readonly (string id, int x, int y)[] Purchases = { ("Fm_2", 2, -6), ("Ft_2", -4, -13) };
    /// <summary>
    /// Both ends share one y, because Road checks and paints along x alone.
    /// </summary>
    private static readonly Vector3Int RoadFrom = new(0, -7, 0), RoadTo = new(3, -7, 0);

    private readonly HeadlessHost host;
    private readonly BaseScene.Refs scene;
    /// <summary>
    /// One generator serves the choice of move, the picks inside moves and the waits, so an added
    /// or dropped draw shifts everything after it for the same seed.
    /// </summary>
    private readonly Random random;
    private readonly Action<string> say;

    public ScriptedFarm(HeadlessHost host, BaseScene.Refs scene, int seed, Action<string>? say = null)
    {
        this.host = host;
        this.scene = scene;
        random = new Random(seed);
        this.say = say ?? (_ => { });
    }

    /// <summary>
    /// Counts steps, including those whose move found nothing to do.
    /// </summary>
    public int Moves { get; private set; }

    /// <summary>One move, then a short wait of a few frames to a few seconds.</summary>
    public void Step()
    {
        Moves++;
        // A level-up popup may have come up during the wait that ended the last step; it goes
        // first so that the move's taps do not meet it.
        TakeLevelUp();
        var cam = Camera.main;
        // Kept because Parcel moves the camera; it is restored below even when that move returns
        // early.
        var view = cam?.transform.position;
        // Next(10) gives 0 to 9: two in ten harvest, one in ten for each other move, and 9 just
        // lets time pass.
        switch (random.Next(10))
        {
            case 0: case 1: Harvest(); break;
            case 2: Plant(); break;
            case 3: Buy(); break;
            case 4: Pen(); break;
            case 5: Factory(); break;
            case 6: Order(); break;
            case 7: Road(); break;
            case 8: Parcel(); break;
            default: break;
        }
        CloseAll();
        if (cam is not null && view is { } v) cam.transform.position = v;
        host.RunSeconds((float)(random.NextDouble() * 4));
    }

    // ---- the moves ----

    private void Harvest()
    {
        // Listed before the sweep, since harvesting changes isHarvest; the count logged is of
        // fields that were ripe, not of fields seen cut.
        var ripe = Fields().Where(f => f.isHarvest).ToList();
        if (OpenFieldPopup<UIHarvest>(ripe) is not { sickle.icon: { } sickle }) return;
        // OnField runs when Sweep reads the sequence, so the points come from the camera as it
        // stands after the popup opened.
        Sweep(Ui(sickle), ripe.Select(OnField));
        say("harvested " + ripe.Count);
    }

    private void Plant()
    {
        var empty = Fields().Where(f => !f.isHarvest && PlayerPrefSave.GetSeed(f.idBuilding).Length == 0).ToList();
        if (OpenFieldPopup<UICrop>(empty) is not { } popup) return;
        // Dropping cells without icon or data here is what lets the lines below use both without a
        // null check.
        var cells = popup.cells.Where(c => c.gameObject.activeInHierarchy && c.icon is not null && c.data is not null).ToList();
        if (cells.Count == 0) return;
        // Picks among the first two usable cells; with a single one, Next(1) gives 0.
        var seed = cells[random.Next(Math.Min(2, cells.Count))];
        Sweep(Ui(seed.icon!), empty.Select(OnField));
        say("planted " + seed.data!.name);
    }

    /// <summary>Taps the fields in turn until one brings up its popup: a building drawn in front may take the tap instead.</summary>
    private T? OpenFieldPopup<T>(List<LandController> fields) where T : MonoBehaviour
    {
        foreach (var f in fields.Take(4))
        {
            Tap(OnField(f));
            Wait(0.4f);
            // Finding the object is not enough, it must also report IsShown. Those two popup types
            // are the ones tested, so any other T would give null.
            if (GameObject.FindObjectOfType<T>() is { } popup && (popup is UIHarvest { IsShown: true } || popup is UICrop { IsShown: true })) return popup;
            CloseAll();
        }
        return null;
    }

    /// <summary>
    /// Walks Purchases in order and buys at most one building a step. An entry that already stands
    /// is passed to FinishSite and the walk goes on; one that costs more than the coins in hand
    /// ends the move, so later entries wait their turn.
    /// </summary>
    private void Buy()
    {
        var grid = GridBuildingSystem.instance;
        if (grid is null || DataManager.ShopAsset is not { } shop) return;
        var owned = grid.GetComponentsInChildren<Building>().Select(b => b.gameObject.name).ToHashSet();
        foreach (var (id, x, y) in Purchases)
        {
            if (shop.GetItem(id) is not { } item) continue;
            var existing = grid.GetComponentsInChildren<ActiveBuilding>().FirstOrDefault(a => a.data?.id == id);
            if (existing is not null) { FinishSite(existing); continue; }
            if (CoinManager.totalCoin < item.price) return;
            EventDispatcher.Instance!.PostEvent(EventID.OnItemShopClick, item);
            Wait(2f);
            if (GridBuildingSystem.TempBuilding is not { } b) return;
            var from = ScreenOfBody(b);
            // The drag starts on the building's body, not its origin, so the finger moves by the
            // same world distance as the origin must. With the origin at (1, 1) and the cell at
            // (3, 0), delta is (2, -1), added to the world point under the finger.
            var delta = grid.grid.CellToWorld(new Vector3Int(x, y, 0)) - b.transform.position;
            var to = Screen(Camera.main!.ScreenToWorldPoint(new Vector3(from.x, from.y, 0)) + delta);
            host.Drag(from, to, 0.3f);
            host.PressKey(KeyCode.Return);
            Wait(0.5f);
            say("bought " + id);
            return;
        }
    }

    /// <summary>Taps a site that is still being built and skips the rest with diamonds; taps a finished one open.</summary>
    private void FinishSite(ActiveBuilding site)
    {
        if (site.isUnLock || site.building is not { } b) return;
        Tap(ScreenOfBody(b));
        Wait(0.5f);
        if (GameObject.FindObjectOfType<UICountDown>() is { btnDiamond: { } diamond } popup && popup.gameObject.activeInHierarchy)
        {
            // This button's rectangle is in world space, so it goes through the camera, unlike the
            // buttons handled by Click.
            Tap(ScreenOfWorldUi(diamond));
            Wait(0.5f);
            if (scene.Info.btnComplite is { } ok && scene.Info.uIAnimation?.Status == UIAnimStatus.IsShow) { Click(ok); Wait(0.5f); }
            say("skipped a site");
        }
    }

    private void Pen()
    {
        var pen = GameObject.FindObjectsOfType<CageHanlde>().FirstOrDefault(p => p.IsFinished);
        if (pen?.GetComponent<Building>() is not { } b) return;
        // Read before the tap, because the tap collects and would clear the flags.
        bool holding = pen.animalCages.Take(pen.level).Any(a => a.harvest);
        Tap(ScreenOfBody(b));
        Wait(0.5f);
        if (holding)
        {
            // The tap collected what the animals held; the next tap brings the popup for feeding.
            say("collected from the pen");
            Wait(1f);
            Tap(ScreenOfBody(b));
            Wait(0.5f);
        }
        if (GameObject.FindObjectOfType<UICage>() is not { } popup || popup.cage != pen || popup.iconFood is null) return;
        // Indexes stop at the shorter of the pen's level and the popup's slots: level 3 with six
        // slots gives 0, 1 and 2. Animals eating or still holding something are left out.
        var hungry = Enumerable.Range(0, Math.Min(pen.level, popup.animalUIs.Length)).Where(i => !pen.animalCages[i].eat && !pen.animalCages[i].harvest).ToList();
        if (hungry.Count > 0)
        {
            var path = new List<Vector2> { Ui(popup.iconFood) };
            path.AddRange(hungry.Select(i => Ui(popup.animalUIs[i])));
            host.DragPath(path, 0.12f);
            say("fed " + hungry.Count);
        }
    }

    private void Factory()
    {
        var factories = GameObject.FindObjectsOfType<FactoryHandle>().Where(f => f.IsFinished && f.Loaded).ToList();
        if (factories.Count == 0) return;
        var f = factories[random.Next(factories.Count)];
        if (f.GetComponent<Building>() is not { } b) return;
        Tap(ScreenOfBody(b));
        Wait(0.5f);
        if (GameObject.FindObjectOfType<UIFactory>() is not { } popup || popup.dropArea is null) return;
        // Copied to a list because each click may change what the popup shows; at most two are
        // collected a visit.
        foreach (var done in popup.itemComplites.Where(i => i.gameObject.activeInHierarchy && i.button is not null).Take(2).ToList())
        {
            Click(done.button!);
            Wait(0.3f);
            say("collected from " + f.nameFactory);
        }
        var recipes = popup.recipeIcons.Where(i => i.gameObject.activeInHierarchy && i.data is not null).ToList();
        if (recipes.Count == 0) return;
        var recipe = recipes[random.Next(recipes.Count)];
        host.Drag(Ui(recipe), Ui(popup.dropArea), 0.3f);
        say("queued " + recipe.data!.name);
    }

    private void Order()
    {
        var board = GridBuildingSystem.instance?.GetComponentsInChildren<Building>().FirstOrDefault(b => b.Primary.idBuilding == 900005);
        if (board is null) return;
        Tap(ScreenOfBody(board));
        Wait(0.5f);
        if (GameObject.FindObjectsOfType<UIOrder>().FirstOrDefault() is not { btnSend: { } send } popup) return;
        foreach (var card in popup.cards.Where(c => c.gameObject.ActiveSelf).ToList())
        {
            Click(card);
            Wait(0.2f);
            // The card has to be clicked first, as the tick and the send button are read after it.
            // One order ends the move.
            if (card.tick is { ActiveSelf: true } && send.IsInteractable())
            {
                Click(send);
                Wait(0.5f);
                say("sent an order");
                return;
            }
        }
    }

    private void Road()
    {
        if (DrawRoad.instance is not { } roads || GridBuildingSystem.instance is not { } grid) return;
        // The first cell alone decides whether this visit erases or paints.
        bool painted = grid.IsRoadCell(RoadFrom);
        // Painting needs the whole stretch free: x from 0 to 3 is 3 - 0 + 1 = 4 cells. Erasing
        // skips the check.
        if (!painted && !Enumerable.Range(RoadFrom.x, RoadTo.x - RoadFrom.x + 1).All(x => grid.CanPlacedRoad(new Vector3Int(x, RoadFrom.y, 0)))) return;
        Click(scene.Hud.transform.Find("BtnMove")!.GetComponent<Button>()!);
        Wait(0.6f);
        if (GameObject.FindObjectOfType<UIDecor>() is not { btnRoad: { } road } decor) return;
        Click(road);
        Wait(0.2f);
        var tool = painted ? decor.btnDelete : decor.btnRoadAsphalt;
        if (tool is null) return;
        Click(tool);
        Wait(0.2f);
        host.Drag(Screen(roads.targetTilemap.GetCellCenterWorld(RoadFrom)), Screen(roads.targetTilemap.GetCellCenterWorld(RoadTo)), 0.6f);
        // Until Done, the strokes are a proposal, and Ledger goes on reporting the roads last
        // confirmed.
        if (decor.btnDone is { } done) Click(done);
        Wait(0.3f);
        say(painted ? "erased the road" : "painted a road");
    }

    private void Parcel()
    {
        var parcels = GameObject.FindObjectsOfType<MapLockController>(true).Where(p => !p.isUnLock && p.building is not null && p.gameObject.activeInHierarchy).ToList();
        if (parcels.Count == 0) return;
        // A parcel already under way comes before a new one, so it gets opened before another is
        // paid for.
        var p = parcels.FirstOrDefault(x => x.isWaitUnLock) ?? parcels[0];
        var cam = Camera.main!;
        var at = p.transform.position + BuildingTemplates.CentreOffset(p.building!.area.size.x, p.building.area.size.y);
        // Moved before Screen(at) is worked out, since that reads the camera; z is kept.
        cam.transform.position = new Vector3(at.x, at.y, cam.transform.position.z);
        host.RunFrames(2);
        Tap(Screen(at));
        Wait(0.5f);
        if (GameObject.FindObjectsOfType<UIExpand>().FirstOrDefault() is { btnExpand: { } pay } expand && expand.uIAnimation?.Status == UIAnimStatus.IsShow)
        {
            Click(pay);
            Wait(0.5f);
            // Read again after the click, so the payment is logged only if the parcel has changed
            // state.
            if (p.isWaitUnLock) say("paid for parcel " + p.idMap);
        }
        else if (p.isWaitUnLock) say("looked at parcel " + p.idMap);
    }

    private void TakeLevelUp()
    {
        var popup = scene.LevelUp;
        if (popup.uIAnimation?.Status != UIAnimStatus.IsShow || popup.btnOk is not { } ok) return;
        Click(ok);
        Wait(1f);
        say("took level " + PlayerPrefSave.Level);
    }

    private void CloseAll()
    {
        // Stops after four tries, so a popup that ignores Escape cannot hold the script.
        for (int i = 0; i < 4 && PopupStack.AnyOpen; i++) { host.PressKey(KeyCode.Escape); Wait(0.4f); }
        if (GridBuildingSystem.TempBuilding is not null) host.PressKey(KeyCode.Escape);
        Wait(0.3f);
    }

    // ---- gestures ----

    private static IEnumerable<LandController> Fields() =>
        GameObject.FindObjectsOfType<LandController>().Where(f => f.GetComponent<Building>() is { placed: true }).OrderBy(f => f.idBuilding);

    private static Vector2 OnField(LandController f) => Screen(f.Centre + new Vector3(0, 0.1f, 0));

    /// <summary>
    /// One unbroken drag from the tool's icon across the fields.
    /// </summary>
    private void Sweep(Vector2 from, IEnumerable<Vector2> over)
    {
        var path = new List<Vector2> { from };
        path.AddRange(over);
        host.DragPath(path, 0.12f);
        host.RunFrames(2);
    }

    private void Tap(Vector2 p) => host.Tap(p);
    private void Click(Component c) => host.Tap(Ui(c));
    private void Wait(float s) => host.RunSeconds(s);

    /// <summary>
    /// Takes the rectangle's centre as a screen point as it stands; the component must sit on a
    /// RectTransform or the cast throws.
    /// </summary>
    private static Vector2 Ui(Component c) => ((RectTransform)c.transform).WorldRect.center;
    private static Vector2 ScreenOfWorldUi(Component c) => Screen(((RectTransform)c.transform).WorldRect.center);

    private static Vector2 Screen(Vector3 world)
    {
        var s = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(s.x, s.y);
    }

    private static Vector2 ScreenOfBody(Building b)
    {
        // The x offset follows the building's scale, so at a scale of -1 an offset of 1 becomes -1
        // and the point stays on the flipped body. The extra 0.35 aims above the footprint's
        // centre.
        var centre = BuildingTemplates.CentreOffset(b.area.size.x, b.area.size.y);
        return Screen(b.transform.position + new Vector3(centre.x * b.transform.localScale.x, centre.y + 0.35f, 0));
    }
}
