using System.Globalization;
using System.Text.Json;
using Farm.Engine;
using Farm.Game.Data;

namespace Farm.Game.Progression;

/// <summary>One goal as the achievements text gives it.</summary>
public sealed class DataAchievement
{
    public string name { get; set; } = "";
    public string nameV { get; set; } = "";
    public string des { get; set; } = "";
    public string desV { get; set; } = "";
    public int count { get; set; }
    public int exp { get; set; }
    public int diamond { get; set; }
}

/// <summary>
/// One tiered goal. Its tier and its progress counter live in the store under "AchievementLevel" + id and
/// "countAchire" + id; the target and the rewards of the current tier follow from the tier.
/// </summary>
public class AchievementData : SaveData
{
    public string nameV = "";
    public string descriptionV = "";
    public int exp;
    public int diamond;
    public Sprite? icon;
    /// <summary>What the player does to advance it ("harvest", "order"...), from the asset settings by position.</summary>
    public string kind = "";

    // The multipliers of the catalogue the goal belongs to.
    internal float numMax = 0.5f, numExp = 0.5f, numDiamond = 0.2f;

    public string GetName => Util.isVietnamese && nameV.Length > 0 ? nameV : name ?? "";
    public string GetDes => Util.isVietnamese && descriptionV.Length > 0 ? descriptionV : description ?? "";

    public int level
    {
        get => PlayerPrefs.GetInt("AchievementLevel" + id, 0);
        set => PlayerPrefs.SetInt("AchievementLevel" + id, value);
    }

    public int countAchire
    {
        get => PlayerPrefs.GetInt("countAchire" + id, 0);
        set => PlayerPrefs.SetInt("countAchire" + id, value);
    }

    /// <summary>The target of the current tier: half the base above the tier before, with the defaults.</summary>
    public int maxAchire => Truncate(numMax * ((double)count * level) + count);
    public int getExp => Truncate(numExp * (double)level + exp);
    public int getDiamond => Truncate(numDiamond * (double)level + diamond);

    private static int Truncate(double v) => (int)Math.Clamp(Math.Truncate(v), 0, PlayerPrefSave.MaxCounter);
}

/// <summary>The achievement catalogue: tiered goals whose targets and rewards grow with each tier.</summary>
[DataAsset("achievementAsset")]
public class AchievementAsset : BaseAsset<AchievementData>
{
    public const string File = "achievements.json";
    public const string SettingsSection = "achievementAsset";

    public float numMax = 0.5f;
    public float numExp = 0.5f;
    public float numDiamond = 0.2f;
    public string data_json = "";
    public List<Sprite?> spIcon = new();
    /// <summary>Sprite names of the icons, one per goal by position (design data).</summary>
    public List<string> icons = new();
    /// <summary>What advances each goal, one per goal by position (design data).</summary>
    public List<string> kinds = new();
    public List<DataAchievement> lisJson = new();

    private sealed class ListDataAchievement
    {
        public List<DataAchievement> dataAchievement { get; set; } = new();
    }

    public override void LoadDesignData(DesignData data)
    {
        data.Populate(this, SettingsSection);
        data_json = data.Text(File);
        spIcon.Clear();
        // Kept by position, a missing picture included, so every goal keeps its own icon.
        foreach (var name in icons) spIcon.Add(SpriteLookup.Find(name));
        AddAllData();
    }

    public override void ResetData()
    {
        base.ResetData();
        AddAllData();
    }

    public void AddAllData()
    {
        list.Clear();
        lisJson.Clear();
        JsonHelper.ForEachEntry<DataAchievement>(data_json, "dataAchievement", "AchievementAsset", (i, d) =>
        {
            lisJson.Add(d);
            list.Add(new AchievementData
            {
                id = i.ToString(CultureInfo.InvariantCulture), index = i, name = d.name, nameV = d.nameV,
                description = d.des, descriptionV = d.desV, count = d.count, exp = d.exp, diamond = d.diamond,
                icon = i < spIcon.Count ? spIcon[i] : null,
                kind = i < kinds.Count ? kinds[i] : "",
                numMax = numMax, numExp = numExp, numDiamond = numDiamond,
            });
        });
    }

    /// <summary>The goals advanced by <paramref name="kind"/>.</summary>
    public IEnumerable<AchievementData> OfKind(string kind) => list.Where(a => a.kind == kind);
}
