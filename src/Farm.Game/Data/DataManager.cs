using System.Collections;
using System.Reflection;
using Farm.Engine;

namespace Farm.Game.Data;

/// <summary>
/// Holds every catalogue, the tuning record and the player record for the whole run. Other code reaches
/// them through the static accessors, which answer for the running game and give null when it has no
/// data manager. Catalogues of other subsystems register themselves with <see cref="DataAssetAttribute"/>
/// and are reached through <see cref="Get{T}"/> (or a typed accessor their owner adds).
/// </summary>
public class DataManager : MonoBehaviour
{
    /// <summary>The catalogue fields, in the order the data manager holds them.</summary>
    public static readonly string[] FieldOrder =
    {
        "configAsset", "stagesAsset", "shopAsset", "productAsset", "achievementAsset", "orderAsset", "orderHarborAsset",
        "factoryAsset", "levelAsset", "marketAsset", "languegesAsset", "storageAsset", "mapLockAsset",
    };

    /// <summary>What a load resets, in order. Storage, land and stages keep the lists they were built with.</summary>
    public static readonly string[] ResetOrder =
    {
        "shopAsset", "productAsset", "achievementAsset", "orderAsset", "orderHarborAsset", "factoryAsset", "marketAsset",
        "languegesAsset", "levelAsset",
    };

    private static readonly StaticSlot<DataManager> instanceSlot = new();
    private static readonly StaticSlot<Dictionary<string, IDataAsset?>> runtimeSlot = new();

    public bool loadOnStart = true;
    public bool saveOnPause = true;
    public bool saveOnQuit = true;

    public UserData userData = new();
    public ConfigAsset configAsset = new();
    public StagesAsset stagesAsset = new();
    public ProductAsset productAsset = new();

    private readonly Dictionary<string, IDataAsset> assets = new(StringComparer.Ordinal);
    private bool designLoaded;

    public static DataManager? instance => instanceSlot.Value;

    public static GameConfig? GameConfig => instance?.configAsset.gameConfig;
    public static UserData? UserData => instance?.userData;
    public static ProductAsset? ProductAsset => instance?.productAsset;

    /// <summary>The run-time copy of the stages, built by the first load and kept for the run.</summary>
    public static StagesAsset? StagesAsset => GetRuntime<StagesAsset>("stagesAsset");

    public static StageData? CurrentStage
    {
        get => StagesAsset?.Current;
        set { if (StagesAsset is { } s) s.Current = value; }
    }

    /// <summary>The design-time catalogue of type <typeparamref name="T"/>, or null.</summary>
    public static T? Get<T>() where T : class, IDataAsset =>
        instance?.assets.Values.OfType<T>().FirstOrDefault();

    /// <summary>The catalogue held under a field name ("shopAsset"), or null.</summary>
    public static IDataAsset? GetByField(string field) =>
        instance is { } dm && dm.assets.TryGetValue(field, out var a) ? a : null;

    /// <summary>The run-time copy made by <see cref="Load"/> of the catalogue held under <paramref name="field"/>.</summary>
    public static T? GetRuntime<T>(string field) where T : class, IDataAsset =>
        instance is not null && runtimeSlot.Value is { } r && r.TryGetValue(field, out var a) ? a as T : null;

    /// <summary>Puts a catalogue under a field name, replacing what was there (fixtures and boot code).</summary>
    public void SetAsset(string field, IDataAsset asset)
    {
        assets[field] = asset;
        switch (asset)
        {
            case ConfigAsset c when field == "configAsset": configAsset = c; break;
            case StagesAsset s when field == "stagesAsset": stagesAsset = s; break;
            case ProductAsset p when field == "productAsset": productAsset = p; break;
        }
    }

    protected override void Awake()
    {
        instanceSlot.Value = this;
        if (!designLoaded) LoadDesignData(DesignData.FromContent(EngineContext.Current.Content));
    }

    /// <summary>
    /// Creates every catalogue and reads its design data. Called at creation with the game's content folder;
    /// tests call it before the component wakes to use a fixture instead.
    /// </summary>
    public void LoadDesignData(DesignData data)
    {
        designLoaded = true;
        assets.Clear();
        configAsset = new ConfigAsset();
        stagesAsset = new StagesAsset();
        productAsset = new ProductAsset();
        assets["configAsset"] = configAsset;
        assets["stagesAsset"] = stagesAsset;
        assets["productAsset"] = productAsset;
        foreach (var (field, type) in RegisteredAssetTypes())
        {
            if (assets.ContainsKey(field)) continue;
            try
            {
                assets[field] = (IDataAsset)Activator.CreateInstance(type)!;
            }
            catch (Exception e)
            {
                Debug.LogError("[DataManager] cannot create " + type.Name + " for " + field + ": " + e.Message);
            }
        }
        foreach (var field in FieldOrder.Concat(assets.Keys.Except(FieldOrder)).ToArray())
        {
            if (!assets.TryGetValue(field, out var a)) continue;
            try
            {
                a.LoadDesignData(data);
            }
            catch (Exception e)
            {
                Debug.LogError("[DataManager] " + field + ": " + e.Message + " " + e.StackTrace);
            }
        }
    }

