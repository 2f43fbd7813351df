using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;

namespace Farm.Game.Data;

/// <summary>The category of a product and the tab of the store popup. <c>All</c> selects every product.</summary>
public enum TabName
{
    All = 0,
    Crops = 1,
    Factory = 2,
    Material = 3,
    Building = 4,
}

/// <summary>One product text: <c>dataProducts[0]</c> holds the category and its items.</summary>
public class ListDataProduct
{
    public List<DataProduct> dataProducts = new();
}

public class DataProduct
{
    public string tabName = "";
    public List<DataItem> dataItem = new();
}

/// <summary>A product as written in the catalogue text.</summary>
public class DataItem
{
    public string name = "";
    public string nameV = "";
    public int price;
    public int cell;
    public int time;
    public int exp;
    public int harvest;
    public int level;
    public string? Requirement;
}

/// <summary>One recipe line: <see cref="count"/> units of the product <see cref="name"/> per item made.</summary>
public class Requirement
{
    public string name = "";
    public int count;

    public Requirement() { }
    public Requirement(string name, int count) { this.name = name; this.count = count; }
}

/// <summary>
/// A good that is grown, made, collected or spent. Stock and unlock flag live in the store under
/// "totalProduct" + name and "unlockedProduct" + name; the record itself is catalogue data.
/// </summary>
public class ProductData : SaveData
{
    public string nameV = "";
    public Sprite? icon;
    public Sprite? iconLock;
    /// <summary>Coins to plant one crop, and the diamonds per unit when a shortfall is bought.</summary>
    public int price;
    /// <summary>Sell value in coins per unit; the base of order rewards.</summary>
    public int cell;
    public int time;
    public int exp;
    public int cropYields;
    public int levelUnlock;
    public TabName tabName;
    public Sprite? spStage1;
    public Sprite? spStage2;
    public Sprite? spStage3;
    public List<Requirement> requirements = new();

    public string TotalKey => "totalProduct" + name;
    public string UnlockedKey => "unlockedProduct" + name;

    /// <summary>Units in stock; the setter writes without bounds (callers check the stock first).</summary>
    public int total
    {
        get => PlayerPrefs.GetInt(TotalKey, 0);
        set
        {
            string key = TotalKey;
            bool changed = PlayerPrefs.GetInt(key, 0) != value;
            PlayerPrefs.SetInt(key, value);
            if (!changed) return;
            // Goods reach the barn by many roads (landings, purchases, refunds, gifts); the order badge
            // hears of each one here rather than trusting every road to tell it.
            EventDispatcher.Instance?.PostEvent(EventID.OnCheckCompliteOrder);
        }
    }

    /// <summary>The stored unlock flag ("true"/"false"; absent is locked). Reading it refreshes <see cref="SaveData.isUnlocked"/>.</summary>
    public bool unlocked
    {
        get
        {
            isUnlocked = PlayerPrefSave.GetText(UnlockedKey);
            return isUnlocked;
        }
        set
        {
            PlayerPrefSave.SetText(UnlockedKey, value);
            isUnlocked = value;
        }
    }

    public string GetName => Util.isVietnamese ? nameV : name ?? "";

    /// <summary>True when every ingredient of the recipe is in the catalogue; a product without a recipe passes.</summary>
    public bool CheckRequirement
    {
        get
        {
            var asset = DataManager.ProductAsset;
            return requirements.All(r => asset?.GetProductByName(r.name) is not null);
        }
    }

    public ProductData()
    {
        unlockType = UnlockType.Gem;
        unlockPrice = 1;
    }
}
