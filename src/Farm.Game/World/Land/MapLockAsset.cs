using System.Text.Json;
using Farm.Engine;
using Farm.Game.Data;

namespace Farm.Game.World.Land;

/// <summary>One expansion step as the land text gives it.</summary>
public class MapLockData
{
    public int people { get; set; }
    public int coin { get; set; }
    public int shovel { get; set; }
    public int axe { get; set; }
    public int saw { get; set; }
    public int time { get; set; }
    public int booster { get; set; }
    public int exp { get; set; }
}

/// <summary>The wrapper of the land text.</summary>
public class ListMapLockData
{
    public List<MapLockData> mapLockDatas { get; set; } = new();
}

/// <summary>One expansion step: what the n-th parcel opened asks for, whichever parcel it is.</summary>
public class DataMapLock : SaveData
{
    public int people;
    public int coin;
    public int shovel;
    public int axe;
    public int saw;
    public int time;
    public int booster;
    public int exp;
}

/// <summary>
/// The expansion steps in the order they are paid. Steps are counted by expansions paid ("levelMap"), not
/// by parcel, so the land grows dearer however the player goes round the farm.
/// </summary>
[DataAsset("mapLockAsset")]
public class MapLockAsset : BaseAsset<DataMapLock>
{
    public const string File = "maplock.json";

    public string data_json = "";
    public List<MapLockData> lisJson = new();

    public static MapLockAsset? Instance => DataManager.Get<MapLockAsset>();

    /// <summary>Expansions paid so far.</summary>
    public static int levelMap { get => PlayerPrefs.GetInt("levelMap", 0); set => PlayerPrefs.SetInt("levelMap", value); }

    public override void LoadDesignData(DesignData data)
    {
        data_json = data.Text(File);
        ResetData();
    }

    public override void ResetData()
    {
        base.ResetData();
        list.Clear();
        lisJson.Clear();
        lisJson = JsonHelper.ReadEntries<MapLockData>(data_json, nameof(ListMapLockData.mapLockDatas), "MapLockAsset");
        for (int i = 0; i < lisJson.Count; i++)
        {
            try
            {
                var e = lisJson[i] ?? throw new FormatException("empty entry");
                list.Add(new DataMapLock
                {
                    name = "Map_" + i, id = i.ToString(System.Globalization.CultureInfo.InvariantCulture), index = i,
                    isUnlocked = false, isSelected = false, unlockType = UnlockType.Gold,
                    coin = e.coin, people = e.people, shovel = e.shovel, axe = e.axe, saw = e.saw, time = e.time, booster = e.booster, exp = e.exp,
                });
            }
            catch (Exception ex)
            {
                Debug.LogError("AddAllExercises: " + i + " " + ex.Message + " " + ex.StackTrace);
            }
        }
    }

    /// <summary>The step the next expansion pays; none once the catalogue is used up.</summary>
    public DataMapLock? MapNext
    {
        get
        {
            int i = levelMap;
            return i >= 0 && i < list.Count ? list[i] : null;
        }
    }

    /// <summary>Experience for the parcel being opened: that of the step at "levelMap", which already counts its payment.</summary>
    public int ExpUnlock => MapNext?.exp ?? 0;
}
