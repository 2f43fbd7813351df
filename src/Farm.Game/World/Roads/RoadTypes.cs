using Farm.Engine;

namespace Farm.Game.World.Roads;

/// <summary>What the decoration popup asks the farm to draw; the numbers travel in events, so they stay fixed.</summary>
public enum TypeDecor
{
    Roads = 0,
    Grounds = 1,
    Maps = 2,
    RoadAsphalt = 3,
    RoadLand = 4,
    Delete = 5,
}

/// <summary>The tool a drag paints with.</summary>
public enum ActionTileMap
{
    none = 0,
    Delete = 1,
    RoadAsphalt = 2,
    RoadLand = 3,
}

/// <summary>
/// One kind of road as the layout file knows it. The file stores <see cref="id"/> and finds the tile again by
/// the tile's name, so the two must be the same string.
/// </summary>
public sealed class CustomTile
{
    public TileBase tile;
    public string id;

    public CustomTile(string id, TileBase? tile = null)
    {
        this.id = id;
        this.tile = tile ?? new Tile { name = id };
        this.tile.name = id;
    }
}

/// <summary>A painted layout: entry i is tile <c>tiles[i]</c> at cell (<c>poses_x[i]</c>, <c>poses_y[i]</c>).</summary>
public sealed class DataTileMap
{
    public List<string> tiles = new();
    public List<int> poses_x = new();
    public List<int> poses_y = new();

    public int Count => Math.Min(tiles.Count, Math.Min(poses_x.Count, poses_y.Count));

    public void Add(string id, int x, int y)
    {
        tiles.Add(id);
        poses_x.Add(x);
        poses_y.Add(y);
    }
}
