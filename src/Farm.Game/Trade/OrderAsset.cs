using System.Globalization;
using System.Text.Json;
using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.UI.Hud;

namespace Farm.Game.Trade;

/// <summary>
/// The order board's orders, one per slot, in slot order. The board is written to the store every time it
/// changes (a slot filled, an order delivered or thrown away), in the same frame as the goods and coins
/// that change with it, so a crash can neither offer a delivered order again nor pay it twice.
/// </summary>
[DataAsset("orderAsset")]
public class OrderAsset : BaseAsset<OrderData>, IDataLoaded, ISavedAsset
{
    public const string KEY_ORDER = "saveOrder";
    public const string NamesFile = "order_names.json";
    public const string FactoriesFile = "factories.json";
    public const string PensFile = "pens.json";
    public const string SettingsSection = "orderAsset";
    public const string KeyTimeCount = "timeCount_order";
    public const string KeyTimeOut = "timeOut_order";

    /// <summary>Feeds are made for the pens, never asked for by a customer.</summary>
    public static readonly string[] Feeds = { "Cow Feed", "Chicken Feed", "Sheep Feed", "Bee Feed", "Pig Feed" };

    public float numCoin = 0.5f;
    public float numExp = 0.5f;
    public string data_name = "";
    public List<string> lisName = new();
    public List<DataOrder> dataOrders = new();

    /// <summary>Which factory makes a product, by the product's upper-cased name (English, Vietnamese).</summary>
    private readonly Dictionary<string, (string name, string nameV)> madeIn = new(StringComparer.Ordinal);

    /// <summary>Which pen gives a product, by the product's upper-cased name.</summary>
    private readonly Dictionary<string, string> givenBy = new(StringComparer.Ordinal);

    private static readonly StaticSlot<Func<int, int, int>> draw = new();

    /// <summary>The random draws of order making (low inclusive, high exclusive); tests give their own.</summary>
    public static Func<int, int, int> Draw
    {
        get => draw.Value ??= new Random().Next;
        set => draw.Value = value;
    }

    public static OrderAsset? Instance => DataManager.Get<OrderAsset>();

    public override void LoadDesignData(DesignData data)
    {
        data.Populate(this, SettingsSection);
        data_name = data.Text(NamesFile);
        lisName = ParseNames(data_name);
        madeIn.Clear();
        givenBy.Clear();
        if (data.Has(FactoriesFile)) ReadFactories(data.Text(FactoriesFile));
        if (data.Has(PensFile)) ReadPens(data.Text(PensFile));
    }

