/*
 * Builds the objects that stand on the farm from the start, in code rather than from saved scenes.
 * Create makes the common part: picture, building data, click box, tap handling and draw order.
 * GoldMine and Clearing then add behaviour to an object that already exists, while NamePlate calls
 * Create itself and puts two lines of text on the result.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.World.Buildings;
using Farm.Game.World.Taps;

namespace Farm.Game.Scenes.Farm;

/// <summary>The objects that stand on the farm from the start: main house, silo, barn, market and the rest.</summary>
public static class SceneObjectFactory
{
    /// <summary>
    /// Returns an active object placed at its cell. A given pictureScale replaces the scale worked
    /// out from the footprint; the building area and click box still follow the footprint.
    /// </summary>
    public static GameObject Create(Transform parent, global::Farm.Engine.Grid grid, FarmLayout.SceneObject o, float? pictureScale = null)
    {
        var content = EngineContext.Current.Content;
        var go = new GameObject(o.name, parent);
        // Kept inactive until the end, so that when it is switched on its components are all
        // present with their fields filled in.
        go.SetActive(false);
        var cell = new Vector3Int(o.x, o.y, 0);
        go.transform.position = grid.CellToWorld(cell);
        var centre = BuildingTemplates.CentreOffset(o.sx, o.sy);
        var body = new GameObject("Body", go.transform);
        body.transform.localPosition = centre;
        var sr = body.AddComponent<SpriteRenderer>();
        sr.sprite = content.GetSprite(o.name);
        // Average footprint side divided by the art's own size: 2 by 1 cells with art 2 gives 3 /
        // 4 = 0.75. The cast keeps this from being an integer division, and art must not be zero.
        float scale = pictureScale ?? (o.sx + o.sy) / (float)(o.art * 2);
        body.transform.localScale = new Vector3(scale, scale, 1);

        var building = go.AddComponent<Building>();
        building.objInMap = true;
        building.placed = true;
        building.isNotMove = !o.movable;
        building.idBuilding = o.id;
        building.area = new BoundsInt(o.x, o.y, 0, o.sx, o.sy, 1);
        building.instaceToShop = true;

        // The click box is sized from the average side, not the picture. For 2 by 1 cells width is
        // 1.5, so the box is 1.275 by 1.2 and its middle lies 0.375 above the footprint's centre,
        // covering more of what rises above the ground than of what lies below.
        float width = (o.sx + o.sy) * 0.5f;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(width * 0.85f, width * 0.8f);
        box.offset = new Vector2(centre.x, centre.y + width * 0.25f);
        go.AddComponent<ActiveBoxWhenMoveObj>().box = box;

        var tap = go.AddComponent<MouseDownObject>();
        tap.typeObject = o.type;
        tap.sacleWhenClick = true;
        tap.childScale = body.transform;

        var order = go.AddComponent<SpriteOrder>();
        order.sprites.Add(sr);
        go.SetActive(true);
        return go;
    }

    /// <summary>The mine's digging and, over its entrance, the coin that shows a dig is ready.</summary>
    public static void GoldMine(GameObject go, ContentStore content)
    {
        // Added before the icon check, so without the coin sprite the mine still has its
        // controller and only readyMark stays unset. The coin's position assumes a footprint of 3
        // by 3 cells.
        var mine = go.AddComponent<Production.Outdoors.GoldMine>();
        if (!content.HasSprite("icon_coin")) return;
        var sr = WorldButton.Child(go.transform, "ReadyCoin", content.GetSprite("icon_coin"), 0.6f, "Default", 0);
        sr.transform.localPosition = BuildingTemplates.CentreOffset(3, 3) + new Vector3(0, 1.7f, 0);
        go.GetComponent<SpriteOrder>()?.canvasTex.Add(sr);
        sr.gameObject.SetActive(false);
        mine.readyMark = sr;
    }

    /// <summary>
    /// Expects an object made by Create, whose picture is the child named "Body"; if there is no
    /// such child, body is left null.
    /// </summary>
    public static void Clearing(GameObject go, TypeObject kind)
    {
        var clearing = go.AddComponent<Production.Outdoors.Clearing>();
        clearing.kind = kind;
        clearing.body = go.transform.Find("Body")?.GetComponent<SpriteRenderer>();
    }

    /// <summary>The farm's name board with the population under the name.</summary>
    public static GameObject NamePlate(Transform parent, global::Farm.Engine.Grid grid)
    {
        // PlateScale is passed because the footprint rule would draw the board at 0.75.
        var go = Create(parent, grid, new FarmLayout.SceneObject("NamePlate", TypeObject.Building, FarmLayout.NamePlateId,
            FarmLayout.NamePlateCell.x, FarmLayout.NamePlateCell.y, 2, 1, 2, false), PlateScale);
        // Create gives each object a tap handler, so it is there to be switched off; the board
        // does not react as a building would.
        go.GetComponent<MouseDownObject>()!.enabled = false;
        var centre = BuildingTemplates.CentreOffset(2, 1);
        // The board is drawn at its full size so both lines stay legible at the usual zoom; the two lines sit
        // on the blank planks of the picture.
        var handle = go.AddComponent<NameFarmHandle>();
        // Offsets and letter sizes are multiplied by PlateScale so the text keeps its place on the
        // picture: the name sits 0.96 * 1.05 = 1.008 above the centre, the population 0.693.
        handle.txtNameFarm = Text(go.transform, "Name", centre + new Vector3(0, 0.96f * PlateScale, 0), 0.27f * PlateScale, Color.white);
        handle.txtNameFarm.outlineColor = Color.Hex("#4A2C16");
        handle.txtNameFarm.outlineWidth = 2.5f;
        handle.txtPeople = Text(go.transform, "People", centre + new Vector3(0, 0.66f * PlateScale, 0), 0.24f * PlateScale, Color.Hex("#FFF3C4"));
        handle.txtPeople.outlineColor = Color.Hex("#4A2C16");
        handle.txtPeople.outlineWidth = 2f;
        var order = go.GetComponent<SpriteOrder>()!;
        order.canvasTex.Add(handle.txtNameFarm);
        order.canvasTex.Add(handle.txtPeople);
        // Create has already activated the board, before these texts were in the list, so the
        // order is applied again to include them.
        order.LoadOrder("Default");
        return go;
    }

    /// <summary>
    /// Shared by the picture and both text lines; change it here and they grow or shrink together.
    /// </summary>
    private const float PlateScale = 1.05f;

    private static TextMesh Text(Transform parent, string name, Vector3 local, float size, Color color)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = local;
        var t = go.AddComponent<TextMesh>();
        t.characterSize = size;
        t.color = color;
        return t;
    }
}
