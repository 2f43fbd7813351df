using Farm.Engine;

namespace Farm.Game.Data;

/// <summary>
/// Typed access to the game-wide progress keys and the per-building slot keys. Every read goes to the store
/// and every write lands at once. Booleans keep the encoding each key has always had: direct (1 = true),
/// inverted (0 = true, so a missing key reads true) or the texts "true"/"false".
/// </summary>
public static class PlayerPrefSave
{
    /// <summary>Counters stop here so a sum never wraps to a negative balance.</summary>
    public const int MaxCounter = 2147000000;

    // ---- boolean encodings ----
    public static bool GetDirect(string key, bool defaultValue = false) => PlayerPrefs.GetInt(key, defaultValue ? 1 : 0) == 1;
    public static void SetDirect(string key, bool value) => PlayerPrefs.SetInt(key, value ? 1 : 0);
    /// <summary>
    /// Any stored number other than 0 reads as false. Reading such a key with GetDirect would flip
    /// its meaning in existing saves, so a key must stay with one pair of methods.
    /// </summary>
    public static bool GetInverted(string key) => PlayerPrefs.GetInt(key, 0) == 0;
    public static void SetInverted(string key, bool value) => PlayerPrefs.SetInt(key, value ? 0 : 1);
    /// <summary>
    /// The match is exact and case-sensitive: "True", "1" and a missing key all read as false.
    /// </summary>
    public static bool GetText(string key) => PlayerPrefs.GetString(key, "") == "true";
    public static void SetText(string key, bool value) => PlayerPrefs.SetString(key, value ? "true" : "false");

    /// <summary>Clamps a 64-bit sum into what a counter may hold.</summary>
    public static int ClampCounter(long value) => (int)Math.Clamp(value, int.MinValue, (long)MaxCounter);

    /// <summary>
    /// True until false is written, which stores 1. The spelling is part of the saved key.
    /// </summary>
    public static bool IsFirtOpen { get => GetInverted("IsFirtOpen"); set => SetInverted("IsFirtOpen", value); }

    public static int Coin
    {
        get => PlayerPrefs.GetInt("Coin", 0);
        // Only the top is capped; a negative value is stored as given. The cap sees the sum after
        // the caller has made it: 2146999990 + 50 is stored as 2147000000, but a sum past the int
        // range has already wrapped. Large additions should be summed as long and passed through
        // ClampCounter first.
        set => PlayerPrefs.SetInt("Coin", Math.Min(value, MaxCounter));
    }

    /// <summary>Capped like coins: a large grant must not overflow into a negative balance.</summary>
    public static int Diamond
    {
        get => PlayerPrefs.GetInt("Diamond", 0);
        set => PlayerPrefs.SetInt("Diamond", Math.Min(value, MaxCounter));
    }

    /// <summary>
    /// A new save starts at level 1, not 0, which the level formulas in GameConfig rely on:
    /// coinByAds multiplies by level minus one. Unlike the counters, the value is stored without a
    /// cap.
    /// </summary>
    public static int Level { get => PlayerPrefs.GetInt("LevelGame", 1); set => PlayerPrefs.SetInt("LevelGame", value); }

    public static int ExpLevel
    {
        get => PlayerPrefs.GetInt("ExpLevel", 0);
        set => PlayerPrefs.SetInt("ExpLevel", Math.Min(value, MaxCounter));
    }

    public static int People { get => PlayerPrefs.GetInt("People", 0); set => PlayerPrefs.SetInt("People", value); }
    /// <summary>
    /// The default of 75 is supplied on reading and not stored, so changing it also changes saves
    /// that never wrote this key.
    /// </summary>
    public static int MaxPeople { get => PlayerPrefs.GetInt("MaxPeople", 75); set => PlayerPrefs.SetInt("MaxPeople", value); }

    public static int BuildMaxPeople
    {
        get => PlayerPrefs.GetInt("BuildMaxPeople", 0);
        // A negative count is stored as 0, so repeated subtraction cannot push it below empty.
        set => PlayerPrefs.SetInt("BuildMaxPeople", value < 0 ? 0 : value);
    }

    public static int stepTutorial { get => PlayerPrefs.GetInt("stepTutorial", 0); set => PlayerPrefs.SetInt("stepTutorial", value); }
    public static int stepTutorialCurrent { get => PlayerPrefs.GetInt("stepTutorialCurrent", 0); set => PlayerPrefs.SetInt("stepTutorialCurrent", value); }
    /// <summary>
    /// Inverted, so a save without the key reads as true; the tutorial flag turns off only by
    /// writing false.
    /// </summary>
    public static bool IsTutorial { get => GetInverted("IsTutorial"); set => SetInverted("IsTutorial", value); }

