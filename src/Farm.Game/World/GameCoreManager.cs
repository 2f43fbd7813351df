using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.World.Grid;

namespace Farm.Game.World;

/// <summary>Controller of the farm scene: time scale across pause and resume, and the farm time-out.</summary>
public sealed class GameCoreManager : GameManagerBase<GameCoreManager>
{
    /// <summary>The pen the tutorial points the camera at.</summary>
    public Transform? tfTutorialCage;
    public float timeScaleAtPause;

    private EventListeners? listeners;
    private EventListeners Listeners => listeners ??= new EventListeners().On(EventID.OnViewCamTutorial, OnViewCamTutorialHandle);

    protected override void OnEnable() => Listeners.Register();

    protected override void OnDisable() => Listeners.Remove();

    private void OnViewCamTutorialHandle(object? param)
    {
        if (!TutorialGate.IsRunning || PlayerPrefSave.stepTutorial != 3 || PlayerPrefSave.stepTutorialCurrent != 0) return;
        if (tfTutorialCage is null) return;
        this.PostEvent(EventID.OnCameraView, tfTutorialCage.position);
        this.PostEvent(EventID.OnLockCamera, true);
    }

    /// <summary>A tap anywhere resumes a paused game.</summary>
    public void OnPointerDownHandle(Vector3 position)
    {
        if (GameStateManager.CurrentState == GameState.Pause) GameStateManager.Play();
    }

    public override void IdleGame(object? data)
    {
        Time.timeScale = 1f;
        Util.ToLoadFarm = true;
        Debug.Log("Game Core goto IdleGame");
    }

    public override void LoadGame(object? data) { }
    protected override void LoadMain(object? data) { }

    public override void InitGame(object? data) => Debug.Log("Game Core goto InitGame");
    public override void NextGame(object? data) => Debug.Log("Game Core goto NextGame");
    public override void PlayGame(object? data) => Debug.Log("Game Core goto PlayGame");
    public override void RestartGame(object? data) => Debug.Log("Game Core goto RestartGame");
    protected override void CompleteGame(object? data) => Debug.Log("Game Core goto CompleteGame");
    protected override void GameOver(object? data) => Debug.Log("Game Core goto GameOver");
    protected override void ReadyGame(object? data) => Debug.Log("Game Core goto ReadyGame");
    protected override void RebornCheckPointGame(object? data) => Debug.Log("Game Core goto RebornCheckPointGame");
    protected override void RebornContinueGame(object? data) => Debug.Log("Game Core goto RebornContinueGame");
    protected override void WaitingGameOver(object? data) => Debug.Log("Game Core goto WaitingGameOver");

    public override void PauseGame(object? data)
    {
        Debug.Log("Game Core goto PauseGame");
        timeScaleAtPause = Time.timeScale;
        Time.timeScale = 0f;
    }

    public override void ResumeGame(object? data)
    {
        Debug.Log("Game Core goto ResumeGame");
        Time.timeScale = timeScaleAtPause;
    }

    protected override void WaitingGameComplete(object? data)
    {
        // Real time, so a paused clock cannot hold the result back; owned by this controller, so
        // leaving the scene first cancels it.
        EngineContext.Current.GetSystem<DelayedCallSystem>().Schedule(2f, true, () =>
        {
            if (GameStateManager.CurrentState == GameState.WaitComplete) GameStateManager.Complete();
        }, this);
    }

    private float sinceTimeOutStored;

    /// <summary>
    /// The time-out is also written once a second while the farm runs, so a crash or a kill leaves a time-out
    /// at most a second old; otherwise the next start would catch up the whole last session a second time.
    /// </summary>
    protected override void Update()
    {
        sinceTimeOutStored += Time.unscaledDeltaTime;
        if (sinceTimeOutStored < 1f) return;
        sinceTimeOutStored = 0f;
        StoreFarmTimeOut();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StoreFarmTimeOut();
    }

    protected override void OnApplicationQuit() => StoreFarmTimeOut();

    // The farm's timers take the time since the last time-out off when the farm is rebuilt, a moment after the
    // scene starts; a time-out written before that would hide the whole absence from them.
    private static void StoreFarmTimeOut()
    {
        if (GridBuildingSystem.instance is { isMapLoaded: false }) return;
        Util.timeOut_farm = Util.timeNow;
    }
}
