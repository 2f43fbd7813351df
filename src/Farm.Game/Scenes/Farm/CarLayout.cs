using Farm.Engine;
using Farm.Game.Trade.Cars;
using Farm.Game.World.Roads;

namespace Farm.Game.Scenes.Farm;

/// <summary>The car models of the farm and the manager that sends them out on the roads.</summary>
public static class CarLayout
{
    /// <summary>Models in the order they come out: the first car at level 1, one more per level.</summary>
    public static readonly string[] Models = { "red", "blue", "yellow", "green", "white" };

    /// <summary>Picture suffix per driving direction (+x, -x, +y, -y): up-right, down-left, up-left, down-right.</summary>
    private static readonly string[] Facing = { "ur", "dl", "ul", "dr" };

    public static CarManager Build(Transform parent, DrawRoad roads, ContentStore content)
    {
        var go = new GameObject("CarManager", parent);
        go.SetActive(false);
        var manager = go.AddComponent<CarManager>();
        manager.tilemap = roads.targetTilemap;
        manager.tileRoad = roads.targetTilemap.layoutGrid;
        foreach (var t in roads.tiles) manager.tile.Add(t.tile);
        for (int i = 0; i < Models.Length; i++) manager.Car.Add(Car(go.transform, Models[i], i, content));
        go.SetActive(true);
        return manager;
    }

    private static CarController Car(Transform parent, string model, int index, ContentStore content)
    {
        var root = new GameObject("Car_" + model, parent);
        root.SetActive(false);
        var car = root.AddComponent<CarController>();
        var body = new GameObject("Body", root.transform);
        car.obj = body.transform;
        for (int d = 0; d < 4; d++)
        {
            var face = new GameObject("Dir" + d, body.transform);
            var sr = face.AddComponent<SpriteRenderer>();
            sr.sprite = content.GetSprite("car_" + model + "_" + Facing[d]);
            // The wheels sit a little below the cell's centre, as a car on the middle of the road.
            face.transform.localPosition = new Vector3(0, 0.05f, 0);
            face.SetActive(d == 0);
            car.obMoveDirection[d] = face;
            car.sprites.Add(sr);
        }
        var marker = new GameObject("Finish", root.transform);
        marker.transform.localPosition = new Vector3(0, 0.75f, 0);
        var coin = marker.AddComponent<SpriteRenderer>();
        coin.sprite = content.GetSprite("fx_coin");
        car.sprites.Add(coin);
        marker.SetActive(false);
        car.objFinish = marker;
        var box = root.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.9f, 0.9f);
        box.offset = new Vector2(0, 0.25f);
        // Only for taps: a solid box without a body would be rebuilt in the solver at every step it drives.
        box.isTrigger = true;
        box.enabled = false;
        car.box = box;
        // Each model its own pace, so two cars on one lane do not stay glued together.
        car.speed = 0.9f + 0.15f * index;
        car.offSetY = 0.1f;
        return car;
    }
}