    private static IEnumerable<(string field, Type type)> RegisteredAssetTypes() =>
        typeof(DataManager).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(IDataAsset).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
            .Select(t => (attr: t.GetCustomAttribute<DataAssetAttribute>(), t))
            .Where(x => x.attr is not null)
            .Select(x => (x.attr!.Field, x.t))
            .OrderBy(x => Array.IndexOf(FieldOrder, x.Field) is var i && i < 0 ? int.MaxValue : i);

    protected override void Start()
    {
        if (loadOnStart) Load();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instanceSlot.Value, this)) instanceSlot.Value = null;
    }

    public static void Load()
    {
        var dm = instance ?? throw new InvalidOperationException("Data Manager instance is NULL. Maybe it hasn't been created.");
        var runtime = runtimeSlot.Value ??= new Dictionary<string, IDataAsset?>(StringComparer.Ordinal);
        foreach (var field in new[] { "stagesAsset", "levelAsset" })
        {
            if (runtime.ContainsKey(field))
            {
                Debug.Log("stageDatas is not NULL");
                continue;
            }
            // Recorded even when the catalogue is absent, so a later load skips the copy as it skips the others.
            runtime[field] = dm.assets.TryGetValue(field, out var a) && a is IRuntimeCopy copyable ? copyable.CreateRuntimeCopy() : null;
        }

        foreach (var field in ResetOrder)
        {
            if (!dm.assets.TryGetValue(field, out var a)) continue;
            try
            {
                a.ResetData();
            }
            catch (Exception e)
            {
                // A broken catalogue must not keep the farm from opening; the rest still loads.
                Debug.LogError("[DataManager] reset " + field + ": " + e.Message + " " + e.StackTrace);
            }
        }

        dm.userData.timeStart = Util.timeNow;

        if (PlayerPrefSave.IsFirtOpen) GiveStartingValues();

        foreach (var field in FieldOrder)
            if (dm.assets.TryGetValue(field, out var a) && a is IDataLoaded loaded) loaded.OnDataLoaded();
    }

    /// <summary>
    /// The starting wallet and barn of a new farm. Granted once per save: the marker is committed with the
    /// values at once, so a crash before the first clean quit does not grant them again over the balance.
    /// </summary>
    public static void GiveStartingValues()
    {
        var config = GameConfig;
        if (config is null) return;
        if (PlayerPrefSave.Level > 1 || PlayerPrefSave.StartingValuesGiven) return;
        PlayerPrefSave.Coin = config.CoinBase;
        PlayerPrefSave.Diamond = config.DiamondBase;
        PlayerPrefSave.Level = 1;
        PlayerPrefs.SetInt("MaxStore" + "Silo", config.BaseStoreSlilo);
        PlayerPrefs.SetInt("MaxStore" + "Storage", config.BaseStoreStorage);
        PlayerPrefSave.StartingValuesGiven = true;
        PlayerPrefs.Save();
    }

    /// <summary>A timed task: one load, then one frame.</summary>
    public static IEnumerator DoLoad()
    {
        if (instance is null) yield break;
        Load();
        yield return null;
    }

    public static void Save(bool saveCloud)
    {
        var dm = instance;
        if (dm is null || !saveCloud) return;
        foreach (var field in new[] { "orderAsset", "orderHarborAsset" })
            if (dm.assets.TryGetValue(field, out var a) && a is ISavedAsset s) s.Save();
        // There is no cloud copy on a desktop: the save above is the whole of it.
    }

    protected override void OnApplicationQuit()
    {
        if (saveOnQuit) Save(true);
        if (Util.ToLoadFarm) PlayerPrefSave.IsFirtOpen = false;
    }

    public static void Reset()
    {
        FileExtend.Delete(FileHandler.GetPath("GameData.gd"));
        PlayerPrefs.DeleteAll();
        Debug.Log("Reset game data");
    }

    /// <summary>Maintenance: rebuilds every catalogue from scratch with the stage prices laid out again.</summary>
    public void ResetAndUpdateData()
    {
        try
        {
            stagesAsset.ResetData();
            stagesAsset.UpdateCost(UnlockType.Gem);
            foreach (var field in ResetOrder)
                if (assets.TryGetValue(field, out var a)) a.ResetData();
            Debug.Log("Reset and Update data to BUILD!!!");
        }
        catch (Exception e)
        {
            Debug.LogError("Please update and save DATA before build!!! " + e);
        }
    }
}
