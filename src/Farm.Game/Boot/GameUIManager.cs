using System.Collections;
using Farm.Engine;
using Farm.Game.Audio;
using Farm.Game.Data;
using Farm.Game.World.Effects;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Hud;
using Farm.Game.UI.Loading;
using Farm.Game.UI.Manager;
using Farm.Game.UI.Popups;
using Farm.Game.UI.Routing;
using Farm.Game.Core;

namespace Farm.Game.Boot;

/// <summary>
/// The controller of the base scene: boots the game (data, sounds, install record, splash), then answers
/// the game states by showing the HUD and loading the farm or the minigame. Its event routing to the
/// popups is in the other half of this class.
/// </summary>
public partial class GameUIManager : GameManagerBase<GameUIManager>, IBootFacts
{
    public bool isTest;
    public int levelTest = 10;
    public BuildMarketing buildMarketing = BuildMarketing.Farm;
    public bool isEnable_MinigameTower;
    public bool isEnable_MinigameRescue;
    public bool isEnable_MinigameFarmRescue;
    public Canvas? canvas;
    public float waitTimeForLoadAd = 1;
    public UIAnimation? splashScreen;
    public UIMainScreen? mainScreen;
    public string fontVietnamese = Text.BodyFont;
    public string fontEnglish = Text.BodyFont;
    public UIInfo? uIInfo;
    public UINotEnough? uiNotEnough;
    public UiExit? uiExit;
    public UiSetting? uiSetting;
    public UISaveFile? uiSaveFile;
    public GameObject? DebugConsole;
    public MonoBehaviour? fPSCounter;
    public Camera? cameraMain;
    public UIAnimation? uiMainScreen;
    /// <summary>Seconds on the UI clock at creation (the boot's splash wait counts from here).</summary>
    public double startLoadTime;
    public float lastTimeShow;
    public bool isShowUiMove;

    /// <summary>The states the boot requested, in order (read by tests and the debug log).</summary>
    public readonly List<GameState> bootRequests = new();

    public static GameUIManager? Instance => instance;
    public static Canvas? Canvas => instance?.canvas;
    public static bool IsTest => instance?.isTest ?? false;
    public static bool IsShowUiMove => instance?.isShowUiMove ?? false;
    public static BuildMarketing BuildMarketing => instance?.buildMarketing ?? BuildMarketing.Farm;
    public static UIMainScreen? MainScreen => instance?.mainScreen;
    public static string FontVietnamese => instance?.fontVietnamese ?? Text.BodyFont;
    public static string FontEnglish => instance?.fontEnglish ?? Text.BodyFont;
    public GameConfig? gameConfig => DataManager.GameConfig;
    public UserData? user => DataManager.UserData;

    /// <summary>True once the boot task has run to its end.</summary>
    public bool BootFinished { get; private set; }

    bool IBootFacts.IsTest => isTest;
    bool IBootFacts.IsShowUiMove => isShowUiMove;
    bool IBootFacts.IsFullGame => buildMarketing == BuildMarketing.AllGame;

    private static double Now => EngineContext.Current.Time.unscaledTimeAsDouble;

    protected override void Awake()
    {
        base.Awake();
        BootFacts.Claim(this);
        splashScreen?.Show();
        startLoadTime = Now;
        DebugConsole?.SetActive(isTest);
        if (fPSCounter is not null) fPSCounter.enabled = isTest;
        if (isTest && PlayerPrefSave.Level < levelTest) PlayerPrefSave.Level = levelTest;
    }

    protected override void Start()
    {
        base.Start();
        StartCoroutine(Boot());
    }

