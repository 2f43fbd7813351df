using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.World.Grid;
using Farm.Game.UI.Hud;
using Farm.Game.UI.Routing;

namespace Farm.Game.World.Roads;

/// <summary>
/// The farm's roads: a tile layer of their own, painted and erased by dragging while the decoration popup's
/// drawing bar is up, kept in "tileRoad.json", and held on the build grid so nothing is built over them.
/// </summary>
public class DrawRoad : MonoBehaviour
{
    public const string FileName = "tileRoad.json";

    private static readonly StaticSlot<DrawRoad> instanceSlot = new();
    public static DrawRoad? instance => instanceSlot.Value is { destroyed: false } d ? d : null;

    public bool isDrawn;
    public ActionTileMap actionTileMap;
    public Tilemap targetTilemap = null!;
    public BoundsInt area;
    /// <summary>The kinds of road: element 0 asphalt, element 1 dirt.</summary>
    public List<CustomTile> tiles = new();
    public List<Vector3Int> vector3IntsAdd = new();
    public List<Vector3Int> vector3IntsDelete = new();
    /// <summary>The roads a new farm starts with, in the layout file's form.</summary>
    public string baseRoad = "";
    /// <summary>Optional: shows under the pointer what a press would do there.</summary>
    public RoadBrush? brush;

    private EventListeners? listeners;
    private EventListeners Listeners => listeners ??= new EventListeners()
        .On(EventID.OnDrawMaps, OnDrawMapsHandle)
        .On(EventID.OnDrawCancel, _ => OnDrawCancel())
        .On(EventID.OnDrawDone, _ => OnDrawDone());

