using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.World.Buildings;

namespace Farm.Game.World.Grid;

/// <summary>
/// Placing one object on the farm: a shop item from the moment it is picked until it is paid for or
/// dropped, or a standing building from the moment it is lifted until it is set down or put back. The
/// object follows the pointer, its footprint shows green or red on the grid, and the move bar's OK,
/// rotate and cancel (or R, Enter, Escape and a right click) end it.
/// </summary>
public sealed class PlacementFlow
{
    /// <summary>What is being placed.</summary>
    public enum Mode { None, Buying, Moving }

    private static readonly StaticValue<bool> escapeCancelled = new();

    /// <summary>The Escape press that cancelled a placement is still held.</summary>
    public static bool CancelKeyHeld => escapeCancelled.Value && Input.GetKey(KeyCode.Escape);

    /// <summary>Colour of a lifted building over free and over blocked cells; its picture hides most of its footprint.</summary>
    public static readonly Color LiftedFree = new(1f, 1f, 1f, 0.82f);
    public static readonly Color LiftedBlocked = new(1f, 0.55f, 0.5f, 0.82f);

    private readonly GridBuildingSystem grid;
    private readonly Dictionary<SpriteRenderer, Color> ownColours = new();
    private Vector3 prevPos;
    private Vector3 grabOffset;
    private bool grabbing;

    public PlacementFlow(GridBuildingSystem grid) => this.grid = grid;

    public Mode Current { get; private set; }
    public Building? Building { get; private set; }
    /// <summary>The shop item being bought, or the last one bought (the move bar names it).</summary>
    public ShopData? Item { get; private set; }

    public bool IsBuying => Current == Mode.Buying;
    public bool IsMoving => Current == Mode.Moving;

