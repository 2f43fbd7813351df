using Farm.Engine;
using Farm.Game.World.Roads;

namespace Farm.Game.Scenes.Farm;

/// <summary>The road layer of the farm grid, its drawn pieces, the brush and the roads a new farm starts with.</summary>
public static class RoadLayout
{
    public const string Asphalt = "RoadAsphalt", Dirt = "RoadLand";

    /// <summary>
    /// A lane round the lower and right edges of the starter farm, from the beach to the woods, with a dirt
    /// track to the market: a junction, a corner and two dead ends for the cars from the first day, and the
    /// middle of the farm left free for building.
    /// </summary>
    public static DataTileMap BaseRoads()
    {
        var d = new DataTileMap();
        for (int x = -12; x <= 9; x++) d.Add(Asphalt, x, -15);
        for (int y = -14; y <= 4; y++) d.Add(Asphalt, 9, y);
        for (int x = 5; x <= 8; x++) d.Add(Dirt, x, -7);
        return d;
    }

    public static DrawRoad Build(Transform gridParent, ContentStore content)
    {
        // The road layer holds one tile per kind of road and is not drawn; the pieces layer shows each cell
        // with the piece that joins its neighbours.
        var layerGo = new GameObject("RoadMap", gridParent);
        var layer = layerGo.AddComponent<Tilemap>();
        var piecesGo = new GameObject("RoadPieces", gridParent);
        var piecesMap = piecesGo.AddComponent<Tilemap>();
        var r = piecesGo.AddComponent<TilemapRenderer>();
        r.sortingLayerName = "Road";
        r.sortingOrder = 1;

        var asphalt = new CustomTile(Asphalt);
        var dirt = new CustomTile(Dirt);
        var pieces = layerGo.AddComponent<RoadPieces>();
        pieces.source = layer;
        pieces.target = piecesMap;
        pieces.pieces[asphalt.tile] = Set(content, "road_asphalt_");
        pieces.pieces[dirt.tile] = Set(content, "road_dirt_");

        var brushGo = new GameObject("RoadBrush", gridParent);
        var sr = brushGo.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = "Fx";
        sr.enabled = false;
        var brush = brushGo.AddComponent<RoadBrush>();
        brush.sprite = sr;
        brush.asphalt = content.GetSprite("road_asphalt_0");
        brush.dirt = content.GetSprite("road_dirt_0");
        brush.eraser = content.GetSprite("road_asphalt_0");

        var draw = layerGo.AddComponent<DrawRoad>();
        draw.targetTilemap = layer;
        draw.tiles.Add(asphalt);
        draw.tiles.Add(dirt);
        draw.area = FarmLayout.Buildable;
        draw.baseRoad = global::Farm.Game.Data.JsonHelper.ToJsonObject(BaseRoads());
        draw.brush = brush;
        return draw;
    }

    private static TileBase?[] Set(ContentStore content, string prefix)
    {
        var set = new TileBase?[16];
        for (int m = 0; m < 16; m++) set[m] = new Tile(content.GetSprite(prefix + m));
        return set;
    }
}
