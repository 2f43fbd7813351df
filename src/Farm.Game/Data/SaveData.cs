namespace Farm.Game.Data;

/// <summary>How a catalogue entry is paid for.</summary>
public enum UnlockType
{
    None = 0,
    Gold = 1,
    Gem = 2,
    Ads = 3,
    All = 9999,
}

/// <summary>The common head of every catalogue entry. Fields, not properties: saved progress is written field by field.</summary>
public class SaveData
{
    public string? name;
    public string? id;
    public string? idThumb;
    public int index;
    public string? description;
    public UnlockType unlockType = UnlockType.Gem;
    public int unlockPrice = 1;
    public bool isUnlocked;
    public bool isSelected;
    public int count;
    public int unlockPay;

    public SaveData() { }

    public SaveData(int index, string? id, string? name, string? description, bool isSelected, bool isUnlocked, int unlockPrice, UnlockType unlockType)
    {
        this.index = index;
        this.id = id;
        this.name = name;
        this.description = description;
        this.isSelected = isSelected;
        this.isUnlocked = isUnlocked;
        this.unlockPrice = unlockPrice;
        this.unlockType = unlockType;
    }
}

/// <summary>Saved statistics of one minigame stage.</summary>
public class StageSaveData : SaveData
{
    public int processIndex;
    public int totalPlay;
    public int star;
    public int process;
    public int score;
    public int combo;
    public float time;
    public long totalTimePlay;
    public int totalRestart;
    public int totalReborn;
    public int totalPass;
    public int totalFail;
    public int totalComplete;
}

public class StageData : StageSaveData { }
