/*
 * Builds the shop catalogue from six JSON texts and answers the shop screens' questions about it.
 * LoadDesignData stores the texts, collects icons and templates for the ids in them, then has
 * AddAllData turn each entry into a ShopData record. That order matters, because AddData looks up
 * pictures and templates only in the two collected lists. ResetData builds the records again from
 * the stored texts. The queries read the finished list, and an item's tab comes from its id, not
 * from the text it stood in.
 */
using System.Text.Json;
using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.World.Buildings;

namespace Farm.Game.World.Shop;

/// <summary>The shop catalogue: six texts, one per tab, matched to their icons and farm templates.</summary>
[DataAsset("shopAsset")]
public class ShopAsset : BaseAsset<ShopData>
{
    public const string FileHouse = "shop_house.json";
    public const string FileComBuildings = "shop_combuildings.json";
    public const string FileFactories = "shop_factories.json";
    public const string FileFarmings = "shop_farmings.json";
    public const string FileDecorations = "shop_decorations.json";
    public const string FileSpecial = "shop_special.json";

    public string data_json_House = "";
    public string data_json_ComBuildings = "";
    public string data_json_Factories = "";
    public string data_json_Farmings = "";
    public string data_json_Decorations = "";
    public string data_json_Special = "";
    public List<Sprite> spIcon = new();
    public List<Prefab> templates = new();
    /// <summary>Names of items that have no template, each followed by ",": a report for authors.</summary>
    public string tempNull = "";

    public override void LoadDesignData(DesignData data)
    {
        data_json_House = data.Text(FileHouse);
        data_json_ComBuildings = data.Text(FileComBuildings);
        data_json_Factories = data.Text(FileFactories);
        data_json_Farmings = data.Text(FileFarmings);
        data_json_Decorations = data.Text(FileDecorations);
        data_json_Special = data.Text(FileSpecial);
        spIcon.Clear();
        templates.Clear();
        // A first pass over the entries, only to fill the two lookup lists; AddData parses the
        // same texts again for the records.
        foreach (var text in AllTexts())
            foreach (var item in Parse(text))
            {
                if (string.IsNullOrEmpty(item.Id)) continue;
                if (SpriteLookup.Find(item.Id) is { } icon) spIcon.Add(icon);
                templates.Add(BuildingTemplates.For(item.Id));
            }
        AddAllData();
    }

    private IEnumerable<string> AllTexts() =>
        new[] { data_json_House, data_json_ComBuildings, data_json_Factories, data_json_Farmings, data_json_Decorations, data_json_Special };

    public override void ResetData()
    {
        base.ResetData();
        AddAllData();
    }

    /// <summary>
    /// Empties the list before adding, since a record's index is the list's length at that moment
    /// and repeated calls would otherwise double the items.
    /// </summary>
    public void AddAllData()
    {
        list.Clear();
        tempNull = "";
        foreach (var text in AllTexts()) AddData(text);
    }

    private static List<DataShop> Parse(string json)
    {
        // Entry by entry: one mistyped item costs that item, not the whole shop tab.
        return JsonHelper.ReadEntries<DataShop>(json, nameof(ListDataShop.dataShops), "ShopAsset");
    }

