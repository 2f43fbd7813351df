using System.Globalization;
using System.Text.Json;
using Farm.Engine;
using Farm.Game.Data;

namespace Farm.Game.Progression;

/// <summary>One level of the table: what it takes to leave it, and what reaching it pays.</summary>
public class DataLevel : SaveData
{
    /// <summary>Experience needed to leave this level.</summary>
    public int exp;
    /// <summary>Coins granted on reaching this level.</summary>
    public int coin;
    /// <summary>Diamonds granted on reaching this level.</summary>
    public int gem;
}

/// <summary>One entry of the levels text, index = level.</summary>
public sealed class LevelData
{
    public int exp;
    public int coin;
    public int gem;
}

/// <summary>
/// The player's level table. The authored levels come from the levels text; beyond them each level asks
/// <see cref="mutilExp"/> more experience than the one before and pays <see cref="mutilCoin"/> more coins,
/// and the diamonds of the level <see cref="GemCycle"/> before it. The generated levels are not stored: they are grown again whenever a level past the
/// authored ones is asked for, as far as that level needs, so a restart at any level finds its own entry.
/// </summary>
[DataAsset("levelAsset")]
public class LevelAsset : BaseAsset<DataLevel>, IRuntimeCopy
{
    public const string File = "levels.json";
    public const string SettingsSection = "levelAsset";

    /// <summary>No generated requirement or reward goes past this, so the sums stay far from wrapping.</summary>
    public const int MaxValue = 2147000000;

    public float mutilExp = 0.5f;
    public float mutilCoin = 0.1f;
    public string data_json = "";
    public List<LevelData> lisJson = new();

    private sealed class ListDataLevel
    {
        public List<LevelData> levelDatas { get; set; } = new();
    }

    /// <summary>The table the game plays by: the copy the data manager made at the first load.</summary>
    public static LevelAsset? Runtime => DataManager.GetRuntime<LevelAsset>("levelAsset");

    public override void LoadDesignData(DesignData data)
    {
        data.Populate(this, SettingsSection);
        data_json = data.Text(File);
        AddAllData();
    }

    public override void ResetData()
    {
        base.ResetData();
        AddAllData();
    }

    /// <summary>The copy keeps the design records and the growth rule; levels grown later stay in the copy only.</summary>
    public IDataAsset CreateRuntimeCopy()
    {
        var copy = new LevelAsset { mutilExp = mutilExp, mutilCoin = mutilCoin, data_json = data_json };
        copy.lisJson.AddRange(lisJson);
        copy.list.AddRange(list);
        return copy;
    }

    public void AddAllData()
    {
        list.Clear();
        lisJson.Clear();
        JsonHelper.ForEachEntry<LevelData>(data_json, "levelDatas", "LevelAsset", (i, entry) =>
        {
            lisJson.Add(entry);
            Add(Record(i, entry.exp, entry.coin, entry.gem));
        });
    }

    public void Add(DataLevel record) => list.Add(record);

    private static DataLevel Record(int index, int exp, int coin, int gem)
    {
        string name = index.ToString(CultureInfo.InvariantCulture);
        return new DataLevel
        {
            name = name, id = name, index = index, isUnlocked = false, isSelected = false, unlockType = UnlockType.Gold,
            exp = exp, coin = coin, gem = gem,
        };
    }

    /// <summary>The record of the level the player is on: its reward, and the experience to leave it.</summary>
    public DataLevel? CurrentDataLevel => ForLevel(PlayerPrefSave.Level);

    /// <summary>The requirement to leave the current level (the same record as <see cref="CurrentDataLevel"/>).</summary>
    public DataLevel? NextDataLevel => ForLevel(PlayerPrefSave.Level);

    /// <summary>
    /// The record of <paramref name="level"/>. The table is grown first until it also holds the entry after
    /// it, however far past the authored levels that is; an empty table has no record.
    /// </summary>
    public DataLevel? ForLevel(int level)
    {
        if (list.Count == 0) return null;
        level = Math.Max(0, level);
        // Guard against a corrupt level far beyond anything playable: the table stops growing at the cap.
        while (list.Count <= level + 1 && list.Count <= MaxGrown) Grow();
        return level < list.Count ? list[level] : list[^1];
    }

    /// <summary>How many entries the table may hold at most (the requirement sits at the cap long before).</summary>
    private const int MaxGrown = 100000;

    /// <summary>Generated levels repeat the diamonds of the level this many before them (the authored five-level rhythm).</summary>
    public const int GemCycle = 5;

    private void Grow()
    {
        var last = list[^1];
        int exp = Step(last.exp, mutilExp);
        int coin = Step(last.coin, mutilCoin);
        // Past the authored table every level still pays diamonds, in the same rhythm as the levels before it.
        int back = list.Count - GemCycle;
        int gem = back >= 1 ? list[back].gem : last.gem;
        Add(Record(list.Count, exp, coin, gem));
    }

    private static int Step(int value, float mutil)
    {
        long next = value + (long)(mutil * (double)value);
        return (int)Math.Clamp(next, 0, MaxValue);
    }
}