    /// <summary>
    /// The land keys have a colon before the id, as in "Seed:3", while the building keys below have
    /// none, as in "TypeObject3". An empty text means no seed was saved for that land.
    /// </summary>
    public static string GetSeed(int idLand) => PlayerPrefs.GetString("Seed:" + idLand, "");
    public static void SetSeed(int idLand, string value) => PlayerPrefs.SetString("Seed:" + idLand, value);
    public static int GetTimeGrowing(int idLand) => PlayerPrefs.GetInt("TimeGrowing:" + idLand, 0);
    public static void SetTimeGrowing(int idLand, int value) => PlayerPrefs.SetInt("TimeGrowing:" + idLand, value);

    public static int TotalObject { get => PlayerPrefs.GetInt("TotalObject", 0); set => PlayerPrefs.SetInt("TotalObject", value); }

    /// <summary>
    /// DeleteBuilding stores 1 and nothing in this class sets it back, so a number used again for a
    /// new building would still read as deleted.
    /// </summary>
    public static bool IsDeleteBuilding(int n) => PlayerPrefs.GetInt("IsDeleteBuilding" + n, 0) == 1;
    public static void DeleteBuilding(int n) => PlayerPrefs.SetInt("IsDeleteBuilding" + n, 1);

    public static string GetTypeObject(int id) => PlayerPrefs.GetString("TypeObject" + id, "");
    public static void SetTypeObject(int id, string value) => PlayerPrefs.SetString("TypeObject" + id, value);

    public static int GetAreaX(int id) => PlayerPrefs.GetInt("AreaX" + id, 0);
    public static void SetAreaX(int id, int v) => PlayerPrefs.SetInt("AreaX" + id, v);
    public static int GetAreaY(int id) => PlayerPrefs.GetInt("AreaY" + id, 0);
    public static void SetAreaY(int id, int v) => PlayerPrefs.SetInt("AreaY" + id, v);

    /// <summary>
    /// Defaults to 1 where the positions default to 0, so a slot with no saved scale keeps its
    /// normal width instead of collapsing to nothing.
    /// </summary>
    public static float GetLocalScaleX(int id) => PlayerPrefs.GetFloat("LocalScaleX" + id, 1f);
    public static void SetLocalScaleX(int id, float v) => PlayerPrefs.SetFloat("LocalScaleX" + id, v);

    /// <summary>A bought object whose construction has finished and been collected (1/0).</summary>
    public static bool IsHouseUnlocked(int id) => GetDirect("unlock_house" + id);
    public static void SetHouseUnlocked(int id, bool value) => SetDirect("unlock_house" + id, value);

    public static int FirstGame { get => PlayerPrefs.GetInt("FirstGame", 0); set => PlayerPrefs.SetInt("FirstGame", value); }

    /// <summary>
    /// Also selects the key LevelMiniGame uses, so set it before reading or writing that count.
    /// </summary>
    public static string version_minigame { get => PlayerPrefs.GetString("version_minigame", "v3"); set => PlayerPrefs.SetString("version_minigame", value); }

    /// <summary>Minigame levels won, kept per minigame version.</summary>
    public static int LevelMiniGame
    {
        // With no version stored the key is "LevelMiniGamev3". Switching version starts from that
        // version's own count, and the earlier one stays in the store untouched.
        get => PlayerPrefs.GetInt("LevelMiniGame" + version_minigame, 0);
        set => PlayerPrefs.SetInt("LevelMiniGame" + version_minigame, value);
    }

    /// <summary>
    /// Inverted, so a version that was never written counts as enabled.
    /// </summary>
    public static bool IsEnableMiniGame(string version) => GetInverted("IsEnableMiniGame" + version);
    public static void SetEnableMiniGame(string version, bool value) => SetInverted("IsEnableMiniGame" + version, value);

    public static int CountUnlockMapByAds { get => PlayerPrefs.GetInt("CountUnlockMapByAds", 0); set => PlayerPrefs.SetInt("CountUnlockMapByAds", value); }

