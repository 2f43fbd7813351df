/*
 * Holds a catalogue's records together with the rules for which entry is unlocked, selected and
 * current. Saved progress is merged into existing entries by id, so the list must be filled before
 * ConvertToData runs. Assigning Current moves the selection flag and tells the subscribers of that
 * record type through SetChanged; the other methods change flags without notifying anyone. The
 * remaining methods choose the next entry to unlock or maintain ids, indexes and prices over the
 * whole list.
 */
using Farm.Engine;

namespace Farm.Game.Data;

/// <summary>What the data manager needs from every catalogue, whatever its record type.</summary>
public interface IDataAsset
{
    /// <summary>Rebuilds the run-time list from the design-time data.</summary>
    void ResetData();

    /// <summary>Reads the design-time texts and numbers (JSON files under content/data) into the asset's fields.</summary>
    void LoadDesignData(DesignData data);
}

/// <summary>
/// A design-time catalogue: a list of records of one kind, rebuilt from design data on reset.
/// Progress of an entry lives in the preference store, read by the catalogue's own code.
/// </summary>
public abstract class BaseAsset<T> : IDataAsset where T : SaveData
{
    public bool useRandom;
    /// <summary>
    /// Cache behind Current. Writing it directly skips both the isSelected flags and the
    /// notification.
    /// </summary>
    public T? current;
    public List<T> list = new();
    /// <summary>
    /// The entry GetCanUnlock offered last; it is left out of the next pick.
    /// </summary>
    public T? lastCheck;

    // One subscriber list per record type, held per game so tests never hear each other.
    private static readonly StaticSlot<List<Action<T?, List<T>?>>> changedSlot = new();

    /// <summary>
    /// Creates the list on first use, so subscribing and notifying work in any order.
    /// </summary>
    private static List<Action<T?, List<T>?>> ChangedHandlers
    {
        get
        {
            var l = changedSlot.Value;
            if (l is null) { l = new(); changedSlot.Value = l; }
            return l;
        }
    }

    /// <summary>Called with the new current entry and the unlocked entries.</summary>
    public static event Action<T?, List<T>?> OnChanged
    {
        add => ChangedHandlers.Add(value);
        remove => ChangedHandlers.Remove(value);
    }

    public void SetChanged(T? data)
    {
        var unlocked = unlockedList;
        // Iterates over a copy so that a handler may subscribe or unsubscribe during the call. All
        // handlers receive the same unlocked list.
        foreach (var h in ChangedHandlers.ToArray()) h(data, unlocked);
    }

    public virtual void LoadDesignData(DesignData data) { }

    public T? Current
    {
        get
        {
            // A record without a name counts as no selection. Several entries can carry isSelected
            // after a merge, since saved flags are added to those already set; the last one wins,
            // so with entries 0 and 3 selected the result is 3.
            if (current is null || string.IsNullOrEmpty(current.name))
                current = list.LastOrDefault(x => x.isSelected && x.isUnlocked);
            if (current is not null && !string.IsNullOrEmpty(current.name)) return current;
            // Nothing usable is selected, so the first entry becomes current and is unlocked as
            // well. This happens without a notification; an empty list gives null.
            current = list.FirstOrDefault();
            if (current is not null)
            {
                current.isUnlocked = true;
                current.isSelected = true;
            }
            return current;
        }
        set
        {
            // Reassigning the same record is silent. The setter does not check that the new entry
            // is unlocked or belongs to the list. Assigning null notifies with null, and the next
            // read chooses an entry again from the flags.
            if (ReferenceEquals(value, current)) return;
            if (current is not null) current.isSelected = false;
            current = value;
            if (current is not null) current.isSelected = true;
            SetChanged(current);
        }
    }

    /// <summary>
    /// A negative unlockPrice keeps an entry out of this list even when it is unlocked.
    /// </summary>
    public List<T>? unlockedList => list?.Where(x => x.isUnlocked && x.unlockPrice >= 0).ToList();

    /// <summary>
    /// Copies only entries with progress: unlocked, or still locked but partly paid for. The rest
    /// are absent from the save, so ConvertToData leaves them as they are.
    /// </summary>
    public List<SaveData> itemSaveList => list
        .Where(x => x.isUnlocked || x.unlockPay > 0)
        .Select(x => new SaveData { id = x.id, isUnlocked = x.isUnlocked, isSelected = x.isSelected, count = x.count, unlockPay = x.unlockPay })
        .ToList();

    public void ConvertToData(List<SaveData> saved)
    {
        foreach (var s in saved)
        {
            var e = list.FirstOrDefault(x => x.id == s.id);
            // A saved id that the catalogue does not contain is skipped.
            if (e is null) continue;
            ApplyProgress(e, s);
        }
    }

    // A saved flag only ever switches an entry on: what the design data already unlocks stays unlocked.
    private static void ApplyProgress(SaveData entry, SaveData saved)
    {
        // Count and payment are overwritten by the saved values, unlike the flags below.
        entry.count = saved.count;
        entry.unlockPay = saved.unlockPay;
        if (saved.isUnlocked) entry.isUnlocked = true;
        if (saved.isSelected) entry.isSelected = true;
    }

