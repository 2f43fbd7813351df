using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.World.Buildings;
using Farm.Game.World.Shop;

namespace Farm.Game.World.Grid;

/// <summary>Contents of a cell of the occupancy and highlight layers.</summary>
public enum TileType { Empty = 0, White = 1, Green = 2, Red = 3 }

/// <summary>
/// The farm's placement grid. The occupancy layer says where something may stand (white = free ground,
/// green = taken, nothing = not buildable); the highlight layer shows the footprint of the object being
/// placed. It runs placement (from the shop or by lifting a building), keeps the farm's object records
/// and rebuilds the farm from them at every start.
/// </summary>
public class GridBuildingSystem : MonoBehaviour
{
    private static readonly StaticSlot<GridBuildingSystem> instanceSlot = new();
    private static readonly StaticSlot<Dictionary<TileType, TileBase?>> tileSlot = new();
    private static readonly StaticValue<bool> escapeCancelled = new();

    public static GridBuildingSystem? instance => instanceSlot.Value is { destroyed: false } g ? g : null;

    /// <summary>The object being placed or moved, if any.</summary>
    public static Building? TempBuilding => instance?.buildingMove;
    public static bool IsMoveObj => instance?.isMoveObj ?? false;

    /// <summary>
    /// True while a building is being placed, and for as long as the Escape press that cancelled a placement
    /// is held: the back key's exit counter leaves that press alone.
    /// </summary>
    public static bool IsPlacing => TempBuilding is not null || (escapeCancelled.Value && Input.GetKey(KeyCode.Escape));

    public Farm.Engine.Grid grid = null!;
    public Tilemap mainmap = null!;
    public Tilemap tempmap = null!;

    public Building? buildingMove;
    public Vector3 prevPos;
    public BoundsInt prevArea;
    public BoundsInt buildingArea;
    public bool isNew;
    public bool isMoveObj;
    public bool isNewBuildingMove;
    public bool isNewBuildingShop;
    public ShopData? shopData;
    public GameObject? itemInstanceShop;
    public List<HouseHandle> tfPosHouseOrder = new();

    /// <summary>Seconds after start at which the farm is rebuilt (the land parcels open their cells first).</summary>
    public float loadMapDelay = 1f;

    /// <summary>Fired once the farm has been rebuilt from its records.</summary>
    public event Action? mapLoaded;
    public bool isMapLoaded { get; private set; }

    private Vector3 grabOffset;
    private bool grabbing;
    private TilemapRenderer? mainRenderer;

    public static Dictionary<TileType, TileBase?> tileBases => tileSlot.Value ??= new Dictionary<TileType, TileBase?>();

    /// <summary>The tile of a kind. Kinds always get distinct tiles, even when their picture is missing.</summary>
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

    protected override void OnEnable()
    {
        FillTileBases();
        this.RegisterListener(EventID.OnItemShopClick, OnItemShopClickHandle);
        this.RegisterListener(EventID.OnOkMove, OnUIMoveOkayHandle);
        this.RegisterListener(EventID.OnRotateMove, OnUIMoveRotateHandle);
        this.RegisterListener(EventID.OnCancelMove, OnUIMoveCancelHandle);
    }

