using System.Globalization;
using Farm.Engine;

namespace Farm.Game.Data;

/// <summary>
/// Mends, once at the start, values in the save that no run of the game writes: a save edited by hand or left
/// by an older version. Each mend is logged once; a value the game cannot use is set to what the game reads
/// when there is none, so nothing later trips over it.
/// </summary>
public static class SaveCheck
{
    // Counters a player earns and spends: never below nought. The level starts at one.
    private static readonly (string key, int least)[] Floors =
    {
        ("Coin", 0), ("Diamond", 0), ("ExpLevel", 0), ("People", 0), ("MaxPeople", 0), ("LevelGame", 1), ("TotalObject", 0),
    };

    private const string ObjectKindKey = "TypeObject";

    public static void Run()
    {
        var store = EngineContext.Current.Prefs;
        foreach (var (key, least) in Floors)
        {
            if (!store.TryGet(key, out var v)) continue;
            if (v.Kind != PrefKind.Int)
            {
                Debug.LogWarning($"[Save] '{key}' holds {v.Kind.ToString().ToLowerInvariant()} '{Shown(v)}', not a whole number; set to {least}");
                PlayerPrefs.SetInt(key, least);
            }
            else if (v.IntValue < least)
            {
                Debug.LogWarning($"[Save] '{key}' was {v.IntValue}, below {least}; set to {least}");
                PlayerPrefs.SetInt(key, least);
            }
        }
        CutBackObjectCount(store);
    }

    /// <summary>
    /// The farm's layout is walked from slot 1 to the object count at every start: a count far past the last
    /// slot any object has would walk billions of empty slots, so it is cut back to that last slot.
    /// </summary>
    private static void CutBackObjectCount(IPreferenceStore store)
    {
        int total = PlayerPrefSave.TotalObject;
        int last = 0;
        foreach (var key in store.Keys)
        {
            if (key.Length <= ObjectKindKey.Length || !key.StartsWith(ObjectKindKey, StringComparison.Ordinal)) continue;
            if (int.TryParse(key.AsSpan(ObjectKindKey.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id > last) last = id;
        }
        if (total <= last) return;
        Debug.LogWarning($"[Save] 'TotalObject' was {total}, past the last object slot {last}; set to {last}");
        PlayerPrefSave.TotalObject = last;
    }

    private static string Shown(PrefValue v) => v.Kind switch
    {
        PrefKind.Float => v.FloatValue.ToString(CultureInfo.InvariantCulture),
        PrefKind.String => v.StringValue ?? "",
        _ => v.IntValue.ToString(CultureInfo.InvariantCulture),
    };
}
