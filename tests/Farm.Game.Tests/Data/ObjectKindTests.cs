using System.Text.Json;
using Farm.Game.Data;
using Farm.Game.World.Buildings;
using Farm.Game.World.Shop;

namespace Farm.Game.Tests.Data;

public class ObjectKindTests
{
    public static TheoryData<string?, ObjectKind> Ids => new()
    {
        { "HS_1", ObjectKind.House },
        { "hs_8", ObjectKind.House },              // the tab prefix is read in any letter case
        { "Cb_3", ObjectKind.CommunityBuilding },
        { "Ft_6", ObjectKind.Factory },
        { "Fm_1", ObjectKind.CropField },
        { "FM_1", ObjectKind.CropField },
        { "Fm_2", ObjectKind.Pen },
        { "Fm_10", ObjectKind.Pen },               // a later pen: not a crop field because "FM_1" starts its name
        { "Dc_6_2", ObjectKind.Decoration },
        { "Sp_2", ObjectKind.Special },
        { "Xy_1", ObjectKind.House },              // an unknown prefix files under the houses, as the shop always did
        { "_1", ObjectKind.House },
        { "MainHouse", ObjectKind.SceneObject },   // no tab prefix: one of the scene's own objects
        { "", ObjectKind.SceneObject },
        { null, ObjectKind.SceneObject },
    };

    [Theory]
    [MemberData(nameof(Ids))]
    public void An_id_names_its_kind(string? id, ObjectKind kind) => Assert.Equal(kind, ObjectKinds.Of(id));

    [Fact]
    public void A_scene_object_has_no_shop_tab_and_the_shop_refuses_an_id_without_one()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => ObjectKinds.TabOf(ObjectKind.SceneObject));
        Assert.Throws<FormatException>(() => ShopAsset.GetTypeShop("MainHouse"));
    }

    private static IEnumerable<(string File, string Id)> ShippedShopIds()
    {
        foreach (var file in Directory.GetFiles(DataTestGame.DataFolder, "shop_*.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var entry in doc.RootElement.GetProperty("dataShops").EnumerateArray())
                yield return (Path.GetFileName(file), entry.GetProperty("Id").GetString()!);
        }
    }

    /// <summary>
    /// Stored farms keep these ids, so every one of them must land where the older per-place tests put it:
    /// the map load's substring tests, the templates' prefix tests and the shop file it is sold from.
    /// </summary>
    [Fact]
    public void Every_shipped_id_keeps_the_kind_the_older_tests_gave_it()
    {
        var tabOfFile = new Dictionary<string, TypeTabShop>
        {
            [ShopAsset.FileHouse] = TypeTabShop.Houses, [ShopAsset.FileComBuildings] = TypeTabShop.ComBuildings,
            [ShopAsset.FileFactories] = TypeTabShop.Factories, [ShopAsset.FileFarmings] = TypeTabShop.Farmings,
            [ShopAsset.FileDecorations] = TypeTabShop.Decorations, [ShopAsset.FileSpecial] = TypeTabShop.Special,
        };
        var ids = ShippedShopIds().ToList();
        Assert.True(ids.Count > 40, "the shop files were not read");
        foreach (var (file, id) in ids)
        {
            var kind = ObjectKinds.Of(id);
            string u = id.ToUpperInvariant();
            bool loadHouse = u.Contains("HS", StringComparison.Ordinal);
            bool loadBuilt = (loadHouse || u.Contains("CB", StringComparison.Ordinal) || u.Contains("FT", StringComparison.Ordinal)
                || u.Contains("FM", StringComparison.Ordinal)) && !u.Contains("FM_1", StringComparison.Ordinal);
            bool templateSite = u.StartsWith("HS_", StringComparison.Ordinal) || u.StartsWith("CB_", StringComparison.Ordinal)
                || u.StartsWith("FT_", StringComparison.Ordinal) || (u.StartsWith("FM_", StringComparison.Ordinal) && u != "FM_1");

            Assert.Equal(tabOfFile[file], ObjectKinds.TabOf(kind));
            Assert.True(loadHouse == (kind == ObjectKind.House), id);
            Assert.True(loadBuilt == ObjectKinds.HasConstruction(kind), id);
            Assert.True(templateSite == BuildingTemplates.HasConstruction(id), id);
            Assert.True((u == "FM_1") == (kind == ObjectKind.CropField), id);
        }
    }
}