    public void ConvertToData(List<StageSaveData> saved)
    {
        foreach (var s in saved)
        {
            // Guarded per record, so one that fails is logged and the others are still merged.
            try
            {
                var found = list.FirstOrDefault(x => x.id == s.id);
                if (found is null) continue;
                ApplyProgress(found, s);
                // Catalogues of other record types take only the common progress applied above.
                if (found is StageSaveData e)
                {
                    e.index = s.index;
                    e.star = s.star;
                    e.process = s.process;
                    e.score = s.score;
                    e.combo = s.combo;
                    e.totalComplete = s.totalComplete;
                    e.totalFail = s.totalFail;
                    e.totalPass = s.totalPass;
                    e.totalPlay = s.totalPlay;
                    e.totalRestart = s.totalRestart;
                    e.totalTimePlay = s.totalTimePlay;
                    e.processIndex = s.processIndex;
                }
            }
            catch (Exception ex)
            {
                Debug.LogError("ConvertToData: " + s.id + " " + ex.Message);
            }
        }
        // Afterwards every index equals the entry's position in the list.
        UpdateIndex();
    }

    /// <summary>
    /// The limit is inclusive and the unlock type is ignored: a price of 100 returns entries
    /// costing exactly 100, whatever they are paid with.
    /// </summary>
    public List<T> GetNotUnlockedList(float price) => list.Where(x => !x.isUnlocked && x.unlockPrice <= price).ToList();

    /// <summary>
    /// Offers a locked entry of the given type within the value, never the same one twice in a row.
    /// Without random, candidates A, B and C come out as A, B, A while none is unlocked. If the
    /// only candidate is the one offered last, the result is null.
    /// </summary>
    public T? GetCanUnlock(UnlockType unlockType, int value, bool random)
    {
        try
        {
            var candidates = list.Where(x => !x.isUnlocked && x.unlockPrice <= value && x.unlockType == unlockType);
            if (lastCheck is not null) candidates = candidates.Where(x => x.id != lastCheck.id);
            var all = candidates.ToList();
            T? found = random
                ? (all.Count == 0 ? null : all[Random.Shared.Next(all.Count)])
                : all.FirstOrDefault();
            if (found is not null) lastCheck = found;
            return found;
        }
        catch (Exception ex)
        {
            Debug.LogError("GetCanUnlockRandom: " + ex.Message);
            return null;
        }
    }

    /// <summary>
    /// Takes the first match in list order beyond the given index, whether or not it is already
    /// unlocked. It relies on index being current; see UpdateIndex.
    /// </summary>
    public T? GetNext(UnlockType unlockType, int index, int value) =>
        list.FirstOrDefault(x => x.index > index && x.unlockPrice <= value && x.unlockType == unlockType);

    public void UpdateIdByName()
    {
        // "Bob's Barn" becomes "Bobs_Barn". Saved progress is matched by id, so renaming an entry
        // and running this detaches its earlier save.
        foreach (var e in list) e.id = (e.name ?? "").Replace("'", "").Replace(" ", "_");
        // A separate pass, because duplicates can be judged only once all ids are new.
        foreach (var e in list) LogIfDuplicated(e);
        Debug.Log("Update Id By Name");
    }

    public void UpdateIndex()
    {
        for (int i = 0; i < list.Count; i++)
        {
            list[i].index = i;
            LogIfDuplicated(list[i]);
        }
    }

    /// <summary>
    /// Sorts without renumbering, so gaps in index remain. The list field receives a new object; a
    /// reference taken earlier keeps the old order.
    /// </summary>
    public void OderByIndex()
    {
        for (int i = 0; i < list.Count; i++)
        {
            list = list.OrderBy(x => x.index).ToList(); // OrderBy is stable
            LogIfDuplicated(list[i]);
        }
    }

    private void LogIfDuplicated(T e)
    {
        // The count includes the entry itself, hence more than one. Duplicates are only reported;
        // lookups by id take the first.
        if (list.Count(x => x.id == e.id) > 1) Debug.LogError(e.index + " " + e.id + " is Duplicated");
    }

    /// <summary>
    /// Overwrites unlock state, type and price of all entries, leaving only the first unlocked.
    /// </summary>
    public void UpdateCost(UnlockType unlockType)
    {
        Debug.Log("UPDATE COST " + typeof(T).Name);
        for (int i = 0; i < list.Count; i++)
        {
            list[i].isUnlocked = i == 0;
            list[i].unlockPrice = 0;
            list[i].unlockType = unlockType;
        }
        for (int i = 0; i < list.Count; i++)
        {
            // Position 3 costs 300 in gold and 3 in any other kind; the first entry is free.
            list[i].unlockPrice = unlockType switch
            {
                UnlockType.Gold => 100 * i,
                _ => i, // Ads count one advert per step; every other kind counts by position
            };
            Debug.Log(list[i].index + " " + list[i].unlockType + " " + list[i].unlockPrice + " " + list[i].id);
        }
    }

    public void UnlockAll()
    {
        // Works as a toggle: if any entry is locked, all become unlocked; if all are unlocked, all
        // but the first are locked again.
        bool allUnlocked = list.All(x => x.isUnlocked);
        foreach (var e in list) e.isUnlocked = !allUnlocked;
        if (list.Count > 0) list[0].isUnlocked = true;
    }

    public virtual void ResetData()
    {
        for (int i = 0; i < list.Count; i++)
        {
            list[i].count = 0;
            list[i].isSelected = false;
            list[i].isUnlocked = i == 0;
            list[i].unlockPay = 0;
        }
        // Drops the cached entry so that Current chooses again; with no selection left it falls
        // back to the first entry.
        current = null;
    }
}
