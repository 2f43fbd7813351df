using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.World.Buildings;

namespace Farm.Game.World.Grid;

/// <summary>Contents of a cell of the occupancy and highlight layers.</summary>
public enum TileType { Empty = 0, White = 1, Green = 2, Red = 3 }

/// <summary>
/// The farm's placement grid. The occupancy layer says where something may stand (white = free ground,
/// green = taken, nothing = not buildable); the highlight layer shows the footprint of the object being
/// placed. Placing one object at a time is <see cref="Placement"/>'s job, and the saved layout, with the
/// rebuild of the farm from it at every start, is <see cref="Record"/>'s.
/// </summary>
public class GridBuildingSystem : MonoBehaviour
{
    private static readonly StaticSlot<GridBuildingSystem> instanceSlot = new();
    private static readonly StaticSlot<Dictionary<TileType, TileBase?>> tileSlot = new();

    public static GridBuildingSystem? instance => instanceSlot.Value is { destroyed: false } g ? g : null;

    /// <summary>The object being placed or moved, if any.</summary>
    public static Building? TempBuilding => instance?.Placement.Building;
    public static bool IsMoveObj => instance?.Placement.IsMoving ?? false;

    /// <summary>
    /// True while a building is being placed, and for as long as the Escape press that cancelled a placement
    /// is held: the back key's exit counter leaves that press alone.
    /// </summary>
    public static bool IsPlacing => TempBuilding is not null || PlacementFlow.CancelKeyHeld;

    public Farm.Engine.Grid grid = null!;
    public Tilemap mainmap = null!;
    public Tilemap tempmap = null!;
    /// <summary>Stripes over the blocked cells of the footprint, drawn above the buildings (the lifted one hides the cells under it).</summary>
    public Tilemap? hatchmap;

    /// <summary>The footprint last drawn on the highlight layer.</summary>
    public BoundsInt prevArea;
    public List<HouseHandle> tfPosHouseOrder = new();

    /// <summary>Seconds after start at which the farm is rebuilt (the land parcels open their cells first).</summary>
    public float loadMapDelay = 1f;

    /// <summary>Fired once the farm has been rebuilt from its records.</summary>
    public event Action? mapLoaded;
    public bool isMapLoaded { get; private set; }

    private PlacementFlow? placement;
    private FarmRecord? record;
    private TilemapRenderer? mainRenderer;

    public PlacementFlow Placement => placement ??= new PlacementFlow(this);
    public FarmRecord Record => record ??= new FarmRecord(this);

    public static Dictionary<TileType, TileBase?> tileBases => tileSlot.Value ??= new Dictionary<TileType, TileBase?>();

    /// <summary>The tile of a kind. Kinds always get distinct tiles, even when their picture is missing.</summary>
    private static readonly StaticSlot<TileBase> stripesSlot = new();

    /// <summary>The tile of the stripes laid over a blocked cell.</summary>
    public static TileBase? BlockedStripes
    {
        get
        {
            if (stripesSlot.Value is null && EngineContext.Current.Content.HasSprite("cell_red"))
                stripesSlot.Value = new Tile(HatchedCell.Make(EngineContext.Current.Content.GetSprite("cell_red"), stripesOnly: true), "Stripes");
            return stripesSlot.Value;
        }
    }

    public static TileBase? TileOf(TileType type)
    {
        if (type == TileType.Empty) return null;
        if (!tileBases.ContainsKey(type)) FillTileBases();
        return tileBases[type];
    }

    private static void FillTileBases()
    {
        try
        {
            var t = tileBases;
            t.Add(TileType.Empty, null);
            foreach (var kind in new[] { TileType.White, TileType.Green, TileType.Red })
            {
                // The placement cells are drawn as "cell_white", "cell_green" and "cell_red" in the ground atlas.
                var sprite = EngineContext.Current.Content.GetSprite("cell_" + kind.ToString().ToLowerInvariant());
                // A blocked cell is striped as well as red, so it does not hang on telling the two colours apart.
                if (kind == TileType.Red) sprite = HatchedCell.Make(sprite) ?? sprite;
                t.Add(kind, new Tile(sprite, kind.ToString()));
            }
        }
        catch (ArgumentException)
        {
            Debug.Log("=====> catch GridBuildingSystem");
        }
    }

    protected override void Awake()
    {
        instanceSlot.Value = this;
        grid ??= GetComponent<Farm.Engine.Grid>() ?? gameObject.AddComponent<Farm.Engine.Grid>();
    }

