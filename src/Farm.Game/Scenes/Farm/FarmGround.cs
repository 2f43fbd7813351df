/*
 * Builds the land of the farm scene from the cell ranges in FarmLayout. Paint fills the ground and
 * path tilemaps and sets the sea moving through TileFrames, Woods plants trees outside the farm
 * and its parcels, and Parcels assembles each locked parcel with its signs, tap area, timer and
 * price tag. Randomness comes from one fixed Seed, used by Hash per cell and by the Random in
 * Woods, so the land comes out the same on each run. A parcel's index ties things together: it is
 * its place in FarmLayout.Parcels, in ParcelPrerequisites and among the manager's children.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.World.Buildings;
using Farm.Game.World.Land;
using Farm.Game.World.Taps;
using Farm.Game.World.Timers;

namespace Farm.Game.Scenes.Farm;

/// <summary>The ground of the farm and the land around it: grass, beach and sea, the coast path, the woods, the locked parcels.</summary>
public static class FarmGround
{
    private const int Seed = 20240917;

    public static void Paint(Tilemap ground, Tilemap paths, ContentStore content)
    {
        var grass = Enumerable.Range(1, 4).Select(i => (TileBase)new Tile(content.GetSprite("grass_" + i))).ToArray();
        var sand = new Tile(content.GetSprite("sand"));
        // All sea cells share this one Tile object, which is why TileFrames can animate the whole
        // sea by changing its sprite.
        var water = new Tile(content.GetSprite("water_1"));
        var w = FarmLayout.World;
        foreach (var c in w.allPositionsWithin)
        {
            TileBase tile;
            // The lower limit has to be tested first, since water cells also lie below ShoreY.
            // Rows under -19 become water, -19 to -17 sand, and -16 upwards grass.
            if (c.y < FarmLayout.WaterY) tile = water;
            else if (c.y < FarmLayout.ShoreY) tile = sand;
            else tile = grass[(int)(Hash(c.x, c.y) * 4) % 4];
            ground.SetTile(new Vector3Int(c.x, c.y, 0), tile);
        }
        var waterAnim = ground.gameObject.AddComponent<TileFrames>();
        waterAnim.tile = water;
        waterAnim.frames = Enumerable.Range(1, 3).Select(i => content.GetSprite("water_" + i)).OfType<Sprite>().ToArray();

        // A dirt path along the beach, and one leaving the farm into the woods.
        var along = new Tile(content.GetSprite("road_dirt_5"));
        for (int x = w.xMin; x < w.xMax; x++) paths.SetTile(new Vector3Int(x, FarmLayout.ShoreY - 2, 0), along);
        var across = new Tile(content.GetSprite("road_dirt_10"));
        for (int y = FarmLayout.Buildable.yMax + FarmLayout.ParcelSize; y < w.yMax; y++) paths.SetTile(new Vector3Int(-2, y, 0), across);
    }

    /// <summary>Trees everywhere outside the farm and its parcels, thinning out towards the beach.</summary>
    public static void Woods(Transform parent, global::Farm.Engine.Grid grid, ContentStore content)
    {
        var root = new GameObject("Woods", parent);
        string[] kinds = { "Dc_2_1", "Dc_2_1", "Dc_2_4", "Dc_2_2", "Dc_2_1", "Dc_1_2" };
        var w = FarmLayout.World;
        var farm = FarmLayout.Buildable;
        // The sequence repeats on each run, but a draw depends on how many came before it: a
        // changed skip rule or an added draw alters the trees that follow.
        var rng = new Random(Seed);
        foreach (var c in w.allPositionsWithin)
        {
            if (c.y < FarmLayout.ShoreY + 1) continue;
            if (farm.Contains(c) || FarmLayout.InParcels(c)) continue;
            // Column -2 holds the path; it and the column beside it stay clear of trees.
            if (c.x == -2 || c.x == -1) continue;
            // After the first check only row -15 can meet the y test, and only that row uses the
            // extra draw. About 0.15 x 0.42, or 6 in 100 of its cells, get a tree, against 42 in
            // 100 further up.
            if (c.y <= FarmLayout.ShoreY + 1 && rng.NextDouble() > 0.15) continue;
            if (rng.NextDouble() > 0.42) continue;
            var kind = kinds[rng.Next(kinds.Length)];
            var go = new GameObject(kind, root.transform);
            var jitter = new Vector3((float)rng.NextDouble() * 0.3f - 0.15f, (float)rng.NextDouble() * 0.1f - 0.05f, 0);
            go.transform.position = grid.GetCellCenterWorld(new Vector3Int(c.x, c.y, 0)) + jitter;
            float s = 0.85f + (float)rng.NextDouble() * 0.35f;
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = content.GetSprite(kind);
            sr.flipX = rng.Next(2) == 0;
            go.transform.localScale = new Vector3(s, s, 1);
            Upright(go.AddComponent<SpriteOrder>(), sr);
        }
    }

    /// <summary>The locked land around the farm, each parcel an object of its own under the parcel manager.</summary>
    public static void Parcels(Transform parent, global::Farm.Engine.Grid grid, ContentStore content)
    {
        var manager = new GameObject("MapLockManager", parent);
        var locked = Enumerable.Range(1, 3).Select(i => (TileBase)new Tile(content.GetSprite("locked_" + i))).ToArray();
        var parcels = FarmLayout.Parcels();
        for (int i = 0; i < parcels.Count; i++)
        {
            var p = parcels[i];
            var go = new GameObject("MapLock_" + i, manager.transform);
            // Off while it is assembled, so that its components wake with their fields already
            // filled; the end of the loop switches it on.
            go.SetActive(false);
            go.transform.position = grid.CellToWorld(p.position);

            var tiles = new GameObject("Ground", go.transform);
            var map = tiles.AddComponent<Tilemap>();
            var tr = tiles.AddComponent<TilemapRenderer>();
            tr.sortingLayerName = "Ground";
            tr.sortingOrder = 1;
            // Tile positions are relative to the parcel's corner, while the hash uses the world
            // cell, so the parcels do not all repeat one pattern.
            foreach (var c in p.allPositionsWithin)
                map.SetTile(new Vector3Int(c.x - p.xMin, c.y - p.yMin, 0), locked[(int)(Hash(c.x + 7, c.y + 3) * 3) % 3]);
            tiles.transform.localPosition = Vector3.zero;

            var sprites = new List<SpriteRenderer>();
            // Four covers of 4 x 4 cells fill the 8 x 8 parcel, so these numbers have to change
            // along with FarmLayout.ParcelSize.
            for (int qx = 0; qx < 2; qx++)
                for (int qy = 0; qy < 2; qy++)
                {
                    var cover = new GameObject("Cover", go.transform);
                    cover.transform.localPosition = BuildingTemplates.CentreOffset(4, 4) + grid.CellToLocal(new Vector3Int(qx * 4, qy * 4, 0));
                    var sr = cover.AddComponent<SpriteRenderer>();
                    sr.sprite = content.GetSprite("parcel_cover_4");
                    // Flips alternate like a chessboard, and the parcel index swaps the two sets
                    // between successive parcels.
                    sr.flipX = (qx + qy + i) % 2 == 0;
                    // Flat locked ground: sorted as a map decoration, behind everything that stands on the farm.
                    cover.AddComponent<SpriteOrder>();
                }
            var centre = BuildingTemplates.CentreOffset(p.size.x, p.size.y);
            // Places a sign at the parcel's centre and lists its renderer in sprites, which later
            // goes to the parcel's own SpriteOrder so that the signs sort with the parcel. The
            // covers are left out, having a SpriteOrder each.
            GameObject SignOf(string name, string sprite)
            {
                var o = new GameObject(name, go.transform);
                o.transform.localPosition = centre;
                var sr = o.AddComponent<SpriteRenderer>();
                sr.sprite = content.GetSprite(sprite);
                sprites.Add(sr);
                return o;
            }
            var sign = SignOf("Sign", "parcel_sign_lock");
            var clearing = SignOf("SignClearing", "parcel_sign_clearing");
            var ready = SignOf("SignReady", "parcel_sign_ready");

            var building = go.AddComponent<Building>();
            building.area = new BoundsInt(p.position, new Vector3Int(p.size.x, p.size.y, 1));
            building.isNotMove = true;
            var col = go.AddComponent<PolygonCollider2D>();
            // The footprint's corners relative to the parcel's own corner, where the object
            // stands. They must stay in order round the edge, or the polygon would cross itself.
            var a = grid.CellToLocal(Vector3Int.zero);
            var b = grid.CellToLocal(new Vector3Int(p.size.x, 0, 0));
            var c2 = grid.CellToLocal(new Vector3Int(p.size.x, p.size.y, 0));
            var d = grid.CellToLocal(new Vector3Int(0, p.size.y, 0));
            col.points = new[] { new Vector2(a.x, a.y), new Vector2(b.x, b.y), new Vector2(c2.x, c2.y), new Vector2(d.x, d.y) };
            var tap = go.AddComponent<MouseDownObject>();
            tap.typeObject = TypeObject.MapLock;
            tap.sacleWhenClick = true;
            tap.childScale = sign.transform;
            var so = go.AddComponent<SpriteOrder>();
            so.sprites.AddRange(sprites);

            var parcel = go.AddComponent<MapLockController>();
            // True for the parcels with no prerequisites: 0, 3 and 6. The table needs one row per
            // parcel; a missing one fails here, a surplus one in the GetChild pass below.
            parcel.isFirtMap = FarmLayout.ParcelPrerequisites[i].Length == 0;
            parcel.spMap = sign;
            parcel.spWait = clearing;
            parcel.objComplite = ready;
            parcel.building = building;
            parcel.box = col;
            parcel.countDownTime = go.AddComponent<CountDownTime>();
            parcel.objTime = ParcelTimer(go.transform, centre, out parcel.txtTime, out parcel.fillTime);
            parcel.objCost = ParcelCost(go.transform, centre, out parcel.txtCost, out parcel.txtPeople);
            clearing.SetActive(false);
            ready.SetActive(false);
            go.SetActive(true);
        }
        // Links come in a second pass, when all parcels exist as children and index n can be
        // looked up with GetChild(n): parcel 9, a corner, gets 0 and 3.
        foreach (var (i, needs) in FarmLayout.ParcelPrerequisites.Select((n, i) => (i, n)))
            manager.transform.GetChild(i).GetComponent<MapLockController>()!.mapRequiments.AddRange(
                needs.Select(n => manager.transform.GetChild(n).GetComponent<MapLockController>()!));
        // Added last, when the parcels are complete and linked.
        manager.AddComponent<MapLockManager>();
    }

    /// <summary>The clearing timer over a parcel's sign: a small world canvas with a bar and the time left.</summary>
    private static GameObject ParcelTimer(Transform parcel, Vector3 centre, out Text? text, out Image? fill)
    {
        // At scale 0.01 the 300 x 80 canvas measures 3 by 0.8 world units. It is returned switched
        // off, with its text and fill handed out for the controller to drive.
        var go = new GameObject("Timer", parcel, isUi: true);
        go.SetActive(false);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.sortingLayerName = "Middle";
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = new Vector2(300, 80);
        rt.localScale = new Vector3(0.01f, 0.01f, 1);
        rt.localPosition = centre + new Vector3(0, 1.3f, 0);
        fill = UiKit.Bar(rt, "Bar", "bar_fill_green", new Vector2(0.5f, 0.5f), new Vector2(20, 0), new Vector2(250, 56), out var track);
        UiKit.Icon(rt, "Clock", "icon_clock", new Vector2(0.5f, 0.5f), new Vector2(-130, 0), 70);
        text = UiKit.Label(UiKit.Fill(track, "Text"), "", 30, Color.white, title: true, outline: true);
        return go;
    }

    /// <summary>The price tag a locked parcel shows under the pointer: coins and inhabitants of the next step.</summary>
    private static GameObject ParcelCost(Transform parcel, Vector3 centre, out Text? coins, out Text? people)
    {
        var go = new GameObject("Cost", parcel, isUi: true);
        go.SetActive(false);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.sortingLayerName = "Middle";
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = new Vector2(330, 84);
        rt.localScale = new Vector3(0.01f, 0.01f, 1);
        // Under the sign rather than over it: the signs along the top edge would push a tag under the HUD.
        rt.localPosition = centre + new Vector3(0, -0.2f, 0);
        UiKit.Image(rt, "hud_counter");
        UiKit.Icon(rt, "Coin", "icon_coin", new Vector2(0, 0.5f), new Vector2(8, 0), 66);
        coins = UiKit.Label(rt, "Coins", "", 36, new Vector2(0, 0.5f), new Vector2(78, 2), new Vector2(100, 60), Color.white, title: true, outline: true, align: TextAnchor.MiddleLeft);
        UiKit.Icon(rt, "People", "icon_population", new Vector2(0, 0.5f), new Vector2(184, 0), 62);
        people = UiKit.Label(rt, "People", "", 36, new Vector2(0, 0.5f), new Vector2(250, 2), new Vector2(72, 60), Color.white, title: true, outline: true, align: TextAnchor.MiddleLeft);
        return go;
    }

    /// <summary>
    /// A tree sorts by its own depth like a building, not as a map decoration pushed behind the farm: a tree
    /// below a house stands in front of it. The component took it for a decoration when it woke.
    /// </summary>
    private static void Upright(SpriteOrder order, SpriteRenderer picture)
    {
        if (!order.sprites.Contains(picture)) order.sprites.Add(picture);
        order.isDecoMap = false;
        // The order worked out on waking used the decoration setting, so it has to be loaded again
        // after isDecoMap changes.
        order.LoadOrder(order.nameLayer);
    }

    /// <summary>
    /// Maps a cell to a fixed number from 0 up to but not including 1, so (int)(Hash * 4) gives 0
    /// to 3. Unlike Random, it does not depend on the order of calls.
    /// </summary>
    private static float Hash(int x, int y)
    {
        // The products overflow int quickly, already at x = 6, and have to wrap rather than throw.
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + Seed);
            h = (h ^ (h >> 13)) * 1274126177;
            h ^= h >> 16;
            return (h & 0xffffff) / 16777216f;
        }
    }
}

/// <summary>Plays a looping picture sequence on one tile kind (the sea).</summary>
public class TileFrames : MonoBehaviour
{
    public Tile? tile;
    public Sprite[] frames = Array.Empty<Sprite>();
    public float frameSeconds = 0.45f;
    private float t;
    private int index;

    protected override void Update()
    {
        if (tile is null || frames.Length < 2) return;
        t += Time.deltaTime;
        if (t < frameSeconds) return;
        // Carries the remainder over to keep the pace: 0.50 s leaves 0.05. Only one frame is
        // advanced per update, so after a long stall the rest follows in later updates.
        t -= frameSeconds;
        index = (index + 1) % frames.Length;
        tile.sprite = frames[index];
    }
}
