using System.Text.Json;
using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.World.Effects;

namespace Farm.Game.Production.Storage;

/// <summary>The barn's level list as written in storage.json: one entry per level, level 0 first.</summary>
public class ListDataStorage
{
    public List<DataStorage> dataStorages = new();
}

public class DataStorage
{
    public int Level;
    public int Capacity;
    public int Hammer;
    public int Wood;
    public int Brick;
}

public class StorageData : SaveData
{
    public int Level;
    public int Capacity;
    public int Hammer;
    public int Wood;
    public int Brick;
}

/// <summary>
/// The one barn every good shares. Its capacity is a single number for all products together, chosen by
/// the barn's level as a position in the level list; the fill level is the stock of every product.
/// </summary>
[DataAsset("storageAsset")]
public class StorageAsset : BaseAsset<StorageData>
{
    public const string File = "storage.json";

    public string data_json = "";
    public List<DataStorage> lisJson = new();
    /// <summary>The products an upgrade asks for, one of each per level.</summary>
    public List<string> nameItemUpgrade = new();

    public static StorageAsset? Instance => DataManager.Get<StorageAsset>();

    public static int LevelStore
    {
        get => PlayerPrefs.GetInt("LevelStore", 1);
        set => PlayerPrefs.SetInt("LevelStore", value);
    }

    public override void LoadDesignData(DesignData data)
    {
        data_json = data.Text(File);
        data.Populate(this, "storageAsset");
        // The data manager's loads leave this list alone, so it is built here with the design data.
        ResetData();
    }

    public override void ResetData()
    {
        base.ResetData();
        lisJson = JsonHelper.ReadEntries<DataStorage>(data_json, nameof(ListDataStorage.dataStorages), "StorageAsset", "AddAllData StorageAsset");
        list.Clear();
        for (int i = 0; i < lisJson.Count; i++)
        {
            try
            {
                var e = lisJson[i] ?? throw new InvalidDataException("empty entry");
                list.Add(new StorageData { Level = e.Level, Capacity = e.Capacity, Hammer = e.Hammer, Wood = e.Wood, Brick = e.Brick, id = list.Count.ToString(), index = list.Count });
            }
            catch (Exception ex)
            {
                Debug.LogError("AddAllData StorageAsset: " + i + " " + ex.Message + " " + ex.StackTrace);
            }
        }
    }

    /// <summary>The highest level the list can hold: its last entry (an upgrade needs the entry above).</summary>
    public int LastLevel => Math.Max(0, list.Count - 1);

    /// <summary>The capacity at the current level; a level past the list counts as its last entry.</summary>
    public int MaxStorage => list.Count == 0 ? 0 : list[Math.Clamp(LevelStore, 0, LastLevel)].Capacity;

    /// <summary>What the next upgrade adds; 0 at the last level.</summary>
    public int CapacityUpgrade => CanUpgrade ? list[LevelStore + 1].Capacity - MaxStorage : 0;

    public bool CanUpgrade => LevelStore >= 0 && LevelStore + 1 < list.Count;

    /// <summary>Goods in the barn and on their way to it.</summary>
    public static int FillLevel
    {
        get
        {
            long sum = (long)(DataManager.ProductAsset?.GetAllTotalProduct ?? 0) + PendingCredits.InFlightGoods;
            return (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        }
    }

    /// <summary>
    /// True when <paramref name="amount"/> more would not fit. Goods still flying to the barn count: they are
    /// owed already, and a quick sweep over many fields must not fill it past its capacity.
    /// </summary>
    public bool IsFull(int amount) => MaxStorage < (long)amount + FillLevel;
}