    private EventListeners? listeners;
    private EventListeners Listeners => listeners ??= new EventListeners()
        .On(EventID.OnItemShopClick, OnItemShopClickHandle)
        .On(EventID.OnOkMove, OnUIMoveOkayHandle)
        .On(EventID.OnRotateMove, OnUIMoveRotateHandle)
        .On(EventID.OnCancelMove, OnUIMoveCancelHandle);

    protected override void OnEnable()
    {
        FillTileBases();
        Listeners.Register();
    }

    protected override void OnDisable() => Listeners.Remove();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instanceSlot.Value, this)) instanceSlot.Value = null;
    }

    protected override void Start()
    {
        tfPosHouseOrder = new List<HouseHandle>();
        mainRenderer = mainmap?.GetComponent<TilemapRenderer>();
        ShowBuildableGround(false);
        Invoke(LoadMap, loadMapDelay);
    }

    protected override void Update() => Placement.Update();

    internal void ShowBuildableGround(bool show)
    {
        if (mainRenderer is not null) mainRenderer.enabled = show;
    }

    private void OnItemShopClickHandle(object? param) => Placement.StartFromShop(param as ShopData);
    private void OnUIMoveOkayHandle(object? _) => Placement.Confirm();
    private void OnUIMoveRotateHandle(object? _) => Placement.Rotate();
    private void OnUIMoveCancelHandle(object? _) => Placement.Cancel();

    // ---- block operations ----

    public static TileBase?[] GetTilesBlock(BoundsInt area, Tilemap tilemap)
    {
        var array = new TileBase?[Math.Max(0, area.size.x) * Math.Max(0, area.size.y) * Math.Max(0, area.size.z)];
        int i = 0;
        foreach (var v in area.allPositionsWithin)
            array[i++] = tilemap.GetTile(new Vector3Int(v.x, v.y, 0));
        return array;
    }

    public static void SetTilesBlock(BoundsInt area, TileType type, Tilemap tilemap)
    {
        var tile = TileOf(type);
        foreach (var v in area.allPositionsWithin) tilemap.SetTile(new Vector3Int(v.x, v.y, 0), tile);
    }

    public static void FillTiles(TileBase?[] array, TileType type)
    {
        var tile = TileOf(type);
        for (int i = 0; i < array.Length; i++) array[i] = tile;
    }

    // ---- occupancy ----

    public bool CanTakeArea(BoundsInt area)
    {
        var white = TileOf(TileType.White);
        foreach (var t in GetTilesBlock(area, mainmap))
            if (!ReferenceEquals(t, white)) return false;
        return true;
    }

    /// <summary>
    /// The free footprint of <paramref name="size"/> whose corner lies nearest <paramref name="from"/>, looking
    /// ring by ring out to <paramref name="reach"/> cells; null when the farm has no such room within reach.
    /// </summary>
    public Vector3Int? NearestFreeArea(Vector3Int from, Vector3Int size, int reach = 24)
    {
        for (int r = 0; r <= reach; r++)
            for (int dy = -r; dy <= r; dy++)
                for (int dx = -r; dx <= r; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dy)) != r) continue;
                    var at = new Vector3Int(from.x + dx, from.y + dy, 0);
                    if (CanTakeArea(new BoundsInt(at, new Vector3Int(size.x, size.y, 1)))) return at;
                }
        return null;
    }

    public void TakeArea(BoundsInt area)
    {
        SetTilesBlock(area, TileType.Empty, tempmap);
        SetTilesBlock(area, TileType.Green, mainmap);
        if (area != prevArea) SetTilesBlock(prevArea, TileType.Empty, tempmap);
        if (hatchmap is not null)
        {
            SetTilesBlock(area, TileType.Empty, hatchmap);
            if (area != prevArea) SetTilesBlock(prevArea, TileType.Empty, hatchmap);
        }
    }

    /// <summary>
    /// Frees an area, except the road cells in it: a parcel that opens frees its whole footprint some time
    /// after the roads took theirs, and a building must still not be placed on a road there.
    /// </summary>
    public void DeleteArea(BoundsInt area)
    {
        SetTilesBlock(area, TileType.White, mainmap);
        if (roadCells.Count == 0) return;
        var green = TileOf(TileType.Green);
        foreach (var c in roadCells)
            if (c.x >= area.xMin && c.x < area.xMax && c.y >= area.yMin && c.y < area.yMax) mainmap.SetTile(c, green);
    }

    /// <summary>Clears the highlight of the last drawn footprint; <paramref name="area"/> only gives the cell count.</summary>
    public void ClearArea(BoundsInt area)
    {
        var box = prevArea;
        int n = Math.Max(0, area.size.x * area.size.y * area.size.z);
        int i = 0;
        foreach (var v in box.allPositionsWithin)
        {
            if (i++ >= n) break;
            tempmap.SetTile(new Vector3Int(v.x, v.y, 0), null);
            hatchmap?.SetTile(new Vector3Int(v.x, v.y, 0), null);
        }
    }

    /// <summary>
    /// Draws <paramref name="area"/> on the highlight layer, green over free cells and red over taken or
    /// unbuildable ones, after clearing the footprint drawn before. True when every cell is free.
    /// </summary>
    public bool HighlightFootprint(BoundsInt area)
    {
        ClearArea(prevArea);
        var white = TileOf(TileType.White);
        var tiles = GetTilesBlock(area, mainmap);
        var green = TileOf(TileType.Green);
        var red = TileOf(TileType.Red);
        int i = 0;
        bool free = true;
        foreach (var v in area.allPositionsWithin)
        {
            bool cellFree = ReferenceEquals(tiles[i++], white);
            free &= cellFree;
            tempmap.SetTile(new Vector3Int(v.x, v.y, 0), cellFree ? green : red);
            if (!cellFree) hatchmap?.SetTile(new Vector3Int(v.x, v.y, 0), BlockedStripes);
        }
        prevArea = area;
        return free;
    }

    private static BoundsInt Cell(Vector3Int cell) => new(cell.x, cell.y, 0, 1, 1, 1);
    public bool CanPlacedRoad(Vector3Int cell) => CanTakeArea(Cell(cell));

    /// <summary>Cells the roads hold, so that freeing an area around them leaves them taken.</summary>
    private readonly HashSet<Vector3Int> roadCells = new();
    public bool IsRoadCell(Vector3Int cell) => roadCells.Contains(new Vector3Int(cell.x, cell.y, 0));

    public void PlacedRoad(Vector3Int cell)
    {
        roadCells.Add(new Vector3Int(cell.x, cell.y, 0));
        // A road cell is not a footprint: the highlight of a placement in progress stays as it is.
        var keep = prevArea;
        prevArea = Cell(cell);
        TakeArea(Cell(cell));
        prevArea = keep;
    }

    public void ClearRoad(Vector3Int cell)
    {
        roadCells.Remove(new Vector3Int(cell.x, cell.y, 0));
        DeleteArea(Cell(cell));
    }

    public HouseHandle? GetPosOrderRandom()
    {
        tfPosHouseOrder.RemoveAll(h => h.destroyed);
        if (tfPosHouseOrder.Count == 0) return null;
        return tfPosHouseOrder[System.Random.Shared.Next(tfPosHouseOrder.Count)];
    }

    // ---- placement, as the buildings and the move bar ask for it ----

    public void CheckPlacement() => Placement.CheckPlacement();
    public void BeginMove(Building building) => Placement.BeginMove(building);
    public void BeginGrab(Building building) => Placement.BeginGrab(building);
    public void BeginGrab(Building building, Vector3 grip) => Placement.BeginGrab(building, grip);
    public void MoveBuilding(Building building) => Placement.MoveBuilding(building);
    public void EndDragMove(Building building) => Placement.EndDragMove(building);
    public void EndMove() => Placement.EndMove(newBuildingCancelled: Placement.IsBuying);

    public static bool Covers(Building b, Vector3 p) => PlacementFlow.Covers(b, p);
    public static Color LiftedFree => PlacementFlow.LiftedFree;
    public static Color LiftedBlocked => PlacementFlow.LiftedBlocked;

    /// <summary>Tells the touch camera that an object is being moved (no panning meanwhile).</summary>
    private static readonly StaticValue<bool> objectMoving = new();
    public static bool ObjectMoving => objectMoving.Value;
    internal static void SetObjectMoving(bool v)
    {
        objectMoving.Value = v;
        if (Farm.Game.World.Cameras.TouchCamera.Instance is { } touch) touch.isObjectMoving = v;
    }

    // ---- the farm record ----

    /// <summary>
    /// Seconds the farm was left for, as its timers took it off when the map was rebuilt: the time-out is
    /// written again soon after, and read later it would no longer show the absence.
    /// </summary>
    public int AbsenceAtLoad { get; private set; }

    public void LoadMap()
    {
        AbsenceAtLoad = Util.timeOffline;
        Record.Rebuild();
        isMapLoaded = true;
        mapLoaded?.Invoke();
    }
}
