using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;

namespace Farm.Game.World.Buildings;

/// <summary>
/// How each shop item stands on the farm: its footprint, its picture and construction site, its tap
/// area and the components its kind needs. Other subsystems add their controllers through
/// <see cref="Customize"/> (crop fields, pens, factories).
/// </summary>
public static class BuildingTemplates
{
    private static readonly StaticSlot<List<Action<string, GameObject>>> customizers = new();

    /// <summary>Called for every farm object made from a shop item, before it wakes (shop id, object).</summary>
    public static List<Action<string, GameObject>> Customize => customizers.Value ??= new();

    /// <summary>Footprint in cells on the farm grid and the footprint the picture was drawn for.</summary>
    public static (int x, int y, int art) FootprintOf(string id) => ObjectKinds.Of(id) switch
    {
        ObjectKind.CropField => (1, 1, 2),
        ObjectKind.House or ObjectKind.Special => (2, 2, 2),
        ObjectKind.CommunityBuilding or ObjectKind.Factory or ObjectKind.Pen => (3, 3, 3),
        // The larger decorations by name; the rest fill one cell.
        _ => id.ToUpperInvariant() switch
        {
            "DC_3_3" or "DC_4_2" or "DC_4_3" or "DC_6_1" or "DC_7_3" => (2, 2, 2),
            "DC_6_2" => (2, 1, 2),
            _ => (1, 1, 1),
        },
    };

    public static Prefab For(string id) => new(id, parent => Create(id, parent));

    /// <summary>Whether the item goes through a construction site when bought.</summary>
    public static bool HasConstruction(string id) => ObjectKinds.HasConstruction(ObjectKinds.Of(id));

    /// <summary>Local offset from a footprint's base corner to its centre (where the pictures have their pivot).</summary>
    public static Vector3 CentreOffset(int sx, int sy) => new((sx - sy) * 0.25f, (sx + sy) * 0.125f, 0);

    private static GameObject Create(string id, Transform? parent)
    {
        var go = new GameObject(id, parent);
        go.SetActive(false);
        var (sx, sy, art) = FootprintOf(id);
        var content = EngineContext.Current.Content;
        var centre = CentreOffset(sx, sy);
        float scale = (sx + sy) / (float)(art * 2);
        var kind = ObjectKinds.Of(id);
        bool pen = kind == ObjectKind.Pen;

        var body = new GameObject("Body", go.transform);
        body.transform.localPosition = centre;
        var sprites = new List<SpriteRenderer>();
        SpriteRenderer Pic(GameObject owner, string sprite, float s, bool empty = false)
        {
            var r = WorldButton.Child(owner.transform, sprite, empty ? null : content.GetSprite(sprite), 1f, "Default", 0);
            r.transform.localScale = Vector3.one * s;
            sprites.Add(r);
            return r;
        }
        if (pen)
        {
            Pic(body, id + "_back", scale);
            Pic(body, id + "_front", scale);
        }
        else Pic(body, id, scale);
        if (kind == ObjectKind.CropField)
        {
            // The crop stands on the bed with the same pivot, drawn just after it; the field's controller
            // (added by production) shows it.
            Pic(body, "Crop", scale, empty: true);
        }

        var building = go.AddComponent<Building>();
        building.area = new BoundsInt(0, 0, 0, sx, sy, 1);
        float width = (sx + sy) * 0.5f;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(width * 0.9f, width * 0.75f);
        box.offset = new Vector2(centre.x, centre.y + width * 0.2f);

        if (ObjectKinds.HasConstruction(kind))
        {
            int n = Math.Clamp(Math.Max(sx, sy), 1, 3);
            var site = new GameObject("Site", go.transform);
            site.transform.localPosition = centre;
            Pic(site, "construction_" + n, (sx + sy) / (n * 2f));
            var done = new GameObject("SiteDone", go.transform);
            done.transform.localPosition = centre;
            Pic(done, "construction_done_" + n, (sx + sy) / (n * 2f));

            var timer = new GameObject("Timer", go.transform);
            timer.transform.localPosition = centre + new Vector3(0, width * 0.55f + 0.5f, 0);
            var bubble = WorldButton.Child(timer.transform, "Bubble", content.GetSprite("timer_bubble"), 1.1f, "Default", 0);
            var textGo = new GameObject("Text", timer.transform);
            var text = textGo.AddComponent<TextMesh>();
            text.characterSize = 0.28f;
            text.color = Color.Hex("#5A3A22");

            var boxWait = go.AddComponent<BoxCollider2D>();
            boxWait.size = box.size;
            boxWait.offset = box.offset;

            var active = go.AddComponent<ActiveBuilding>();
            active.building = building;
            active.objActive = body;
            active.objWait = site;
            active.objComplite = done;
            active.objTime = timer;
            active.txtTime = text;
            active.boxActive = box;
            active.boxWait = boxWait;
            active.childScale = body.transform;
            building.canvasTime = timer.transform;
            site.SetActive(false);
            done.SetActive(false);
            timer.SetActive(false);
            var order = go.AddComponent<SpriteOrder>();
            order.sprites.AddRange(sprites);
            order.sprites.Add(bubble);
            order.canvasTex.Add(text);
        }
        else
        {
            var order = go.AddComponent<SpriteOrder>();
            order.sprites.AddRange(sprites);
        }
        var guard = go.AddComponent<ActiveBoxWhenMoveObj>();
        guard.box = box;
        if (kind == ObjectKind.House) go.AddComponent<HouseHandle>();
        foreach (var c in Customize.ToArray()) c(id, go);
        go.SetActive(true);
        go.GetComponent<SpriteOrder>()?.LoadOrder("Default");
        return go;
    }
}