    public void AddData(string json)
    {
        var entries = Parse(json);
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            try
            {
                // The index is the place the record takes if it is accepted, counted across all
                // six texts. A rejected entry uses up no number: if the second of three is
                // dropped, the third gets index 1.
                var record = new ShopData
                {
                    name = e.Name, nameV = e.NameV, id = e.Id, index = list.Count, isUnlocked = false, unlockType = UnlockType.Gold,
                    isSelected = false, quantityBuild = e.Build, people = e.People, exp = e.Exp, timeBuild = e.Time,
                    levelUnlock = e.Unlock, price = e.Price, reward = e.Reward,
                };
                // An id without a tab prefix throws here; the catch below logs it and the loop
                // goes on with the next entry.
                record.typeShop = Enum.Parse<TypeTabShop>(GetTypeShop(e.Id));
                string upper = e.Id.ToUpperInvariant();
                record.icon = spIcon.FirstOrDefault(s => string.Equals(s.name, e.Id, StringComparison.OrdinalIgnoreCase));
                // An exact name first: "Dc_1_1" is contained in "Dc_1_10" as well.
                record.template = templates.FirstOrDefault(t => t.name.ToUpperInvariant() == upper)
                    ?? templates.FirstOrDefault(t => t.name.ToUpperInvariant().Contains(upper, StringComparison.Ordinal));
                if (record.template is null) tempNull += e.Name + ",";
                // An item is sold only with both a template and an icon; tempNull names just those
                // lacking a template.
                if (record.template is not null && record.icon is not null) list.Add(record);
            }
            catch (Exception ex)
            {
                Debug.LogError("ShopAsset: " + i + " " + ex.Message + " " + ex.StackTrace);
            }
        }
    }

    /// <summary>The tab named by the part of the id before the first "_" (<see cref="ObjectKinds"/>).</summary>
    public static string GetTypeShop(string id)
    {
        // SceneObject is the kind that has no shop tab, so it is refused before TabOf is asked.
        var kind = ObjectKinds.Of(id);
        if (kind == ObjectKind.SceneObject) throw new FormatException("shop id without a tab prefix: '" + id + "'");
        return ObjectKinds.TabOf(kind).ToString();
    }

    /// <summary>
    /// Ids match whatever their case, and the first match wins. A null or unknown id gives null.
    /// </summary>
    public ShopData? GetItem(string? id) =>
        id is null ? null : list.FirstOrDefault(x => string.Equals(x.id, id, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// The sort is stable, so items of equal level keep their catalogue order.
    /// </summary>
    public List<ShopData> GetListTabShop(TypeTabShop tab) => list.Where(x => x.typeShop == tab).OrderBy(x => x.LevelUnlock).ToList();

    /// <summary>
    /// Builds the id prefix from the enum's number: a sub-tab with value 3 gives "Dc_3".
    /// Renumbering the enum would therefore move decorations between sub-tabs.
    /// </summary>
    public static string GetIdDecorByTab(TypeTabShopDecor sub) => sub is >= TypeTabShopDecor.Flower and <= TypeTabShopDecor.Decor7 ? "Dc_" + (int)sub : "";

    public List<ShopData> GetListDecorTab(TypeTabShopDecor sub)
    {
        var all = list.Where(x => x.typeShop == TypeTabShop.Decorations).OrderBy(x => x.levelUnlock);
        if (sub == TypeTabShopDecor.All) return all.ToList();
        var part = GetIdDecorByTab(sub);
        // Case counts here, unlike in GetItem.
        return all.Where(x => (x.id ?? "").Contains(part, StringComparison.Ordinal)).ToList();
    }

    /// <summary>
    /// ItemShop.FillData clears isNew once an unlocked card is dealt, so the tab's badge goes out
    /// after its new cards have been shown.
    /// </summary>
    public bool CheckNewShop(TypeTabShop tab) => list.Any(x => x.typeShop == tab && x.unlocked && x.isNew);

    /// <summary>
    /// Replaces the count rather than adding to it; an unknown id is ignored. Cards compare the
    /// count with quantityBuild, and the population needed for the next field is worked out from
    /// it.
    /// </summary>
    public void SetCountBuild(string id, int count)
    {
        if (GetItem(id) is { } item) item.countBuild = count;
    }

    public int GetPeopleBuild(string id) => GetItem(id)?.people ?? 0;

    public int GetCoinUpgradeCage(int level, string name) => UpgradeCost(level, name);
    public int GetGemUpgradeFactory(int level, string name) => UpgradeCost(level, name);

    /// <summary>
    /// Finds the record by name, not id, and reads its people as the cost of reaching level 2 and
    /// its reward as the rise per further level. With people 100 and reward 50, level 2 costs 100
    /// and level 4 costs 100 + 50 * 2 = 200. An unknown name costs 0.
    /// </summary>
    private int UpgradeCost(int level, string name) =>
        list.FirstOrDefault(x => string.Equals(x.name, name, StringComparison.OrdinalIgnoreCase)) is { } r ? r.people + r.reward * (level - 2) : 0;

    /// <summary>
    /// Needs the exact name, case included, and hands the name back when no record has it.
    /// </summary>
    public string GetName(string name) => list.FirstOrDefault(x => x.name == name)?.GetName ?? name;
}

/// <summary>Typed access to the shop catalogue.</summary>
public static class ShopAssetAccess
{
    extension(DataManager)
    {
        // Can be null, so callers check before use.
        public static ShopAsset? ShopAsset => DataManager.Get<ShopAsset>();
    }
}
