using System.Globalization;
using Farm.Engine;
using Farm.Game.Audio;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Services;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Localisation;
using Farm.Game.UI.Routing;

namespace Farm.Game.Progression;

/// <summary>Something a level makes available, as the level-up popup shows it.</summary>
public readonly record struct LevelUnlock(string name, Sprite? icon, float scale);

/// <summary>
/// What the level-up popup needs from the rest of the game, installed by whoever builds the game: the things
/// a level unlocks (products and shop items live in other catalogues) and the harbor's first orders.
/// </summary>
public static class LevelUpHooks
{
    private static readonly StaticSlot<Func<int, IEnumerable<LevelUnlock>>> unlocks = new();
    private static readonly StaticSlot<Action> harborOrders = new();

    public static Func<int, IEnumerable<LevelUnlock>>? Unlocks { get => unlocks.Value; set => unlocks.Value = value; }
    public static Action? CreateHarborOrders { get => harborOrders.Value; set => harborOrders.Value = value; }
}

/// <summary>One unlock icon of the level-up popup; it pops in when its turn comes.</summary>
public class ItemLevelUp : MonoBehaviour
{
    public Transform? tfScale;
    public Image? icon;
    public Text? txtCount;

    public void FillData(Sprite? sprite, float scale)
    {
        if (tfScale is not null) tfScale.localScale = new Vector3(scale, scale, 1);
        if (icon is not null)
        {
            // Fitted to the icon's box rather than drawn at its own pixel size: the art comes in many sizes,
            // and the scale alone should set how big an unlock looks.
            icon.sprite = sprite;
            icon.preserveAspect = true;
            icon.color = sprite is null ? new Color(1, 1, 1, 0) : Color.white;
        }
        if (txtCount is not null) txtCount.text = "";
    }
}

/// <summary>
/// The level-up moment: the new level, the reward counting up, the things the level unlocks popping in one
/// after another, confetti and a fanfare. The reward is taken with the take button (live after 1.5 s) or
/// tripled with a rewarded advert. A reward is paid exactly once: it is on record from the moment the level
/// is reached (<see cref="LevelUpRewards"/>) and leaves the record in the frame it is paid.
/// </summary>
public class UiLevelUp : MonoBehaviour, IRoutedPopup
{
    public UIAnimation? uIAnimation;
    public Text? txtLevel;
    public Button? btnOk;
    public Button? btnTakeX2;
    public GameObject? objCoin;
    public GameObject? objGem;
    public Text? txtCoin;
    public Text? txtDiamond;
    public Prefab<ItemLevelUp>? itemLevel;
    public Text? txtDes3;
    public GameObject? scrollView;
    public RectTransform? content;
    public Transform? tfCoin;
    public Transform? tfDiamond;
    public DataLevel? dataLevel;
    public int tempCount;
    public UiConfetti? confetti;
    /// <summary>The light behind the level badge; it turns slowly while the popup is up.</summary>
    public Transform? rays;
    public Transform? badge;

    public float delayActiveOk = 1.5f;
    public float countUpSeconds = 0.9f;
    public float iconInterval = 0.2f;

    /// <summary>The level whose reward is shown.</summary>
    public int ShownLevel { get; private set; }
    /// <summary>True from the moment the shown reward was paid until the popup shows again.</summary>
    public bool Taken { get; private set; }
    public bool IsOpen => uIAnimation is { Status: UIAnimStatus.IsShow or UIAnimStatus.IsAnimationShow };

    private bool adRequested;
    private readonly List<ItemLevelUp> icons = new();
    private int coinShown, gemShown;

    protected override void Awake()
    {
        uIAnimation ??= GetComponent<UIAnimation>();
        btnOk?.onClick.AddListener(Btn_Take_Click);
        btnTakeX2?.onClick.AddListener(Btn_TakeX2_Click);
        PopupRouter.Register(RoutedPopup.LevelUp, this);
    }

    protected override void OnDestroy() => PopupRouter.Unregister(RoutedPopup.LevelUp, this);

    void IRoutedPopup.Show(object? payload) => Show();

