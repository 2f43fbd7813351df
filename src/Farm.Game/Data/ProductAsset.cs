/*
 * Turns the catalogue texts into product records with pictures, experience, recipes and unlock
 * flags. LoadDesignData only stores the texts and gathers sprites; ResetData then builds the list
 * through AddAllData, AddText and BuildProduct. Sprites must be gathered first, because a product
 * whose icon is not found is left out. Stock and unlock flags stay in the preference store under
 * the product's name, so a rebuild keeps them. LoadItemUnlockProduct and LoadCellAllProduct work
 * on the built list, and recipe values must be worked out again after a rebuild, which starts from
 * the catalogue numbers.
 */
using System.Text;
using System.Text.Json;
using Farm.Engine;
using Farm.Game.Data;

namespace Farm.Game.Data;

/// <summary>
/// The one list of products. Rebuilt from five catalogue texts (crops, factory, material, building, animal);
/// every producer, store and order board looks products up here by name.
/// </summary>
public class ProductAsset : BaseAsset<ProductData>
{
    public const string FileCrop = "products_crop.json";
    public const string FileFactory = "products_factory.json";
    public const string FileMaterial = "products_material.json";
    public const string FileBuilding = "products_building.json";
    public const string FileAnimal = "products_animal.json";
    public const string SettingsSection = "productAsset";

    public float mutilCoin = 0.1f;
    public float mutilExp = 0.2f;
    public int baseTimeExp = 30;

    public string data_jsonCrop = "";
    public string data_jsonFactory = "";
    public string data_jsonMaterial = "";
    public string data_jsonBuilding = "";
    public string data_jsonAnimal = "";

    /// <summary>Names of products without an icon or a first growth stage, each followed by ",": a report for authors.</summary>
    public string tempProductNull = "";

    /// <summary>
    /// Pools filled by CollectSprites and searched by BuildProduct; they hold only pictures asked
    /// for by a name in the texts.
    /// </summary>
    public List<Sprite> spIcon = new();
    public List<Sprite> spIcon_Lock = new();
    public List<Sprite> spStageCrops = new();

    public override void LoadDesignData(DesignData data)
    {
        data.Populate(this, SettingsSection);
        data_jsonCrop = data.Text(FileCrop);
        data_jsonFactory = data.Text(FileFactory);
        data_jsonMaterial = data.Text(FileMaterial);
        data_jsonBuilding = data.Text(FileBuilding);
        data_jsonAnimal = data.Text(FileAnimal);
        // Comes last because it reads the names out of the five texts set above.
        CollectSprites();
    }

    /// <summary>Fills the sprite arrays with the pictures the art has for the names in the texts.</summary>
    public void CollectSprites()
    {
        spIcon.Clear();
        spIcon_Lock.Clear();
        spStageCrops.Clear();
        foreach (var (text, isCrop) in new[] { (data_jsonCrop, true), (data_jsonFactory, false), (data_jsonMaterial, false), (data_jsonBuilding, false), (data_jsonAnimal, false) })
        {
            foreach (var name in NamesIn(text))
            {
                if (SpriteLookup.Find(name) is { } icon) spIcon.Add(icon);
                if (SpriteLookup.Resolver is not null && SpriteLookup.Find(name + "_lock") is { } lockIcon) spIcon_Lock.Add(lockIcon);
                if (!isCrop) continue;
                // A crop "Wheat" asks for "Wheat_1", "Wheat_2" and "Wheat_3"; a stage without a
                // picture is skipped.
                for (int s = 1; s <= 3; s++)
                    if (SpriteLookup.Find(name + "_" + s) is { } stage) spStageCrops.Add(stage);
            }
        }
    }