    private IEnumerator Boot()
    {
        // Before anything reads the wallet or walks the layout.
        SaveCheck.Run();
        yield return DataManager.DoLoad();
        // Debug builds check the catalogues once, so a broken reference shows in the log at start.
        ContentValidator.RunAtBoot();
        while (DataManager.UserData is null)
        {
            GameServices.DebugLog("Load game data...");
            yield return null;
        }
        // Rewards still in the air when the last run ended are owed to the player.
        PendingCredits.ApplyLeftovers();
        // So is the reward of a minigame level won just before the last run ended.
        Farm.Game.Minigame.MinigameReward.PayLeftover();
        GameServices.LoadAllSounds();
        yield return GameServices.CheckCloudServices(5f);

        RecordInstall();

        while ((int)(Now - startLoadTime) < waitTimeForLoadAd) yield return null;

        Request(GameState.LoadMain);
        PlayerPrefSave.SetEnableMiniGame("v1", isEnable_MinigameTower);
        PlayerPrefSave.SetEnableMiniGame("v2", isEnable_MinigameRescue);
        PlayerPrefSave.SetEnableMiniGame("v3", isEnable_MinigameFarmRescue);
        if (isEnable_MinigameFarmRescue) PlayerPrefSave.version_minigame = "v3";
        else if (isEnable_MinigameRescue) PlayerPrefSave.version_minigame = "v2";
        else if (isEnable_MinigameTower) PlayerPrefSave.version_minigame = "v1";

        switch (buildMarketing)
        {
            case BuildMarketing.AllGame:
                if (!PlayerPrefSave.IsFirtOpen || PlayerPrefSave.LevelMiniGame != 0) Request(GameState.Idle);
                else { Util.isPlayMinigame = true; Request(GameState.LoadGame); }
                break;
            case BuildMarketing.Farm:
                Util.isPlayMinigame = true;
                Request(GameState.Idle);
                break;
            default:
                PlayerPrefSave.version_minigame = buildMarketing switch
                {
                    BuildMarketing.MiniGame1 => "v1",
                    BuildMarketing.MiniGame2 => "v2",
                    _ => "v3",
                };
                Request(GameState.LoadGame);
                break;
        }

        yield return new WaitForSecondsRealtime(0.5f);
        splashScreen?.Hide();
        Debug.Log("loadGameIn: " + (int)(Now - startLoadTime) + "s");
        GameServices.LogEvent("game_start", GameServices.UserParameters());
        BootFinished = true;
        TellHowTheSaveStarted();
    }

    public const string SaveKeptAsideText = "Your saved farm could not be read. It was kept aside and a new farm has begun.";

    /// <summary>A first start records the build it was installed with; a later build reports an update.</summary>
    private void RecordInstall()
    {
        int build = GameServices.BundleVersion;
        var record = DataManager.UserData!;
        if (record.VersionInstall == 0)
        {
            record.VersionInstall = build;
            GameServices.SetUserProperty("Type", "New");
            GameServices.LogEvent("User_New");
        }
        else if (record.VersionInstall != build)
        {
            GameServices.SetUserProperty("Type", "Update");
            GameServices.LogEvent("User_Update");
        }
        record.VersionCurrent = build;
    }

    private void Request(GameState state)
    {
        bootRequests.Add(state);
        switch (state)
        {
            case GameState.LoadMain: GameStateManager.LoadMain(); break;
            case GameState.Idle: GameStateManager.Idle(); break;
            case GameState.LoadGame: GameStateManager.LoadGame(); break;
        }
    }

    /// <summary>Escape presses with nothing open since the last popup: the second asks whether to leave.</summary>
    public int tempCount;

    protected override void LateUpdate()
    {
        WatchSave();
        bool lookedClose = closeLook;
        EndCloseLook();
        if (!Input.GetKeyDown(KeyCode.Escape) || lookedClose) return;
        // A placement in progress takes its own Escape (it cancels); so do a popup in front, the move marker and
        // the countdown over a farm object.
        if (Farm.Game.World.Grid.GridBuildingSystem.IsPlacing) { tempCount = 0; return; }
        // The advert card stands over everything: it is the first thing Escape closes.
        if (Farm.Game.Services.AdvertOverlay.Open is { } advert) { advert.Close(); tempCount = 0; return; }
        // The guide's popups close with the button it points at; Escape is not a way out of a lesson.
        if (TutorialGate.IsRunning && (PopupStack.AnyOpen || Farm.Game.Production.Timers.UICountDown.IsOpen)) { tempCount = 0; return; }
        if (PopupStack.CloseTopmost()) { tempCount = 0; return; }
        if (Farm.Game.World.Buildings.UIUpMove.CloseOpen()) { tempCount = 0; return; }
        if (Farm.Game.Production.Timers.UICountDown.CloseOpen()) { tempCount = 0; return; }
        // In the minigame Escape is the way home, never the question whether to quit.
        if (Farm.Game.Minigame.GameManagerMiniGame.instance is { } minigame)
        {
            tempCount = 0;
            minigame.LeaveOnEscape();
            return;
        }
        // Counted per press: holding the key, or the key's repeat, never asks twice.
        if (++tempCount < 2) return;
        tempCount = 0;
        this.PostEvent(EventID.OnShowExit);
    }

