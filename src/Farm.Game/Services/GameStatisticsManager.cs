using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.DevTools;

namespace Farm.Game.Services;

/// <summary>
/// Keeps the play statistics of the player record (plays, wins, streaks, time played) in step with the
/// game states of a played game, and the figures of the current game (coins and diamonds earned, score,
/// perfect count) for whoever shows them.
/// </summary>
public class GameStatisticsManager : MonoBehaviour
{
    private static readonly StaticValue<DateTime> startTimeValue = new(DateTime.MinValue);
    private static readonly StaticValue<int> goldValue = new(0);
    private static readonly StaticValue<int> gemValue = new(0);
    private static readonly StaticValue<int> scoreValue = new(-1);
    private static readonly StaticValue<int> perfectValue = new(-1);
    private static readonly StaticSlot<Action<int>> scoreChanged = new();
    private static readonly StaticSlot<Action<int>> perfectChanged = new();

    /// <summary>When the current game began (the game's wall clock).</summary>
    public static DateTime startTime { get => startTimeValue.Value; private set => startTimeValue.Value = value; }
    public static int goldEarn { get => goldValue.Value; set => goldValue.Value = value; }
    public static int gemEarn { get => gemValue.Value; set => gemValue.Value = value; }

    public static event Action<int> OnScoreChanged { add => scoreChanged.Value += value; remove => scoreChanged.Value -= value; }
    public static event Action<int> OnPerfectChanged { add => perfectChanged.Value += value; remove => perfectChanged.Value -= value; }

    public static int score
    {
        get => scoreValue.Value;
        set { if (value == scoreValue.Value) return; scoreValue.Value = value; scoreChanged.Value?.Invoke(value); }
    }

    public static int perfect
    {
        get => perfectValue.Value;
        set { if (value == perfectValue.Value) return; perfectValue.Value = value; perfectChanged.Value?.Invoke(value); }
    }

    private static DateTime Now => Util.WallClockNow.UtcDateTime;

    protected override void OnEnable() => GameStateManager.OnStateChanged += OnStateChangedHandle;
    protected override void OnDisable() => GameStateManager.OnStateChanged -= OnStateChangedHandle;

    private static void OnStateChangedHandle(GameState current, GameState last, object? data)
    {
        if (DataManager.UserData is not { } u) return;
        switch (current)
        {
            case GameState.Play:
                // A resume is the same game going on, not a new one.
                if (last == GameState.Pause) return;
                u.TotalPlay = u.TotalPlay + 1;
                startTime = Now;
                break;
            case GameState.WaitGameOver:
                if (u.WinStreak > 0) { u.WinStreak = 0; u.LoseStreak = 0; }
                u.LoseStreak += 1;
                goldEarn = 0;
                DebugMode.UpdateWinLose();
                break;
            case GameState.WaitComplete:
                if (u.LoseStreak > 0) { u.WinStreak = 0; u.LoseStreak = 0; }
                u.WinStreak += 1;
                u.level += 1;
                DebugMode.UpdateWinLose();
                break;
            case GameState.Complete:
                u.TotalWin = u.TotalWin + 1;
                AddPlayTime(u);
                break;
            case GameState.GameOver:
                AddPlayTime(u);
                break;
        }
    }

    private static void AddPlayTime(UserData u)
    {
        // A game that never reached Play has no start to count from.
        if (startTime == DateTime.MinValue) return;
        long seconds = (long)Math.Max(0, (Now - startTime).TotalSeconds);
        u.TotalTimePlay = u.TotalTimePlay + seconds;
    }
}
