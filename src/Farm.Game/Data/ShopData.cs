using Farm.Engine;
using Farm.Game.Data;

namespace Farm.Game.Data;

/// <summary>The shop tab of an item; the member name is part of the "isnew" key.</summary>
public enum TypeTabShop { Houses = 0, ComBuildings = 1, Factories = 2, Farmings = 3, Decorations = 4, Special = 5 }

/// <summary>Decoration sub-tabs of the shop.</summary>
public enum TypeTabShopDecor { All = 0, Flower = 1, Tree = 2, Decorate = 3, Park = 4, Decor5 = 5, Decor6 = 6, Decor7 = 7 }

/// <summary>One item as the shop texts give it.</summary>
public class DataShop
{
    public string Id { get; set; } = "";
    public string Name { get; set; } = "";
    public string NameV { get; set; } = "";
    public int People { get; set; }
    public int Exp { get; set; }
    public int Price { get; set; }
    public int Unlock { get; set; }
    public int Build { get; set; }
    public int Time { get; set; }
    public int Reward { get; set; }
    public int Booster { get; set; }
}

/// <summary>The wrapper of one shop text.</summary>
public class ListDataShop
{
    public List<DataShop> dataShops { get; set; } = new();
}

/// <summary>The numbers of a shop item.</summary>
public class ShopDataSave : SaveData
{
    public int people;
    public int exp;
    public int price;
    public int reward;
    public int levelUnlock;
    public int quantityBuild;
    public int timeBuild;
}

/// <summary>
/// One shop item. Its counters live only in the store ("countBuild" + name, "isnew" + tab + id) and are
/// read at every use, so two screens never disagree about them.
/// </summary>
public class ShopData : ShopDataSave
{
    public string nameV = "";
    public TypeTabShop typeShop;
    public Sprite? icon;
    /// <summary>What is created on the farm when the item is placed.</summary>
    public Prefab? template;

    public string GetName => Util.isVietnamese && !string.IsNullOrEmpty(nameV) ? nameV : name ?? "";

    /// <summary>Copies of the item named <paramref name="itemName"/> on the farm, read without the shop catalogue.</summary>
    public static int CountBuilt(string? itemName) => PlayerPrefs.GetInt("countBuild" + itemName, 0);

    public int countBuild
    {
        get => CountBuilt(name);
        set => PlayerPrefs.SetInt("countBuild" + name, value);
    }

    private string IsNewKey => "isnew" + typeShop + id;

    /// <summary>Shown as new until seen once, and only while it can be bought.</summary>
    public bool isNew
    {
        get => PlayerPrefs.GetInt(IsNewKey, 0) == 0 && unlocked;
        set => PlayerPrefs.SetInt(IsNewKey, value ? 0 : 1);
    }

    // Taken from the tab rather than from a letter case in the id: house ids are written "HS_", and a
    // case-sensitive "Hs" let every house built raise the level of the next one.
    private bool LevelNeverRises => typeShop is TypeTabShop.Houses or TypeTabShop.Decorations;

    private bool FixedLevel => name == "Land" || LevelNeverRises;

    /// <summary>Every copy built raises the level the next one needs, except for houses, decorations and fields.</summary>
    public bool unlocked
    {
        get
        {
            if (name == "Land") return true;
            int level = PlayerPrefSave.Level;
            if (LevelNeverRises) return level >= levelUnlock;
            return level >= (long)levelUnlock + (long)levelUnlock * countBuild * 2;
        }
    }

    public int LevelUnlock =>
        countBuild >= quantityBuild || FixedLevel ? levelUnlock : PlayerPrefSave.ClampCounter((long)levelUnlock + (long)levelUnlock * countBuild * 2);

    /// <summary>Decorations keep their price; every other copy costs more than the one before.</summary>
    public int GetPrice
    {
        get
        {
            if (typeShop == TypeTabShop.Decorations) return price;
            int factor = DataManager.GameConfig?.NumPriceShop ?? 10;
            return PlayerPrefSave.ClampCounter(price + (long)price * factor * countBuild);
        }
    }
}
