using Farm.Engine;

namespace Farm.Game.Core;

public enum GameState
{
    None = 0,
    LoadMain = 1,
    Idle = 2,
    LoadGame = 3,
    Init = 4,
    Ready = 5,
    Play = 6,
    Pause = 7,
    RebornContinue = 8,
    RebornCheckPoint = 9,
    WaitGameOver = 10,
    WaitReborn = 11,
    GameOver = 12,
    WaitComplete = 13,
    Complete = 14,
    Restart = 15,
    Next = 16,
    Tutorial = 17,
    InShop = 18,
    WaveInit = 19,
    Voting = 20,
    Finishing = 21,
}

public delegate void StateDelegate(GameState current, GameState last, object? data);

/// <summary>
/// The game-wide phase. A component of the base scene; the static side is what everyone else uses.
/// Every change is announced once, as (current, last, data of the request).
/// </summary>
public sealed class GameStateManager : MonoBehaviour
{
    private static readonly StaticSlot<GameStateManager> instanceSlot = new();
    private static readonly StaticSlot<StateDelegate> stateChanged = new();
    private static readonly StaticSlot<object> stateChangedDataSlot = new();

    public static GameStateManager? instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }

    /// <summary>Data object of the latest request.</summary>
    public static object? stateChangedData { get => stateChangedDataSlot.Value; private set => stateChangedDataSlot.Value = value; }

    public static event StateDelegate OnStateChanged
    {
        add => stateChanged.Value = (StateDelegate?)Delegate.Combine(stateChanged.Value, value);
        remove => stateChanged.Value = (StateDelegate?)Delegate.Remove(stateChanged.Value, value);
    }

    public GameState current;
    public GameState lastState;

    // Requests made while a change is being announced wait until every subscriber has heard the
    // change in progress. Otherwise a subscriber late in the list would hear the newer state first
    // and the older one last, and keep acting on a phase the game has already left.
    private readonly Queue<(GameState state, object? data)> pending = new();
    private bool announcing;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public static GameState CurrentState
    {
        get => instance?.current ?? GameState.None;
        set => instance?.Request(value, stateChangedData, storeData: false);
    }

    public static GameState LastState => instance?.lastState ?? GameState.None;

    public static void None(object? data = null) => Set(GameState.None, data);
    public static void LoadMain(object? data = null) => Set(GameState.LoadMain, data);

    /// <summary>With <paramref name="force"/>, passes through None first so that Idle is announced even when already idle.</summary>
    public static void Idle(object? data = null, bool force = false)
    {
        if (force) CurrentState = GameState.None;
        Set(GameState.Idle, data);
    }

    public static void LoadGame(object? data = null) => Set(GameState.LoadGame, data);
    public static void Init(object? data = null) => Set(GameState.Init, data);
    public static void Ready(object? data = null) => Set(GameState.Ready, data);
    public static void Play(object? data = null) => Set(GameState.Play, data);
    public static void Pause(object? data = null) => Set(GameState.Pause, data);
    public static void RebornContinue(object? data = null) => Set(GameState.RebornContinue, data);
    public static void RebornCheckPoint(object? data = null) => Set(GameState.RebornCheckPoint, data);
    public static void WaitGameOver(object? data = null) => Set(GameState.WaitGameOver, data);
    public static void GameOver(object? data = null) => Set(GameState.GameOver, data);
    public static void WaitComplete(object? data = null) => Set(GameState.WaitComplete, data);
    public static void Complete(object? data = null) => Set(GameState.Complete, data);
    public static void Restart(object? data = null) => Set(GameState.Restart, data);
    public static void Next(object? data = null) => Set(GameState.Next, data);
    public static void Tutorial(object? data = null) => Set(GameState.Tutorial, data);
    public static void Shop(object? data = null) => Set(GameState.InShop, data);
    public static void InitWave(object? data = null) => Set(GameState.WaveInit, data);
    public static void Voting(object? data = null) => Set(GameState.Voting, data);
    public static void Finishing(object? data = null) => Set(GameState.Finishing, data);

    private static void Set(GameState state, object? data)
    {
        var gsm = instance;
        if (gsm is null) return; // before the base scene exists the request is lost, as is its data
        gsm.Request(state, data, storeData: true);
    }

    private void Request(GameState state, object? data, bool storeData)
    {
        if (announcing)
        {
            pending.Enqueue((state, storeData ? data : stateChangedData));
            return;
        }
        Apply(state, data, storeData);
        while (pending.Count > 0)
        {
            var (s, d) = pending.Dequeue();
            Apply(s, d, storeData: true);
        }
    }

    private void Apply(GameState state, object? data, bool storeData)
    {
        if (storeData) stateChangedData = data;
        lastState = current;
        if (current == state) return;
        current = state;
        var handlers = stateChanged.Value;
        if (handlers is null) return;
        announcing = true;
        try
        {
            foreach (StateDelegate h in handlers.GetInvocationList())
            {
                try { h(current, lastState, stateChangedData); }
                catch (Exception e) { Debug.LogException(e, h.Target); }
            }
        }
        finally { announcing = false; }
    }
}
