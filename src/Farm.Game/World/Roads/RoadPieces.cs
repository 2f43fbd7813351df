using Farm.Engine;

namespace Farm.Game.World.Roads;

/// <summary>
/// Draws the road layer: each road cell gets the piece of its kind that joins the road cells beside it.
/// The road layer itself holds one tile per kind and is not drawn.
/// </summary>
public class RoadPieces : MonoBehaviour
{
    public Tilemap? source;
    public Tilemap? target;
    /// <summary>For each road tile, its 16 pieces by neighbour mask.</summary>
    public readonly Dictionary<TileBase, TileBase?[]> pieces = new();

    private int seenVersion = -1;

    /// <summary>
    /// Which neighbours are road, as the art numbers them: 1 across the upper-right edge (x + 1), 2 the
    /// lower-right (y - 1), 4 the lower-left (x - 1), 8 the upper-left (y + 1). Roads of both kinds join.
    /// </summary>
    public static int Mask(Func<Vector3Int, bool> isRoad, Vector3Int c) =>
        (isRoad(new Vector3Int(c.x + 1, c.y, 0)) ? 1 : 0) |
        (isRoad(new Vector3Int(c.x, c.y - 1, 0)) ? 2 : 0) |
        (isRoad(new Vector3Int(c.x - 1, c.y, 0)) ? 4 : 0) |
        (isRoad(new Vector3Int(c.x, c.y + 1, 0)) ? 8 : 0);

    private bool IsRoad(Vector3Int c) => source!.GetTile(c) is { } t && pieces.ContainsKey(t);
    private Func<Vector3Int, bool>? isRoad;

    protected override void LateUpdate() => Refresh();

    /// <summary>Redraws the pieces when the road layer changed since the last time.</summary>
    public void Refresh()
    {
        if (source is null || target is null || source.version == seenVersion) return;
        seenVersion = source.version;
        isRoad ??= IsRoad;
        target.ClearAllTiles();
        foreach (var c in source.GetTilePositions())
        {
            if (source.GetTile(c) is not { } t || !pieces.TryGetValue(t, out var set)) continue;
            target.SetTile(c, set[Mask(isRoad, c)]);
        }
    }
}
