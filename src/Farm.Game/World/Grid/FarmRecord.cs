using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.World.Buildings;
using Farm.Game.World.Shop;

namespace Farm.Game.World.Grid;

/// <summary>
/// The saved farm layout and the one place that writes it: a slot per bought object ("TotalObject"
/// counts them; "TypeObject", "AreaX/Y" and "LocalScaleX" + id hold each one, through
/// <see cref="PlayerPrefSave"/>), written when the object is set down, and read back at every start to
/// rebuild the farm. A new save gets the starter farm first.
/// </summary>
public sealed class FarmRecord
{
    private readonly GridBuildingSystem grid;

    public FarmRecord(GridBuildingSystem grid) => this.grid = grid;

    /// <summary>Opens the next slot for an object of shop id <paramref name="typeObject"/>; its place is written when it is set down.</summary>
    public static int NewSlot(string typeObject)
    {
        int id = PlayerPrefSave.TotalObject + 1;
        PlayerPrefSave.TotalObject = id;
        PlayerPrefSave.SetTypeObject(id, typeObject);
        return id;
    }

    /// <summary>Where a set-down object now stands, under its building id.</summary>
    public void WritePlacement(Building b) =>
        WritePlace(b.Primary.idBuilding, b.area.position, b.transform.localScale.x);

    /// <summary>A whole new slot, standing and finished (the starter farm, a gift placed by the game).</summary>
    public static int Add(Vector3Int area, string typeObject, float scaleX, string? seed)
    {
        int id = NewSlot(typeObject);
        WritePlace(id, area, scaleX);
        if (seed is not null) PlayerPrefSave.SetSeed(id, seed);
        PlayerPrefSave.SetHouseUnlocked(id, true);
        return id;
    }

    private static void WritePlace(int id, Vector3Int area, float scaleX)
    {
        PlayerPrefSave.SetAreaX(id, area.x);
        PlayerPrefSave.SetAreaY(id, area.y);
        PlayerPrefSave.SetLocalScaleX(id, scaleX);
    }

    /// <summary>Builds every recorded object again where it stood; an id the catalogue no longer knows is kept but left out.</summary>
    public void Rebuild()
    {
        if (PlayerPrefSave.FirstGame == 0)
        {
            PlayerPrefSave.FirstGame = 1;
            WriteStarterLayout();
        }
        int total = PlayerPrefSave.TotalObject;
        Debug.Log("Total Object: " + total);
        var shop = DataManager.ShopAsset;
        for (int id = 1; id <= total; id++)
        {
            if (PlayerPrefSave.IsDeleteBuilding(id)) continue;
            var cell = new Vector3Int(PlayerPrefSave.GetAreaX(id), PlayerPrefSave.GetAreaY(id), 0);
            var position = grid.grid.CellToWorld(cell);
            var type = PlayerPrefSave.GetTypeObject(id);
            var record = shop?.GetItem(type);
            if (record?.template is null)
            {
                // Kept as it is: a later catalogue may know the item again.
                Debug.LogWarning("[GridBuildingSystem] object " + id + " of unknown type '" + type + "' left out");
                continue;
            }
            var go = record.template.Create(grid.transform);
            go.transform.position = position;
            var b = go.GetComponent<Building>();
            if (b is null) continue;
            b.LoadingFirst();
            b.Primary.SetOldID(id);
            b.SetPositon(cell, PlayerPrefSave.GetLocalScaleX(id));
            var kind = ObjectKinds.Of(go.name);
            if (kind == ObjectKind.House && go.GetComponent<HouseHandle>() is { } house) grid.tfPosHouseOrder.Add(house);
            if (ObjectKinds.HasConstruction(kind)) go.GetComponent<ActiveBuilding>()?.InitBuild(record);
        }
    }

    /// <summary>The farm a new player starts with.</summary>
    private void WriteStarterLayout()
    {
        var shop = DataManager.ShopAsset;
        void Put(int x, int y, string type, float scale, string seed) =>
            Add(new Vector3Int(x, y, 0), type, scale, seed);

        Put(0, 1, "Fm_1", 1, "Wheat");
        Put(2, 2, "Fm_1", 1, "Wheat");
        Put(0, 2, "Fm_1", 1, "Wheat");
        Put(2, 1, "Fm_1", 1, "Wheat");
        Put(1, 1, "Fm_1", 1, "Wheat");
        Put(1, 2, "Fm_1", 1, "Wheat");
        shop?.SetCountBuild("Fm_1", 4);
        Put(4, 2, "Ft_1", 1, "");
        shop?.SetCountBuild("Ft_1", 1);
        // The factory is slot 7 of the starter farm: it stands finished, as the houses after it do.
        PlayerPrefSave.SetHouseUnlocked(7, true);
        Put(-10, -7, "HS_1", 1, "");
        Put(-10, -5, "HS_2", 1, "");
        HousesBuilt(shop, "HS_1", "HS_2");
        Put(1, -13, "HS_3", 1, "");
        Put(-8, -2, "HS_4", -1, "");
        HousesBuilt(shop, "HS_3", "HS_4");
    }

    private static void HousesBuilt(ShopAsset? shop, string a, string b)
    {
        shop?.SetCountBuild(a, 1);
        shop?.SetCountBuild(b, 1);
        CoinManager.AddPeople(shop?.GetPeopleBuild(a) ?? 0);
        CoinManager.AddPeople(shop?.GetPeopleBuild(b) ?? 0);
    }
}
