using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.Tests.Data;
using Farm.Game.World.Shop;

namespace Farm.Game.Tests.World.Shop;

public class ShopEntryTests
{
    /// <summary>An entry as the catalogue builds it: the tab comes from the id's prefix.</summary>
    private static ShopData Item(string id, string name, int price, int unlock, int quantity) => new()
    {
        id = id, name = name, price = price, levelUnlock = unlock, quantityBuild = quantity,
        typeShop = Enum.Parse<TypeTabShop>(ShopAsset.GetTypeShop(id)),
    };

    public static TheoryData<string, string, int, int, int, int, int, int, bool, int> Entries => new()
    {
        // id, name, base price, base level, copies allowed | copies built, player level | price, unlocked, level shown
        { "HS_1", "Cottage", 50, 1, 0, 0, 1, 50, true, 1 },
        { "HS_1", "Cottage", 50, 1, 0, 2, 1, 1050, true, 1 },          // houses cost more per copy but never ask for a higher level
        { "HS_3", "Brick House", 250, 2, 0, 1, 1, 2750, false, 2 },
        { "HS_3", "Brick House", 250, 2, 0, 1, 2, 2750, true, 2 },
        { "HS_5", "Blue Villa", 1200, 8, 5, 2, 8, 25200, true, 8 },
        { "Cb_1", "School", 500, 4, 2, 0, 4, 500, true, 4 },
        { "Cb_1", "School", 500, 4, 2, 1, 11, 5500, false, 12 },      // the second copy needs 4 + 4 x 1 x 2
        { "Cb_1", "School", 500, 4, 2, 1, 12, 5500, true, 12 },
        { "Cb_1", "School", 500, 4, 2, 2, 30, 10500, true, 4 },       // all copies built: the card falls back to the base level
        { "Ft_1", "Feed Mill", 100, 1, 2, 1, 2, 1100, false, 3 },
        { "Ft_1", "Feed Mill", 100, 1, 2, 1, 3, 1100, true, 3 },
        { "Fm_2", "Chicken Coop", 150, 2, 3, 2, 9, 3150, false, 10 },
        { "Fm_2", "Chicken Coop", 150, 2, 3, 2, 10, 3150, true, 10 },
        { "Fm_1", "Land", 0, 1, 0, 4, 1, 0, true, 1 },
        { "Fm_1", "Land", 0, 5, 10, 3, 1, 0, true, 5 },               // land is always on sale, whatever the level
        { "Dc_1_2", "Rose Bush", 40, 3, 10, 5, 3, 40, true, 3 },       // decorations keep their price and level
        { "Dc_1_2", "Rose Bush", 40, 3, 0, 0, 2, 40, false, 3 },
        { "Sp_1", "Rainbow Arch", 2000, 10, 1, 0, 10, 2000, true, 10 },
        { "Sp_1", "Rainbow Arch", 2000, 10, 1, 1, 29, 22000, false, 10 },
        { "Ft_6", "Loom", 1_000_000, 1000, 3_000_000, 2_000_000, 99, PlayerPrefSave.MaxCounter, false, PlayerPrefSave.MaxCounter }, // capped, never wrapped
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Price_lock_and_shown_level_follow_the_copies_built(string id, string name, int price, int unlock, int quantity,
        int built, int level, int expectedPrice, bool expectedUnlocked, int expectedLevel)
    {
        using var game = new DataTestGame();
        var item = Item(id, name, price, unlock, quantity);
        PlayerPrefSave.Level = level;
        item.countBuild = built;

        Assert.Equal(expectedPrice, item.GetPrice);
        Assert.Equal(expectedUnlocked, item.unlocked);
        Assert.Equal(expectedLevel, item.LevelUnlock);
        // An item is marked new until it has been seen, and never while it cannot be bought.
        Assert.Equal(expectedUnlocked, item.isNew);
        item.isNew = false;
        Assert.False(item.isNew);
    }

    [Theory]
    [InlineData(0, 40)]
    [InlineData(1, 240)]     // 40 + 40 x 5 x 1
    [InlineData(3, 640)]
    public void The_rise_per_copy_comes_from_the_configuration(int built, int expected)
    {
        using var game = new DataTestGame();
        game.AddDataManager();
        game.Frame();
        DataManager.GameConfig!.NumPriceShop = 5;
        var coop = Item("Fm_2", "Chicken Coop", 40, 2, 3);
        coop.countBuild = built;
        Assert.Equal(expected, coop.GetPrice);
    }

    [Theory]
    [InlineData("English", "Nhà tranh", "Cottage")]
    [InlineData("Vietnamese", "Nhà tranh", "Nhà tranh")]
    [InlineData("vi-VN", "Nhà tranh", "Nhà tranh")]
    [InlineData("Vietnamese", "", "Cottage")]      // an entry not yet translated shows its English name
    public void The_name_shown_follows_the_system_language(string language, string nameV, string shown)
    {
        using var game = new DataTestGame(language: language);
        var item = Item("HS_1", "Cottage", 50, 1, 0);
        item.nameV = nameV;
        Assert.Equal(shown, item.GetName);
    }

    [Fact]
    public void The_counters_live_under_the_keys_old_saves_already_hold()
    {
        using var game = new DataTestGame();
        var school = Item("Cb_1", "School", 500, 4, 2);
        PlayerPrefSave.Level = 4;
        // The build count is kept by name, the seen mark by tab and id.
        PlayerPrefs.SetInt("countBuildSchool", 1);
        Assert.Equal(1, school.countBuild);
        Assert.Equal(5500, school.GetPrice);

        PlayerPrefs.SetInt("countBuildSchool", 0);
        Assert.True(school.isNew);
        PlayerPrefs.SetInt("isnewComBuildingsCb_1", 1);
        Assert.False(school.isNew);
        school.isNew = true;
        Assert.Equal(0, PlayerPrefs.GetInt("isnewComBuildingsCb_1", -1));
    }
}
