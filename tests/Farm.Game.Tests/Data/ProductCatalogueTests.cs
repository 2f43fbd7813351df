/*
 * Builds a ProductAsset from small catalogues written in the test and checks what loading, lookup,
 * recipe valuation and unlocking make of them. Build sets the icon lookup, loads the texts and
 * resets the asset; each test first opens a DataTestGame, because unlocks, totals and the level
 * live in the preferences of the running game. The entries are chosen for their defects and their
 * order, so changing one shifts the expectations of several tests.
 */
using Farm.Engine;
using Farm.Game.Data;

namespace Farm.Game.Tests.Data;

public class ProductCatalogueTests
{
    /// <summary>
    /// Corn's price is a word, which makes it the malformed entry. Tomato (level 2) stands after
    /// Carrot (level 3), so file order and unlock order differ and a test can tell them apart.
    /// </summary>
    private const string Crops = """
        {"dataProducts":[{"tabName":"Crops","dataItem":[
          {"name":"Wheat","nameV":"Lúa mì","price":1,"cell":3,"time":29,"harvest":2,"level":1},
          {"name":"Corn","nameV":"Ngô","price":"two","cell":5,"time":180,"harvest":2,"level":2},
          {"name":"Carrot","nameV":"Cà rốt","price":2,"cell":7,"time":300,"harvest":2,"level":3},
          {"name":"Tomato","nameV":"Cà chua","price":3,"cell":11,"time":600,"harvest":2,"level":2}
        ]}]}
        """;
    /// <summary>
    /// Bread's recipe ends in a blank after "Carrot", Mystery asks for a product that does not
    /// exist, Broken has a recipe without a count, and Toast is made from another recipe.
    /// </summary>
    private const string Factory = """
        {"dataProducts":[{"tabName":"Factory","dataItem":[
          {"name":"Bread","nameV":"Bánh mì","price":0,"cell":0,"time":300,"harvest":1,"level":1,"Requirement":"3 Wheat,1 Carrot "},
          {"name":"Mystery","nameV":"Bí ẩn","price":0,"cell":0,"time":60,"harvest":1,"level":1,"Requirement":"2 Nothing"},
          {"name":"Broken","nameV":"Hỏng","price":0,"cell":0,"time":60,"harvest":1,"level":1,"Requirement":"x Wheat"},
          {"name":"Toast","nameV":"Bánh nướng","price":0,"cell":0,"time":60,"harvest":1,"level":1,"Requirement":"2 Bread"}
        ]}]}
        """;
    private const string Empty = """{"dataProducts":[{"tabName":"Material","dataItem":[]}]}""";

