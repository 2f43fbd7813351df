using System.Globalization;
using System.Text.Json;
using Farm.Engine;
using Farm.Game.Data;

namespace Farm.Game.Trade;

/// <summary>One line of a harbor order.</summary>
public sealed class DataItemOrderHarbor
{
    public string name = "";
    public int need;
}

/// <summary>One harbor order as it would be saved.</summary>
public sealed class DataOrderHarbor
{
    public string name = "";
    public List<DataItemOrderHarbor> productNeeds = new();
}

public sealed class ListDataOrderHarbor
{
    public List<DataOrderHarbor> Items = new();
}

public sealed class DataNameOrderHarbor
{
    public List<string> names = new();
}

/// <summary>A harbor order with its rewards: a larger shipment of crops, paid at twice the goods' value.</summary>
public class OrderHarborData : SaveData
{
    public int coin;
    public int exp;
    public List<DataItemOrderHarbor> productNeeds = new();

    public OrderHarborData()
    {
        unlockType = UnlockType.Gem;
        unlockPrice = 1;
    }

    private static ProductData? Product(string name) => DataManager.ProductAsset?.GetProductByName(name);

    public bool checkCompleteOrder => productNeeds.All(l => Product(l.name) is { } p && p.total >= l.need);

    /// <summary>Seconds the goods take to make, line by line.</summary>
    public int timeSend => productNeeds.Sum(l => (Product(l.name)?.time ?? 0) * l.need);

    /// <summary>The picture of one of its crops, picked at random.</summary>
    public Sprite? spIcon => productNeeds.Count == 0 ? null : Product(productNeeds[OrderAsset.Draw(0, productNeeds.Count)].name)?.icon;
}

/// <summary>
/// The harbor's orders. They are made when the player reaches the harbor's level and live until the next
/// load clears them: the shipping that would fill them is not built, so there is nothing to keep yet.
/// </summary>
[DataAsset("orderHarborAsset")]
public class OrderHarborAsset : BaseAsset<OrderHarborData>, ISavedAsset
{
    public const string KEY_ORDER = "saveOrder_Harbor";
    public const string KEY_NAME_ORDER = "OrderHarbor";
    public const string SettingsSection = "orderHarborAsset";

    public float mutilOrder = 1;
    public int maxOrderHarbor = 9;
    public int minItemNeed = 3;
    public int maxItemNeed = 6;
    public int maxCountNeed = 6;
    public List<DataOrderHarbor> dataOrders = new();

    public static OrderHarborAsset? Instance => DataManager.Get<OrderHarborAsset>();

    public override void LoadDesignData(DesignData data) => data.Populate(this, SettingsSection);

    public override void ResetData()
    {
        base.ResetData();
        list.Clear();
        dataOrders.Clear();
    }

    public void CreatOrder()
    {
        Debug.Log("=> CreatOrder ");
        dataOrders = new List<DataOrderHarbor>();
        for (int i = 0; i < maxOrderHarbor; i++) dataOrders.Add(GetRandomOrder(i));
        LoadList();
    }

    /// <summary>The saved orders, or a fresh set; for the shipping flow that will keep them.</summary>
    public void LoadOrder()
    {
        var text = PlayerPrefs.GetString(KEY_ORDER, "");
        List<DataOrderHarbor>? saved = null;
        if (!string.IsNullOrWhiteSpace(text))
        {
            try { saved = JsonHelper.FromJsonObject<ListDataOrderHarbor>(text)?.Items; }
            catch (JsonException e) { Debug.LogError("OrderHarborAsset: " + e.Message); }
        }
        if (saved is null)
        {
            dataOrders = new List<DataOrderHarbor>();
            for (int i = 0; i < maxOrderHarbor; i++) dataOrders.Add(GetRandomOrder(i));
            Save();
        }
        else dataOrders = saved;
        Debug.Log("=> CreatOrder LoadOrder " + dataOrders.Count);
        LoadList();
    }

    /// <summary>Nothing is written yet: harbor orders are not shipped, and a fresh set follows the next level's load.</summary>
    public void Save() => Debug.Log("=> SaveOrder harbor " + dataOrders.Count);

    private void LoadList()
    {
        list.Clear();
        for (int i = 0; i < dataOrders.Count; i++)
        {
            try
            {
                var lines = dataOrders[i].productNeeds;
                list.Add(new OrderHarborData
                {
                    id = i.ToString(CultureInfo.InvariantCulture),
                    index = i,
                    name = KEY_NAME_ORDER + i.ToString(CultureInfo.InvariantCulture),
                    productNeeds = lines,
                    coin = GetCoin(lines),
                    exp = GetExp(lines),
                });
            }
            catch (Exception e)
            {
                Debug.LogError("OrderAsset: " + i + " " + e.Message + " " + e.StackTrace);
            }
        }
    }

    public void ResetOrder(int index)
    {
        if (index < 0 || index >= dataOrders.Count) return;
        dataOrders[index] = GetRandomOrder(index);
        LoadList();
    }

    /// <summary>Takes the order's goods (the stock may go below zero: the flow that calls this checks first) and renews it.</summary>
    public void PustOrder(OrderHarborData order)
    {
        foreach (var line in order.productNeeds)
            if (DataManager.ProductAsset?.GetProductByName(line.name) is { } p) p.total -= line.need;
        ResetOrder(order.index);
    }

    public OrderHarborData? GetOrder(int index) => list.FirstOrDefault(o => o.index == index);

    public DataOrderHarbor GetRandomOrder(int index)
    {
        var order = new DataOrderHarbor { name = KEY_NAME_ORDER + index.ToString(CultureInfo.InvariantCulture) };
        int lines = Math.Min(6, OrderAsset.Draw(minItemNeed, Math.Max(minItemNeed + 1, maxItemNeed)));
        var pool = GetAllProductUnlockForOrder();
        for (int k = 0; k < lines && pool.Count > 0; k++)
        {
            int pick = OrderAsset.Draw(0, pool.Count);
            var p = pool[pick];
            pool.RemoveAt(pick);
            order.productNeeds.Add(new DataItemOrderHarbor { name = p.name ?? "", need = OrderAsset.Draw(1, Math.Max(2, maxCountNeed)) });
        }
        return order;
    }

    /// <summary>Harbor orders ship crops only.</summary>
    public List<ProductData> GetAllProductUnlockForOrder() =>
        DataManager.ProductAsset?.list.Where(p => p.tabName == TabName.Crops && p.unlocked).ToList() ?? new List<ProductData>();

    public int GetCoin(List<DataItemOrderHarbor> lines) => Reward(lines, p => p.cell);
    public int GetExp(List<DataItemOrderHarbor> lines) => Reward(lines, p => p.exp);

    private int Reward(List<DataItemOrderHarbor> lines, Func<ProductData, int> value)
    {
        double b = 0;
        foreach (var line in lines)
        {
            var p = DataManager.ProductAsset?.GetProductByName(line.name) ?? throw new KeyNotFoundException("no product " + line.name);
            b += (double)value(p) * line.need;
        }
        return (int)Math.Clamp(Math.Truncate(mutilOrder * b + b), 0, PlayerPrefSave.MaxCounter);
    }
}
