/*
 * Paints tiles by hand and keeps one painted layout as JSON. LevelEditor changes its tilemap every
 * frame a mouse button is held, while LevelManager copies a tilemap into the parallel lists of a
 * DataTileMap and back. The two classes never call each other; they work on the same layout only
 * when both are given the same tilemap. The list of CustomTile links map and file: saving finds an
 * entry by tile reference, loading by tile name.
 */
using Farm.Engine;
using Farm.Game.Data;

namespace Farm.Game.World.Roads;

/// <summary>
/// A developer's brush for tile layouts: the left button paints <see cref="currentTile"/> under the pointer,
/// the right button erases.
/// </summary>
public class LevelEditor : MonoBehaviour
{
    public Tilemap? currentTilemap;
    public TileBase? currentTile;
    public Camera? cam;

    protected override void Update()
    {
        if (currentTilemap is null || Util.IsMouseOverUI) return;
        // Held buttons count, not just presses, so a drag paints cell after cell. With both held,
        // painting wins.
        bool paint = Input.GetMouseButton(0), erase = Input.GetMouseButton(1);
        if (!paint && !erase) return;
        var c = cam ?? Camera.main;
        if (c is null) return;
        var world = c.ScreenToWorldPoint(Input.mousePosition);
        var cell = currentTilemap.WorldToCell(new Vector3(world.x, world.y, 0));
        // SaveLevel reads only z = 0, so a tile on another layer would be missing from the file.
        cell.z = 0;
        currentTilemap.SetTile(cell, paint ? currentTile : null);
    }
}

/// <summary>
/// Saves a painted layout with Ctrl+A to "testLevel.json" in the app's data folder, in the road file's form,
/// and loads it back with Ctrl+L. One per scene.
/// </summary>
public class LevelManager : MonoBehaviour
{
    public const string FileName = "testLevel.json";

    private static readonly StaticSlot<LevelManager> instanceSlot = new();
    public static LevelManager? instance => instanceSlot.Value is { destroyed: false } m ? m : null;

    public List<CustomTile> tiles = new();
    public Tilemap? tilemap;

    protected override void Awake()
    {
        if (instance is { } other && !ReferenceEquals(other, this)) { Destroy(gameObject); return; }
        instanceSlot.Value = this;
    }

    protected override void OnDestroy()
    {
        // A duplicate destroyed by Awake also comes through here and must not empty the slot of
        // the instance that stays.
        if (ReferenceEquals(instanceSlot.Value, this)) instanceSlot.Value = null;
    }

    private static bool Ctrl => Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);

    protected override void Update()
    {
        if (!Ctrl) return;
        if (Input.GetKeyDown(KeyCode.A)) SaveLevel();
        else if (Input.GetKeyDown(KeyCode.L)) LoadLevel();
    }

    public void SaveLevel()
    {
        if (tilemap is null) return;
        var data = new DataTileMap();
        var b = tilemap.cellBounds;
        // The upper bounds are exclusive: xMin -2 and xMax 3 visit -2 to 2.
        for (int x = b.xMin; x < b.xMax; x++)
            for (int y = b.yMin; y < b.yMax; y++)
            {
                var t = tilemap.GetTile(new Vector3Int(x, y, 0));
                // A tile with no entry in the list is left out of the file.
                var custom = t is null ? null : tiles.Find(c => ReferenceEquals(c.tile, t));
                if (custom is not null) data.Add(custom.id, x, y);
            }
        FileHandler.WriteFile(FileHandler.GetPath(FileName), JsonHelper.ToJsonObject(data, prettyPrint: true));
        Debug.Log("Level was saved");
    }

    public void LoadLevel()
    {
        if (tilemap is null) return;
        DataTileMap? data;
        try { data = FileHandler.ReadFromJSON<DataTileMap>(FileName); }
        catch (System.Text.Json.JsonException e) { Debug.LogError("[LevelManager] " + FileName + " cannot be read: " + e.Message); return; }
        if (data is null) { Debug.LogWarning("[LevelManager] no " + FileName + " to load"); return; }
        // Clearing waits until the file has been read, so a missing or malformed one leaves the
        // current layout standing.
        tilemap.ClearAllTiles();
        for (int i = 0; i < data.Count; i++)
        {
            // Works because CustomTile gives its tile the id as name. A name with no entry leaves
            // its cell empty.
            var custom = tiles.Find(c => c.tile.name == data.tiles[i]);
            if (custom is not null) tilemap.SetTile(new Vector3Int(data.poses_x[i], data.poses_y[i], 0), custom.tile);
        }
        Debug.Log("Level was loaded");
    }
}