    protected override void Awake() => instanceSlot.Value = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instanceSlot.Value, this)) instanceSlot.Value = null;
    }

    protected override void OnEnable() => Listeners.Register();
    protected override void OnDisable() => Listeners.Remove();

    protected override void Start() => LoadTileMap();

    private GridBuildingSystem? Grid => GridBuildingSystem.instance;

    public TileBase? TileOf(ActionTileMap mode) => mode switch
    {
        ActionTileMap.RoadAsphalt when tiles.Count > 0 => tiles[0].tile,
        ActionTileMap.RoadLand when tiles.Count > 1 => tiles[1].tile,
        _ => null,
    };

    public bool IsRoadTile(TileBase? t)
    {
        if (t is null) return false;
        foreach (var c in tiles) if (ReferenceEquals(c.tile, t)) return true;
        return false;
    }

    // ---- the layout file ----

    /// <summary>Puts the saved roads on the layer and takes their cells on the grid; the base roads when nothing is saved.</summary>
    public void LoadTileMap()
    {
        var data = ReadSaved() ?? ParseBase();
        Debug.Log("=> LoadTileMap " + data.Count);
        targetTilemap.ClearAllTiles();
        int n = data.Count;
        for (int i = 0; i < n; i++)
        {
            var custom = tiles.Find(c => c.tile.name == data.tiles[i]);
            if (custom is null) continue;
            var cell = new Vector3Int(data.poses_x[i], data.poses_y[i], 0);
            targetTilemap.SetTile(cell, custom.tile);
            Grid?.PlacedRoad(cell);
        }
        Debug.Log("targetTilemap was loaded " + n);
    }

    /// <summary>
    /// The saved layout, or null when there is none. A file that cannot be read is moved aside (so the
    /// player's roads can still be recovered from it) and the base roads are used instead.
    /// </summary>
    public const string RoadsKeptAsideText = "Your roads could not be read. They were kept aside and the first roads were laid again.";

    private static DataTileMap? ReadSaved()
    {
        var path = FileHandler.GetPath(FileName);
        string text = "";
        // A folder where the file should be, or a file this user may not read, is as lost to the game as bytes
        // that do not parse: it goes aside all the same, and the next save of the roads has the place free.
        bool unreadable = Directory.Exists(path);
        if (!unreadable)
        {
            try { text = FileHandler.ReadFile(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning("[DrawRoad] cannot read " + FileName + ": " + e.Message);
                unreadable = true;
            }
        }
        if (!unreadable && (string.IsNullOrWhiteSpace(text) || text.Trim() == "{}")) return null;
        if (!unreadable) try
        {
            var data = JsonHelper.FromJsonObject<DataTileMap>(text);
            if (data is not null && data.tiles is not null && data.poses_x is not null && data.poses_y is not null
                && data.tiles.Count == data.poses_x.Count && data.tiles.Count == data.poses_y.Count)
                return data;
        }
        catch (System.Text.Json.JsonException) { }
        var aside = path + ".damaged";
        try
        {
            if (Directory.Exists(path)) { if (Directory.Exists(aside)) Directory.Delete(aside, true); Directory.Move(path, aside); }
            else File.Move(path, aside, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning("[DrawRoad] " + FileName + " stays where it is: " + e.Message); }
        Debug.LogWarning("[DrawRoad] " + FileName + " is damaged; kept aside as " + Path.GetFileName(aside) + ", the base roads are used");
        UIToast.ShowError(GameServices.GetName(RoadsKeptAsideText));
        return null;
    }

    private DataTileMap ParseBase()
    {
        if (string.IsNullOrWhiteSpace(baseRoad)) return new DataTileMap();
        try { return JsonHelper.FromJsonObject<DataTileMap>(baseRoad) ?? new DataTileMap(); }
        catch (System.Text.Json.JsonException e)
        {
            Debug.LogError("[DrawRoad] the base roads cannot be read: " + e.Message);
            return new DataTileMap();
        }
    }

    /// <summary>Writes the roads on the layer to the file, then applies this run's painting and erasing to the grid.</summary>
    public void SaveTileMap()
    {
        var data = new DataTileMap();
        var b = targetTilemap.cellBounds;
        for (int x = b.xMin; x < b.xMax; x++)
            for (int y = b.yMin; y < b.yMax; y++)
            {
                var t = targetTilemap.GetTile(new Vector3Int(x, y, 0));
                if (t is null) continue;
                var custom = tiles.Find(c => ReferenceEquals(c.tile, t));
                if (custom is not null) data.Add(custom.id, x, y);
            }
        try
        {
            FileHandler.WriteFile(FileHandler.GetPath(FileName), JsonHelper.ToJsonObject(data));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The roads stay as drawn for this run; the next start shows the ones saved before.
            Debug.LogError("[DrawRoad] the roads could not be saved: " + e.Message);
        }
        Debug.Log("SaveTileMap " + data.Count);
        if (vector3IntsAdd.Count > 0) SetBuildRoad();
        if (vector3IntsDelete.Count > 0) SetDeleteRoad();
    }

    public void SetBuildRoad()
    {
        int n = 0;
        foreach (var c in vector3IntsAdd)
        {
            // A cell painted and then erased in the same run is no road.
            if (!IsRoadTile(targetTilemap.GetTile(c))) continue;
            Grid?.PlacedRoad(c);
            n++;
        }
        Debug.Log("SetBuildRoad " + n);
        vector3IntsAdd.Clear();
    }

    public void SetDeleteRoad()
    {
        int n = 0;
        foreach (var c in vector3IntsDelete)
        {
            // Erased and painted over again in the same run: the road is there, its cell stays taken.
            if (IsRoadTile(targetTilemap.GetTile(c))) continue;
            Grid?.ClearRoad(c);
            n++;
        }
        Debug.Log("SetDeleteRoad " + n);
        vector3IntsDelete.Clear();
    }

    // ---- a drawing run ----

    private void OnDrawMapsHandle(object? p)
    {
        if (p is not TypeDecor t) return;
        var mode = t switch
        {
            TypeDecor.RoadAsphalt => ActionTileMap.RoadAsphalt,
            TypeDecor.RoadLand => ActionTileMap.RoadLand,
            TypeDecor.Delete => ActionTileMap.Delete,
            _ => ActionTileMap.none,
        };
        if (mode == ActionTileMap.none) return;
        // A change of tool keeps what this run painted so far: Done applies it all, Cancel drops it all.
        if (!isDrawn)
        {
            vector3IntsAdd.Clear();
            vector3IntsDelete.Clear();
        }
        actionTileMap = mode;
        this.PostEvent(EventID.OnLockCamera, true);
        isDrawn = true;
    }

    private void OnDrawDone()
    {
        if (!isDrawn) return;
        // Counted before the grid takes the run in, while it still knows which cells were road already.
        int laid = 0;
        foreach (var cell in vector3IntsAdd)
            if (IsRoadTile(targetTilemap.GetTile(cell)) && !(Grid?.IsRoadCell(cell) ?? false)) laid++;
        SaveTileMap();
        isDrawn = false;
        actionTileMap = ActionTileMap.none;
        Deeds.Tell(Deed.Road, laid);
    }

    private void OnDrawCancel()
    {
        if (!isDrawn) return;
        isDrawn = false;
        actionTileMap = ActionTileMap.none;
        vector3IntsAdd.Clear();
        vector3IntsDelete.Clear();
        LoadTileMap();
    }

    protected override void Update()
    {
        if (!isDrawn || targetTilemap is null) { brush?.Hide(); return; }
        var cam = Camera.main;
        if (cam is null) return;
        var world = cam.ScreenToWorldPoint(Input.mousePosition);
        world.z = 0;
        var cell = targetTilemap.WorldToCell(world);
        cell.z = 0;
        bool overUi = Util.IsMouseOverUI;
        if (brush is not null)
        {
            if (overUi) brush.Hide();
            else brush.ShowAt(targetTilemap.GetCellCenterWorld(cell), actionTileMap, CanPaint(cell));
        }
        if (!Input.GetMouseButton(0) || overUi) return;
        Paint(cell);
    }

    /// <summary>Whether the current tool would change <paramref name="cell"/>.</summary>
    public bool CanPaint(Vector3Int cell)
    {
        if (actionTileMap == ActionTileMap.Delete) return IsRoadTile(targetTilemap.GetTile(cell));
        // A road may be repainted in the other kind; a cell erased in this run is still the road's until Done.
        if (IsRoadTile(targetTilemap.GetTile(cell)) || (Grid?.IsRoadCell(cell) ?? false)) return true;
        return Grid?.CanPlacedRoad(cell) ?? false;
    }

    /// <summary>Applies the current tool to one cell, as a press or drag over it does.</summary>
    public void Paint(Vector3Int cell)
    {
        switch (actionTileMap)
        {
            case ActionTileMap.Delete:
                if (!IsRoadTile(targetTilemap.GetTile(cell))) return;
                targetTilemap.SetTile(cell, null);
                if (!vector3IntsDelete.Contains(cell)) vector3IntsDelete.Add(cell);
                break;
            case ActionTileMap.RoadAsphalt:
            case ActionTileMap.RoadLand:
                var tile = TileOf(actionTileMap);
                if (tile is null) return;
                if (ReferenceEquals(targetTilemap.GetTile(cell), tile)) return;
                if (!CanPaint(cell))
                {
                    LogRefused(cell);
                    return;
                }
                targetTilemap.SetTile(cell, tile);
                lastRefused = new Vector3Int(int.MinValue, 0, 0);
                if (!vector3IntsAdd.Contains(cell)) vector3IntsAdd.Add(cell);
                break;
        }
    }

    private Vector3Int lastRefused = new(int.MinValue, 0, 0);

    // Held still over a taken cell, the press would log every frame; once per cell says it.
    private void LogRefused(Vector3Int cell)
    {
        if (cell == lastRefused) return;
        lastRefused = cell;
        Debug.Log(actionTileMap == ActionTileMap.RoadAsphalt ? "not can RoadAsphalt" : "not can RoadLand");
    }
}