    /// <summary>The keys and the pointer, once per frame.</summary>
    public void Update()
    {
        if (escapeCancelled.Value && !Input.GetKey(KeyCode.Escape)) escapeCancelled.Value = false;
        if (Building is null) return;
        Carry(Building);
        if (Building is null) return;
        // Desktop keys while placing: R mirrors, Enter confirms, Escape or a right click cancels.
        if (Input.GetKeyDown(KeyCode.R)) UIMove.PressRotate();
        else if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) UIMove.PressOk();
        else if (Input.GetKeyDown(KeyCode.Escape) || Input.GetMouseButtonDown(1))
        {
            if (Input.GetKeyDown(KeyCode.Escape)) escapeCancelled.Value = true;
            UIMove.PressCancel();
        }
    }

    /// <summary>Snaps the object to the cell under it and shows whether its footprint is free there.</summary>
    public void CheckPlacement()
    {
        var b = Building;
        if (b is null) return;
        b.area.position = b.CellUnder(grid);
        bool free = grid.HighlightFootprint(b.area);
        Tint(b, free);
        b.transform.position = grid.grid.CellToWorld(b.area.position);
        UIMove.Follow(b);
    }

    /// <summary>A shop item was picked: it appears in the middle of the view, to be placed and then paid for.</summary>
    public void StartFromShop(ShopData? data)
    {
        if (data?.template is null || Building is not null) return;
        var go = data.template.Create(grid.transform);
        Item = data;
        var b = go.GetComponent<Building>();
        if (b is null)
        {
            Debug.LogError("[GridBuildingSystem] template " + data.template.name + " has no Building");
            EngineObject.Destroy(go);
            return;
        }
        Building = b;
        Current = Mode.Buying;
        if (data.typeShop is TypeTabShop.Houses or TypeTabShop.ComBuildings or TypeTabShop.Factories)
            go.GetComponent<ActiveBuilding>()?.InstanceShop();
        b.SetLayerMove();
        // A bought item is dragged like a lifted building: the camera must not pan under it.
        GridBuildingSystem.SetObjectMoving(true);
        var cam = Camera.main;
        var screen = EngineContext.Current.Screen;
        var centre = cam?.ScreenToWorldPoint(new Vector3(screen.width / 2, screen.height / 2, 0)) ?? Vector3.zero;
        centre.z = 0;
        go.transform.position = centre;
        // The guide's pen cannot be cancelled or mirrored: it starts where it fits, so OK always sets it down.
        if (TutorialGate.IsGuidePen(data) && !b.CanBePlaced()
            && grid.NearestFreeArea(b.CellUnder(grid), b.area.size) is { } free)
            go.transform.position = grid.grid.CellToWorld(free);
        grid.prevArea = b.area;
        grid.prevArea.position = b.CellUnder(grid);
        grid.ShowBuildableGround(true);
        CheckPlacement();
        grid.PostEvent(EventID.OnInstanceNewObj, true);
        grid.PostEvent(EventID.OnCameraView, go.transform.position);
        grid.PostEvent(EventID.OnShowUIMove, new MessagerMove { isShow = true, isNewBuilding = true, shopData = Item, gameObject = go });
    }

    /// <summary>A standing building is lifted; its cells were freed by the building itself.</summary>
    public void BeginMove(Building building)
    {
        Building = building;
        Current = Mode.Moving;
        building.SetLayerMove();
        prevPos = building.transform.localPosition;
        grid.prevArea = building.area;
        grabbing = false;
        GridBuildingSystem.SetObjectMoving(true);
        grid.ShowBuildableGround(true);
        grid.PostEvent(EventID.OnBeginMoveObject, new MessagerMove { isShow = true, gameObject = building.gameObject });
        CheckPlacement();
        grid.PostEvent(EventID.OnShowUIMove, new MessagerMove { isShow = true, isNewBuilding = false, shopData = Item, gameObject = building.gameObject });
    }

    /// <summary>
    /// A press anywhere on the picture of the object being placed picks it up, not only on its footprint's
    /// collider (its roof, a part that stands over a neighbour); it is carried while the button is held and
    /// set down on release. A press on a round button (the move bar) is the button's.
    /// </summary>
    private void Carry(Building b)
    {
        if (!grabbing && !b.placed && Input.GetMouseButtonDown(0) && !Util.IsMouseOverUI && !PressOnButton() && Covers(b, Building.PointerWorld()))
            BeginGrab(b);
        // It follows the pointer whenever the pointer is somewhere new, also on the frame of the grab and the
        // release: a quick drag can reach the game in a frame or two, with no motion in the frames between.
        var at = EngineContext.Current.Input.mousePosition;
        if (grabbing && (Input.GetMouseButton(0) || Input.GetMouseButtonUp(0)) && at != carriedAt)
        {
            carriedAt = at;
            MoveBuilding(b);
        }
        if (Input.GetMouseButtonUp(0)) EndDragMove(b);
    }

    // The pointer (screen) where the object was last put under it; nowhere before the first move of a grab.
    private Vector2 carriedAt = new(float.NaN, float.NaN);

    private static bool PressOnButton() =>
        EngineContext.Current.FindSystem<PointerObjectSystem>()?.PressedCollider?.GetComponent<WorldButton>() is not null;

    /// <summary>True when <paramref name="p"/> is on the object: on one of its pictures or its colliders.</summary>
    public static bool Covers(Building b, Vector3 p)
    {
        var point = new Vector2(p.x, p.y);
        foreach (var r in b.GetComponentsInChildren<SpriteRenderer>())
            if (r.sprite is not null && r.bounds.Contains(point)) return true;
        foreach (var c in b.GetComponentsInChildren<Collider2D>())
            if (c.enabled && c.OverlapPoint(point)) return true;
        return false;
    }

    /// <summary>The pointer went down on the object being placed: it keeps that grip while dragged.</summary>
    public void BeginGrab(Building building) => BeginGrab(building, Building.PointerWorld());

    /// <summary>Takes the object by the world point <paramref name="grip"/> (where the press began).</summary>
    public void BeginGrab(Building building, Vector3 grip)
    {
        grabbing = true;
        grabOffset = grip - building.transform.position;
        grabOffset.z = 0;
        carriedAt = new Vector2(float.NaN, float.NaN);
    }

    public void MoveBuilding(Building building)
    {
        Building = building;
        var pointer = Building.PointerWorld();
        // The building keeps the point where it was picked up under the pointer instead of jumping to it.
        if (!grabbing)
        {
            grabbing = true;
            grabOffset = pointer - building.transform.position;
            grabOffset.z = 0;
        }
        var cell = grid.grid.WorldToCell(pointer - grabOffset + new Vector3(0, grid.grid.cellSize.y * 0.25f, 0));
        building.transform.localPosition = grid.grid.CellToLocal(new Vector3Int(cell.x, cell.y, 0));
        grid.PostEvent(EventID.OnLockCamera, true);
        CheckPlacement();
    }

    public void EndDragMove(Building building)
    {
        grabbing = false;
        CheckPlacement();
        grid.PostEvent(EventID.OnShowUIMove, new MessagerMove { isShow = true, isNewBuilding = IsBuying, shopData = Item, gameObject = building.gameObject });
        grid.PostEvent(EventID.OnLockCamera, false);
    }

    public void Rotate()
    {
        if (Building is null) return;
        Building.Rotate();
        CheckPlacement();
    }

    /// <summary>OK: a free footprint sets the object down; a shop item is paid for first, and stays if it cannot be.</summary>
    public void Confirm()
    {
        var b = Building;
        if (b is null) return;
        if (!b.CanBePlaced())
        {
            WorldServices.Toast("Not enough space!");
            return;
        }
        if (IsBuying && Item is not null && !ShopPurchase.Pay(Item, b)) return;
        // Only a decoration bought and set down is a new one: moving one about again is not.
        bool decor = IsBuying && Item?.typeShop == TypeTabShop.Decorations;
        b.Place();
        grid.Record.WritePlacement(b);
        Debug.Log("[Move] " + b.name + " " + b.Primary.idBuilding + " placed at " + b.area.position.x + "," + b.area.position.y);
        EndMove(newBuildingCancelled: false);
        grid.PostEvent(EventID.OnShowUIMain, new MessagerUIMain { isShow = true, typeShow = TypeShow.Idle });
        if (decor) Deeds.Tell(Deed.Decor);
    }

    /// <summary>Cancel: a shop item is dropped unpaid; a lifted building goes back where it stood.</summary>
    public void Cancel()
    {
        var b = Building;
        if (b is null) return;
        bool bought = IsBuying;
        if (bought)
        {
            grid.ClearArea(b.area);
            EngineObject.Destroy(b.gameObject);
        }
        else
        {
            b.ResetRotate();
            b.transform.localPosition = prevPos;
            b.placed = true;
            grid.ClearArea(grid.prevArea);
            if (b.CanBePlaced()) b.Place();
        }
        EndMove(newBuildingCancelled: bought);
        grid.PostEvent(EventID.OnShowUIMain, new MessagerUIMain { isShow = true, typeShow = TypeShow.Idle });
    }

    /// <summary>Ends the placement: colours back, camera free, move bar told (naming a dropped shop item as new).</summary>
    public void EndMove(bool newBuildingCancelled)
    {
        var b = Building;
        if (b is not null) Tint(b, null);
        grid.PostEvent(EventID.OnBeginMoveObject, new MessagerMove { isShow = false, gameObject = b?.gameObject });
        GridBuildingSystem.SetObjectMoving(false);
        bool wasBuying = IsBuying;
        Building = null;
        Current = Mode.None;
        grabbing = false;
        grid.ShowBuildableGround(false);
        if (wasBuying) grid.PostEvent(EventID.OnInstanceNewObj, false);
        grid.PostEvent(EventID.OnShowUIMove, new MessagerMove { isShow = false, isNewBuilding = newBuildingCancelled, shopData = Item, gameObject = b?.gameObject });
    }

    /// <summary>Tints a lifted building (null gives its pictures their own colours back).</summary>
    private void Tint(Building b, bool? free)
    {
        if (free is null)
        {
            foreach (var (r, c) in ownColours) if (!r.destroyed) r.color = c;
            ownColours.Clear();
            return;
        }
        if (b.destroyed) return;
        var tint = free.Value ? LiftedFree : LiftedBlocked;
        foreach (var r in b.GetComponentsInChildren<SpriteRenderer>(true))
        {
            if (!ownColours.TryGetValue(r, out var own)) ownColours[r] = own = r.color;
            r.color = new Color(own.r * tint.r, own.g * tint.g, own.b * tint.b, own.a * tint.a);
        }
    }
}