    private void ReadPens(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (!doc.RootElement.TryGetProperty("dataPens", out var arr) || arr.ValueKind != JsonValueKind.Array) return;
            foreach (var pen in arr.EnumerateArray())
                if (pen.TryGetProperty("name", out var n) && n.GetString() is { } name && pen.TryGetProperty("product", out var pr) && pr.GetString() is { } product)
                    givenBy[product.ToUpperInvariant()] = name;
        }
        catch (JsonException e)
        {
            Debug.LogError("OrderAsset: pens: " + e.Message);
        }
    }

    /// <summary>
    /// Goods of a factory or pen the farm has not built are not asked for: the order could only be thrown
    /// away. Crops, and goods whose maker the catalogues do not name, always can be.
    /// </summary>
    public bool FarmCanMake(ProductData p)
    {
        var key = (p.name ?? "").ToUpperInvariant();
        if (madeIn.TryGetValue(key, out var factory)) return ShopData.CountBuilt(factory.name) > 0;
        if (givenBy.TryGetValue(key, out var pen)) return ShopData.CountBuilt(pen) > 0;
        return true;
    }

    private static List<string> ParseNames(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return new List<string>();
        try
        {
            return JsonSerializer.Deserialize<DataNameOrder>(text, JsonHelper.Options)?.names ?? new List<string>();
        }
        catch (JsonException e)
        {
            Debug.LogError("OrderAsset: names: " + e.Message);
            return new List<string>();
        }
    }

    private void ReadFactories(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (!doc.RootElement.TryGetProperty("factoryDatas", out var arr) || arr.ValueKind != JsonValueKind.Array) return;
            foreach (var f in arr.EnumerateArray())
            {
                string name = f.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "";
                string nameV = f.TryGetProperty("nameV", out var v) ? v.GetString() ?? "" : "";
                if (!f.TryGetProperty("products", out var ps) || ps.GetString() is not { } list) continue;
                foreach (var p in list.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                    madeIn[p.ToUpperInvariant()] = (name, nameV);
            }
        }
        catch (JsonException e)
        {
            Debug.LogError("OrderAsset: factories: " + e.Message);
        }
    }

    /// <summary>The name of slot <paramref name="i"/>; a list shorter than the board falls back to a number.</summary>
    public string SlotName(int i) => i < lisName.Count ? lisName[i] : "Order" + i.ToString(CultureInfo.InvariantCulture);

    private static int Level => Math.Max(1, PlayerPrefSave.Level);
    private static int MaxOrder => DataManager.GameConfig?.maxOrder ?? 9;

    // ---- the board ----

    /// <summary>At the end of every load: the saved board, or a first one made for the player's level.</summary>
    public void LoadOrder()
    {
        dataOrders = ReadSaved() ?? new List<DataOrder>();
        bool changed = false;
        if (!PlayerPrefs.HasKey(KEY_ORDER) || dataOrders.Count == 0)
        {
            dataOrders.Clear();
            for (int i = 0; i < Level && i < MaxOrder; i++) dataOrders.Add(GetRandomOrder(SlotName(i)));
            changed = true;
        }
        changed |= LoadList();
        // Saved at once: a new farm that crashes before its first clean quit finds this same board again.
        if (changed) Save();
        HudQueries.IsCompliteOrder = () => IsCompliteOrder;
    }

    void IDataLoaded.OnDataLoaded() => LoadOrder();

    private static List<DataOrder>? ReadSaved()
    {
        var text = PlayerPrefs.GetString(KEY_ORDER, "");
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            return JsonHelper.FromJsonObject<ListDataOrder>(text)?.Items;
        }
        catch (JsonException e)
        {
            // Unreadable: kept aside for a person to look at; the board starts again rather than staying empty.
            Debug.LogError("OrderAsset: saved board unreadable: " + e.Message);
            PlayerPrefs.SetString(KEY_ORDER + "Damaged", text);
            return null;
        }
    }

    /// <summary>Fills the slots a level has opened since the board was made.</summary>
    public void LoadNewOrder()
    {
        bool added = false;
        for (int i = dataOrders.Count; i < Level && i < MaxOrder; i++)
        {
            dataOrders.Add(GetRandomOrder(SlotName(i)));
            added = true;
        }
        LoadList();
        if (added) Save();
    }

    /// <summary>Rebuilds the offered orders from <see cref="dataOrders"/>; true when a broken order had to be replaced.</summary>
    private bool LoadList()
    {
        list.Clear();
        bool replaced = false;
        for (int i = 0; i < dataOrders.Count; i++)
        {
            try
            {
                list.Add(Build(i, dataOrders[i]));
            }
            catch (Exception e)
            {
                Debug.LogError("OrderAsset: " + i + " " + e.Message + " " + e.StackTrace);
                // A product gone from the catalogue would otherwise close this slot for good: it gets a fresh order.
                dataOrders[i] = GetRandomOrder(SlotName(i));
                replaced = true;
                try { list.Add(Build(i, dataOrders[i])); }
                catch (Exception again) { Debug.LogError("OrderAsset: " + i + " " + again.Message); }
            }
        }
        return replaced;
    }

    private OrderData Build(int i, DataOrder order)
    {
        var lines = order.productNeeds ?? throw new InvalidDataException("order without lines");
        var data = new OrderData
        {
            id = i.ToString(CultureInfo.InvariantCulture),
            index = i,
            name = SlotName(i),
            productNeeds = lines,
            coin = GetCoin(lines),
            exp = GetExp(lines),
        };
        return data;
    }

    /// <summary>The slot gets a fresh random order under the same name; the board is saved.</summary>
    public void ResetOrder(string? slotName)
    {
        int i = dataOrders.FindIndex(o => o.name == slotName);
        if (i < 0) return;
        Debug.Log("=> ResetOrder " + i);
        dataOrders[i] = GetRandomOrder(dataOrders[i].name);
        LoadList();
        Save();
    }

    /// <summary>Delivers the slot's order: its goods leave the barn, then the slot gets a new order.</summary>
    public void PustOrder(string? slotName)
    {
        var order = dataOrders.FirstOrDefault(o => o.name == slotName);
        if (order is null) return;
        var products = DataManager.ProductAsset;
        foreach (var line in order.productNeeds)
        {
            var p = products?.GetProductByName(line.name);
            if (p is not null) p.total = Math.Max(0, p.total - line.need);
        }
        ResetOrder(slotName);
    }

    /// <summary>
    /// A new order: one to five lines of different products, each 1 to min(level, 8) + 1 units, but never more
    /// than one building makes in <see cref="GameConfig.orderLineSeconds"/>: nine Blankets are nine hours of a
    /// loom, and a customer who asks for them only gets thrown away.
    /// </summary>
    public DataOrder GetRandomOrder(string slotName)
    {
        var order = new DataOrder { name = slotName };
        var pool = GetAllProductUnlockForOrder();
        int lines = Draw(1, 6);
        int most = Math.Min(Level, 8) + 1;
        for (int k = 0; k < lines && pool.Count > 0; k++)
        {
            int pick = Draw(0, pool.Count);
            var p = pool[pick];
            pool.RemoveAt(pick);
            order.productNeeds.Add(new DataItemOrder { name = p.name ?? "", need = Math.Min(Draw(1, most + 1), MostOf(p)) });
        }
        return order;
    }

    /// <summary>The units of <paramref name="p"/> one building makes in an order line's time, at least 1; no limit when the tuning sets none.</summary>
    public static int MostOf(ProductData p)
    {
        int seconds = DataManager.GameConfig?.orderLineSeconds ?? 0;
        if (seconds <= 0 || p.time <= 0) return int.MaxValue;
        return Math.Max(1, (int)((long)seconds * Math.Max(1, p.cropYields) / p.time));
    }

    /// <summary>What a customer may ask for: unlocked crops and factory goods with a picture that the farm can make, feeds left out.</summary>
    public List<ProductData> GetAllProductUnlockForOrder()
    {
        var result = new List<ProductData>();
        var products = DataManager.ProductAsset;
        if (products is null) return result;
        foreach (var p in products.list)
        {
            if (!p.unlocked || p.icon is null) continue;
            if (p.tabName is not (TabName.Crops or TabName.Factory)) continue;
            if (Array.IndexOf(Feeds, p.name) >= 0) continue;
            if (!FarmCanMake(p)) continue;
            result.Add(p);
        }
        return result;
    }

    public int GetCoin(List<DataItemOrder> lines) => Reward(lines, p => p.cell);
    public int GetExp(List<DataItemOrder> lines) => Reward(lines, p => p.exp);

    private static int Reward(List<DataItemOrder> lines, Func<ProductData, int> value)
    {
        var products = DataManager.ProductAsset ?? throw new InvalidOperationException("no product catalogue");
        double b = 0;
        foreach (var line in lines)
        {
            var p = products.GetProductByName(line.name) ?? throw new KeyNotFoundException("no product " + line.name);
            b += (double)value(p) * line.need;
        }
        float mutil = DataManager.GameConfig?.mutilOrder ?? 0.2f;
        return (int)Math.Clamp(Math.Truncate(mutil * b + b), 0, PlayerPrefSave.MaxCounter);
    }

    /// <summary>Puts the goods of an order into the barn (the guided first order).</summary>
    public void FullItem(int index)
    {
        var order = list.FirstOrDefault(o => o.index == index);
        if (order is null) return;
        foreach (var line in order.productNeeds)
            if (DataManager.ProductAsset?.GetProductByName(line.name) is { } p)
                p.total = PlayerPrefSave.ClampCounter((long)p.total + line.need);
    }

    public void Save()
    {
        var saved = new ListDataOrder { Items = dataOrders };
        PlayerPrefs.SetString(KEY_ORDER, JsonSerializer.Serialize(saved, JsonHelper.StoredIndented));
    }

    public bool IsCompliteOrder
    {
        get
        {
            foreach (var o in list) if (o.checkCompleteOrder) return true;
            return false;
        }
    }

    public OrderData? GetOrder(int index) => list.FirstOrDefault(o => o.index == index);

    /// <summary>Where a product comes from, for an order line the barn is short of.</summary>
    public string WhereMade(ProductData p)
    {
        if (p.tabName == TabName.Crops) return LanguegesAsset.GetName("Grows on a field");
        if (madeIn.TryGetValue((p.name ?? "").ToUpperInvariant(), out var f))
            return Util.isVietnamese && f.nameV.Length > 0 ? f.nameV : f.name;
        return LanguegesAsset.GetName("Made on the farm");
    }

    // ---- the delete cooldown of a slot ----

    /// <summary>Seconds left of the slot's cooldown as last written.</summary>
    public static int TimeCount(string? id) => PlayerPrefs.GetInt(KeyTimeCount + id, 0);

    /// <summary>
    /// Writes the seconds left with the moment they were counted, so the next reading (after the popup was
    /// closed, or the game quit or crashed) takes off the time that passed meanwhile.
    /// </summary>
    public static void SetTimeCount(string? id, int seconds)
    {
        PlayerPrefs.SetInt(KeyTimeCount + id, Math.Max(0, seconds));
        PlayerPrefs.SetInt(KeyTimeOut + id, Util.timeNow);
    }

    /// <summary>Seconds left now: the written count less the time since it was written.</summary>
    public static int TimeLeft(string? id)
    {
        int count = TimeCount(id);
        if (count <= 0) return 0;
        int passed = Util.timeNow - PlayerPrefs.GetInt(KeyTimeOut + id, Util.timeNow);
        // Written "later" than now: the clock was set back. The wait counts on from now, instead of standing
        // still until the clock comes back round to the moment it was written.
        if (passed < 0) { SetTimeCount(id, count); return count; }
        return Math.Max(0, count - passed);
    }
}