    public override void IdleGame(object? data)
    {
        // Back from the minigame the farm's own track is made current again, ready for the music's resume.
        MusicManager.UseTrack(MusicManager.FarmTrack);
        mainScreen?.gameObject.SetActive(true);
        StartCoroutine(LoadIdle());
        UILoadGame.Init(true);
        StartCoroutine(WaitForLoading(() =>
        {
            // The farm has been seen: a clean quit from here on ends the first run. On the first arrival the
            // farm scene's own controller is made after this state is announced, so it cannot mark it then.
            Util.ToLoadFarm = true;
            MusicManager.UnPause(1);
            mainScreen?.Show(null, () => UILoadGame.Init(false));
            MusicManager.Play(null, 0, true, 0.5f, 0);
            HideAllPopup();
            this.PostEvent(EventID.OnCompleteLoadMain);
        }, 1));
        this.PostEvent(EventID.OnLockCamera, false);
    }

    private static IEnumerator LoadIdle()
    {
        yield return SceneHelper.DoLoadIdleScene();
        while (!SceneHelper.isLoaded) yield return null;
    }

    /// <summary>Fills the bar in 0.03 steps after <paramref name="time"/> seconds, whether or not the scene is ready.</summary>
    public IEnumerator WaitForLoading(Action? onComplete, float time)
    {
        if (time > 0) yield return new WaitForSecondsRealtime(time);
        while (UILoadGame.currentProcess < 1)
        {
            UILoadGame.Process(0, 1, -1, "");
            yield return null;
        }
        UILoadGame.Hide();
        onComplete?.Invoke();
    }

    public override void LoadGame(object? data)
    {
        Time.timeScale = 1;
        mainScreen?.Hide();
        HideAllPopup();
        MusicManager.Pause();
        var stage = DataManager.StagesAsset?.GetRandom();
        DataManager.CurrentStage = stage;
        LoadGameContent.PrepairDataToPlay(stage);
        this.PostEvent(EventID.OnLockCamera, true);
    }

    public override void InitGame(object? data)
    {
        GameServices.HideListedPopups();
        Tween.Kill(this);
    }

    protected override void ReadyGame(object? data)
    {
        StartCoroutine(WaitForLoading(() => StartCoroutine(AutoPlay()), 0));
    }

    private static IEnumerator AutoPlay()
    {
        while (GameStateManager.CurrentState != GameState.Ready) yield return new WaitForSecondsRealtime(0.1f);
        yield return new WaitForSecondsRealtime(0.5f);
        GameStateManager.Play();
    }

    public override void RestartGame(object? data) => GameStateManager.Idle();
    public override void NextGame(object? data) => GameStateManager.Idle();
    protected override void GoToShop(object? data) => mainScreen?.Hide();
    public override void PauseGame(object? data) => MusicManager.Pause();
    public override void PlayGame(object? data) { }
    public override void ResumeGame(object? data) => MusicManager.UnPause(0.5f);
    protected override void GameOver(object? data) { }
    protected override void CompleteGame(object? data) { }
    protected override void WaitingGameOver(object? data) { }
    protected override void WaitingGameComplete(object? data) { }
    protected override void RebornContinueGame(object? data) { }
    protected override void RebornCheckPointGame(object? data) { }

    protected override void OnDestroy()
    {
        if (PopupRouter.Get(RoutedPopup.Gift) is IGiftTimeOut gift) gift.SaveTimeOut(Util.timeNow);
        BootFacts.Release(this);
        base.OnDestroy();
    }
}