    /// <summary>Closing from outside (the back key) takes the reward, once the take button is live.</summary>
    void IRoutedPopup.Hide()
    {
        if (IsOpen && !Taken && btnOk is { interactable: true }) Btn_Take_Click();
    }

    protected override void Update()
    {
        if (rays is not null) rays.localRotationZ += 18f * Time.unscaledDeltaTime;
    }

    public void Show()
    {
        // A second level reached while this one is up waits its turn: its reward is on record.
        if (IsOpen && !Taken) return;
        transform.SetAsLastSibling();
        Tween.Kill(this);
        Taken = false;
        adRequested = false;
        uIAnimation?.Show();
        this.PostEvent(EventID.OnHideToggleSuggestion);
        ShownLevel = LevelUpRewards.Oldest ?? PlayerPrefSave.Level;
        var table = LevelAsset.Runtime;
        dataLevel = table?.ForLevel(ShownLevel) ?? new DataLevel { name = ShownLevel.ToString(CultureInfo.InvariantCulture), index = ShownLevel };
        SoundManager.Play("sfxLevelUp");
        ClearIcons();
        if (btnOk is not null) btnOk.interactable = false;

        if (txtLevel is not null) txtLevel.text = ShownLevel.ToString(CultureInfo.InvariantCulture);
        tempCount = 0;
        objCoin?.SetActive(dataLevel.coin > 0);
        objGem?.SetActive(dataLevel.gem > 0);
        btnTakeX2?.gameObject.SetActive(dataLevel.coin > 0 || dataLevel.gem > 0);
        CountUp(dataLevel.coin, dataLevel.gem);
        Pop(badge, 0.1f);

        Tween.DelayedCall(delayActiveOk, DelayActiveBtnOk, unscaled: true).SetTarget(this);

        var config = DataManager.GameConfig ?? new GameConfig();
        if (ShownLevel == config.LevelUnlockOrderHarbor) LevelUpHooks.CreateHarborOrders?.Invoke();

        foreach (var unlock in LevelUpHooks.Unlocks?.Invoke(ShownLevel) ?? Enumerable.Empty<LevelUnlock>())
            SpawItem(unlock.icon, unlock.scale);

        if (txtDes3 is not null) txtDes3.text = LanguegesAsset.GetName(tempCount > 0 ? "YOU UNLOCKED:" : "Congratulations!");
        scrollView?.SetActive(tempCount > 0);

        SoundManager.Play("firework");
        confetti?.Play();
        GameServices.LogEvent("Levelup", Figures());
    }

    private Dictionary<string, object> Figures() => new()
    {
        ["level"] = ShownLevel,
        ["time"] = DataManager.UserData?.TotalTimePlay ?? 0L,
        ["coin"] = PlayerPrefSave.Coin,
        ["diamond"] = PlayerPrefSave.Diamond,
    };

    /// <summary>The reward's figures run up from nothing to the amount, on UI time.</summary>
    private void CountUp(int coin, int gem)
    {
        coinShown = 0;
        gemShown = 0;
        SetRewardTexts();
        Tween.To(() => coinShown, v => { coinShown = v; SetRewardTexts(); }, coin, countUpSeconds).SetTarget(this).SetUpdate(true).SetDelay(0.25f).SetEase(Ease.OutCubic);
        Tween.To(() => gemShown, v => { gemShown = v; SetRewardTexts(); }, gem, countUpSeconds).SetTarget(this).SetUpdate(true).SetDelay(0.25f).SetEase(Ease.OutCubic);
    }

    private void SetRewardTexts()
    {
        if (txtCoin is not null) txtCoin.text = coinShown.ToString(CultureInfo.InvariantCulture);
        if (txtDiamond is not null) txtDiamond.text = gemShown.ToString(CultureInfo.InvariantCulture);
    }

    public void DelayActiveBtnOk()
    {
        if (btnOk is null || Taken) return;
        btnOk.interactable = true;
        Pop(btnOk.transform, 0);
    }