    // A pen: how many animals it holds, and which of them hold a product (a list of indexes).
    public static int GetLevelCage(string nameCage, int idBuilding) => PlayerPrefs.GetInt("level_cage" + nameCage + idBuilding, 3);
    public static void SetLevelCage(string nameCage, int idBuilding, int v) => PlayerPrefs.SetInt("level_cage" + nameCage + idBuilding, v);
    public static string GetAnimalComplite(string nameCage, int idBuilding) => PlayerPrefs.GetString("animalCompliteSave" + nameCage + idBuilding, "");
    public static void SetAnimalComplite(string nameCage, int idBuilding, string v) => PlayerPrefs.SetString("animalCompliteSave" + nameCage + idBuilding, v);
    // One animal, under the suffix id + pen name + index ("12Cowshed0"); hungry is stored inverted, so a new animal is hungry.
    public static bool GetAnimalEat(string suffix) => PlayerPrefs.GetInt("eating" + suffix, 0) == 1;
    public static void SetAnimalEat(string suffix, bool v) => PlayerPrefs.SetInt("eating" + suffix, v ? 1 : 0);
    public static bool GetAnimalHungry(string suffix) => GetInverted("isHungry" + suffix);
    public static void SetAnimalHungry(string suffix, bool v) => SetInverted("isHungry" + suffix, v);
    public static bool GetAnimalHarvest(string suffix) => PlayerPrefs.GetInt("isHarvest" + suffix, 0) == 1;
    public static void SetAnimalHarvest(string suffix, bool v) => PlayerPrefs.SetInt("isHarvest" + suffix, v ? 1 : 0);
    /// <summary>The first-start feed of a Cowshed, given once per save even when that first run crashed.</summary>
    public static bool CowshedFeedGiven { get => PlayerPrefs.GetInt("CowshedFirstFeedGiven", 0) == 1; set => PlayerPrefs.SetInt("CowshedFirstFeedGiven", value ? 1 : 0); }
    /// <summary>The delivery balloon was out when the farm was last left (it is home again at the next start).</summary>
    public static bool BalloonOut { get => PlayerPrefs.GetInt("BalloonOut", 0) == 1; set => PlayerPrefs.SetInt("BalloonOut", value ? 1 : 0); }

    // Keys declared for old features; kept so the whole key space stays known and readable.
    public static int GetTimeCage(string id) => PlayerPrefs.GetInt("TimeCage:" + id, 0);
    public static void SetTimeCage(string id, int v) => PlayerPrefs.SetInt("TimeCage:" + id, v);
    public static string GetTypeCage(string id) => PlayerPrefs.GetString("TypeCage:" + id, "");
    public static void SetTypeCage(string id, string v) => PlayerPrefs.SetString("TypeCage:" + id, v);
    public static int GetTotalAnimal(string id) => PlayerPrefs.GetInt("TotalAnimal" + id, 0);
    public static void SetTotalAnimal(string id, int v) => PlayerPrefs.SetInt("TotalAnimal" + id, v);
    public static int GetLevelFactory(string id) => PlayerPrefs.GetInt("LevelFactory" + id, 0);
    public static void SetLevelFactory(string id, int v) => PlayerPrefs.SetInt("LevelFactory" + id, v);
    /// <summary>
    /// The word "Index" keeps the two parts apart: building "1" with index 12 and building "11"
    /// with index 2 would otherwise both end in 112.
    /// </summary>
    public static int GetAnimalEating(string idBuilding, int index) => PlayerPrefs.GetInt("AnimalEating" + idBuilding + "Index" + index, 0);
    public static void SetAnimalEating(string idBuilding, int index, int v) => PlayerPrefs.SetInt("AnimalEating" + idBuilding + "Index" + index, v);
    public static string TimeOutGame { get => PlayerPrefs.GetString("TimeOutGame", ""); set => PlayerPrefs.SetString("TimeOutGame", value); }
    public static int FirstAnimal { get => PlayerPrefs.GetInt("FirstAnimal", 0); set => PlayerPrefs.SetInt("FirstAnimal", value); }
    public static int FirstFactory { get => PlayerPrefs.GetInt("FirstFactory", 0); set => PlayerPrefs.SetInt("FirstFactory", value); }
    public static int bonusOrder { get => PlayerPrefs.GetInt("bonusOrder", 0); set => PlayerPrefs.SetInt("bonusOrder", value); }
    public static bool IsNewHarbor { get => GetInverted("IsNewHarbor"); set => SetInverted("IsNewHarbor", value); }

    /// <summary>Written once the starting coins and diamonds have been granted to this save.</summary>
    public const string StartingValuesKey = "StartingValuesGiven";

    /// <summary>
    /// Direct encoding, so a save without the key reads as false and the grant still counts as due;
    /// an inverted key would make a new save look already granted.
    /// </summary>
    public static bool StartingValuesGiven { get => GetDirect(StartingValuesKey); set => SetDirect(StartingValuesKey, value); }
}
