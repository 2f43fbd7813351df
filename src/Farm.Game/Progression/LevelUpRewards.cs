using System.Globalization;
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;

namespace Farm.Game.Progression;

/// <summary>
/// The levels reached whose reward has not been taken yet. A level goes in the moment it is reached (in the
/// same frame, so the same commit, as the level itself) and leaves in the frame its reward is paid. A quit, a
/// crash or a second level-up while the popup is up therefore never loses a reward: whatever is still here
/// is offered again, oldest first.
/// </summary>
public static class LevelUpRewards
{
    public const string Key = "LevelUpPending";

    public static IReadOnlyList<int> Levels
    {
        get
        {
            var text = PlayerPrefs.GetString(Key, "");
            if (text.Length == 0) return Array.Empty<int>();
            var levels = new List<int>();
            foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
                if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int l) && l > 0 && !levels.Contains(l)) levels.Add(l);
            levels.Sort();
            return levels;
        }
    }

    public static bool Any => Levels.Count > 0;

    /// <summary>The level to offer first, or null when every reward has been taken.</summary>
    public static int? Oldest => Levels.Count > 0 ? Levels[0] : null;

    public static void Add(int level)
    {
        var levels = Levels.ToList();
        if (level <= 0 || levels.Contains(level)) return;
        levels.Add(level);
        Write(levels);
    }

    public static void Remove(int level)
    {
        var levels = Levels.ToList();
        if (levels.Remove(level)) Write(levels);
    }

    private static void Write(List<int> levels)
    {
        levels.Sort();
        if (levels.Count == 0) PlayerPrefs.DeleteKey(Key);
        else PlayerPrefs.SetString(Key, string.Join(",", levels.Select(l => l.ToString(CultureInfo.InvariantCulture))));
    }
}

/// <summary>
/// Keeps the record of rewards owed: notes each level as it is reached, and once the farm is up offers the
/// rewards a previous run left untaken.
/// </summary>
public sealed class LevelUpKeeper : MonoBehaviour
{
    /// <summary>Opens the level-up popup; installed by the scene that builds it.</summary>
    public Action? showPopup;

    protected override void OnEnable()
    {
        // Early: the reward is on record before the router and the popup hear of the level.
        this.RegisterListener(EventID.OnLevelUp, OnLevelUpHandle, DispatcherType.Early);
        this.RegisterListener(EventID.OnCompleteLoadMain, OnCompleteLoadMainHandle);
    }

    protected override void OnDisable()
    {
        if (EventDispatcher.Instance is not { } bus) return;
        bus.RemoveListener(EventID.OnLevelUp, OnLevelUpHandle);
        bus.RemoveListener(EventID.OnCompleteLoadMain, OnCompleteLoadMainHandle);
    }

    private void OnLevelUpHandle(object? _) => LevelUpRewards.Add(PlayerPrefSave.Level);

    private void OnCompleteLoadMainHandle(object? _)
    {
        if (LevelUpRewards.Any) showPopup?.Invoke();
    }
}