    /// <summary>
    /// A null hasIcon gives each product a one-pixel picture; otherwise the names it refuses
    /// resolve to null, as a missing picture does.
    /// </summary>
    private static ProductAsset Build(Func<string, bool>? hasIcon = null)
    {
        // Set before the load and the reset below, so that both see the same pictures.
        SpriteLookup.Resolver = n => hasIcon is null || hasIcon(n) ? new Sprite(n, new Texture2D(n, 1, 1, null), new RectInt(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 100) : null;
        // Materials, buildings and animals get valid but empty lists, which leaves the entries
        // above as the whole catalogue.
        var data = DesignData.FromTexts(new Dictionary<string, string>
        {
            [ProductAsset.FileCrop] = Crops, [ProductAsset.FileFactory] = Factory, [ProductAsset.FileMaterial] = Empty,
            [ProductAsset.FileBuilding] = Empty.Replace("Material", "Building"), [ProductAsset.FileAnimal] = Empty.Replace("Material", "Factory"),
        });
        var asset = new ProductAsset();
        asset.LoadDesignData(data);
        asset.ResetData();
        return asset;
    }

    [Fact]
    public void A_malformed_entry_is_skipped_and_logged_while_the_rest_loads()
    {
        using var game = new DataTestGame();
        var asset = Build();
        Assert.Equal(new[] { "Wheat", "Carrot", "Tomato", "Bread", "Mystery", "Toast" }, asset.list.Select(p => p.name));
        Assert.Equal(Enumerable.Range(0, 6).Select(i => i.ToString()), asset.list.Select(p => p.id)); // no gap for dropped entries
        // The log names the position within its own file, counted from 0, followed by the name:
        // Corn is entry 1 of the crops and Broken entry 2 of the factory goods.
        Assert.Contains(game.Errors, e => e.StartsWith("ProductAsset: 1Corn ", StringComparison.Ordinal));
        Assert.Contains(game.Errors, e => e.StartsWith("ProductAsset: 2Broken ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_product_without_an_icon_is_left_out_and_reported()
    {
        using var game = new DataTestGame();
        var asset = Build(n => n != "Carrot");
        Assert.Null(asset.GetProductByName("Carrot"));
        // The report is a text of names that each end in a comma, so the comma belongs to the
        // match.
        Assert.Contains("Carrot,", asset.tempProductNull);
        Assert.DoesNotContain(asset.GetListType(TabName.All), p => p.name == "Carrot");
    }

    [Theory]
    [InlineData("Wheat")]
    [InlineData("wheat")]
    [InlineData("WHEAT")]
    [InlineData("  Wheat ")]
    public void Lookups_ignore_case_and_blanks(string key)
    {
        using var game = new DataTestGame();
        Assert.Equal("Wheat", Build().GetProductByName(key)?.name);
    }

    [Fact]
    public void Recipe_values_are_the_sums_of_their_ingredients()
    {
        using var game = new DataTestGame();
        var asset = Build();
        // Cell values and prices of recipes are worked out by this call, so it has to come before
        // the figures are read.
        asset.LoadCellAllProduct();
        var bread = asset.GetProductByName("Bread")!;
        Assert.Equal(3 * 3 + 7, bread.cell);               // "Carrot " resolves because lookups trim
        Assert.Equal(3 * 1 + 2, bread.price);
        Assert.Equal(1, asset.GetProductByName("Mystery")!.cell);  // nothing resolves: worth 1
        // Bread came to 3 * 3 + 7 = 16 above and Toast takes two of it, so one call has to value
        // Bread before Toast.
        Assert.Equal(2 * 16, asset.GetProductByName("Toast")!.cell);
    }

    [Fact]
    public void A_recipe_passes_its_check_only_when_every_ingredient_is_in_the_catalogue()
    {
        using var game = new DataTestGame();
        var dm = game.AddDataManager();
        // The built catalogue is registered with the data manager and read back from there, so the
        // recipe checks run against these entries and not the shipped ones.
        dm.SetAsset("productAsset", Build());
        var asset = DataManager.ProductAsset!;
        Assert.True(asset.GetProductByName("Bread")!.CheckRequirement);
        Assert.False(asset.GetProductByName("Mystery")!.CheckRequirement);
        Assert.True(asset.GetProductByName("Wheat")!.CheckRequirement);   // no recipe
        Assert.Equal(asset.list, asset.GetListType(TabName.All));            // every product, locked ones too
    }

    /// <summary>
    /// The rows fit one point per 150 seconds with a floor of 1: 300 / 150 = 2 and 600 / 150 = 4.
    /// </summary>
    [Theory]
    [InlineData("Wheat", 1)]    // 29 s: no full step, still 1
    [InlineData("Carrot", 2)]   // 300 s
    [InlineData("Tomato", 4)]   // 600 s
    public void Experience_comes_from_the_time(string name, int exp)
    {
        using var game = new DataTestGame();
        Assert.Equal(exp, Build().GetProductByName(name)!.exp);
    }

    [Fact]
    public void On_a_fresh_install_only_the_first_crop_is_unlocked_and_unlocks_stay()
    {
        using var game = new DataTestGame();
        var asset = Build();
        Assert.Equal("true", PlayerPrefs.GetString("unlockedProductWheat"));
        Assert.Equal("false", PlayerPrefs.GetString("unlockedProductCarrot"));
        Assert.Equal(new[] { "Wheat" }, asset.GetListType(TabName.Crops).Select(p => p.name));
        // Carrot comes earlier in the file, but Tomato unlocks at level 2 and Carrot at 3, so the
        // next unlock goes by level.
        Assert.Equal("Tomato", asset.GetProductUnlockNext(TabName.Crops)?.name);

        // Raising the level is followed by an unlock pass and a reset before the crop list is read
        // again.
        PlayerPrefSave.Level = 3;
        asset.LoadItemUnlockProduct();
        asset.ResetData();
        Assert.Equal(new[] { "Wheat", "Tomato", "Carrot" }, asset.GetListType(TabName.Crops).Select(p => p.name)); // by unlock level
    }

    [Fact]
    public void Fill_level_counts_every_product()
    {
        using var game = new DataTestGame();
        var asset = Build();
        // Setting total also writes the preference, which the last assertion reads under the
        // product's own key.
        asset.GetProductByName("Wheat")!.total = 5;
        asset.GetProductByName("Bread")!.total = 2;
        Assert.Equal(7, asset.GetAllTotalProduct);
        Assert.Equal(5, PlayerPrefs.GetInt("totalProductWheat"));
    }
}