    /// <summary>
    /// Lenient, unlike AddText: an empty, malformed or differently shaped text yields no names
    /// instead of throwing.
    /// </summary>
    private static IEnumerable<string> NamesIn(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) yield break;
        JsonDocument doc;
        // Parsed apart from the loop below because C# forbids yield return inside a try that has a
        // catch.
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException) { yield break; }
        using (doc)
        {
            if (!doc.RootElement.TryGetProperty("dataProducts", out var dp) || dp.ValueKind != JsonValueKind.Array || dp.GetArrayLength() == 0) yield break;
            if (!dp[0].TryGetProperty("dataItem", out var items) || items.ValueKind != JsonValueKind.Array) yield break;
            foreach (var it in items.EnumerateArray())
                if (it.ValueKind == JsonValueKind.Object && it.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String)
                    yield return n.GetString()!;
        }
    }

    public override void ResetData()
    {
        base.ResetData();
        AddAllData();
    }

    public void AddAllData()
    {
        // The order of the calls below fixes each product's id and index, and which of two
        // products with the same name is found first.
        list.Clear();
        var missing = new StringBuilder();
        AddText(data_jsonCrop, missing);
        AddText(data_jsonFactory, missing);
        AddText(data_jsonMaterial, missing);
        AddText(data_jsonBuilding, missing);
        AddText(data_jsonAnimal, missing);
        tempProductNull = missing.ToString();
    }

    /// <summary>
    /// Only the sprite side is normalised: "green_bean" becomes "GREEN BEAN", so a product name has
    /// to be written with spaces to match.
    /// </summary>
    private static string SpriteKey(string spriteName) => spriteName.Replace("_", " ").ToUpperInvariant();

    private void AddText(string text, StringBuilder missing)
    {
        // Faults in the text as a whole (bad JSON, no dataProducts, an unknown tabName) are thrown
        // to the caller and stop the rebuild; only faults in a single item are caught below.
        using var doc = JsonDocument.Parse(text);
        var dataProducts = doc.RootElement.GetProperty("dataProducts");
        if (dataProducts.GetArrayLength() == 0) throw new InvalidOperationException("ProductAsset: a product text holds no dataProducts entry");
        var first = dataProducts[0];
        var tab = Enum.Parse<TabName>(first.GetProperty("tabName").GetString() ?? "", ignoreCase: false);
        if (!first.TryGetProperty("dataItem", out var items) || items.ValueKind != JsonValueKind.Array) return;

        int i = 0;
        foreach (var element in items.EnumerateArray())
        {
            // Read ahead of deserialising so that the log can name an entry that fails to
            // deserialise.
            string itemName = element.ValueKind == JsonValueKind.Object && element.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() ?? "" : "";
            try
            {
                var item = element.Deserialize<DataItem>(JsonHelper.Options) ?? throw new JsonException("empty product entry");
                var p = BuildProduct(item, tab, i, missing);
                // A product without an icon never enters the list, so ids stay without gaps. A
                // crop lacking both icon and first stage is reported twice, "Corn,Corn,", as
                // BuildProduct has already noted it.
                if (p.icon is null)
                    missing.Append(p.name).Append(',');
                else
                    list.Add(p);
            }
            catch (Exception e)
            {
                Debug.LogError("ProductAsset: " + i + itemName + " " + e.Message + " " + e.StackTrace);
            }
            // Counts failed and left-out entries too, so it is the position in the text, not in
            // the list.
            i++;
        }
    }

    private ProductData BuildProduct(DataItem item, TabName tab, int i, StringBuilder missing)
    {
        var p = new ProductData
        {
            id = list.Count.ToString(System.Globalization.CultureInfo.InvariantCulture),
            index = list.Count,
            name = item.name,
            nameV = item.nameV,
            price = item.price,
            cell = item.cell,
            time = item.time,
            cropYields = item.harvest,
            levelUnlock = item.level,
            tabName = tab,
        };
        // Experience follows from the time, not from the catalogue's exp. With the default 30 and
        // 0.2, time 600 gives 20 steps and 4 exp; time 100 gives 3 steps, 0.6, cut to 0 and raised
        // to 1.
        int steps = baseTimeExp == 0 ? 0 : item.time / baseTimeExp;
        p.exp = (int)(steps * mutilExp);
        if (p.exp == 0) p.exp = 1;
        p.requirements = string.IsNullOrEmpty(item.Requirement) ? new List<Requirement>() : RecipeParser.Parse(item.Requirement);

        var upper = (item.name ?? "").ToUpperInvariant();
        p.icon = spIcon.FirstOrDefault(s => SpriteKey(s.name) == upper);
        // Matched by containment because a lock key carries an extra word: "corn_lock" reads "CORN
        // LOCK". The first match in gathering order wins.
        p.iconLock = spIcon_Lock.FirstOrDefault(s => SpriteKey(s.name).Contains(upper, StringComparison.Ordinal));

        if (tab == TabName.Crops)
        {
            // Opens the first crop of the text on a new save; a flag already stored as true is
            // kept, and the other locked crops get "false" written.
            if (!p.unlocked) p.unlocked = i == 0;
            // Stage pictures are named "<crop>_1" to "<crop>_3", whose key reads "<CROP> 1": without the gap no
            // crop found its pictures and every one was reported as missing them.
            p.spStage1 = spStageCrops.FirstOrDefault(s => SpriteKey(s.name) == upper + " 1");
            p.spStage2 = spStageCrops.FirstOrDefault(s => SpriteKey(s.name) == upper + " 2");
            p.spStage3 = spStageCrops.FirstOrDefault(s => SpriteKey(s.name) == upper + " 3");
            if (p.spStage1 is null) missing.Append(p.name).Append(',');
        }
        if (tab == TabName.Material) p.unlocked = true;
        return p;
    }

    /// <summary>
    /// Ignores case and outer spaces, so the ingredient " Wheat" parsed from "2  Wheat" still finds
    /// "Wheat". Gives null for a null or unknown name.
    /// </summary>
    public ProductData? GetProductByName(string? name)
    {
        if (name is null) return null;
        var key = name.Trim().ToUpperInvariant();
        return list.FirstOrDefault(p => p.icon is not null && (p.name ?? "").Trim().ToUpperInvariant() == key);
    }

    public List<ProductData> GetListType(TabName tab)
    {
        // Hands out the live list, locked products included, so a caller that sorts or edits it
        // changes the catalogue; the other tabs get a new list.
        if (tab == TabName.All) return list;
        return list.Where(p => p.tabName == tab && p.unlocked && p.icon is not null).OrderBy(p => p.levelUnlock).ToList();
    }

    /// <summary>
    /// Finds the locked product with the lowest level, the earlier one on a tie, or null if none is
    /// left. It tests the cached isUnlocked, which matches the store only once unlocked has been
    /// read or set on that record.
    /// </summary>
    public ProductData? GetProductUnlockNext(TabName tab)
    {
        ProductData? best = null;
        foreach (var p in list)
            if (p.tabName == tab && !p.isUnlocked && (best is null || p.levelUnlock < best.levelUnlock)) best = p;
        return best;
    }

    /// <summary>Units of every product in stock: the barn's fill level.</summary>
    public int GetAllTotalProduct
    {
        get
        {
            // Summed in 64 bits so that large stocks are clamped at the end rather than wrapping.
            long sum = 0;
            foreach (var p in list) sum += p.total;
            return (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        }
    }

    public void LoadItemUnlockProduct()
    {
        int level = PlayerPrefSave.Level;
        // Only ever opens products; one above the player's level keeps the flag it has.
        foreach (var p in list)
            if (p.levelUnlock <= level) p.unlocked = true;
    }

    /// <summary>Recipe products are worth the sum of their ingredients; a chain settles over repeated passes.</summary>
    public void LoadCellAllProduct()
    {
        // One call is one pass in list order. If Cake stands before its ingredient Bread, it takes
        // Bread's old value now and the new one on the next call.
        foreach (var p in list)
        {
            if (p.requirements.Count == 0) continue;
            p.cell = GetCellRequirements(p.requirements);
            p.price = GetPriceRequirements(p.requirements);
        }
    }

    public int GetCellRequirements(List<Requirement> requirements) => SumOf(requirements, p => p.cell);

    public int GetPriceRequirements(List<Requirement> requirements) => SumOf(requirements, p => p.price);

    private int SumOf(List<Requirement> requirements, Func<ProductData, int> value)
    {
        long sum = 0;
        // An ingredient not in the catalogue adds nothing. "2 Wheat,1 Corn" with values 3 and 5
        // gives 2*3 + 1*5 = 11; a sum of 0 becomes 1, so a recipe product is not worth nothing.
        foreach (var r in requirements)
            if (GetProductByName(r.name) is { } ing) sum += (long)r.count * value(ing);
        return sum == 0 ? 1 : (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
    }
}
