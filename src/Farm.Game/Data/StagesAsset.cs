/*
 * Builds the stage list from JSON design data, picks the stage to play and gives out the progress
 * worth saving. LoadDesignData has to fill the list first, since selection, saving and reset all
 * work on it. Selecting a stage also unlocks it and makes it Current. A run-time copy holds the
 * same record objects, so progress made through one asset shows in the other.
 */
using System.Text.Json;
using Farm.Engine;

namespace Farm.Game.Data;

/// <summary>The minigame stages and their play statistics.</summary>
[DataAsset("stagesAsset")]
public class StagesAsset : BaseAsset<StageData>, IRuntimeCopy
{
    public const string File = "stages.json";

    /// <summary>Scene names of the minigame stages, one per stage.</summary>
    public string[] allSceneStages = Array.Empty<string>();

    private sealed class ListDataStage
    {
        public List<StageData> stageDatas = new();
    }

    /// <summary>The data manager never resets the stages at load, so the design list is built here.</summary>
    public override void LoadDesignData(DesignData data)
    {
        var text = data.Text(File);
        list.Clear();
        if (string.IsNullOrWhiteSpace(text)) return;
        using var doc = JsonDocument.Parse(text);
        if (!doc.RootElement.TryGetProperty("stageDatas", out var arr) || arr.ValueKind != JsonValueKind.Array) return;
        int i = 0;
        foreach (var e in arr.EnumerateArray())
        {
            // Caught per entry, so one malformed stage is logged and skipped while the rest still
            // load.
            try
            {
                var s = e.Deserialize<StageData>(JsonHelper.Options) ?? throw new JsonException("empty stage entry");
                // The index is the position among accepted stages, whereas i counts raw entries
                // for the log. If the second of three entries fails, the log says 1 and the third
                // entry gets index 1.
                s.index = list.Count;
                s.id ??= list.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
                list.Add(s);
            }
            catch (Exception ex)
            {
                Debug.LogError("AddAllExercises: " + i + " " + ex.Message + " " + ex.StackTrace);
            }
            i++;
        }
        allSceneStages = list.Select(s => s.name ?? "").ToArray();
        if (list.Count > 0) list[0].isUnlocked = true;
    }

    /// <summary>The run-time copy shares the design records, as the stage statistics are meant to.</summary>
    public IDataAsset CreateRuntimeCopy()
    {
        var copy = new StagesAsset { allSceneStages = allSceneStages };
        copy.list.AddRange(list);
        return copy;
    }

    /// <summary>
    /// Sorts by random keys and takes the first. An empty list changes nothing and returns Current
    /// as it stands.
    /// </summary>
    public StageData? GetRandom()
    {
        var pick = list.OrderBy(_ => Random.Shared.Next()).FirstOrDefault();
        if (pick is not null)
        {
            pick.processIndex = 0;
            pick.isUnlocked = true;
            Current = pick;
        }
        return Current;
    }

    /// <summary>
    /// An index that no stage has leaves Current alone and returns it, so the result can be a
    /// different stage from the one asked for.
    /// </summary>
    public StageData? GetStageByIndex(int index)
    {
        var s = list.FirstOrDefault(x => x.index == index);
        if (s is not null)
        {
            s.isUnlocked = true;
            Current = s;
        }
        return Current;
    }

    /// <summary>
    /// Rebuilt on every read from stages that are unlocked or partly paid for. Name, description,
    /// price and unlock type are not copied, so these records hold the class defaults there.
    /// </summary>
    public List<StageSaveData> stageSaveList => list
        .Where(x => x.isUnlocked || x.unlockPay > 0)
        .Select(x => new StageSaveData
        {
            id = x.id, index = x.index, isUnlocked = x.isUnlocked, isSelected = x.isSelected, count = x.count, unlockPay = x.unlockPay,
            processIndex = x.processIndex, totalPlay = x.totalPlay, star = x.star, process = x.process, score = x.score, combo = x.combo,
            time = x.time, totalTimePlay = x.totalTimePlay, totalRestart = x.totalRestart, totalReborn = x.totalReborn,
            totalPass = x.totalPass, totalFail = x.totalFail, totalComplete = x.totalComplete,
        })
        .ToList();

    public override void ResetData()
    {
        base.ResetData();
        foreach (var s in list)
        {
            s.totalComplete = 0; s.totalFail = 0; s.totalPlay = 0; s.totalReborn = 0; s.totalRestart = 0; s.totalTimePlay = 0;
            s.process = 0; s.score = 0; s.star = 0; s.combo = 0; s.time = 0;
        }
    }
}
