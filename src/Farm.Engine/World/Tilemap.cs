namespace Farm.Engine;

/// <summary>What a tile map cell holds.</summary>
public abstract class TileBase
{
    public string name = "";
    public virtual Sprite? sprite { get; set; }
    public virtual Color color { get; set; } = Color.white;
    public override string ToString() => name;
}

/// <summary>A tile showing one sprite, tinted.</summary>
public class Tile : TileBase
{
    public Tile() { }
    public Tile(Sprite? sprite, string? name = null) { this.sprite = sprite; this.name = name ?? sprite?.name ?? ""; }
}

/// <summary>
/// One layer of tiles on the <see cref="Grid"/> above it (several tile maps under one grid are layers).
/// Cell colours multiply the tile's colour and the map's <see cref="color"/>.
/// </summary>
public class Tilemap : Behaviour
{
    private struct CellData { public TileBase tile; public Color color; }
    private readonly Dictionary<Vector3Int, CellData> cells = new();
    private int boundsVersion = -1;
    private BoundsInt bounds;
    private Grid? gridCache;

    /// <summary>Changes whenever a tile or a cell colour changes; renderers rebuild their draw lists on it.</summary>
    public int version { get; private set; }
    public Color color = Color.white;
    /// <summary>Where a tile's sprite pivot sits inside its cell, in fractional cell coordinates (0.5, 0.5 = centre).</summary>
    public Vector3 tileAnchor = new(0.5f, 0.5f, 0f);

    public Grid layoutGrid => gridCache is { destroyed: false } g ? g : gridCache = GetComponentInParent<Grid>() ?? gameObject.AddComponent<Grid>();

    public void SetTile(Vector3Int cell, TileBase? tile)
    {
        if (tile is null) { if (cells.Remove(cell)) version++; return; }
        cells[cell] = new CellData { tile = tile, color = cells.TryGetValue(cell, out var old) ? old.color : Color.white };
        version++;
    }

    public void SetTiles(Vector3Int[] positions, TileBase?[] tiles)
    {
        for (int i = 0; i < positions.Length && i < tiles.Length; i++) SetTile(positions[i], tiles[i]);
    }

    public TileBase? GetTile(Vector3Int cell) => cells.TryGetValue(cell, out var d) ? d.tile : null;
    public T? GetTile<T>(Vector3Int cell) where T : TileBase => GetTile(cell) as T;
    public bool HasTile(Vector3Int cell) => cells.ContainsKey(cell);
    public Sprite? GetSprite(Vector3Int cell) => GetTile(cell)?.sprite;
    public bool ContainsTile(TileBase tile) { foreach (var d in cells.Values) if (d.tile == tile) return true; return false; }

    /// <summary>Number of distinct tiles in use (not of filled cells: see <see cref="tileCount"/>).</summary>
    public int GetUsedTilesCount() => cells.Values.Select(d => d.tile).Distinct().Count();

    public int tileCount => cells.Count;
    public IEnumerable<Vector3Int> GetTilePositions() => cells.Keys;

    /// <summary>Copies the filled cells into <paramref name="into"/> (sized <see cref="tileCount"/>) without allocating.</summary>
    internal void CopyPositions(Vector3Int[] into) => cells.Keys.CopyTo(into, 0);

    public void ClearAllTiles() { if (cells.Count == 0) return; cells.Clear(); version++; }

    /// <summary>Tints one cell. Has no effect on an empty cell (as the colour belongs to the placed tile).</summary>
    public void SetColor(Vector3Int cell, Color c)
    {
        if (!cells.TryGetValue(cell, out var d)) return;
        d.color = c; cells[cell] = d; version++;
    }

    public Color GetColor(Vector3Int cell) => cells.TryGetValue(cell, out var d) ? d.color : Color.white;

    internal Color EffectiveColor(Vector3Int cell, TileBase tile) => color * GetColor(cell) * tile.color;

    /// <summary>Smallest box holding every filled cell; empty maps have a zero-size box at the origin.</summary>
    public BoundsInt cellBounds
    {
        get
        {
            if (boundsVersion == version) return bounds;
            boundsVersion = version;
            if (cells.Count == 0) return bounds = new BoundsInt(Vector3Int.zero, Vector3Int.zero);
            int x0 = int.MaxValue, y0 = int.MaxValue, z0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue, z1 = int.MinValue;
            foreach (var p in cells.Keys)
            {
                x0 = Math.Min(x0, p.x); y0 = Math.Min(y0, p.y); z0 = Math.Min(z0, p.z);
                x1 = Math.Max(x1, p.x); y1 = Math.Max(y1, p.y); z1 = Math.Max(z1, p.z);
            }
            return bounds = new BoundsInt(x0, y0, z0, x1 - x0 + 1, y1 - y0 + 1, z1 - z0 + 1);
        }
    }

    public Vector3Int origin => cellBounds.position;
    public Vector3Int size => cellBounds.size;

    /// <summary>Bounds are always tight here; kept for familiarity.</summary>
    public void CompressBounds() { }
    public void RefreshAllTiles() => version++;
    public void RefreshTile(Vector3Int cell) => version++;

    // Conversions in this map's own space (a tile map normally sits at its grid's origin).
    public Vector3 CellToWorld(Vector3Int cell) => transform.TransformPoint(layoutGrid.CellToLocal(cell));
    public Vector3 GetCellCenterWorld(Vector3Int cell) => transform.TransformPoint(layoutGrid.GetCellCenterLocal(cell));
    public Vector3 GetCellCenterLocal(Vector3Int cell) => layoutGrid.GetCellCenterLocal(cell);
    public Vector3Int WorldToCell(Vector3 world) => layoutGrid.LocalToCell(transform.InverseTransformPoint(world));
    public Vector3 CellToLocal(Vector3Int cell) => layoutGrid.CellToLocal(cell);
    public Vector3Int LocalToCell(Vector3 local) => layoutGrid.LocalToCell(local);
}
