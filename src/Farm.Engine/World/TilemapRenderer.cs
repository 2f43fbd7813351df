namespace Farm.Engine;

/// <summary>
/// Draws the <see cref="Tilemap"/> on its object as one renderer (its sorting layer and order), tiles back to
/// front: the cell farther up the screen first, so the overlapping bottoms of nearer isometric tiles cover it.
/// </summary>
public sealed class TilemapRenderer : Renderer
{
    private Tilemap? map;
    private Vector3Int[] ordered = Array.Empty<Vector3Int>();
    private TileBase[] orderedTiles = Array.Empty<TileBase>();
    /// <summary>
    /// Starts at -1 because a map's version starts at 0, so the first Rebuild does not take the
    /// empty arrays for current.
    /// </summary>
    private int orderedVersion = -1;
    private CellLayout orderedLayout;

    public Tilemap tilemap => map is { destroyed: false } m ? m : map = GetComponent<Tilemap>() ?? gameObject.AddComponent<Tilemap>();

    public override Rect bounds
    {
        get
        {
            var tm = tilemap;
            if (tm.tileCount == 0) return new Rect(transform.position.x, transform.position.y, 0, 0);
            var b = tm.cellBounds;
            var grid = tm.layoutGrid;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            // All four corners are needed because an isometric box becomes a diamond. With 1 x 0.5
            // cells, a box from (0, 0) to (2, 2) gives (0, 0), (1, 0.5), (-1, 0.5) and (0, 1), so
            // the left edge comes from the corner (0, 2).
            foreach (var c in new[] { new Vector3(b.xMin, b.yMin), new Vector3(b.xMax, b.yMin), new Vector3(b.xMin, b.yMax), new Vector3(b.xMax, b.yMax) })
            {
                var w = transform.TransformPoint(grid.CellToLocalInterpolated(c));
                minX = MathF.Min(minX, w.x); minY = MathF.Min(minY, w.y); maxX = MathF.Max(maxX, w.x); maxY = MathF.Max(maxY, w.y);
            }
            // Tile sprites may stand taller than their cell (fences, trees): widen by one cell each way.
            var cs = grid.cellSize;
            // The top gets four cell heights, the other sides one cell.
            return Rect.MinMax(minX - cs.x, minY - cs.y, maxX + cs.x, maxY + cs.y * 4);
        }
    }

    internal override bool Prepare(in RenderView view, out Affine2D screenMatrix)
    {
        screenMatrix = view.worldToScreen * transform.localToWorldMatrix;
        return tilemap.tileCount > 0;
    }

    /// <summary>The filled cells in draw order (for tests and tools).</summary>
    public IReadOnlyList<Vector3Int> DrawOrder { get { Rebuild(); return ordered; } }

    private void Rebuild()
    {
        var tm = tilemap;
        var layout = tm.layoutGrid.cellLayout;
        if (orderedVersion == tm.version && orderedLayout == layout) return;
        orderedVersion = tm.version; orderedLayout = layout;
        int count = tm.tileCount;
        // Arrays are reused while the map does not grow: painting highlight cells changes the map often.
        if (ordered.Length != count) { ordered = new Vector3Int[count]; orderedTiles = new TileBase[count]; }
        var cells = ordered;
        tm.CopyPositions(cells);
        if (layout == CellLayout.Isometric)
            Array.Sort(cells, IsometricBackToFront);
        else
            Array.Sort(cells, RowsBackToFront);
        for (int i = 0; i < cells.Length; i++) orderedTiles[i] = tm.GetTile(cells[i])!;
    }

    private static readonly Comparison<Vector3Int> IsometricBackToFront =
        static (p, q) => p.x + p.y != q.x + q.y ? (q.x + q.y).CompareTo(p.x + p.y) : p.x != q.x ? p.x.CompareTo(q.x) : p.z.CompareTo(q.z);
    private static readonly Comparison<Vector3Int> RowsBackToFront =
        static (p, q) => p.y != q.y ? q.y.CompareTo(p.y) : p.x != q.x ? p.x.CompareTo(q.x) : p.z.CompareTo(q.z);

    internal override void Draw(in RenderView view, in Affine2D m, IGraphicsBackend g)
    {
        Rebuild();
        var tm = tilemap;
        var grid = tm.layoutGrid;
        var anchor = tm.tileAnchor;
        for (int i = 0; i < ordered.Length; i++)
        {
            var tile = orderedTiles[i];
            var s = tile.sprite;
            if (s is null) continue;
            var cell = ordered[i];
            var local = grid.CellToLocalInterpolated(new Vector3(cell.x + anchor.x, cell.y + anchor.y, cell.z));
            float ppu = s.pixelsPerUnit > 0 ? s.pixelsPerUnit : 100f;
            float w = s.rect.width, h = s.rect.height;
            // Maps sprite pixels, with y down from the top left, so that the pivot lands on the
            // anchor point. A 100 x 50 sprite at 100 pixels per unit with pivot (0.5, 0) has its
            // top left 0.5 left of and 0.5 above that point.
            var spriteLocal = new Affine2D(1 / ppu, 0, 0, -1 / ppu, local.x - s.pivot.x * w / ppu, local.y + s.pivot.y * h / ppu);
            var sm = m * spriteLocal;
            if (!view.OnScreen(sm, w, h)) continue;
            var c = tm.EffectiveColor(cell, tile);
            if (c.a <= 0) continue;
            g.Draw(new SpriteDraw { Texture = s.texture, Source = s.rect, Transform = sm, Color = c });
        }
    }
}
