/*
 * Routes the game-wide phase to the methods of a concrete scene controller. Awake publishes the
 * controller as the instance for its type, Start subscribes to GameStateManager, and from then on
 * each announcement passes through one switch that picks the method and hands over the request's
 * data. OnDestroy undoes both steps. A subclass that overrides Awake, Start or OnDestroy must call
 * the base version, or it is not published, hears no changes, or stays subscribed after its scene
 * is gone.
 */
using Farm.Engine;

namespace Farm.Game.Core;

/// <summary>
/// Base of the scene controllers: turns each announced state change into one call of the handler
/// for the new state. Listens from Start until the controller is destroyed.
/// </summary>
public abstract class GameManagerBase<T> : MonoBehaviour where T : GameManagerBase<T>
{
    /// <summary>
    /// Static in a generic class, so each controller type T has its own slot.
    /// </summary>
    private static readonly StaticSlot<T> instanceSlot = new();

    public static T? instance { get => instanceSlot.Value; protected set => instanceSlot.Value = value; }

    /// <summary>
    /// Keeps the subscription single: a second Start would otherwise make every handler run twice
    /// per change.
    /// </summary>
    private bool subscribed;

    protected override void Awake()
    {
        // The cast holds only if the subclass names itself as T. A controller that wakes later
        // replaces the earlier one.
        instance = (T)this;
        // In Unity's model a nonzero vSyncCount overrides targetFrameRate, so it is switched off
        // for the 60 below to count.
        QualitySettings.vSyncCount = 0;
        Application.targetFrameRate = 60;
    }

    protected override void Start()
    {
        if (subscribed) return;
        // Earlier announcements are not replayed; the controller first reacts to the next change
        // after this.
        GameStateManager.OnStateChanged += OnStateChangedHandle;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed) GameStateManager.OnStateChanged -= OnStateChangedHandle;
        subscribed = false;
        // A newer controller may already hold the slot, and its entry must survive this one's
        // destruction.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private void OnStateChangedHandle(GameState current, GameState last, object? data)
    {
        // A handler may request another state from here: GameStateManager queues it until all
        // subscribers have heard this one.
        switch (current)
        {
            case GameState.LoadMain: LoadMain(data); break;
            case GameState.Idle: IdleGame(data); break;
            case GameState.LoadGame: LoadGame(data); break;
            case GameState.Init: InitGame(data); break;
            case GameState.Ready: ReadyGame(data); break;
            case GameState.Play:
                // Only a direct step from Pause resumes. Pause to Play calls ResumeGame, while
                // Pause, Idle, Play ends in PlayGame because last is then Idle.
                if (last == GameState.Pause) ResumeGame(data);
                else PlayGame(data);
                break;
            case GameState.Pause: PauseGame(data); break;
            case GameState.RebornContinue: RebornContinueGame(data); break;
            case GameState.RebornCheckPoint: RebornCheckPointGame(data); break;
            case GameState.WaitGameOver: WaitingGameOver(data); break;
            case GameState.GameOver: GameOver(data); break;
            case GameState.WaitComplete: WaitingGameComplete(data); break;
            case GameState.Complete: CompleteGame(data); break;
            case GameState.Restart: RestartGame(data); break;
            case GameState.Next: NextGame(data); break;
            case GameState.Tutorial: TutotialGame(data); break;
            case GameState.InShop: GoToShop(data); break;
            case GameState.WaveInit: GoToInitWave(data); break;
            case GameState.Voting: GoToVoting(data); break;
            case GameState.Finishing: GoToFinishing(data); break;
            // None and WaitReborn have no handler.
        }
    }

    public abstract void IdleGame(object? data);
    public abstract void LoadGame(object? data);
    public abstract void InitGame(object? data);
    public abstract void PlayGame(object? data);
    public abstract void PauseGame(object? data);
    public abstract void ResumeGame(object? data);
    public abstract void RestartGame(object? data);
    public abstract void NextGame(object? data);
    protected abstract void WaitingGameOver(object? data);
    protected abstract void WaitingGameComplete(object? data);
    protected abstract void RebornContinueGame(object? data);
    protected abstract void RebornCheckPointGame(object? data);
    protected abstract void GameOver(object? data);
    protected abstract void CompleteGame(object? data);
    protected abstract void ReadyGame(object? data);
    /// <summary>
    /// The phases from here on are optional; a controller that does not override them ignores the
    /// change.
    /// </summary>
    protected virtual void LoadMain(object? data) { }
    protected virtual void TutotialGame(object? data) { }
    protected virtual void GoToShop(object? data) { }
    protected virtual void GoToInitWave(object? data) { }
    protected virtual void GoToVoting(object? data) { }
    public virtual void GoToFinishing(object? data) { }
}
