namespace Farm.Engine;

/// <summary>Integer box of cells: <see cref="position"/> is the minimum corner, <see cref="size"/> the count per axis.</summary>
public struct BoundsInt : IEquatable<BoundsInt>
{
    public Vector3Int position;
    public Vector3Int size;
    public BoundsInt(Vector3Int position, Vector3Int size) { this.position = position; this.size = size; }
    public BoundsInt(int x, int y, int z, int sx, int sy, int sz) : this(new Vector3Int(x, y, z), new Vector3Int(sx, sy, sz)) { }
    public readonly int xMin => position.x;
    public readonly int yMin => position.y;
    public readonly int zMin => position.z;
    /// <summary>Exclusive upper ends.</summary>
    public readonly int xMax => position.x + size.x;
    public readonly int yMax => position.y + size.y;
    public readonly int zMax => position.z + size.z;
    public readonly Vector3Int min => position;
    public readonly Vector3Int max => position + size;
    public readonly bool Contains(Vector3Int p) => p.x >= xMin && p.x < xMax && p.y >= yMin && p.y < yMax && p.z >= zMin && p.z < zMax;

    public readonly IEnumerable<Vector3Int> allPositionsWithin
    {
        get
        {
            for (int z = zMin; z < zMax; z++)
                for (int y = yMin; y < yMax; y++)
                    for (int x = xMin; x < xMax; x++) yield return new Vector3Int(x, y, z);
        }
    }

    public readonly bool Equals(BoundsInt o) => position == o.position && size == o.size;
    public override readonly bool Equals(object? obj) => obj is BoundsInt b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(position, size);
    public static bool operator ==(BoundsInt a, BoundsInt b) => a.Equals(b);
    public static bool operator !=(BoundsInt a, BoundsInt b) => !a.Equals(b);
    public override readonly string ToString() => $"BoundsInt(pos {position}, size {size})";
}

public enum CellLayout { Rectangle, Isometric }

/// <summary>
/// Cell layout of tile maps and building placement. Isometric cells are diamonds <see cref="cellSize"/>.x wide and
/// .y tall (1 x 0.5 by default): cell (x, y) has its bottom corner at ((x - y) * w/2, (x + y) * h/2) in the grid's
/// space, so +x goes up-right and +y up-left. <see cref="CellToWorld"/> gives that bottom corner;
/// <see cref="GetCellCenterWorld"/> the centre, h/2 above it. The z of a cell is carried through unchanged.
/// </summary>
public class Grid : Behaviour
{
    public Vector3 cellSize = new(1f, 0.5f, 1f);
    public CellLayout cellLayout = CellLayout.Isometric;

    /// <summary>Grid-space position of fractional cell coordinates (0.5, 0.5 is the centre of cell 0, 0).</summary>
    public Vector3 CellToLocalInterpolated(Vector3 cell)
    {
        if (cellLayout == CellLayout.Rectangle) return new Vector3(cell.x * cellSize.x, cell.y * cellSize.y, cell.z);
        return new Vector3((cell.x - cell.y) * cellSize.x * 0.5f, (cell.x + cell.y) * cellSize.y * 0.5f, cell.z);
    }

    public Vector3 CellToLocal(Vector3Int cell) => CellToLocalInterpolated(cell);

    /// <summary>Fractional cell coordinates of a grid-space point; the floor of each is the cell containing it.</summary>
    public Vector3 LocalToCellInterpolated(Vector3 local)
    {
        if (cellLayout == CellLayout.Rectangle) return new Vector3(local.x / cellSize.x, local.y / cellSize.y, local.z);
        float u = local.x / (cellSize.x * 0.5f), v = local.y / (cellSize.y * 0.5f);
        return new Vector3((v + u) * 0.5f, (v - u) * 0.5f, local.z);
    }

    public Vector3Int LocalToCell(Vector3 local)
    {
        var f = LocalToCellInterpolated(local);
        return new Vector3Int((int)MathF.Floor(f.x), (int)MathF.Floor(f.y), (int)MathF.Round(f.z));
    }

    public Vector3 CellToWorld(Vector3Int cell) => transform.TransformPoint(CellToLocal(cell));
    public Vector3 GetCellCenterLocal(Vector3Int cell) => CellToLocalInterpolated(new Vector3(cell.x + 0.5f, cell.y + 0.5f, cell.z));
    public Vector3 GetCellCenterWorld(Vector3Int cell) => transform.TransformPoint(GetCellCenterLocal(cell));
    public Vector3Int WorldToCell(Vector3 world) => LocalToCell(transform.InverseTransformPoint(world));
    public Vector3 LocalToWorld(Vector3 local) => transform.TransformPoint(local);
    public Vector3 WorldToLocal(Vector3 world) => transform.InverseTransformPoint(world);
}
