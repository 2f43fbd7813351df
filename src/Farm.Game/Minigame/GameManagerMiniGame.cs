using System.Collections;
using Farm.Engine;
using Farm.Game.Audio;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Services;

namespace Farm.Game.Minigame;

/// <summary>
/// The minigame scene's controller: picks the level to play, shows the header, and answers the end of a
/// level with the win or the loss panel and its buttons (Next, X2, Skip, Replay, and R to reload).
/// </summary>
/// <remarks>
/// The first outcome of a level is the one that counts: a death in the second and a half before the win panel
/// comes up (or a win after a loss) changes nothing. The reward of a win is owed in the save from the moment
/// the level is raised until Next pays it (see <see cref="MinigameReward"/>).
/// </remarks>
public class GameManagerMiniGame : MonoBehaviour
{
    public enum Outcome { Playing, Won, Lost }

    private static readonly StaticSlot<GameManagerMiniGame> instanceSlot = new();
    public static GameManagerMiniGame? instance => instanceSlot.Value;
    public static Camera? Camera => instance?.camera;

    public Canvas? canvas;
    public Camera? camera;
    public int LevelTest;
    public Text? txtLevelMain, txtCoinMain, txtGemMain;
    public List<LevelController> levels = new();
    public GameObject? lost, win;
    public Text? txtLevelWin, txtLevelLost, txtCoinWin, txtDiamondWin;
    public LevelController? levelController;
    public List<GameObject> fxWins = new();
    public int coinReward, gemReward;
    public Button? btnX2;
    /// <summary>The first level's line saying what to do; it goes with the first pin pulled.</summary>
    public GameObject? hint;
    /// <summary>True in the ordinary build, where Next pays and returns to the farm; the builds without a farm play on.</summary>
    public Func<bool> returnsToFarm = () => true;
    /// <summary>Distance between the centres of two stages of a level.</summary>
    public float stageSpacing = 20f;
    /// <summary>Half the width of play area the camera keeps in view, whatever the window's shape.</summary>
    public float halfViewWidth = 8.4f;
    public float minViewSize = 5f;

    public Outcome outcome { get; private set; }
    public int levelIndex { get; private set; }
    private bool leaving;
    private float cameraX;
    private int stageInView;
    private float stageChangedAt;

