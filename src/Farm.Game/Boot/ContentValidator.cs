/*
 * Holds the JSON catalogues of a DesignData against each other and returns the contradictions as
 * text lines, leaving the data unchanged. Validate makes one Report, hands it to each check in
 * turn and returns its Problems; RunAtBoot does this for the current engine content and logs the
 * result. The product and shop checks run first because the factory, pen, storage, order and
 * language checks look names up in what they return. Translations met on the way gather in
 * Report.Names, so the language check has to run last. Small helpers turn an absent or mistyped
 * value into an empty one or a reported problem, which lets a check report and go on.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;
using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.Scenes.Farm;
using Farm.Game.World.Shop;

namespace Farm.Game.Boot;

/// <summary>
/// Checks the catalogue texts against each other before the game trusts them: every name a recipe, pen,
/// factory, order or barn upgrade uses must be a product; every shop id must land in its tab; ids and
/// text keys must be unique the way the game looks them up; levels must rise. Each problem is reported as
/// "file: entry: field: problem".
/// </summary>
public static class ContentValidator
{
    /// <summary>Texts the game looks up by their English form; each needs a Vietnamese translation.</summary>
    public static readonly string[] RequiredTextKeys =
    {
        "Not enought Money!", "Comming soon!", "The warehouse is full!", "Buy", "Unlock level", "Population:",
        "Not enough production materials!", "Video Reward not ready, please try again...!", "Please open the previous map!",
        "Not enought coin!", "Not enough space!", "Not enough coin to planting!", "Map land", "LEVEL:", "In the bran:", "Free",
        "Do you really want to rush this action?", "Complete", "Buy community to increase max population!", "Back",
        "1 Land Expansion", "Buy Tools", "Buy the Tools you need with Cash?", "Fast Forward", "Open map by ads",
        "YOU UNLOCKED:", "Congratulations!", "Shipping orders!", "Please complete the order!",
        "Not enought Shovel!", "Not enought Axe!", "Not enought Saw!", "Not enought Peopleo!",
        "All", "Flower", "Tree", "Decorate", "Park", "Decor5", "Decor6", "Decor7",
    };

    /// <summary>
    /// Read in this order. When two files hold the same name, the first one read keeps it and the
    /// later entry is reported as the duplicate.
    /// </summary>
    public static readonly string[] ProductFiles =
    {
        ProductAsset.FileCrop, ProductAsset.FileFactory, ProductAsset.FileMaterial, ProductAsset.FileBuilding, ProductAsset.FileAnimal,
    };

    /// <summary>Shop files with the tab their ids must name.</summary>
    public static readonly (string file, string tab)[] ShopFiles =
    {
        (ShopAsset.FileHouse, "Houses"), (ShopAsset.FileComBuildings, "ComBuildings"), (ShopAsset.FileFactories, "Factories"),
        (ShopAsset.FileFarmings, "Farmings"), (ShopAsset.FileDecorations, "Decorations"), (ShopAsset.FileSpecial, "Special"),
    };

    /// <summary>The tab a shop id belongs to: the part before the first "_", upper-cased.</summary>
    /// <remarks>
    /// Asks the shop's own rule, so the check cannot drift from where the game files the item. The missing
    /// "_" is caught here first because the report wants its own short wording, not the shop's.
    /// </remarks>
    public static string TabOfShopId(string id)
    {
        if (id.IndexOf('_') < 0) throw new FormatException("id has no \"_\"");
        return ShopAsset.GetTypeShop(id);
    }

    /// <summary>
    /// Folds a name for lookups: outer blanks go and case is levelled, so " cow feed " and "Cow
    /// Feed" both give "COW FEED". Blanks inside the name still count. The invariant culture keeps
    /// the key independent of the machine's language.
    /// </summary>
    private static string Key(string s) => s.Trim().ToUpperInvariant();

    /// <summary>
    /// What later checks need of one product entry. The name stays as written, because some checks
    /// compare it exactly after finding it by its folded key; file and entry let a recipe problem
    /// found in the second pass be reported where it stands.
    /// </summary>
    private sealed class Product
    {
        public string name = "";
        public TabName tab;
        public int level;
        public string file = "";
        public string entry = "";
        /// <summary>
        /// The raw recipe text; empty when the entry has none, which the recipe pass skips and the
        /// factory check reports.
        /// </summary>
        public string? requirement;
    }

    /// <summary>
    /// Collects the findings of one Validate run. The checks share the instance, so problems come
    /// out in the order the checks ran.
    /// </summary>
    private sealed class Report
    {
        public readonly List<string> Problems = new();
        /// <summary>Vietnamese names the catalogues give their records, held against the language table at the end.</summary>
        public readonly List<(string file, string entry, string field, string name, string nameV)> Names = new();
        /// <summary>
        /// Reads the translation right here, so an absent one is kept as "" and the final
        /// comparison leaves it alone; its emptiness is for the calling check to report.
        /// </summary>
        public void Name(string file, string entry, string field, JsonElement e, string name) => Names.Add((file, entry, field, name, Str(e, field)));
        public void Add(string file, string entry, string field, string problem) => Problems.Add($"{file}: {entry}: {field}: {problem}");
    }

    /// <summary>Every problem found in the catalogue; empty when the content is sound.</summary>
    public static IReadOnlyList<string> Validate(DesignData data)
    {
        var r = new Report();
        // Both results hold only entries that passed the basic name or id test. An entry dropped
        // there can therefore cause a second problem later, when a recipe, pen or factory names
        // it.
        var products = CheckProducts(data, r);
        var shop = CheckShop(data, r);
        CheckFactories(data, r, products, shop);
        CheckPens(data, r, products, shop);
        CheckStorage(data, r, products);
        CheckLand(data, r);
        // Null when the tuning file is missing or unreadable; the order check then works with its
        // own slot count.
        var config = CheckConfig(data, r);
        CheckAssetSettings(data, r);
        CheckLevels(data, r);
        CheckOrders(data, r, products, config);
        CheckMarket(data, r);
        CheckAchievements(data, r);
        CheckLanguages(data, r, products, shop);
        return r.Problems;
    }

    /// <summary>
    /// The boot check of debug builds: logs every problem as an error. Returns true when the content is
    /// sound (or the build is not a debug build, where the check is skipped).
    /// </summary>
    public static bool RunAtBoot()
    {
        if (!Application.isDebugBuild) return true;
        var problems = Validate(DesignData.FromContent(EngineContext.Current.Content));
        foreach (var p in problems) Debug.LogError("[ContentValidator] " + p);
        return problems.Count == 0;
    }

    /// <summary>
    /// Gives the root element, or null once the missing or malformed file is reported. Callers may
    /// pass the null on to Array, which then stays quiet, so a broken file does not also count as
    /// one with a missing list.
    /// </summary>
    private static JsonElement? Parse(DesignData data, string file, Report r)
    {
        if (!data.Has(file))
        {
            r.Add(file, "-", "-", "file is missing");
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(data.Text(file));
            // The document is disposed on return and its elements cannot be read after that; the
            // clone has its own memory and outlives it.
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            r.Add(file, "-", "-", "not valid JSON (" + e.Message + ")");
            return null;
        }
    }

    /// <summary>
    /// Yields the elements of a list field with their index, which the callers put in their entry
    /// labels. It is an iterator, so even the "missing list" report is made only when the caller
    /// starts to enumerate. A null root yields nothing and reports nothing.
    /// </summary>
    private static IEnumerable<(int i, JsonElement e)> Array(JsonElement? root, string field, string file, Report r, bool required = true)
    {
        if (root is not { ValueKind: JsonValueKind.Object } o || !o.TryGetProperty(field, out var arr) || arr.ValueKind != JsonValueKind.Array)
        {
            if (root is not null && required) r.Add(file, "-", field, "missing list");
            yield break;
        }
        int i = 0;
        foreach (var e in arr.EnumerateArray()) yield return (i++, e);
    }

    /// <summary>
    /// Gives "" when the field is absent or not a string, or when the element is not an object. A
    /// number where a text belongs thus reads as empty.
    /// </summary>
    private static string Str(JsonElement e, string field) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    /// <summary>A player-facing text must be NFC: decomposed Vietnamese marks render in the wrong place.</summary>
    private static void RequireNfc(JsonElement e, string field, string file, string entry, Report r)
    {
        // An accented letter passes as one code point and fails as a plain letter plus a combining
        // mark. An absent field reads as "" and passes, so callers test for emptiness separately.
        var v = Str(e, field);
        if (!v.IsNormalized(NormalizationForm.FormC)) r.Add(file, entry, field, "is not NFC-normalised");
    }

    /// <summary>
    /// Null for an absent field, a text such as "5", a fraction such as 1.5 or a number beyond the
    /// int range; nothing is rounded or converted.
    /// </summary>
    private static int? Int(JsonElement e, string field) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : null;

    /// <summary>
    /// Reports a bad number but still returns one, so the caller can go on: 0 when there is none,
    /// the value itself when it is below min. A later comparison may then add a second problem; a
    /// missing Capacity, for instance, counts as 0 and does not rise above the level before.
    /// </summary>
    private static int RequireInt(JsonElement e, string field, string file, string entry, Report r, int min = 0)
    {
        var v = Int(e, field);
        if (v is null) { r.Add(file, entry, field, "missing or not an integer"); return 0; }
        if (v < min) r.Add(file, entry, field, $"is {v}, must be at least {min}");
        return v.Value;
    }

    /// <summary>
    /// Builds the product table in two passes, because a recipe may name an ingredient from a file
    /// that is read later. The first pass checks fields and stores each product under its folded
    /// name; the second parses the recipes against the full table.
    /// </summary>
    private static Dictionary<string, Product> CheckProducts(DesignData data, Report r)
    {
        var all = new Dictionary<string, Product>();
        foreach (var file in ProductFiles)
        {
            var root = Parse(data, file, r);
            if (root is null) continue;
            var groups = Array(root, "dataProducts", file, r).ToList();
            if (groups.Count == 0) { r.Add(file, "-", "dataProducts", "holds no entry"); continue; }
            // Tab and items are taken from the first group of the list.
            var g = groups[0].e;
            var tabText = Str(g, "tabName");
            // TryParse also accepts digits, so "99" would pass as a tab without the IsDefined
            // test. Names must match in case. After a report the items are still read, with
            // whatever tab the parse left.
            if (!Enum.TryParse<TabName>(tabText, false, out var tab) || tab == TabName.All || !Enum.IsDefined(tab))
                r.Add(file, "dataProducts[0]", "tabName", $"\"{tabText}\" is not a product tab");
            foreach (var (i, e) in Array(g, "dataItem", file, r))
            {
                var name = Str(e, "name");
                var entry = $"dataItem[{i}] {name}";
                if (name.Length == 0) { r.Add(file, entry, "name", "is empty"); continue; }
                if (name != name.Trim()) r.Add(file, entry, "name", "has blanks around it");
                if (Str(e, "nameV").Length == 0) r.Add(file, entry, "nameV", "is empty");
                RequireNfc(e, "nameV", file, entry, r);
                r.Name(file, entry, "nameV", e, name);
                RequireInt(e, "price", file, entry, r);
                RequireInt(e, "cell", file, entry, r);
                RequireInt(e, "time", file, entry, r);
                RequireInt(e, "harvest", file, entry, r, 1);
                int level = RequireInt(e, "level", file, entry, r, 1);
                // The first entry keeps the name. The later one is left out of the table, so its
                // recipe is not checked.
                if (all.ContainsKey(Key(name))) { r.Add(file, entry, "name", "duplicates a product of " + all[Key(name)].file); continue; }
                all[Key(name)] = new Product { name = name, tab = tab, level = level, file = file, entry = entry, requirement = Str(e, "Requirement") };
            }
        }
        // Recipes are checked once every product is known.
        foreach (var p in all.Values)
        {
            if (string.IsNullOrEmpty(p.requirement)) continue;
            List<Requirement> lines;
            // A recipe the parser refuses becomes one problem carrying the parser's own message,
            // and the next product is still checked.
            try { lines = RecipeParser.Parse(p.requirement); }
            catch (FormatException e) { r.Add(p.file, p.entry, "Requirement", e.Message); continue; }
            if (lines.Count > 3) r.Add(p.file, p.entry, "Requirement", $"has {lines.Count} ingredients, at most 3");
            var seen = new HashSet<string>();
            foreach (var line in lines)
            {
                if (line.count < 1) r.Add(p.file, p.entry, "Requirement", $"\"{line.name}\" has count {line.count}, must be 1 to 9");
                // The folded key finds the product, then the exact comparison insists on its
                // spelling: "cow feed" finds "Cow Feed" and is still reported.
                if (!all.TryGetValue(Key(line.name), out var ing) || ing.name != line.name)
                {
                    r.Add(p.file, p.entry, "Requirement", $"ingredient \"{line.name}\" is not a product");
                    continue;
                }
                if (!seen.Add(ing.name)) r.Add(p.file, p.entry, "Requirement", $"names \"{ing.name}\" twice");
                if (ing.name == p.name) r.Add(p.file, p.entry, "Requirement", "needs itself");
                // Equal levels are fine: a product of level 5 may use an ingredient of level 5.
                // One of level 6 is reported, since the recipe would open before its ingredient.
                if (ing.level > p.level) r.Add(p.file, p.entry, "Requirement", $"ingredient \"{ing.name}\" unlocks at level {ing.level}, after the product (level {p.level})");
            }
        }
        return all;
    }

    /// <summary>
    /// The part of a shop record that later checks use: factories match on tab and name, pens on id
    /// and name, and unlock limits what a pen may eat and give.
    /// </summary>
    private sealed class ShopItem
    {
        public string id = "";
        public string name = "";
        /// <summary>
        /// Set from the file the record stands in, not from its id, so a record with a wrong prefix
        /// still counts under its file's tab.
        /// </summary>
        public string tab = "";
        public int unlock;
    }

    private static List<ShopItem> CheckShop(DesignData data, Report r)
    {
        var items = new List<ShopItem>();
        // Upper-cased id to the file that used it last, shared by all the shop files, so ids that
        // differ only in case or stand in different files still clash.
        var file0 = new Dictionary<string, string>();
        foreach (var (file, tab) in ShopFiles)
        {
            var root = Parse(data, file, r);
            foreach (var (i, e) in Array(root, "dataShops", file, r))
            {
                var id = Str(e, "Id");
                var name = Str(e, "Name");
                var entry = $"dataShops[{i}] {id}";
                if (id.Length == 0) { r.Add(file, entry, "Id", "is empty"); continue; }
                string idTab;
                // An id that yields no tab is reported and left out of the list, so a pen naming
                // it is reported as well.
                try { idTab = TabOfShopId(id); }
                catch (FormatException ex) { r.Add(file, entry, "Id", ex.Message); continue; }
                if (idTab != tab) r.Add(file, entry, "Id", $"parses to tab {idTab}, the file holds {tab}");
                if (tab == "Decorations")
                {
                    // Dc_3_12 passes: three parts, the exact prefix, sub-tab 3 and a whole number.
                    // Dc_8_1 fails on the sub-tab and Dc_3 on the number of parts.
                    var parts = id.Split('_');
                    if (parts.Length != 3 || parts[0] != "Dc" || !int.TryParse(parts[1], out var sub) || sub < 1 || sub > 7 || !int.TryParse(parts[2], out _))
                        r.Add(file, entry, "Id", "is not Dc_<sub-tab 1-7>_<n>");
                }
                if (name.Length == 0) r.Add(file, entry, "Name", "is empty");
                if (Str(e, "NameV").Length == 0) r.Add(file, entry, "NameV", "is empty");
                RequireNfc(e, "NameV", file, entry, r);
                r.Name(file, entry, "NameV", e, name);
                foreach (var f in new[] { "People", "Exp", "Price", "Build", "Time", "Reward" }) RequireInt(e, f, file, entry, r);
                int unlock = RequireInt(e, "Unlock", file, entry, r);
                if (file0.TryGetValue(id.ToUpperInvariant(), out var other)) r.Add(file, entry, "Id", "duplicates an id of " + other);
                file0[id.ToUpperInvariant()] = file;
                // Compares with the records of all shop files read so far, case included. An empty
                // name is left out because it has its own report.
                if (items.Any(x => x.name == name && name.Length > 0)) r.Add(file, entry, "Name", "duplicates another item's name (build counts are kept by name)");
                // Added even after a report, so later checks find the record and do not call it
                // missing too.
                items.Add(new ShopItem { id = id, name = name, tab = tab, unlock = unlock });
            }
        }
        // Scene templates are found by "name contains id", so no id may sit inside another.
        foreach (var a in items)
            foreach (var b in items)
                if (!string.Equals(a.id, b.id, StringComparison.OrdinalIgnoreCase) && b.id.ToUpperInvariant().Contains(a.id.ToUpperInvariant(), StringComparison.Ordinal))
                    r.Add(ShopFiles.First(f => f.tab == b.tab).file, b.id, "Id", $"contains the id {a.id}, so lookups by containment would mix them up");
        return items;
    }

    /// <summary>
    /// Ties each factory to a shop record of the Factories tab by name, ignoring case, and each
    /// product it lists to a known product that has a recipe.
    /// </summary>
    private static void CheckFactories(DesignData data, Report r, Dictionary<string, Product> products, List<ShopItem> shop)
    {
        const string file = "factories.json";
        var root = Parse(data, file, r);
        var names = new List<string>();
        foreach (var (i, e) in Array(root, "factoryDatas", file, r))
        {
            var name = Str(e, "name");
            var entry = $"factoryDatas[{i}] {name}";
            if (name.Length == 0) { r.Add(file, entry, "name", "is empty"); continue; }
            if (Str(e, "nameV").Length == 0) r.Add(file, entry, "nameV", "is empty");
            RequireNfc(e, "nameV", file, entry, r);
            r.Name(file, entry, "nameV", e, name);
            if (!shop.Any(s => s.tab == "Factories" && string.Equals(s.name, name, StringComparison.OrdinalIgnoreCase)))
                r.Add(file, entry, "name", "has no shop record in shop_factories.json");
            // Split keeps blanks and the test below allows another case but no blanks: "Bread,
            // Cake" gives " Cake", which the folded key finds and the comparison refuses. An empty
            // text gives one empty part, which is reported too.
            foreach (var p in Str(e, "products").Split(','))
            {
                if (!products.TryGetValue(Key(p), out var prod) || prod.name.ToUpperInvariant() != p.ToUpperInvariant())
                    r.Add(file, entry, "products", $"\"{p}\" is not a product");
                else if (string.IsNullOrEmpty(prod.requirement))
                    r.Add(file, entry, "products", $"\"{p}\" has no recipe");
            }
            // Kept for the containment test after the loop, which needs the full list. With "Mill"
            // and "Feed Mill" both present, the second is reported, as a search for the first
            // would match it too.
            names.Add(name);
        }
        // A factory finds its recipes by "entry name contains factory name".
        foreach (var a in names)
            foreach (var b in names)
                if (a != b && b.ToUpperInvariant().Contains(a.ToUpperInvariant(), StringComparison.Ordinal))
                    r.Add(file, b, "name", $"contains the factory name {a}");
    }

    /// <summary>
    /// Ties each pen to its shop record and checks that its food and product exist and are unlocked
    /// no later than the pen itself.
    /// </summary>
    private static void CheckPens(DesignData data, Report r, Dictionary<string, Product> products, List<ShopItem> shop)
    {
        const string file = "pens.json";
        var root = Parse(data, file, r);
        foreach (var (i, e) in Array(root, "dataPens", file, r))
        {
            var name = Str(e, "name");
            var entry = $"dataPens[{i}] {name}";
            var id = Str(e, "id");
            foreach (var f in new[] { "nameV", "animalV" })
            {
                if (Str(e, f).Length == 0) r.Add(file, entry, f, "is empty");
                RequireNfc(e, f, file, entry, r);
            }
            r.Name(file, entry, "nameV", e, name);
            // The animal's English name comes from the same entry, so its translation is later
            // compared with the language table like any record name.
            r.Name(file, entry, "animalV", e, Str(e, "animal"));
            // The id must match in case, while the name may differ in case. Without a record there
            // is no pen level to compare with, so food and product are then only checked for being
            // known.
            var rec = shop.FirstOrDefault(s => s.id == id);
            if (rec is null) r.Add(file, entry, "id", $"\"{id}\" is not a shop id");
            else if (!string.Equals(rec.name, name, StringComparison.OrdinalIgnoreCase)) r.Add(file, entry, "name", $"differs from the shop record's name \"{rec.name}\"");
            foreach (var f in new[] { "food", "product" })
            {
                var p = Str(e, f);
                // A pen that unlocks at level 4 may use goods of level 4; goods of level 5 are
                // reported, because the pen could be bought before they are available.
                if (!products.TryGetValue(Key(p), out var prod)) r.Add(file, entry, f, $"\"{p}\" is not a product");
                else if (rec is not null && prod.level > rec.unlock) r.Add(file, entry, f, $"\"{p}\" unlocks at level {prod.level}, after the pen (level {rec.unlock})");
            }
        }
    }

    private static void CheckStorage(DesignData data, Report r, Dictionary<string, Product> products)
    {
        const string file = "storage.json";
        var root = Parse(data, file, r);
        int last = -1, count = 0;
        foreach (var (i, e) in Array(root, "dataStorages", file, r))
        {
            var entry = $"dataStorages[{i}]";
            int cap = RequireInt(e, "Capacity", file, entry, r, 1);
            foreach (var f in new[] { "Level", "Hammer", "Wood", "Brick" }) RequireInt(e, f, file, entry, r);
            // The rise must be strict: capacities 50, 75, 75 report the third entry. The first
            // entry has nothing before it and is exempt.
            if (i > 0 && cap <= last) r.Add(file, entry, "Capacity", $"{cap} does not rise above the level before ({last})");
            last = cap;
            count++;
        }
        // Skipped when the file itself could not be read, since that is already reported.
        if (root is not null && count < 3) r.Add(file, "-", "dataStorages", "needs a placeholder level 0, level 1 and at least one upgrade");
        // The upgrade materials are named in the asset settings, not in this catalogue, so they
        // are held against the products here and reported under that file.
        if (data.Settings("storageAsset") is { } s && s.TryGetProperty("nameItemUpgrade", out var mats) && mats.ValueKind == JsonValueKind.Array)
        {
            foreach (var m in mats.EnumerateArray())
                if (!products.ContainsKey(Key(m.GetString() ?? ""))) r.Add(DesignData.AssetSettingsFile, "storageAsset", "nameItemUpgrade", $"\"{m.GetString()}\" is not a product");
        }
        else r.Add(DesignData.AssetSettingsFile, "storageAsset", "nameItemUpgrade", "missing list of upgrade materials");
    }

    private static void CheckLand(DesignData data, Report r)
    {
        const string file = "maplock.json";
        int n = 0;
        foreach (var (i, e) in Array(Parse(data, file, r), "mapLockDatas", file, r))
        {
            foreach (var f in new[] { "people", "coin", "shovel", "axe", "saw", "time", "booster", "exp" }) RequireInt(e, f, file, $"mapLockDatas[{i}]", r);
            n++;
        }
        if (n == 0) r.Add(file, "-", "mapLockDatas", "holds no expansion step");
        // Opening the last parcel pays the experience of the step after it, so that step must be there.
        int parcels = FarmLayout.Parcels().Count;
        // For 12 parcels 13 steps are enough and 12 are reported. An empty list is left to the
        // report above, so it does not appear here as well.
        if (n > 0 && n < parcels + 1)
            r.Add(file, "-", "mapLockDatas", $"holds {n} steps for {parcels} parcels: it needs one beyond the last parcel ({parcels + 1})");
    }

    /// <summary>
    /// Tests the member names by reflection, then reads the whole record, which finds values the
    /// reader refuses. The record goes on to the order check; null means it could not be had.
    /// </summary>
    private static GameConfig? CheckConfig(DesignData data, Report r)
    {
        if (Parse(data, ConfigAsset.File, r) is not { } root) return null;
        // The reader skips a member it does not know, so a misspelt tuning value would silently keep its default.
        if (root.ValueKind == JsonValueKind.Object)
            foreach (var p in root.EnumerateObject())
                if (typeof(GameConfig).GetField(p.Name, BindingFlags.Public | BindingFlags.Instance) is null)
                    r.Add(ConfigAsset.File, "-", p.Name, "is not a field of GameConfig");
        // Any exception becomes a problem, so a bad tuning file does not keep the remaining checks
        // from running.
        try { return GameConfig.FromJson(data.Text(ConfigAsset.File)); }
        catch (Exception e) { r.Add(ConfigAsset.File, "-", "-", "does not read as the tuning record (" + e.Message + ")"); return null; }
    }

    /// <summary>Each assets.json section must only name fields its catalogue has (catalogues not built yet are skipped).</summary>
    private static void CheckAssetSettings(DesignData data, Report r)
    {
        if (Parse(data, DesignData.AssetSettingsFile, r) is not { ValueKind: JsonValueKind.Object } root) return;
        // Maps each section name given by a DataAsset attribute to its class. ToDictionary throws
        // when two classes name the same section, so these names must be unique in the assembly.
        var types = typeof(DataManager).Assembly.GetTypes()
            .Select(t => (t, attr: t.GetCustomAttribute<DataAssetAttribute>()))
            .Where(x => x.attr is not null)
            .ToDictionary(x => x.attr!.Field, x => x.t);
        // The indexer adds or replaces, so this works whether or not the scan above found a type
        // for the section.
        types["productAsset"] = typeof(ProductAsset);
        foreach (var section in root.EnumerateObject())
        {
            if (!types.TryGetValue(section.Name, out var type) || section.Value.ValueKind != JsonValueKind.Object) continue;
            // Public instance fields count, with exact case. A property or a private field of that
            // name does not satisfy the test.
            foreach (var p in section.Value.EnumerateObject())
                if (type.GetField(p.Name, BindingFlags.Public | BindingFlags.Instance) is null)
                    r.Add(DesignData.AssetSettingsFile, section.Name, p.Name, "is not a field of " + type.Name);
        }
    }

    private static void CheckLevels(DesignData data, Report r)
    {
        const string file = "levels.json";
        int last = 0;
        foreach (var (i, e) in Array(Parse(data, file, r), "levelDatas", file, r))
        {
            var entry = $"levelDatas[{i}]";
            int exp = RequireInt(e, "exp", file, entry, r);
            RequireInt(e, "coin", file, entry, r);
            RequireInt(e, "gem", file, entry, r);
            // The first entry is exempt and may be 0; from the second on the rise must be strict,
            // so 0, 100, 100 reports the third.
            if (i >= 1 && exp <= last) r.Add(file, entry, "exp", $"{exp} does not rise above the level before ({last})");
            last = exp;
        }
    }

    /// <summary>
    /// Checks that there are enough distinct customer names for the board, and that the products
    /// leave something to order at level 1.
    /// </summary>
    private static void CheckOrders(DesignData data, Report r, Dictionary<string, Product> products, GameConfig? config)
    {
        const string file = "order_names.json";
        var root = Parse(data, file, r);
        if (root is not { } o) return;
        if (!o.TryGetProperty("names", out var names) || names.ValueKind != JsonValueKind.Array) { r.Add(file, "-", "names", "missing list"); return; }
        var list = names.EnumerateArray().Select(x => x.GetString() ?? "").ToList();
        // Without a readable tuning record nine slots are assumed, so the names are still checked.
        int need = config?.maxOrder ?? 9;
        if (list.Count < need) r.Add(file, "-", "names", $"holds {list.Count} names, the board has up to {need} slots");
        // Grouping reports a repeated name once, however often it is listed. The comparison is
        // exact, case included.
        foreach (var dup in list.GroupBy(x => x).Where(g => g.Count() > 1)) r.Add(file, dup.Key, "names", "is listed twice");
        foreach (var n in list.Where(n => !n.IsNormalized(NormalizationForm.FormC))) r.Add(file, n, "names", "is not NFC-normalised");
        // Used twice below: feeds do not count as something to order at level 1, and each of them
        // must exist as a product.
        var feeds = new[] { "Cow Feed", "Chicken Feed", "Sheep Feed", "Bee Feed", "Pig Feed" };
        // One crop or factory product of level 1 or lower that is not a feed is enough. Level 0,
        // which a missing level reads as, counts too.
        if (!products.Values.Any(p => (p.tab == TabName.Crops || p.tab == TabName.Factory) && p.level <= 1 && !feeds.Contains(p.name)))
            r.Add(file, "-", "names", "no product can be ordered at level 1");
        foreach (var f in feeds)
            if (!products.ContainsKey(Key(f))) r.Add(ProductAsset.FileFactory, f, "name", "the feed is not a product");
    }

    private static void CheckMarket(DesignData data, Report r)
    {
        foreach (var file in new[] { "market_buy.json", "market_sell.json" })
        {
            // A new set for each file, so the same slot number may stand in both the buying and
            // the selling list.
            var ids = new HashSet<int>();
            foreach (var (i, e) in Array(Parse(data, file, r), "marketDatas", file, r))
            {
                int id = RequireInt(e, "id", file, $"marketDatas[{i}]", r);
                RequireInt(e, "gem", file, $"marketDatas[{i}]", r);
                // A missing id reads as 0, so two entries without one also report slot 0 as listed
                // twice.
                if (!ids.Add(id)) r.Add(file, $"marketDatas[{i}]", "id", $"slot {id} is listed twice");
            }
        }
    }

    /// <summary>
    /// Requires both languages of name and description and a goal of at least 1; the rewards may be
    /// 0. These translations are not put in Report.Names, so they are not compared with the
    /// language table.
    /// </summary>
    private static void CheckAchievements(DesignData data, Report r)
    {
        const string file = "achievements.json";
        foreach (var (i, e) in Array(Parse(data, file, r), "dataAchievement", file, r))
        {
            var entry = $"dataAchievement[{i}] {Str(e, "name")}";
            foreach (var f in new[] { "name", "nameV", "des", "desV" })
            {
                if (Str(e, f).Length == 0) r.Add(file, entry, f, "is empty");
                RequireNfc(e, f, file, entry, r);
            }
            RequireInt(e, "count", file, entry, r, 1);
            RequireInt(e, "exp", file, entry, r);
            RequireInt(e, "diamond", file, entry, r);
        }
    }

    /// <summary>
    /// Works in three steps: read the table and look for clashes inside it, require an entry for
    /// each text the game needs, then compare the names gathered by the earlier checks with what
    /// the table says.
    /// </summary>
    private static void CheckLanguages(DesignData data, Report r, Dictionary<string, Product> products, List<ShopItem> shop)
    {
        const string file = "languages.json";
        var root = Parse(data, file, r);
        if (root is null) return;
        // Folded English text to the index of the first entry that has it; a later duplicate is
        // reported and does not replace it.
        var english = new Dictionary<string, int>();
        // Every text a lookup can be handed (key, English shown, Vietnamese) with the entry it finds and what
        // that entry answers: a text two entries claim is only harmless when both answer alike.
        var finds = new Dictionary<string, (int entry, string shown, string vi)>();
        // What each entry shows, by its index. It is filled for each entry with an English text,
        // and so for each index stored in english, which is why the lookups at the end cannot
        // miss.
        var pairs = new Dictionary<int, (string shown, string vi)>();
        foreach (var (i, e) in Array(root, "languegesDatas", file, r))
        {
            var en = Str(e, "English");
            var vi = Str(e, "VietNam");
            var shownText = Str(e, "EnglishShown");
            var entry = $"languegesDatas[{i}] {en}";
            if (en.Trim().Length == 0) { r.Add(file, entry, "English", "is empty"); continue; }
            if (vi.Trim().Length == 0) r.Add(file, entry, "VietNam", "is empty");
            if (!vi.IsNormalized(NormalizationForm.FormC)) r.Add(file, entry, "VietNam", "is not NFC-normalised");
            if (!en.IsNormalized(NormalizationForm.FormC)) r.Add(file, entry, "English", "is not NFC-normalised");
            // An absent EnglishShown is fine and falls back to English; a present but blank one is
            // reported. The property can be asked for directly because an English text was read,
            // so the entry is an object.
            if (e.TryGetProperty("EnglishShown", out _) && shownText.Trim().Length == 0) r.Add(file, entry, "EnglishShown", "is empty");
            if (!shownText.IsNormalized(NormalizationForm.FormC)) r.Add(file, entry, "EnglishShown", "is not NFC-normalised");
            var shown = shownText.Trim().Length > 0 ? shownText : en;
            // Compared by folded key, so "MENU" for "Menu" still counts as untranslated.
            if (vi.Trim().Length > 0 && (Key(vi) == Key(en) || Key(vi) == Key(shown))) r.Add(file, entry, "VietNam", "is the English text, not a translation");
            // Code and saves look an entry up by its key, ignoring case and blanks: one key, one entry.
            if (english.TryGetValue(Key(en), out var j)) r.Add(file, entry, "English", $"duplicates entry {j}");
            else english[Key(en)] = i;
            foreach (var (field, text) in new[] { ("English", en), ("EnglishShown", shown), ("VietNam", vi) })
            {
                if (text.Trim().Length == 0) continue;
                // If entry 3 reads "Tree" / "Cây" and entry 8 "Wood" / "Cây", the shared
                // Vietnamese finds entry 3, whose shown text differs, so entry 8 is reported. Had
                // both read alike it would pass. The first entry keeps the text, and later ones
                // are compared with it.
                if (finds.TryGetValue(Key(text), out var other) && other.entry != i && (other.shown != shown || other.vi != vi))
                    r.Add(file, entry, field, $"\"{text}\" also finds entry {other.entry}, which reads \"{other.shown}\" / \"{other.vi}\"");
                else finds.TryAdd(Key(text), (i, shown, vi));
            }
            pairs[i] = (shown, vi);
        }
        // Fixed texts, product names and shop names must have an entry. Names of factories, pens
        // and animals are not added here on their own account.
        var required = RequiredTextKeys
            .Concat(products.Values.Select(p => p.name))
            .Concat(shop.Select(s => s.name))
            .Where(k => k.Length > 0)
            .Distinct();
        foreach (var key in required)
            if (!english.ContainsKey(Key(key))) r.Add(file, key, "English", "has no translation pair");
        // A name shows from its catalogue in one screen and from the language table in another: both must read alike.
        foreach (var (f, entry, field, name, nameV) in r.Names)
        {
            // A name without an entry has nothing to compare with; if it is a product or shop
            // name, the loop above has reported it.
            if (name.Length == 0 || !english.TryGetValue(Key(name), out var at)) continue;
            // (A decomposed name is reported on its own above.)
            if (nameV.Length > 0 && pairs[at].vi.Normalize(NormalizationForm.FormC) != nameV.Normalize(NormalizationForm.FormC)) r.Add(f, entry, field, $"\"{nameV}\" differs from the language table's \"{pairs[at].vi}\"");
            // Exact, case included: a table that shows "Cow feed" for the catalogue's "Cow Feed"
            // is reported, under the language file, with the catalogue named in the message.
            if (pairs[at].shown != name) r.Add(file, name, "EnglishShown", $"\"{pairs[at].shown}\" differs from the name {f} shows");
        }
    }
}
