using Farm.Engine;
using Farm.Game.Core;

namespace Farm.Game.Scenes.Farm;

/// <summary>
/// The farm as the level is laid out, in grid cells: the buildable area, the scene objects with their
/// fixed ids, the locked parcels around it, the shore and the woods beyond.
/// </summary>
public static class FarmLayout
{
    /// <summary>The buildable ground of a new farm: 24 x 24 cells.</summary>
    public static readonly BoundsInt Buildable = new(-14, -16, 0, 24, 24, 1);

    /// <summary>Everything that is drawn; the camera stays over it.</summary>
    public static readonly BoundsInt World = new(-36, -30, 0, 68, 60, 1);

    /// <summary>Cells with y below this are beach, and further down water.</summary>
    public const int ShoreY = -16;
    public const int WaterY = -19;

    public const int ParcelSize = 8;

    /// <summary>A scene object standing on the farm from the start.</summary>
    public readonly record struct SceneObject(string name, TypeObject type, int id, int x, int y, int sx, int sy, int art, bool movable);

    // Ids far above anything the shop will hand out, so the records never meet.
    public static readonly SceneObject[] Objects =
    {
        new("MainHouse", TypeObject.MainHouse, 900001, -5, 3, 3, 3, 3, true),
        new("Silo", TypeObject.Silo, 900002, 3, -1, 2, 2, 2, true),
        new("Storage", TypeObject.Storage, 900003, 0, 4, 3, 3, 3, true),
        new("Market", TypeObject.Market, 900004, 5, -5, 3, 3, 3, true),
        new("OrderBoard", TypeObject.Orders, 900005, -4, -7, 2, 2, 2, true),
        new("Harbor", TypeObject.Harbor, 900006, -4, -21, 4, 4, 4, false),
        new("GoldMine", TypeObject.GoldMine, 900007, -14, 5, 3, 3, 3, false),
        new("Garbage", TypeObject.Garbage, 900008, -6, -10, 1, 1, 1, false),
        new("OldTree_1", TypeObject.OldTree, 900009, 6, -10, 1, 1, 1, false),
        new("OldTree_2", TypeObject.OldTree, 900010, -12, -2, 1, 1, 1, false),
        new("OldTree_3", TypeObject.OldTree, 900011, 7, 5, 1, 1, 1, false),
    };

    /// <summary>
    /// Cells the first view frames: the starter fields and mill, the houses, the main buildings and the name
    /// plate. The pictures stand up to two units above their cells and the HUD's top bar covers the top of
    /// the screen, so the view is lifted above the cells' centre to keep the mill's sails clear of it.
    /// </summary>
    public static readonly BoundsInt StartArea = new(-10, -13, 0, 15, 18, 1);
    /// <summary>
    /// The first view's zoom (half the height a 16:9 window shows, in world units): the starter farm fills the
    /// screen with a margin of woods. A narrower window shows the same width and more above and below.
    /// </summary>
    public const float StartZoom = 5.6f;
    public const float StartLift = 1.95f;

    /// <summary>The world point the camera looks at on a fresh start.</summary>
    public static Vector2 StartView(global::Farm.Engine.Grid grid)
    {
        var a = StartArea;
        var lo = grid.CellToWorld(new Vector3Int(a.xMin, a.yMin, 0));
        var hi = grid.CellToWorld(new Vector3Int(a.xMax, a.yMax, 0));
        var left = grid.CellToWorld(new Vector3Int(a.xMin, a.yMax, 0));
        var right = grid.CellToWorld(new Vector3Int(a.xMax, a.yMin, 0));
        return new Vector2((left.x + right.x) * 0.5f, (lo.y + hi.y) * 0.5f + StartLift);
    }

    /// <summary>The corner cell of the guide's coop on a new farm.</summary>
    public static readonly Vector3Int TutorialCageCell = new(-3, -3, 0);

    public const int NamePlateId = 900012;
    public static readonly Vector3Int NamePlateCell = new(0, -9, 0);

    /// <summary>The locked parcels around the farm, in the order they are numbered (nearest the start first).</summary>
    public static IReadOnlyList<BoundsInt> Parcels()
    {
        var list = new List<BoundsInt>();
        foreach (int y in new[] { 0, -8, -16 }) list.Add(new BoundsInt(10, y, 0, ParcelSize, ParcelSize, 1));
        foreach (int x in new[] { 2, -6, -14 }) list.Add(new BoundsInt(x, 8, 0, ParcelSize, ParcelSize, 1));
        foreach (int y in new[] { 0, -8, -16 }) list.Add(new BoundsInt(-22, y, 0, ParcelSize, ParcelSize, 1));
        list.Add(new BoundsInt(10, 8, 0, ParcelSize, ParcelSize, 1));
        list.Add(new BoundsInt(-22, 8, 0, ParcelSize, ParcelSize, 1));
        // Beyond the north row, beside the path into the woods.
        list.Add(new BoundsInt(2, 16, 0, ParcelSize, ParcelSize, 1));
        return list;
    }

    /// <summary>
    /// The parcels each one leans on, by index: the three that touch the farm open first, and the land opens
    /// outward from them (a corner needs both its sides).
    /// </summary>
    public static readonly int[][] ParcelPrerequisites =
    {
        Array.Empty<int>(), new[] { 0 }, new[] { 1 },
        Array.Empty<int>(), new[] { 3 }, new[] { 4 },
        Array.Empty<int>(), new[] { 6 }, new[] { 7 },
        new[] { 0, 3 }, new[] { 5, 6 },
        new[] { 3 },
    };

    public static bool InParcels(Vector3Int c)
    {
        foreach (var p in Parcels()) if (p.Contains(c)) return true;
        return false;
    }
}
