using System.Globalization;
using System.Text.Json;
using Farm.Engine;
using Farm.Game.Data;

namespace Farm.Game.Trade;

/// <summary>One slot of a market row as the design data gives it.</summary>
public sealed class MarketData
{
    public int id;
    public int gem;
}

public sealed class ListDataMarket
{
    public List<MarketData> marketDatas = new();
}

/// <summary>
/// A market slot and the offer on it. The offer lives in the store under the word, the row's type and the
/// slot number ("nameProductMarketbuy2"), so each row keeps its own.
/// </summary>
public class DataMarket : SaveData
{
    public const string TypeBuy = "buy";
    public const string TypeSale = "Sale";

    public string type = TypeBuy;
    public int gem;

    private string Key(string word) => word + type + id;

    public string nameProduct { get => PlayerPrefs.GetString(Key("nameProductMarket"), ""); set => PlayerPrefs.SetString(Key("nameProductMarket"), value); }
    public int countProduct { get => PlayerPrefs.GetInt(Key("countProductMarket"), 0); set => PlayerPrefs.SetInt(Key("countProductMarket"), value); }

    /// <summary>The first three slots of a row are always open.</summary>
    public bool unlocked
    {
        get => index <= 2 || PlayerPrefs.GetInt(Key("unlockedMarket"), 0) == 1;
        set
        {
            PlayerPrefs.SetInt(Key("unlockedMarket"), value ? 1 : 0);
            isUnlocked = value;
        }
    }

    public bool isSold
    {
        get => PlayerPrefs.GetString(Key("isSoldMarket"), "false") == "true";
        set => PlayerPrefs.SetString(Key("isSoldMarket"), value ? "true" : "false");
    }
}

/// <summary>The market's two rows of slots, buying and selling, and the drawing of the goods offered for sale.</summary>
[DataAsset("marketAsset")]
public class MarketAsset : BaseAsset<DataMarket>
{
    public const string FileBuy = "market_buy.json";
    public const string FileSell = "market_sell.json";

    public List<DataMarket> listBuy = new();
    public List<DataMarket> listSell = new();
    public string data_json_Buy = "";
    public string data_json_Cell = "";
    public List<MarketData> lisJson_Buy = new();
    public List<MarketData> lisJson_Cell = new();

    public static MarketAsset? Instance => DataManager.Get<MarketAsset>();

    public override void LoadDesignData(DesignData data)
    {
        data_json_Buy = data.Text(FileBuy);
        data_json_Cell = data.Text(FileSell);
    }

    public override void ResetData()
    {
        base.ResetData();
        AddAllData();
    }

    public void AddAllData()
    {
        list.Clear();
        listBuy.Clear();
        listSell.Clear();
        lisJson_Buy = Parse(data_json_Buy);
        lisJson_Cell = Parse(data_json_Cell);
        Add(lisJson_Buy, DataMarket.TypeBuy, listBuy);
        Add(lisJson_Cell, DataMarket.TypeSale, listSell);
    }

    private static List<MarketData> Parse(string text)
    {
        return JsonHelper.ReadEntries<MarketData>(text, nameof(ListDataMarket.marketDatas), "MarketAsset");
    }

    private void Add(List<MarketData> entries, string type, List<DataMarket> row)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            try
            {
                var e = entries[i] ?? throw new InvalidDataException("empty slot entry");
                var slot = new DataMarket
                {
                    type = type,
                    id = e.id.ToString(CultureInfo.InvariantCulture),
                    index = e.id,
                    name = "slot" + e.id.ToString(CultureInfo.InvariantCulture),
                    gem = e.gem,
                    unlockType = UnlockType.Gold,
                };
                // Every buying slot opens with the market; selling slots past the first three wait to be bought.
                if (type == DataMarket.TypeBuy) slot.unlocked = true;
                else slot.isUnlocked = slot.unlocked;
                slot.description = slot.nameProduct;
                row.Add(slot);
                list.Add(slot);
            }
            catch (Exception ex)
            {
                Debug.LogError("AddAllExercises: " + i + " " + ex.Message + " " + ex.StackTrace);
            }
        }
    }

    /// <summary>What the market can offer: every unlocked product but the tools.</summary>
    private static List<ProductData> Eligible() =>
        DataManager.ProductAsset?.list.Where(p => p.unlocked && p.tabName != TabName.Material).ToList() ?? new List<ProductData>();

    /// <summary>A fresh offer on every buying slot: different goods while there are enough to go round.</summary>
    public void LoadNewProductBuy()
    {
        Debug.Log("=> LoadNewProductBuy");
        var all = Eligible();
        var pool = new List<ProductData>(all);
        foreach (var slot in listBuy)
        {
            if (all.Count == 0) return;
            ProductData pick;
            if (pool.Count > 0)
            {
                int i = OrderAsset.Draw(0, pool.Count);
                pick = pool[i];
                pool.RemoveAt(i);
            }
            else pick = all[OrderAsset.Draw(0, all.Count)];
            Offer(slot, pick);
        }
    }

    /// <summary>A fresh offer on one buying slot, from all the goods.</summary>
    public void NewDataMarket(DataMarket slot)
    {
        var target = listBuy.FirstOrDefault(s => s.id == slot.id);
        var all = Eligible();
        if (target is null || all.Count == 0) return;
        Offer(target, all[OrderAsset.Draw(0, all.Count)]);
    }

    private static void Offer(DataMarket slot, ProductData p)
    {
        slot.nameProduct = p.name ?? "";
        slot.description = p.name;
        slot.countProduct = OrderAsset.Draw(1, 6);
        slot.isSold = false;
    }
}