    protected override void OnDisable()
    {
        var bus = EventDispatcher.Instance;
        if (bus is null) return;
        bus.RemoveListener(EventID.OnItemShopClick, OnItemShopClickHandle);
        bus.RemoveListener(EventID.OnOkMove, OnUIMoveOkayHandle);
        bus.RemoveListener(EventID.OnRotateMove, OnUIMoveRotateHandle);
        bus.RemoveListener(EventID.OnCancelMove, OnUIMoveCancelHandle);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instanceSlot.Value, this)) instanceSlot.Value = null;
    }

    protected override void Start()
    {
        tfPosHouseOrder = new List<HouseHandle>();
        isNewBuildingMove = false;
        mainRenderer = mainmap?.GetComponent<TilemapRenderer>();
        ShowBuildableGround(false);
        Invoke(LoadMap, loadMapDelay);
    }

    protected override void Update()
    {
        if (escapeCancelled.Value && !Input.GetKey(KeyCode.Escape)) escapeCancelled.Value = false;
        if (buildingMove is null) return;
        Carry(buildingMove);
        if (buildingMove is null) return;
        // Desktop keys while placing: R mirrors, Enter confirms, Escape or a right click cancels.
        if (Input.GetKeyDown(KeyCode.R)) UIMove.PressRotate();
        else if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) UIMove.PressOk();
        else if (Input.GetKeyDown(KeyCode.Escape) || Input.GetMouseButtonDown(1))
        {
            if (Input.GetKeyDown(KeyCode.Escape)) escapeCancelled.Value = true;
            UIMove.PressCancel();
        }
    }

    private void ShowBuildableGround(bool show)
    {
        if (mainRenderer is not null) mainRenderer.enabled = show;
    }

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

    public void TakeArea(BoundsInt area)
    {
        SetTilesBlock(area, TileType.Empty, tempmap);
        SetTilesBlock(area, TileType.Green, mainmap);
        if (area != prevArea) SetTilesBlock(prevArea, TileType.Empty, tempmap);
    }

    public void DeleteArea(BoundsInt area) => SetTilesBlock(area, TileType.White, mainmap);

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
        }
    }

    private static BoundsInt Cell(Vector3Int cell) => new(cell.x, cell.y, 0, 1, 1, 1);
    public bool CanPlacedRoad(Vector3Int cell) => CanTakeArea(Cell(cell));

    public void PlacedRoad(Vector3Int cell)
    {
        // A road cell is not a footprint: the highlight of a placement in progress stays as it is.
        var keep = prevArea;
        prevArea = Cell(cell);
        TakeArea(Cell(cell));
        prevArea = keep;
    }

    public void ClearRoad(Vector3Int cell) => DeleteArea(Cell(cell));

    public HouseHandle? GetPosOrderRandom()
    {
        tfPosHouseOrder.RemoveAll(h => h.destroyed);
        if (tfPosHouseOrder.Count == 0) return null;
        return tfPosHouseOrder[System.Random.Shared.Next(tfPosHouseOrder.Count)];
    }

    // ---- placement ----

    public void CheckPlacement()
    {
        if (buildingMove is null) return;
        ClearArea(prevArea);
        buildingMove.area.position = buildingMove.CellUnder(this);
        buildingArea = buildingMove.area;
        var white = TileOf(TileType.White);
        var tiles = GetTilesBlock(buildingArea, mainmap);
        var green = TileOf(TileType.Green);
        var red = TileOf(TileType.Red);
        int i = 0;
        bool free = true;
        foreach (var v in buildingArea.allPositionsWithin)
        {
            bool cellFree = ReferenceEquals(tiles[i++], white);
            free &= cellFree;
            tempmap.SetTile(new Vector3Int(v.x, v.y, 0), cellFree ? green : red);
        }
        Tint(buildingMove, free);
        prevArea = buildingArea;
        buildingMove.transform.position = grid.CellToWorld(buildingArea.position);
        UIMove.Follow(buildingMove);
    }

    private void OnItemShopClickHandle(object? param)
    {
        if (param is not ShopData data || data.template is null) return;
        if (buildingMove is not null) return;
        var go = data.template.Create(transform);
        itemInstanceShop = go;
        shopData = data;
        isNew = true;
        buildingMove = go.GetComponent<Building>();
        if (buildingMove is null)
        {
            Debug.LogError("[GridBuildingSystem] template " + data.template.name + " has no Building");
            Destroy(go);
            itemInstanceShop = null;
            isNew = false;
            return;
        }
        if (data.typeShop is TypeTabShop.Houses or TypeTabShop.ComBuildings or TypeTabShop.Factories)
            go.GetComponent<ActiveBuilding>()?.InstanceShop();
        buildingMove.SetLayerMove();
        // A bought item is dragged like a lifted building: the camera must not pan under it.
        SetObjectMoving(true);
        var cam = Camera.main;
        var screen = EngineContext.Current.Screen;
        var centre = cam?.ScreenToWorldPoint(new Vector3(screen.width / 2, screen.height / 2, 0)) ?? Vector3.zero;
        centre.z = 0;
        go.transform.position = centre;
        prevArea = buildingMove.area;
        prevArea.position = buildingMove.CellUnder(this);
        isNewBuildingMove = true;
        ShowBuildableGround(true);
        CheckPlacement();
        isNewBuildingShop = true;
        this.PostEvent(EventID.OnInstanceNewObj, true);
        this.PostEvent(EventID.OnCameraView, go.transform.position);
        this.PostEvent(EventID.OnShowUIMove, new MessagerMove { isShow = true, isNewBuilding = isNewBuildingMove, shopData = shopData, gameObject = go });
    }

    public void BeginMove(Building building)
    {
        buildingMove = building;
        building.SetLayerMove();
        prevPos = building.transform.localPosition;
        prevArea = building.area;
        grabbing = false;
        SetObjectMoving(true);
        isMoveObj = true;
        ShowBuildableGround(true);
        this.PostEvent(EventID.OnBeginMoveObject, new MessagerMove { isShow = true, gameObject = building.gameObject });
        CheckPlacement();
        this.PostEvent(EventID.OnShowUIMove, new MessagerMove { isShow = true, isNewBuilding = isNewBuildingMove, shopData = shopData, gameObject = building.gameObject });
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
        if (Input.GetMouseButtonUp(0)) { EndDragMove(b); return; }
        if (grabbing && Input.GetMouseButton(0) && EngineContext.Current.Input.mouseDelta.sqrMagnitude > 0) MoveBuilding(b);
    }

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
    }

    public void MoveBuilding(Building building)
    {
        buildingMove = building;
        var pointer = Building.PointerWorld();
        // The building keeps the point where it was picked up under the pointer instead of jumping to it.
        if (!grabbing)
        {
            grabbing = true;
            grabOffset = pointer - building.transform.position;
            grabOffset.z = 0;
        }
        var cell = grid.WorldToCell(pointer - grabOffset + new Vector3(0, grid.cellSize.y * 0.25f, 0));
        building.transform.localPosition = grid.CellToLocal(new Vector3Int(cell.x, cell.y, 0));
        this.PostEvent(EventID.OnLockCamera, true);
        CheckPlacement();
    }

    public void EndDragMove(Building building)
    {
        grabbing = false;
        CheckPlacement();
        this.PostEvent(EventID.OnShowUIMove, new MessagerMove { isShow = true, isNewBuilding = isNewBuildingMove, shopData = shopData, gameObject = building.gameObject });
        this.PostEvent(EventID.OnLockCamera, false);
    }

    private void OnUIMoveRotateHandle(object? _)
    {
        if (buildingMove is null) return;
        buildingMove.Rotate();
        CheckPlacement();
    }

    private void OnUIMoveOkayHandle(object? _)
    {
        var b = buildingMove;
        if (b is null) return;
        if (!b.CanBePlaced())
        {
            WorldServices.Toast("Not enough space!");
            return;
        }
        var primary = b.Primary;
        if (isNew && shopData is not null)
        {
            int price = shopData.GetPrice;
            if (CoinManager.totalCoin < price)
            {
                WorldServices.Toast("Not enought coin!");
                return;
            }
            CoinManager.AddCoin(-price);
            isNew = false;
            int id = PlayerPrefSave.TotalObject + 1;
            PlayerPrefSave.TotalObject = id;
            PlayerPrefSave.SetTypeObject(id, shopData.id ?? "");
            primary.SetNewID(id);
            shopData.countBuild += 1;
            var active = b.GetComponent<ActiveBuilding>();
            switch (ObjectKinds.Of(shopData.id))
            {
                case ObjectKind.House:
                case ObjectKind.CommunityBuilding:
                    active?.NewBeginBuilding(shopData);
                    break;
                case ObjectKind.Factory:
                    active?.NewBeginBuilding(shopData);
                    foreach (var f in b.GetComponents<IFactoryPurchase>()) f.FullRequirementsFirtProduct();
                    break;
                case ObjectKind.Pen:
                    active?.NewBeginBuilding(shopData);
                    foreach (var c in b.GetComponents<IPenPurchase>()) c.FullFoodPet();
                    break;
                case ObjectKind.Decoration:
                case ObjectKind.Special:
                    WorldServices.AddExp(shopData.exp, b.transform.position);
                    break;
            }
            WorldServices.LogEvent("build_object", new Dictionary<string, object>
            {
                ["level"] = PlayerPrefSave.Level, ["build_name"] = shopData.name ?? "", ["build_cost"] = price,
            });
        }
        b.Place();
        isNewBuildingMove = false;
        int rid = primary.idBuilding;
        PlayerPrefSave.SetAreaX(rid, b.area.position.x);
        PlayerPrefSave.SetAreaY(rid, b.area.position.y);
        PlayerPrefSave.SetLocalScaleX(rid, b.transform.localScale.x);
        EndMove();
        this.PostEvent(EventID.OnShowUIMain, new MessagerUIMain { isShow = true, typeShow = TypeShow.Idle });
    }

    private void OnUIMoveCancelHandle(object? _)
    {
        var b = buildingMove;
        if (b is null) return;
        if (isNew)
        {
            isNew = false;
            ClearArea(b.area);
            Destroy(b.gameObject);
            itemInstanceShop = null;
        }
        else
        {
            b.ResetRotate();
            b.transform.localPosition = prevPos;
            b.placed = true;
            ClearArea(prevArea);
            if (b.CanBePlaced()) b.Place();
        }
        EndMove();
        isNewBuildingMove = false;
        this.PostEvent(EventID.OnShowUIMain, new MessagerUIMain { isShow = true, typeShow = TypeShow.Idle });
    }

    /// <summary>Colour of a lifted building over free and over blocked cells; its picture hides most of its footprint.</summary>
    public static readonly Color LiftedFree = new(1f, 1f, 1f, 0.82f);
    public static readonly Color LiftedBlocked = new(1f, 0.55f, 0.5f, 0.82f);

    private readonly Dictionary<SpriteRenderer, Color> ownColours = new();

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

    public void EndMove()
    {
        var b = buildingMove;
        if (b is not null) Tint(b, null);
        this.PostEvent(EventID.OnBeginMoveObject, new MessagerMove { isShow = false, gameObject = b?.gameObject });
        SetObjectMoving(false);
        buildingMove = null;
        isMoveObj = false;
        grabbing = false;
        ShowBuildableGround(false);
        if (isNewBuildingShop)
        {
            isNewBuildingShop = false;
            this.PostEvent(EventID.OnInstanceNewObj, false);
        }
        this.PostEvent(EventID.OnShowUIMove, new MessagerMove { isShow = false, isNewBuilding = isNewBuildingMove, shopData = shopData, gameObject = b?.gameObject });
    }

    /// <summary>Tells the touch camera that an object is being moved (no panning meanwhile).</summary>
    private static readonly StaticValue<bool> objectMoving = new();
    public static bool ObjectMoving => objectMoving.Value;
    private static void SetObjectMoving(bool v)
    {
        objectMoving.Value = v;
        if (Farm.Game.World.Cameras.TouchCamera.Instance is { } touch) touch.isObjectMoving = v;
    }

    // ---- the farm records ----

    public void LoadMap()
    {
        if (PlayerPrefSave.FirstGame == 0)
        {
            PlayerPrefSave.FirstGame = 1;
            WriteStarterLayout();
        }
        int total = PlayerPrefSave.TotalObject;
        Debug.Log("Total Object: " + total);
        var shop = DataManager.ShopAsset;
        for (int id = 1; id <= total; id++)
        {
            if (PlayerPrefSave.IsDeleteBuilding(id)) continue;
            var cell = new Vector3Int(PlayerPrefSave.GetAreaX(id), PlayerPrefSave.GetAreaY(id), 0);
            var position = grid.CellToWorld(cell);
            var type = PlayerPrefSave.GetTypeObject(id);
            var record = shop?.GetItem(type);
            if (record?.template is null)
            {
                // Kept as it is: a later catalogue may know the item again.
                Debug.LogWarning("[GridBuildingSystem] object " + id + " of unknown type '" + type + "' left out");
                continue;
            }
            var go = record.template.Create(transform);
            go.transform.position = position;
            var b = go.GetComponent<Building>();
            if (b is null) continue;
            b.LoadingFirst();
            b.Primary.SetOldID(id);
            b.SetPositon(cell, PlayerPrefSave.GetLocalScaleX(id));
            var kind = ObjectKinds.Of(go.name);
            if (kind == ObjectKind.House && go.GetComponent<HouseHandle>() is { } house) tfPosHouseOrder.Add(house);
            if (ObjectKinds.HasConstruction(kind)) go.GetComponent<ActiveBuilding>()?.InitBuild(record);
        }
        isMapLoaded = true;
        mapLoaded?.Invoke();
    }

    /// <summary>The farm a new player starts with.</summary>
    private void WriteStarterLayout()
    {
        var shop = DataManager.ShopAsset;
        void Put(int x, int y, string type, float scale, string seed) =>
            NewObjectInMap(new Vector3Int(x, y, 0), type, scale, seed);

        Put(0, 1, "Fm_1", 1, "Wheat");
        Put(2, 2, "Fm_1", 1, "Wheat");
        Put(0, 2, "Fm_1", 1, "Wheat");
        Put(2, 1, "Fm_1", 1, "Wheat");
        Put(1, 1, "Fm_1", 1, "Wheat");
        Put(1, 2, "Fm_1", 1, "Wheat");
        shop?.SetCountBuild("Fm_1", 4);
        Put(4, 2, "Ft_1", 1, "");
        shop?.SetCountBuild("Ft_1", 1);
        PlayerPrefs.SetInt("unlock_house" + 7, 1);
        Put(-10, -7, "HS_1", 1, "");
        Put(-10, -5, "HS_2", 1, "");
        HousesBuilt(shop, "HS_1", "HS_2");
        Put(1, -13, "HS_3", 1, "");
        Put(-8, -2, "HS_4", -1, "");
        HousesBuilt(shop, "HS_3", "HS_4");
    }

    private static void HousesBuilt(ShopAsset? shop, string a, string b)
    {
        shop?.SetCountBuild(a, 1);
        shop?.SetCountBuild(b, 1);
        CoinManager.AddPeople(shop?.GetPeopleBuild(a) ?? 0);
        CoinManager.AddPeople(shop?.GetPeopleBuild(b) ?? 0);
    }

    public static void NewObjectInMap(Vector3Int area, string typeObject, float scaleX, string? seed)
    {
        int id = PlayerPrefSave.TotalObject + 1;
        PlayerPrefSave.TotalObject = id;
        PlayerPrefSave.SetAreaX(id, area.x);
        PlayerPrefSave.SetAreaY(id, area.y);
        PlayerPrefSave.SetTypeObject(id, typeObject);
        if (seed is not null) PlayerPrefSave.SetSeed(id, seed);
        PlayerPrefSave.SetLocalScaleX(id, scaleX);
        PlayerPrefs.SetInt("unlock_house" + id, 1);
    }
}
