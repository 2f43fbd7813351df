/*
 * Keeps the HUD in step with the player's saved values and lets other code reach it through a
 * static instance. Awake records the bars' resting places and collects the bus listeners, which
 * are attached while the component is enabled; those listeners and the change to the Idle state
 * call the load methods, which read the saved values and redraw texts, bars and buttons. Gains of
 * experience and people travel the other way: a static method posts an effect message, and the
 * amount is credited in that message's callback before the HUD redraws. Level costs and badge
 * answers come through static hooks that may be null.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Routing;

namespace Farm.Game.UI.Hud;

/// <summary>
/// Answers the HUD asks of catalogues owned elsewhere (levels, orders, the shop). Each owner installs
/// its answer at load; until then the HUD uses the tuning record's level curve and shows no badges.
/// </summary>
public static class HudQueries
{
    private static readonly StaticSlot<Func<int>> nextLevelExp = new();
    private static readonly StaticSlot<Func<bool>> orderComplete = new();
    private static readonly StaticSlot<Func<bool>> newShopItems = new();

    /// <summary>Experience needed to leave the current level.</summary>
    public static Func<int>? NextLevelExp { get => nextLevelExp.Value; set => nextLevelExp.Value = value; }
    /// <summary>True when an order on the board can be filled now.</summary>
    public static Func<bool>? IsCompliteOrder { get => orderComplete.Value; set => orderComplete.Value = value; }
    /// <summary>True when a shop tab has items the player has not seen.</summary>
    public static Func<bool>? HasNewShopItems { get => newShopItems.Value; set => newShopItems.Value = value; }

    /// <summary>
    /// An installed hook wins even when it returns 0; the config and then 10 are used only when the
    /// earlier source is null. The floor of 1 matters because LoadUiLevel divides by this result.
    /// </summary>
    public static int NextExp() => Math.Max(1, NextLevelExp?.Invoke() ?? DataManager.GameConfig?.expLevel ?? 10);
}

/// <summary>
/// The HUD over the farm: level and experience bar, population bars, wallet, side buttons and their
/// badges. Experience turns into a level-up here, one level per update.
/// </summary>
public class UIMainScreen : MonoBehaviour
{
    private static readonly StaticSlot<UIMainScreen> instanceSlot = new();

    public UIAnimation? anim;
    /// <summary>The bars that move aside for a popup: the top bar and the side buttons.</summary>
    public RectTransform? topBar;
    public RectTransform? bottomBar;
    /// <summary>
    /// Buttons standing on their own in a corner (gift, decoration, settings), each with the way it leaves the
    /// screen: they go only when the whole HUD makes room, so a popup that owns the farm is not reopened under it.
    /// </summary>
    public readonly List<(RectTransform button, Vector2 away)> cornerButtons = new();
    /// <summary>
    /// Resting positions matched to cornerButtons by index, so buttons may be appended but not
    /// reordered or removed. ApplyLayout fills in the missing entries.
    /// </summary>
    private readonly List<Vector2> cornerHomes = new();
    public Text? txtLevel;
    public Text? txtExpLevel;
    public Image? fillExp;
    public Image? icScaleExp;
    public Text? txtPeople;
    public Image? fillPeople;
    public Image? fillBuildPeople;
    public Image? icScalePeople;
    public GameObject? notiShop;
    public GameObject? notiHarbor;
    public GameObject? notiOrder;
    public Button? btnHarbor;
    public Button? btnOder;
    public Button? btnGift;
    public Button? btnLevelup;
    public Button? btnAddCoin;
    public Button? btnAddGem;
    /// <summary>
    /// Set after the first completed show, so the opening ad is asked for once. Nothing in this
    /// class sets it back.
    /// </summary>
    public bool isOpen;

    private Vector2 topHome, bottomHome;

    public static UIMainScreen? Instance => instanceSlot.Value;
    /// <summary>
    /// Without an animation component this reads IsHide even while the HUD is active.
    /// </summary>
    public UIAnimStatus Status => anim?.Status ?? UIAnimStatus.IsHide;
    /// <summary>The layout last asked for through <see cref="EventID.OnShowUIMain"/>.</summary>
    public TypeShow Layout { get; private set; } = TypeShow.Idle;

    private readonly EventListeners listeners = new();

    protected override void Awake()
    {
        instanceSlot.Value = this;
        anim ??= GetComponent<UIAnimation>();
        GameStateManager.OnStateChanged += OnStateChanged;
        btnHarbor?.gameObject.SetActive(false);
        notiHarbor?.SetActive(false);
        notiOrder?.SetActive(false);
        notiShop?.SetActive(false);
        btnGift?.gameObject.SetActive(!TutorialGate.IsRunning);
        // Homes must be read before any slide starts, because ApplyLayout measures its targets
        // from them. A bar assigned after Awake would keep a home of (0, 0).
        if (topBar is not null) topHome = topBar.anchoredPosition;
        if (bottomBar is not null) bottomHome = bottomBar.anchoredPosition;
        // The handlers are collected once here and attached in OnEnable. Payloads are matched by
        // type, so an OnShowUIMain without a MessagerUIMain changes nothing.
        listeners
            .On(EventID.OnLevelUp, _ => OnLevelUpHandle())
            .On(EventID.OnUpdateExp, _ => OnUpdateExpHandle())
            .On(EventID.OnLoadUiPeople, _ => LoadUiPeoPle())
            .On(EventID.OnShowUIMain, p => { if (p is MessagerUIMain m) ApplyLayout(m.typeShow); })
            .On(EventID.OnCheckCompliteOrder, _ => notiOrder?.SetActive(HudQueries.IsCompliteOrder?.Invoke() ?? false))
            .On(EventID.OnCompliteTutorial, _ =>
            {
                btnGift?.gameObject.SetActive(true);
                this.PostEvent(EventID.OnLockCamera, false);
            })
            .On(EventID.OnButtonClick, p => { if (p is TypeButton.Shop) notiShop?.SetActive(false); });
    }

    protected override void OnEnable() => listeners.Register();

    /// <summary>
    /// While the HUD is disabled it hears no bus events, so AfterShow redraws the values that may
    /// have changed meanwhile.
    /// </summary>
    protected override void OnDisable() => listeners.Remove();

    protected override void Start()
    {
        if (BootFacts.IsTest)
        {
            CoinManager.AddCoin(10000);
            CoinManager.AddDiamond(100);
        }
        btnLevelup?.gameObject.SetActive(BootFacts.IsTest);
        btnLevelup?.onClick.AddListener(Btn_LevelUp_Click);
        btnAddCoin?.onClick.AddListener(Btn_AddCoin_Click);
        btnAddGem?.onClick.AddListener(Btn_AddGem_Click);
        UpdateShopBadge();
    }

    protected override void OnDestroy()
    {
        // The event is static and was subscribed in Awake, so it would keep calling a destroyed
        // HUD without this. Unlike the bus listeners, it stays subscribed while the HUD is
        // disabled.
        GameStateManager.OnStateChanged -= OnStateChanged;
        // If another HUD has already taken the slot in its own Awake, it must not be cleared here.
        if (ReferenceEquals(instanceSlot.Value, this)) instanceSlot.Value = null;
    }

    private void OnStateChanged(GameState current, GameState last, object? data)
    {
        if (current != GameState.Idle) return;
        LoadUiLevel();
        DataManager.ProductAsset?.LoadCellAllProduct();
        UpdateLevelButtons();
    }

    /// <summary>
    /// Without an animation both callbacks run at once. With one, the playback flag makes a
    /// slide-in start from endPos, the side a slide-out leaves by. UIAnimation drops a show request
    /// when the HUD is already shown, and then neither callback runs.
    /// </summary>
    public void Show(Action? onStart, Action? onCompleted)
    {
        if (anim is null) { gameObject.SetActive(true); onStart?.Invoke(); AfterShow(onCompleted); return; }
        anim.Show(onStart, () => AfterShow(onCompleted), true);
    }

    private void AfterShow(Action? onCompleted)
    {
        // The caller's callback goes first, so anything it changes is included in the redraw
        // below.
        onCompleted?.Invoke();
        LoadUiPeoPle();
        LoadUiLevel();
        if (!isOpen)
        {
            isOpen = true;
            GameServices.ShowAdOpening();
        }
        // The HUD's own listener answers this by setting the order badge.
        this.PostEvent(EventID.OnCheckCompliteOrder);
    }

    public void Hide() => anim?.Hide();

    public void LoadUiLevel()
    {
        int need = HudQueries.NextExp();
        if (txtLevel is not null) txtLevel.text = PlayerPrefSave.Level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (txtExpLevel is not null) txtExpLevel.text = Util.Convert((double)PlayerPrefSave.ExpLevel) + "/" + Util.Convert((double)need);
        Fill(fillExp, CoinManager.totalExp / (float)need);
        DataManager.ProductAsset?.LoadItemUnlockProduct();
    }

    public void LoadUiPeoPle()
    {
        // The floor of 1 guards the divisions below, while the text still shows the stored
        // maximum. With 30 people, 10 in BuildMaxPeople and a maximum of 50, the bars go to 0.6
        // and 0.8.
        int people = PlayerPrefSave.People, max = Math.Max(1, PlayerPrefSave.MaxPeople);
        if (txtPeople is not null) txtPeople.text = PlayerPrefSave.People + "/" + PlayerPrefSave.MaxPeople;
        Fill(fillPeople, people / (float)max);
        Fill(fillBuildPeople, (people + PlayerPrefSave.BuildMaxPeople) / (float)max);
    }

    private static void Fill(Image? bar, float value)
    {
        if (bar is null) return;
        // Two tweens on one bar would both write fillAmount, so the old one is stopped and the new
        // one starts from the current fill.
        Tween.Kill(bar);
        Tween.To(() => bar.fillAmount, v => bar.fillAmount = v, Mathf.Clamp01(value), 0.2f).SetTarget(bar).SetUpdate(true);
    }

    private void OnUpdateExpHandle()
    {
        // The cost is read before Level rises, so it belongs to the level being left. With 13
        // experience and a cost of 10, the player goes up one level and keeps 3.
        int need = HudQueries.NextExp();
        if (PlayerPrefSave.ExpLevel >= need)
        {
            PlayerPrefSave.ExpLevel -= need;
            PlayerPrefSave.Level += 1;
            // Posted after both values are written, so listeners read the new level and the
            // remaining experience.
            this.PostEvent(EventID.OnLevelUp);
        }
        LoadUiLevel();
    }

    private void OnLevelUpHandle()
    {
        LoadUiLevel();
        UpdateLevelButtons();
        UpdateShopBadge();
    }

    private void UpdateLevelButtons()
    {
        // A default GameConfig supplies the unlock levels when none is loaded. A button appears on
        // reaching its level exactly, not one later.
        var config = DataManager.GameConfig ?? new GameConfig();
        btnHarbor?.gameObject.SetActive(PlayerPrefSave.Level >= config.LevelUnlockOrderHarbor);
        btnOder?.gameObject.SetActive(PlayerPrefSave.Level >= config.LevelUnlockOrder);
    }

    private void UpdateShopBadge() => notiShop?.SetActive(HudQueries.HasNewShopItems?.Invoke() ?? false);

    /// <summary>Moves the bars aside for a popup (Top, Bottom, All) or brings them back (Idle).</summary>
    public void ApplyLayout(TypeShow layout)
    {
        // Every target is a home plus an offset, so repeating a layout moves nothing further, and
        // any layout can follow any other without passing through Idle.
        Layout = layout;
        bool hideTop = layout is TypeShow.Top or TypeShow.All;
        bool hideBottom = layout is TypeShow.Bottom or TypeShow.All;
        Slide(topBar, topHome, hideTop ? new Vector2(0, 260) : Vector2.zero);
        Slide(bottomBar, bottomHome, hideBottom ? new Vector2(320, 0) : Vector2.zero);
        while (cornerHomes.Count < cornerButtons.Count) cornerHomes.Add(cornerButtons[cornerHomes.Count].button.anchoredPosition);
        for (int i = 0; i < cornerButtons.Count; i++)
            Slide(cornerButtons[i].button, cornerHomes[i], layout == TypeShow.All ? cornerButtons[i].away : Vector2.zero);
    }

    private static void Slide(RectTransform? bar, Vector2 home, Vector2 offset)
    {
        if (bar is null) return;
        bar.DOKill();
        // Built from the home, not the current position, so a slide interrupted halfway still ends
        // in the right place. A home of (0, -40) with offset (0, 260) gives (0, 220).
        var to = home + offset;
        Tween.To(() => bar.anchoredPosition, v => bar.anchoredPosition = v, to, 0.25f).SetTarget(bar).SetUpdate(true).SetEase(Ease.OutCubic);
    }

    /// <summary>
    /// Experience is credited when the effect calls onDone, not when this method returns. Whoever
    /// handles OnFxPutIn must call it exactly once, or the gain is lost or doubled.
    /// </summary>
    public static void AddExp(int exp, Vector3 pos)
    {
        var hud = Instance;
        EventDispatcher.Instance?.PostEvent(EventID.OnFxPutIn, new MessageFx
        {
            pos = pos,
            typePut = TypePut.Exp,
            spIcon = hud?.icScaleExp?.sprite,
            cropYields = exp,
            onDone = () =>
            {
                CoinManager.AddExp(exp);
                // The HUD may be missing or destroyed by the time the effect ends; the credit
                // above still counts and only the redraw is skipped.
                if (hud is null || hud.destroyed) return;
                hud.LoadUiLevel();
                Pulse(hud.icScaleExp?.transform);
            },
        });
    }

    public static void AddPeople(int people, bool isMax, Vector3 pos)
    {
        var hud = Instance;
        EventDispatcher.Instance?.PostEvent(EventID.OnFxPutIn, new MessageFx
        {
            pos = pos,
            typePut = TypePut.People,
            spIcon = hud?.icScalePeople?.sprite,
            cropYields = people,
            isMax = isMax,
            onDone = () =>
            {
                // The flag decides whether the amount goes to AddPeopleMax or AddPeople.
                if (isMax) CoinManager.AddPeopleMax(people);
                else CoinManager.AddPeople(people);
                if (hud is not null && !hud.destroyed)
                {
                    hud.LoadUiPeoPle();
                    Pulse(hud.icScalePeople?.transform);
                }
                // Posted after the credit, and also when no HUD is left to redraw.
                EventDispatcher.Instance?.PostEvent(EventID.OnUpdatePeopleo);
            },
        });
    }

    /// <summary>
    /// Credits at once, with no effect message to wait for.
    /// </summary>
    public static void AddPeopleBuild(int people)
    {
        CoinManager.AddPeopleBuilding(people);
        Instance?.LoadUiPeoPle();
    }

    private static void Pulse(Transform? icon)
    {
        if (icon is null) return;
        icon.DOKill();
        // A pulse stopped partway can leave the icon below full size, so it is reset before the
        // next shrink to 0.9 and return to 1.
        icon.localScale = Vector3.one;
        Tween.Sequence().SetTarget(icon).SetUpdate(true)
            .Append(icon.DOScale(new Vector3(0.9f, 0.9f, 1), 0.2f))
            .Append(icon.DOScale(Vector3.one, 0.1f));
    }

    /// <summary>
    /// Start shows this button only when BootFacts.IsTest is set. It raises the level without
    /// touching ExpLevel, then posts the same event as an earned level-up.
    /// </summary>
    public void Btn_LevelUp_Click()
    {
        PlayerPrefSave.Level += 1;
        PlayerPrefSave.Coin += 10000;
        PlayerPrefSave.Diamond += 100;
        this.PostEvent(EventID.OnLevelUp);
    }

    // There is no shop of coins or diamonds: the plus buttons tell the player where each comes from on the farm.
    public const string CoinSources = "Coins come from selling goods in the barn and from orders.";
    public const string DiamondSources = "Diamonds come from level-ups, achievements and gifts.";

    public void Btn_AddCoin_Click() => UIToast.ShowNotice(GameServices.GetName(CoinSources));

    public void Btn_AddGem_Click() => UIToast.ShowNotice(GameServices.GetName(DiamondSources));
}