    protected override void Awake() => instanceSlot.Value = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instanceSlot.Value, this)) instanceSlot.Value = null;
        if (EngineContext.CurrentOrNull is { } ctx) ctx.Input.cursor = PointerCursor.Arrow;
        Tween.Kill(this);
    }

    protected override void OnEnable()
    {
        this.RegisterListener(EventID.OnGameWin, OnGameWinHandle);
        this.RegisterListener(EventID.OnGameLost, OnGameLostHandle);
        this.RegisterListener(EventID.OnCompleteKeyHandle, OnPinPulledHandle);
    }

    private void OnPinPulledHandle(object? _) => hint?.SetActive(false);

    protected override void OnDisable()
    {
        var d = EventDispatcher.Instance;
        if (d is null) return;
        d.RemoveListener(EventID.OnGameWin, OnGameWinHandle);
        d.RemoveListener(EventID.OnGameLost, OnGameLostHandle);
        d.RemoveListener(EventID.OnCompleteKeyHandle, OnPinPulledHandle);
    }

    protected override void Start()
    {
        // The minigame has a loop of its own on the one music player; the farm takes its track back on return.
        MusicManager.PlayTrack(MusicManager.MinigameTrack);
        RefreshHeader();
        win?.SetActive(false);
        lost?.SetActive(false);
        int level = PlayerPrefSave.LevelMiniGame;
        // Once every level has been won, levels come round again at random while the number keeps counting.
        int index = level <= levels.Count - 1 ? level : MinigameRandom.PickLevel(levels.Count);
        ActiveLevel(index);
        PlaceCamera(true);
    }

    public void ActiveLevel(int index)
    {
        foreach (var l in levels) l.gameObject.SetActive(false);
        if (levels.Count == 0) return;
        int chosen = LevelTest != 0 ? LevelTest : index;
        chosen = Math.Clamp(chosen, 0, levels.Count - 1);
        foreach (var fx in fxWins) fx.SetActive(false);
        levelIndex = chosen;
        levelController = levels[chosen];
        levelController.gameObject.SetActive(true);
    }

    public void RefreshHeader()
    {
        if (txtLevelMain is not null) txtLevelMain.text = (PlayerPrefSave.LevelMiniGame + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (txtCoinMain is not null) txtCoinMain.text = Util.Convert((double)PlayerPrefSave.Coin);
        if (txtGemMain is not null) txtGemMain.text = Util.Convert((double)PlayerPrefSave.Diamond);
    }

    // ---- the end of a level ----

    private void OnGameWinHandle(object? _)
    {
        if (outcome != Outcome.Playing) return;
        outcome = Outcome.Won;
        foreach (var fx in fxWins) { fx.SetActive(false); fx.SetActive(true); }
        SoundManager.Play("firework");
        StartCoroutine(After(1.5f, ShowWin));
    }

    private void OnGameLostHandle(object? _)
    {
        if (outcome != Outcome.Playing) return;
        outcome = Outcome.Lost;
        StartCoroutine(After(1.5f, ShowLost));
    }

    private static IEnumerator After(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }

    public void ShowWin()
    {
        if (win is null || win.activeSelfFlag) return;
        AdsManager.ShowFullNormal(null, null);
        hint?.SetActive(false);
        win.SetActive(true);
        lost?.SetActive(false);
        btnX2?.gameObject.SetActive(true);
        int level = PlayerPrefSave.LevelMiniGame;
        var cfg = DataManager.GameConfig ?? new GameConfig();
        if (txtLevelWin is not null) txtLevelWin.text = (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        (coinReward, gemReward) = MinigameReward.For(level, cfg);
        if (txtCoinWin is not null) txtCoinWin.text = Util.Convert((double)coinReward);
        if (txtDiamondWin is not null) txtDiamondWin.text = Util.Convert((double)gemReward);
        // Owed and counted in the same frame, so the save never holds one without the other.
        MinigameReward.Hold(coinReward, gemReward);
        PlayerPrefSave.LevelMiniGame = level + 1;
        SoundManager.Play("win");
        // The music sinks away with the result, pitch and volume together.
        MusicManager.Stop(null, true, 1.5f);
        Pop(win);
    }

    public void ShowLost()
    {
        if (lost is null || lost.activeSelfFlag) return;
        AdsManager.ShowFullNormal(null, null);
        hint?.SetActive(false);
        if (txtLevelLost is not null) txtLevelLost.text = (PlayerPrefSave.LevelMiniGame + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        win?.SetActive(false);
        lost.SetActive(true);
        SoundManager.Play("lose");
        MusicManager.Stop(null, true, 1.5f);
        Pop(lost);
    }

    private void Pop(GameObject panel)
    {
        var box = panel.transform.Find("Box") ?? panel.transform;
        box.localScale = new Vector3(0.6f, 0.6f, 1);
        box.DOScale(1f, 0.35f).SetEase(Ease.OutBack).SetTarget(this).SetUpdate(true);
    }

    // ---- buttons ----

    public void Btn_Next_Click()
    {
        if (leaving) return;
        SoundManager.Play("sfx_click");
        Leave();
    }

    private void Leave()
    {
        if (leaving) return;
        leaving = true;
        var version = PlayerPrefSave.version_minigame;
        AnalyticsManager.LogEvent("home_mini_game_click_" + version, new Dictionary<string, object>
        {
            ["level_mini_game"] = PlayerPrefSave.LevelMiniGame,
            ["level"] = PlayerPrefSave.Level,
            ["time"] = DataManager.UserData?.TotalTimePlay ?? 0L,
        });
        if (returnsToFarm())
        {
            MinigameReward.Pay();
            GameStateManager.Idle();
        }
        else
        {
            // A build without the farm has no wallet to pay into: the next level follows.
            MinigameReward.Drop();
            GameStateManager.LoadGame();
        }
    }

    /// <summary>
    /// Home (the header's button, or Escape): back to the farm whenever the player wants, without watching an
    /// advert. A level given up pays nothing and is played again next time; on the win panel it is Next.
    /// </summary>
    public void Btn_Home_Click()
    {
        if (leaving || !returnsToFarm()) return;
        // Between the win and its panel the level is not counted yet: leaving then would throw the win away.
        if (outcome == Outcome.Won && win is not { activeSelfFlag: true }) return;
        SoundManager.Play("sfx_click");
        Leave();
    }

    /// <summary>Escape with nothing in front of the minigame: true when it took the player home.</summary>
    public bool LeaveOnEscape()
    {
        if (leaving || !returnsToFarm()) return false;
        Btn_Home_Click();
        return leaving;
    }

    public void Btn_X2_Click()
    {
        if (leaving || win is not { activeSelfFlag: true }) return;
        SoundManager.Play("sfxClickRewardVideo");
        int coin = coinReward, gem = gemReward;
        AdsManager.ShowVideoAds(() =>
        {
            CoinManager.AddCoin(2 * coin);
            CoinManager.AddDiamond(2 * gem);
            // Doubled once: the button goes, Next still pays the level's own reward.
            btnX2?.gameObject.SetActive(false);
            RefreshHeader();
        }, () => AnalyticsManager.LogEvent("ads_x2_minigame_fails"));
    }

    public void Btn_Skip_Click()
    {
        if (leaving) return;
        SoundManager.Play("sfxClickRewardVideo");
        AdsManager.ShowVideoAds(Leave, () => AnalyticsManager.LogEvent("ads_skip_fails"));
    }

    public void Btn_RePlay_Click()
    {
        if (leaving) return;
        SoundManager.Play("sfx_click");
        Reload();
    }

    private void Reload()
    {
        leaving = true;
        GameStateManager.LoadGame();
    }

    /// <summary>Moves to the next enabled version; true when it changed.</summary>
    public static bool NextVersionMinigame()
    {
        string[] candidates = PlayerPrefSave.version_minigame switch
        {
            "v1" => new[] { "v2", "v3" },
            "v2" => new[] { "v3", "v1" },
            "v3" => new[] { "v1", "v2" },
            _ => Array.Empty<string>(),
        };
        foreach (var v in candidates)
        {
            if (!PlayerPrefSave.IsEnableMiniGame(v)) continue;
            PlayerPrefSave.version_minigame = v;
            return true;
        }
        return false;
    }

    /// <summary>The header's version button: the next version, played from its own level.</summary>
    public void Btn_Version_Click()
    {
        if (leaving || outcome != Outcome.Playing) return;
        SoundManager.Play("sfx_click");
        if (NextVersionMinigame()) Reload();
    }

    // ---- every frame ----

    protected override void Update()
    {
        if (!leaving && Input.GetKeyUp(KeyCode.R) && AdsManager.Current is null) { Reload(); return; }
        var input = EngineContext.Current.Input;
        var hovered = EngineContext.Current.GetSystem<PointerObjectSystem>().HoveredCollider;
        bool hand = outcome == Outcome.Playing && hovered?.GetComponent<KeyMinigame>() is { CanPull: true };
        input.cursor = hand ? PointerCursor.Hand : PointerCursor.Arrow;
    }

    protected override void LateUpdate()
    {
        RefreshHeader();
        PlaceCamera(false);
    }

    private void PlaceCamera(bool snap)
    {
        if (camera is null) return;
        var s = EngineContext.Current.Screen;
        float aspect = s.height > 0 ? s.width / (float)s.height : 16f / 9f;
        camera.orthographicSize = MathF.Max(minViewSize, halfViewWidth / aspect);
        int stage = levelController?.CurrentStage ?? 0;
        if (stage != stageInView) { stageInView = stage; stageChangedAt = Time.time; }
        // The next stage slides in once the hint arrow has had a moment on screen.
        float target = snap || Time.time - stageChangedAt >= 1f ? stage * stageSpacing : cameraX;
        cameraX = snap ? target : cameraX + (target - cameraX) * (1f - MathF.Exp(-3f * Time.unscaledDeltaTime));
        if (MathF.Abs(target - cameraX) < 0.005f) cameraX = target;
        var p = camera.transform.position;
        camera.transform.position = new Vector3(cameraX, p.y, p.z);
    }
}
