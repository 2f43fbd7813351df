/*
 * Checks the content validator from both sides: the shipped design data must give no problems, and
 * a copy with one edit must give exactly the expected report. Validation takes a DesignData built
 * either from the folder on disk or from a dictionary of file texts, so the broken cases run in
 * memory and leave the shipped files alone. The breadth test instead loads the catalogue through a
 * running game and reads it from the static DataManager. The last test runs the validator's boot
 * entry and looks for its errors in the log.
 */
using Farm.Game.Boot;
using Farm.Game.Data;

namespace Farm.Game.Tests.Data;

public class ContentValidatorTests
{
    /// <summary>
    /// Needs no running game: the validator works on the parsed folder alone. The joined list
    /// serves as the failure message, so a failing run shows all the reported problems at once
    /// instead of only their count.
    /// </summary>
    [Fact]
    public void The_shipped_catalogue_is_sound()
    {
        var problems = ContentValidator.Validate(DesignData.FromFolder(DataTestGame.DataFolder));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Sets lower bounds, not exact counts, so adding products keeps this green while removing too
    /// many turns it red.
    /// </summary>
    [Fact]
    public void The_shipped_catalogue_has_the_promised_breadth()
    {
        using var game = new DataTestGame();
        game.AddDataManager();
        // Adding the component is not enough: the first load runs when the data manager starts, so
        // a frame has to pass before the product asset is read.
        game.Frame();
        var products = DataManager.ProductAsset!;
        Assert.True(products.GetListType(Farm.Game.Data.TabName.All).Count(p => p.tabName == Farm.Game.Data.TabName.Crops) >= 8);
        Assert.True(products.list.Count(p => p.requirements.Count > 0) >= 24);
        // These are looked up by exact name, so renaming one of them in the data fails here even
        // if the totals above still hold.
        Assert.All(new[] { "Wheat", "Shovel", "Axe", "Saw", "Hammer", "Wood", "Brick", "Cow Feed", "Chicken Feed", "Sheep Feed", "Bee Feed", "Pig Feed" },
            n => Assert.NotNull(products.GetProductByName(n)));
        Assert.Empty(game.Errors);
    }

    // Each fixture breaks one thing in a copy of the shipped files; the report names file, entry and field.
    [Theory]
    [InlineData("products_factory.json", "\"2 Wheat\"", "\"2 Whaet\"",
        "products_factory.json: dataItem[0] Chicken Feed: Requirement: ingredient \"Whaet\" is not a product")]
    [InlineData("products_factory.json", "\"2 Wheat,1 Corn\"", "\"2 Wheat,0 Corn\"",
        "products_factory.json: dataItem[1] Cow Feed: Requirement: \"Corn\" has count 0, must be 1 to 9")]
    [InlineData("pens.json", "\"food\": \"Pig Feed\"", "\"food\": \"Pig Food\"",
        "pens.json: dataPens[2] Pig Farm: food: \"Pig Food\" is not a product")]
    [InlineData("factories.json", "Bread,Corn Bread", "Bread,Cornbread",
        "factories.json: factoryDatas[1] Bakery: products: \"Cornbread\" is not a product")]
    [InlineData("shop_house.json", "\"Id\": \"HS_8\"", "\"Id\": \"Cb_9\"",
        "shop_house.json: dataShops[7] Cb_9: Id: parses to tab ComBuildings, the file holds Houses")]
    [InlineData("shop_decorations.json", "\"Id\": \"Dc_1_2\"", "\"Id\": \"Dc_1_1\"",
        "shop_decorations.json: dataShops[1] Dc_1_1: Id: duplicates an id of shop_decorations.json")]
    [InlineData("shop_house.json", "\"Id\": \"HS_8\"", "\"Id\": \"HS_10\"",
        "shop_house.json: HS_10: Id: contains the id HS_1, so lookups by containment would mix them up")]
    [InlineData("levels.json", "{\"exp\": 40, \"coin\": 80", "{\"exp\": 15, \"coin\": 80",
        "levels.json: levelDatas[2]: exp: 15 does not rise above the level before (20)")]
    [InlineData("assets.json", "\"Hammer\", \"Wood\"", "\"Hammer\", \"Plank\"",
        "assets.json: storageAsset: nameItemUpgrade: \"Plank\" is not a product")]
    [InlineData("languages.json", "{\"English\": \"Buy\", \"VietNam\": \"Mua\"}", "{\"English\": \"Buy\", \"VietNam\": \"\"}",
        "languages.json: languegesDatas[18] Buy: VietNam: is empty")]
    [InlineData("languages.json", "{\"English\": \"Free\", \"VietNam\": \"Miễn phí\"}", "{\"English\": \"Frees\", \"VietNam\": \"Miễn phí\"}",
        "languages.json: Free: English: has no translation pair")]
    [InlineData("languages.json", "{\"English\": \"Buy\", \"VietNam\": \"Mua\"}", "{\"English\": \"Buy\", \"VietNam\": \"buy \"}",
        "languages.json: languegesDatas[18] Buy: VietNam: is the English text, not a translation")]
    // A label showing "Buy" would not know which entry it is when the language changes.
    [InlineData("languages.json", "\"EnglishShown\": \"Unlocks at level\"", "\"EnglishShown\": \"Buy\"",
        "languages.json: languegesDatas[19] Unlock level: EnglishShown: \"Buy\" also finds entry 18, which reads \"Buy\" / \"Mua\"")]
    // The barn names Corn from its catalogue, the order board from the language table: one crop, one name.
    [InlineData("products_crop.json", "\"name\": \"Corn\", \"nameV\": \"Ngô\"", "\"name\": \"Corn\", \"nameV\": \"Bắp\"",
        "products_crop.json: dataItem[1] Corn: nameV: \"Bắp\" differs from the language table's \"Ngô\"")]
    [InlineData("config.json", "\"BaseStoreSlilo\"", "\"BaseStoreSilo\"",
        "config.json: -: BaseStoreSilo: is not a field of GameConfig")]
    [InlineData("assets.json", "\"mutilExp\": 0.2", "\"mutilEXP\": 0.2",
        "assets.json: productAsset: mutilEXP: is not a field of ProductAsset")]
    // Without a step beyond the last parcel, opening that parcel would read past the list for its reward.
    [InlineData("maplock.json", "\"exp\": 119},\n    {\"people\": 240, \"coin\": 23000, \"shovel\": 7, \"axe\": 6, \"saw\": 6, \"time\": 600, \"booster\": 0, \"exp\": 135}", "\"exp\": 119}",
        "maplock.json: -: mapLockDatas: holds 12 steps for 12 parcels: it needs one beyond the last parcel (13)")]
    public void A_broken_catalogue_is_rejected_precisely(string file, string find, string replace, string expected)
    {
        // The texts are read from disk again for each case into a new dictionary, so an edit made
        // for one case can't reach the next.
        var files = DataTestGame.ShippedFiles();
        // Guards the fixture itself. If the shipped text changes and the search string is gone,
        // Replace would quietly do nothing and the case would fail on an empty report; this names
        // the stale string instead. The maplock case spans two lines, so it also depends on that
        // file's line break and indentation.
        Assert.Contains(find, files[file]);
        // Replace changes each occurrence, so a search string has to be long enough to hit only
        // the intended entry. That is why an id is searched with its key and closing quote: "Id":
        // "HS_8" cannot match a longer id that starts the same way.
        files[file] = files[file].Replace(find, replace);
        var problems = ContentValidator.Validate(DesignData.FromTexts(files));
        // Compares the whole list, not just one entry. A case also fails if its single edit sets
        // off a second problem, so a new validator rule that overlaps an old one shows up here.
        Assert.Equal(new[] { expected }, problems);
    }

    /// <summary>
    /// The same letters can be stored composed or decomposed, and they look alike on screen but
    /// differ as strings. These cases cover four files and check that the report points to the
    /// right entry and field in each.
    /// </summary>
    [Theory]
    [InlineData("languages.json", "Mở khóa ở cấp", "languages.json: languegesDatas[19] Unlock level: VietNam: is not NFC-normalised")]
    [InlineData("products_crop.json", "Lúa mì", "products_crop.json: dataItem[0] Wheat: nameV: is not NFC-normalised")]
    [InlineData("shop_farmings.json", "Chuồng bò", "shop_farmings.json: dataShops[2] Fm_3: NameV: is not NFC-normalised")]
    [InlineData("achievements.json", "Thu hoạch nông sản", "achievements.json: dataAchievement[0] Green Thumb: desV: is not NFC-normalised")]
    public void Decomposed_vietnamese_is_caught(string file, string text, string expected)
    {
        var files = DataTestGame.ShippedFiles();
        Assert.Contains(text, files[file]);
        // FormD splits an accented letter into its base letter and combining marks. "Lúa mì" grows
        // from 6 characters to 8, as ú and ì each become two, while the visible text stays the
        // same.
        files[file] = files[file].Replace(text, text.Normalize(System.Text.NormalizationForm.FormD));
        var problems = ContentValidator.Validate(DesignData.FromTexts(files));
        Assert.Equal(new[] { expected }, problems);
    }

    /// <summary>
    /// Covers the entry used at start-up, which returns a verdict and reports through the log
    /// rather than handing back a list.
    /// </summary>
    [Fact]
    public void The_boot_check_passes_on_the_shipped_content()
    {
        using var game = new DataTestGame();
        Assert.True(ContentValidator.RunAtBoot());
        // Only messages with the validator's own prefix count, so an unrelated error in the log
        // does not fail this test.
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("[ContentValidator]", StringComparison.Ordinal));
    }
}