    /// <summary>Adds one unlock icon; each pops in a little after the one before it.</summary>
    public ItemLevelUp? SpawItem(Sprite? icon, float scale)
    {
        if (itemLevel is null || content is null) return null;
        var item = PoolManager.Spawn<ItemLevelUp>(itemLevel, content);
        item.FillData(icon, scale);
        icons.Add(item);
        var t = item.transform;
        t.localScale = Vector3.zero;
        t.DOScale(Vector3.one, 0.35f).SetTarget(this).SetUpdate(true).SetDelay(0.5f + tempCount * iconInterval).SetEase(Ease.OutBack)
            .OnStart(() => SoundManager.Play("pop"));
        tempCount++;
        return item;
    }

    private void ClearIcons()
    {
        foreach (var i in icons) Tween.Kill(i.transform);
        icons.Clear();
        if (content is not null) PoolManager.RecycleAll(content);
    }

    private void Pop(Transform? t, float delay)
    {
        if (t is null) return;
        t.localScale = new Vector3(0.6f, 0.6f, 1);
        t.DOScale(Vector3.one, 0.4f).SetTarget(this).SetUpdate(true).SetDelay(delay).SetEase(Ease.OutBack);
    }

    public void Btn_Take_Click()
    {
        if (Taken || dataLevel is null) return;
        if (TakeLeadsToMinigame) LevelUpLoadMiniGame();
        else Hide(null);
    }

    public void LevelUpLoadMiniGame() => Hide("minigame");

    /// <summary>Pays the shown reward, closes, and then offers the next reward owed or goes on to the minigame.</summary>
    public void Hide(string? minigame)
    {
        if (Taken || dataLevel is null) return;
        Taken = true;
        Tween.Kill(this);
        SetFinalTexts();
        if (btnOk is not null) btnOk.interactable = false;
        CoinManager.AddCoin(dataLevel.coin);
        CoinManager.AddDiamond(dataLevel.gem);
        LevelUpRewards.Remove(ShownLevel);
        SoundManager.Play("sfx_click");

        if (TutorialGate.IsRunning && PlayerPrefSave.stepTutorial == 1 && PlayerPrefSave.stepTutorialCurrent == 6)
        {
            PlayerPrefSave.stepTutorial = 2;
            PlayerPrefSave.stepTutorialCurrent = 0;
            this.PostEvent(EventID.OnLoadTutorial);
        }

        void AfterHide()
        {
            // Shown again a moment later: the hide puts the popup away only after this call returns.
            if (LevelUpRewards.Any) { Tween.DelayedCall(0.1f, Show, unscaled: true); return; }
            // The farm goes on: what the level-up paused (the cars) starts again.
            this.PostEvent(EventID.OnHidePopupLevelUp);
            if (minigame is not null) GameStateManager.LoadGame();
        }
        if (uIAnimation is null) AfterHide();
        else uIAnimation.Hide(AfterHide);
    }

    private void SetFinalTexts()
    {
        if (dataLevel is null) return;
        coinShown = dataLevel.coin;
        gemShown = dataLevel.gem;
        SetRewardTexts();
    }

    /// <summary>Watch an advert to get the reward three times: twice from the advert, once as it closes.</summary>
    public void Btn_TakeX2_Click()
    {
        if (Taken || adRequested || dataLevel is null) return;
        adRequested = true;
        SoundManager.Play("sfx_click");
        AdsManager.ShowVideoAds(() =>
        {
            adRequested = false;
            if (Taken || dataLevel is null) return;
            CoinManager.AddCoin(2 * dataLevel.coin, tfCoin);
            CoinManager.AddDiamond(2 * dataLevel.gem, tfDiamond);
            GameServices.LogEvent("reward_Levelup", Figures());
            Btn_Take_Click();
        }, () =>
        {
            adRequested = false;
            GameServices.LogEvent("ads_reward_Levelup_false", Figures());
        });
    }

    // The farm-only build has no minigame to go to, and the guide keeps a new player on the farm.
    private static bool TakeLeadsToMinigame => BootFacts.IsFullGame && !TutorialGate.IsRunning;
}
