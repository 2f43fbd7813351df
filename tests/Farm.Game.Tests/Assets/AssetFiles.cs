/*
 * Gives the asset tests two views of the sprites: those the atlas indexes really hold and those
 * the game data asks for. Paths hang from a repository root that is searched for once and then
 * kept. LoadAtlases turns the JSON indexes into records, and AllSpriteNames flattens them to a set
 * of names. ContractNames gathers the wanted names from the data catalogues through Items, plus
 * fixed lists. The JSON is read again on each call, and a missing property throws instead of being
 * skipped.
 */
using System.Text.Json;

namespace Farm.Game.Tests.Assets;

/// <summary>Locates the repository's content folder (walks up to the folder holding Farm.sln) and reads the atlas indexes.</summary>
internal static class AssetFiles
{
    /// <summary>
    /// Stays null until a search succeeds, so a failed search is repeated on the next call.
    /// </summary>
    static string? _root;

    public static string Root
    {
        get
        {
            if (_root != null) return _root;
            // Starts at the test binaries' folder and not the working directory, so the result
            // does not depend on where the runner was launched. Parent is null at the top of the
            // drive, which ends the loop.
            var d = new DirectoryInfo(AppContext.BaseDirectory);
            while (d != null && !File.Exists(Path.Combine(d.FullName, "Farm.sln"))) d = d.Parent;
            if (d == null) throw new InvalidOperationException("Farm.sln not found above " + AppContext.BaseDirectory);
            return _root = d.FullName;
        }
    }

    public static string Content => Path.Combine(Root, "content");
    public static string Atlases => Path.Combine(Content, "atlases");

    /// <summary>
    /// Atlas is the index's file name without extension. X, Y, W and H are pixels within the
    /// texture; Border entries 0 and 2 are taken off the width, 1 and 3 off the height.
    /// </summary>
    public sealed record SpriteRect(string Atlas, string Name, int X, int Y, int W, int H, double PivotX, double PivotY, int Ppu, int[] Border);

    /// <summary>
    /// File is the path of the JSON index; Texture is an image name relative to the atlases folder.
    /// </summary>
    public sealed record AtlasIndex(string File, string Texture, int Width, int Height, List<SpriteRect> Sprites);

    public static List<AtlasIndex> LoadAtlases()
    {
        var list = new List<AtlasIndex>();
        // GetFiles promises no order, so an ordinal sort keeps the list the same on different
        // machines.
        foreach (var f in Directory.GetFiles(Atlases, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(f));
            var r = doc.RootElement;
            string atlas = Path.GetFileNameWithoutExtension(f);
            // ToList must run here: a lazy Select would read the JSON only after `doc` has been
            // disposed.
            var sprites = r.GetProperty("sprites").EnumerateArray().Select(s => new SpriteRect(atlas,
                s.GetProperty("name").GetString()!, s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32(),
                s.GetProperty("w").GetInt32(), s.GetProperty("h").GetInt32(), s.GetProperty("pivotX").GetDouble(), s.GetProperty("pivotY").GetDouble(),
                s.GetProperty("ppu").GetInt32(), s.GetProperty("border").EnumerateArray().Select(b => b.GetInt32()).ToArray())).ToList();
            list.Add(new AtlasIndex(f, r.GetProperty("texture").GetString()!, r.GetProperty("width").GetInt32(), r.GetProperty("height").GetInt32(), sprites));
        }
        return list;
    }

    /// <summary>
    /// Duplicate names collapse in the set, so uniqueness has to be tested on the list from
    /// LoadAtlases. Matching is case-sensitive.
    /// </summary>
    public static HashSet<string> AllSpriteNames() => LoadAtlases().SelectMany(a => a.Sprites).Select(s => s.Name).ToHashSet(StringComparer.Ordinal);

    /// <summary>
    /// Returns the elements of a top-level array or, when `inner` is given, the elements of that
    /// array inside each of them, flattened: two groups of three items give six.
    /// </summary>
    static IEnumerable<JsonElement> Items(string file, string array, string? inner = null)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Content, "data", file)));
        var list = new List<JsonElement>();
        foreach (var e in doc.RootElement.GetProperty(array).EnumerateArray())
        {
            // Clone detaches the element from `doc`, which is disposed on return; without it
            // callers would hit an ObjectDisposedException.
            if (inner == null) list.Add(e.Clone());
            else foreach (var i in e.GetProperty(inner).EnumerateArray()) list.Add(i.Clone());
        }
        return list;
    }

    /// <summary>Every sprite name that docs/content.md's naming contract derives from the catalogues.</summary>
    public static SortedSet<string> ContractNames()
    {
        // A set lets the same name arrive from several catalogues, and its ordinal order keeps
        // failure messages stable.
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var f in new[] { "products_crop.json", "products_factory.json", "products_material.json", "products_building.json", "products_animal.json" })
            foreach (var p in Items(f, "dataProducts", "dataItem")) names.Add(p.GetProperty("name").GetString()!);
        // A crop needs three numbered sprites besides its plain one: a crop called Wheat adds
        // Wheat_1, Wheat_2 and Wheat_3.
        foreach (var crop in Items("products_crop.json", "dataProducts", "dataItem"))
            for (int s = 1; s <= 3; s++) names.Add($"{crop.GetProperty("name").GetString()}_{s}");
        // A pen asks for up to eight names: three animal poses, its food, its product, and its own
        // id plain, with _back and with _front.
        foreach (var pen in Items("pens.json", "dataPens"))
        {
            var animal = pen.GetProperty("animal").GetString()!;
            foreach (var pose in new[] { "idle", "eat", "happy" }) names.Add($"{animal}_{pose}");
            names.Add(pen.GetProperty("food").GetString()!);
            names.Add(pen.GetProperty("product").GetString()!);
            var id = pen.GetProperty("id").GetString()!;
            names.Add(id); names.Add(id + "_back"); names.Add(id + "_front");
        }
        // Shops spell the key "Id" and pens "id"; JSON property lookup is case-sensitive, so the
        // two cannot be swapped.
        foreach (var f in Directory.GetFiles(Path.Combine(Content, "data"), "shop_*.json"))
            foreach (var s in Items(Path.GetFileName(f), "dataShops")) names.Add(s.GetProperty("Id").GetString()!);
        foreach (var n in new[] { "MainHouse", "Silo", "Storage", "Market", "OrderBoard", "Harbor", "GoldMine", "Garbage", "OldTree_1", "OldTree_2", "OldTree_3", "NamePlate" })
            names.Add(n);
        foreach (var n in new[] { "cell_white", "cell_green", "cell_red", "balloon", "Sickle", "construction_2", "construction_done_2" }) names.Add(n);
        // Numbers run from 0 to 15 for both surfaces, 32 names together.
        for (int m = 0; m < 16; m++) { names.Add($"road_asphalt_{m}"); names.Add($"road_dirt_{m}"); }
        return names;
    }
}
