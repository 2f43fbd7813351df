using Farm.Engine;
using Farm.Game.Audio;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Hud;
using Farm.Game.UI.Manager;
using Farm.Game.UI.Routing;

namespace Farm.Game.World.Shop;

/// <summary>Words and checks the shop's screens share.</summary>
public static class ShopRules
{
    public const string NeedCommunity = "Buy community to increase max population!";

    /// <summary>The back buttons stay away this long, so the tap that opened a screen cannot close it.</summary>
    public const float BackDelay = 1.5f;

    /// <summary>Population now, plus that reserved by houses being built, plus what this item brings, within the capacity.</summary>
    public static bool HasRoomFor(ShopData item) =>
        (long)PlayerPrefSave.People + PlayerPrefSave.BuildMaxPeople + item.people <= PlayerPrefSave.MaxPeople;

    /// <summary>A crop field needs NumPeopleLand inhabitants per field already laid; 0 while the next one is free to take.</summary>
    public static int PeopleForNextField(ShopData field)
    {
        int per = Math.Max(1, DataManager.GameConfig?.NumPeopleLand ?? 10);
        int count = field.countBuild;
        return count >= PlayerPrefSave.People / per ? PlayerPrefSave.ClampCounter((long)per * (count + 1)) : 0;
    }

    /// <summary>The caption of a tab (its member names are save keys, not words).</summary>
    public static string TabCaption(TypeTabShop tab) => tab switch
    {
        TypeTabShop.ComBuildings => "Community",
        TypeTabShop.Farmings => "Farming",
        _ => tab.ToString(),
    };

    public static string SubTabCaption(TypeTabShopDecor sub) => sub switch
    {
        TypeTabShopDecor.Decor5 => "Lights",
        TypeTabShopDecor.Decor6 => "Water",
        TypeTabShopDecor.Decor7 => "Farmyard",
        _ => sub.ToString(),
    };

    public static bool IsField(ShopData item) => item.id == "Fm_1";

    public static void Notice(string key, float seconds = 1.5f) =>
        UIToast.Show(LanguegesAsset.GetName(key), null, ToastType.Notification, seconds);

    private static readonly StaticSlot<Func<ShopData, IReadOnlyList<string>>> makes = new();

    /// <summary>
    /// The products a factory or pen card makes, by their shown names; the production catalogues above the
    /// shop answer it at load. Nothing for other cards, or before they do.
    /// </summary>
    public static Func<ShopData, IReadOnlyList<string>>? Makes { get => makes.Value; set => makes.Value = value; }

    /// <summary>A factory's card names this many products, then says there are more.</summary>
    public const int MakesShown = 4;

    /// <summary>What the item gives and what it costs, for the card's hover box: one line each.</summary>
    public static string Gives(ShopData item)
    {
        var gives = GivesLine(item);
        var costs = CostsLine(item);
        return gives.Length == 0 ? costs : costs.Length == 0 ? gives : gives + "\n" + costs;
    }

    private static string CostsLine(ShopData item)
    {
        var parts = new List<string>();
        int price = item.GetPrice;
        parts.Add(price > 0 ? LanguegesAsset.GetName("Costs:") + " " + Util.Convert((double)price) + " " + LanguegesAsset.GetName("coins") : LanguegesAsset.GetName("Free"));
        if (IsField(item) && PeopleForNextField(item) is > 0 and var need)
            parts.Add(LanguegesAsset.GetName("Needs:") + " " + need + " " + LanguegesAsset.GetName("population"));
        return string.Join("  ·  ", parts);
    }

    private static string GivesLine(ShopData item)
    {
        var parts = new List<string>();
        if (Makes?.Invoke(item) is { Count: > 0 } products)
        {
            var names = string.Join(", ", products.Take(MakesShown));
            parts.Add(LanguegesAsset.GetName("Makes:") + " " + (products.Count > MakesShown ? names + "…" : names));
        }
        if (item.typeShop == TypeTabShop.Houses && item.people > 0) parts.Add("+" + item.people + " " + LanguegesAsset.GetName("population"));
        if (item.typeShop == TypeTabShop.ComBuildings && item.people > 0) parts.Add("+" + item.people + " " + LanguegesAsset.GetName("max population"));
        if (item.exp > 0) parts.Add("+" + item.exp + " " + LanguegesAsset.GetName("experience"));
        if (item.timeBuild > 0) parts.Add(LanguegesAsset.GetName("builds in") + " " + Util.ConvertTime(item.timeBuild).TrimEnd());
        return string.Join("  ·  ", parts);
    }
}

/// <summary>One tab of the shop's front page, with its badge when the tab has something the player has not seen.</summary>
public class ItemTabShop : MonoBehaviour
{
    public TypeTabShop tabShop;
    public GameObject? objNoti;
    public GameObject? objNew;
    public Button? button;
    private bool wired;

    protected override void Awake() => Wire();

    private void Wire()
    {
        if (wired || button is null) return;
        wired = true;
        button.onClick.AddListener(OnClick);
    }

    public void Init()
    {
        Wire();
        objNoti?.SetActive(false);
        objNew?.SetActive(DataManager.ShopAsset?.CheckNewShop(tabShop) ?? false);
    }

    public void OnClick()
    {
        SoundManager.Play("sfx_click");
        if (!TutorialGate.IsRunning)
        {
            // Every tab opens, the special one too: its items are announced at their levels and must be buyable.
            this.PostEvent(EventID.OnTabShopClick, tabShop);
            return;
        }
        // The guide sends a new player to the farm buildings for the first pen; the other tabs wait.
        if (tabShop != TypeTabShop.Farmings || PlayerPrefSave.stepTutorial != 3 || PlayerPrefSave.stepTutorialCurrent != 1) return;
        this.PostEvent(EventID.OnTabShopClick, tabShop);
        PlayerPrefSave.stepTutorialCurrent = 2;
        this.PostEvent(EventID.OnLoadTutorial);
    }
}

/// <summary>The shop's front page: one button per tab.</summary>
public class UITabShop : BasePopup, IRoutedPopup
{
    public Button? backButton;
    public float timeDelayBtnBack = ShopRules.BackDelay;
    public List<ItemTabShop> itemTabShops = new();

    protected override void Awake()
    {
        base.Awake();
        backButton?.onClick.AddListener(Btn_Back_Click);
        PopupRouter.Register(RoutedPopup.TabShop, this);
    }

    protected override void OnDestroy() => PopupRouter.Unregister(RoutedPopup.TabShop, this);

    public bool IsShown => uIAnimation is { Status: UIAnimStatus.IsShow or UIAnimStatus.IsAnimationShow };

    void IRoutedPopup.Show(object? payload) => Show();

    public override void Show()
    {
        transform.SetAsLastSibling();
        base.Show();
        SoundManager.Play("sfxOpenPopup");
        foreach (var t in itemTabShops) t.Init();
        if (backButton is { } back)
        {
            back.gameObject.SetActive(false);
            CancelInvoke();
            Invoke(() => back.gameObject.SetActive(true), timeDelayBtnBack);
        }
    }

    public void Btn_Back_Click()
    {
        if (TutorialGate.IsRunning) return;
        Hide();
    }

    // Escape behaves as the back button: the guide keeps a new player in the shop.
    public override void Hide()
    {
        if (!IsShown || TutorialGate.IsRunning) return;
        base.Hide();
    }

    /// <summary>Hands over to the item list: the HUD stays as the list wants it.</summary>
    public override void Hide_NonMain()
    {
        if (IsShown) base.Hide_NonMain();
    }

    void IRoutedPopup.Hide() => Hide_NonMain();
}

/// <summary>A decoration sub-tab: its selected look follows the sub-tab last picked.</summary>
public class ItemTabShopDecor : MonoBehaviour
{
    public TypeTabShopDecor tabName;
    public GameObject? objSelect;
    public GameObject? objNonSelect;
    public Text? txtName;
    public Button? button;
    private bool wired;
    private EventListeners? listeners;

    private EventListeners Listeners => listeners ??= new EventListeners()
        .On(EventID.OnTabShopDecorClick, p => { if (p is TypeTabShopDecor s) Select(s); });

    protected override void Awake() => Wire();

    private void Wire()
    {
        if (wired || button is null) return;
        wired = true;
        button.onClick.AddListener(On_Tab_Click);
    }

    protected override void OnEnable()
    {
        Wire();
        Listeners.Register();
        Select(TypeTabShopDecor.All);
        if (txtName is not null) txtName.text = LanguegesAsset.GetName(ShopRules.SubTabCaption(tabName));
    }

    protected override void OnDisable() => Listeners.Remove();

    public void Select(TypeTabShopDecor picked)
    {
        objSelect?.SetActive(picked == tabName);
        objNonSelect?.SetActive(picked != tabName);
    }

    public void On_Tab_Click()
    {
        SoundManager.Play("sfx_click");
        // Each set of decorations has its own sub-tab; none of them is a promise of things to come.
        this.PostEvent(EventID.OnTabShopDecorClick, tabName);
    }
}

/// <summary>The items of one shop tab, as cards; decorations get their own background and sub-tabs.</summary>
public class UIShop : BasePopup, IRoutedPopup
{
    public GameObject? bgrShopDefault;
    public GameObject? bgrShopDecor;
    public Button? backButton;
    public float timeDelayBtnBack = ShopRules.BackDelay;
    public GameObject? objCoin;
    public GameObject? objGem;
    public Text? txtCoin;
    public Text? txtGem;
    public Image? iconTab;
    public Text? txtTab;
    public Transform? content;
    public Transform? contentDercor;
    /// <summary>Makes a card under the given list; set by the layout (the pool's template).</summary>
    public Func<Transform, ItemShop>? itemShop;
    public Sprite?[] spTabShop = Array.Empty<Sprite?>();
    public ScrollRect? scrollRectTabDecor;
    public ScrollRect? scrollRect;
    public ScrollRect? scrollRectDecor;
    public TypeTabShop tab;
    public TypeTabShopDecor sub;
    public readonly List<ItemShop> cards = new();
    private readonly Stack<ItemShop> pool = new();
    private EventListeners? listeners;

    private EventListeners Listeners => listeners ??= new EventListeners()
        .On(EventID.OnTabShopDecorClick, p => { if (p is TypeTabShopDecor s && tab == TypeTabShop.Decorations) { sub = s; FillList(); } });

    protected override void Awake()
    {
        base.Awake();
        backButton?.onClick.AddListener(Btn_Back_Click);
        PopupRouter.Register(RoutedPopup.Shop, this);
    }

    protected override void OnDestroy() => PopupRouter.Unregister(RoutedPopup.Shop, this);

    protected override void OnEnable() => Listeners.Register();

    protected override void OnDisable() => Listeners.Remove();

    public bool IsShown => uIAnimation is { Status: UIAnimStatus.IsShow or UIAnimStatus.IsAnimationShow };

    void IRoutedPopup.Show(object? payload)
    {
        if (payload is TypeTabShop t) Show(t, TypeTabShopDecor.All);
        else Show();
    }

    public override void Show()
    {
        transform.SetAsLastSibling();
        base.Show();
        SoundManager.Play("sfxOpenPopup");
        if (scrollRect is not null) scrollRect.enabled = true;
        CancelInvoke();
        SetChrome(false);
        Invoke(() => SetChrome(true), timeDelayBtnBack);
    }

    private void SetChrome(bool on)
    {
        // The guide keeps the way back shut until the player has picked the item it points at.
        backButton?.gameObject.SetActive(on && !TutorialGate.IsRunning);
        objCoin?.SetActive(on);
        objGem?.SetActive(on);
    }

    public void Show(TypeTabShop tab, TypeTabShopDecor sub)
    {
        this.tab = tab;
        this.sub = sub;
        Show();
        if (iconTab is not null && (int)tab < spTabShop.Length) iconTab.sprite = spTabShop[(int)tab];
        if (txtTab is not null) txtTab.text = LanguegesAsset.GetName(ShopRules.TabCaption(tab));
        if (txtCoin is not null) txtCoin.text = Util.Convert((double)CoinManager.totalCoin);
        if (txtGem is not null) txtGem.text = Util.Convert((double)CoinManager.totalDiamond);
        bool decor = tab == TypeTabShop.Decorations;
        bgrShopDecor?.SetActive(decor);
        bgrShopDefault?.SetActive(!decor);
        // The sub-tab event selects its button and fills the list; filling twice would mark every card seen
        // before the player saw its "new" badge.
        if (decor) this.PostEvent(EventID.OnTabShopDecorClick, sub);
        else FillList();
        if (TutorialGate.IsRunning)
            Invoke(() =>
            {
                backButton?.gameObject.SetActive(false);
                if (scrollRect is not null) scrollRect.enabled = false;
            }, 1f);
    }

    /// <summary>Gives every card back to the pool and deals the tab's items out again.</summary>
    public void FillList()
    {
        foreach (var c in cards)
        {
            c.gameObject.SetActive(false);
            pool.Push(c);
        }
        cards.Clear();
        var shop = DataManager.ShopAsset;
        if (shop is null) return;
        bool decor = tab == TypeTabShop.Decorations;
        var parent = decor ? contentDercor : content;
        if (parent is null || itemShop is null) return;
        var items = decor ? shop.GetListDecorTab(sub) : shop.GetListTabShop(tab);
        foreach (var item in items)
        {
            ItemShop card;
            if (pool.Count > 0)
            {
                card = pool.Pop();
                card.transform.SetParent(parent, false);
            }
            else card = itemShop(parent);
            card.gameObject.SetActive(true);
            card.transform.SetAsLastSibling();
            card.FillData(item);
            cards.Add(card);
        }
        foreach (var s in new[] { scrollRect, scrollRectDecor })
            if (s?.content is { } c) c.anchoredPosition = new Vector2(c.anchoredPosition.x, 0);
    }

    public void btnNextClick() => Nudge(0.01f, new Vector2(-1000, 0));

    public void btnPriClick() => Nudge(-0.01f, new Vector2(1000, 0));

    private void Nudge(float step, Vector2 velocity)
    {
        if (scrollRectTabDecor is not { } s) return;
        if (s.velocity == Vector2.zero) s.horizontalNormalizedPosition = Mathf.Clamp01(s.horizontalNormalizedPosition + step);
        s.velocity = velocity;
    }

    public void Btn_Back_Click()
    {
        if (TutorialGate.IsRunning) return;
        Hide();
    }

    // Back goes to the tab picker, as a player expects of a list opened from it.
    public override void Hide()
    {
        if (!IsShown || TutorialGate.IsRunning) return;
        base.Hide_NonMain();
        PopupRouter.Show(RoutedPopup.TabShop);
    }

    void IRoutedPopup.Hide()
    {
        if (!IsShown) return;
        base.Hide();
    }
}

/// <summary>One item in the shop: its picture, price, level, population and the limits that stop a purchase.</summary>
public class ItemShop : MonoBehaviour, IPointerEnterHandler, IPointerExitHandler
{
    public Image? icon;
    public Text? txtName;
    public Text? txtBuild;
    public Text? txtPeople;
    public Text? txtCoin;
    public Text? txtFree;
    public GameObject? icCoin;
    public Text? txtLevel;
    public GameObject? objPeople;
    public GameObject? objMaxPeople;
    public GameObject? objUnlock;
    public GameObject? objNew;
    public GameObject? objLock;
    public GameObject? objNeed;
    public GameObject? objNoteEnoughtCoin;
    public Text? txtNeedPeople;
    public GameObject? objInfo;
    public Text? txtInfo;
    public ShopData? data;
    public Color colorActive = Color.Hex("#4A2E14");
    public Color colorNonActive = Color.Hex("#D23C2E");
    public bool isCanBuild;
    public Button? button;
    private bool wired;

    protected override void Awake() => Wire();

    private void Wire()
    {
        if (wired || button is null) return;
        wired = true;
        button.onClick.AddListener(On_Item_Click);
    }

    public void FillData(ShopData record)
    {
        Wire();
        data = record;
        bool unlocked = record.unlocked;
        bool decor = record.typeShop == TypeTabShop.Decorations;
        if (icon is not null) { icon.sprite = record.icon; icon.preserveAspect = true; }
        bool showBuild = record.quantityBuild != 0 && !decor;
        txtBuild?.gameObject.SetActive(showBuild);
        objNeed?.SetActive(false);
        objNew?.SetActive(record.isNew && unlocked);
        objLock?.SetActive(!unlocked);
        objUnlock?.SetActive(unlocked);
        objPeople?.SetActive(record.typeShop is TypeTabShop.Houses or TypeTabShop.ComBuildings);
        objMaxPeople?.SetActive(record.typeShop == TypeTabShop.ComBuildings);
        int price = TutorialGate.PriceOf(record);
        bool affordable = CoinManager.totalCoin >= price && unlocked && (record.countBuild < record.quantityBuild || !showBuild);
        objNoteEnoughtCoin?.SetActive(!affordable);
        txtFree?.gameObject.SetActive(price == 0 && TutorialGate.IsGuidePen(record));
        icCoin?.SetActive(price != 0);
        txtCoin?.gameObject.SetActive(price != 0);
        if (ShopRules.IsField(record))
        {
            icCoin?.SetActive(false);
            txtCoin?.gameObject.SetActive(false);
            txtFree?.gameObject.SetActive(true);
            int need = ShopRules.PeopleForNextField(record);
            if (need > 0)
            {
                objNeed?.SetActive(true);
                if (txtNeedPeople is not null) txtNeedPeople.text = need.ToString();
            }
        }
        if (txtName is not null) txtName.text = record.GetName;
        if (txtBuild is not null) txtBuild.text = record.countBuild + "/" + record.quantityBuild;
        if (txtCoin is not null) txtCoin.text = Util.Convert((double)price);
        if (txtPeople is not null) txtPeople.text = "+" + record.people;
        // "Unlocks at level 1" over a card the player can buy today reads as a promise already kept.
        if (txtLevel is not null) txtLevel.text = LanguegesAsset.GetName(unlocked ? "Level" : "Unlock level") + " " + record.LevelUnlock;
        isCanBuild = ShopRules.HasRoomFor(record);
        if (record.typeShop == TypeTabShop.Houses && txtPeople is not null) txtPeople.color = isCanBuild ? colorActive : colorNonActive;
        if (txtInfo is not null) txtInfo.text = ShopRules.Gives(record);
        objInfo?.SetActive(false);
        if (unlocked) record.isNew = false;
    }

    public void On_Item_Click()
    {
        if (data is null) return;
        SoundManager.Play("sfx_click");
        // A card under its level stays shut whatever the layout lets through: the level is the card's to enforce.
        if (!data.unlocked)
        {
            if (!TutorialGate.IsRunning) ShopRules.Notice(LanguegesAsset.GetName("Unlock level") + " " + data.LevelUnlock);
            return;
        }
        if (data.quantityBuild != 0 && data.typeShop != TypeTabShop.Decorations && data.countBuild >= data.quantityBuild)
        {
            if (!TutorialGate.IsRunning) ShopRules.Notice("You have built the maximum!");
            return;
        }
        if (data.typeShop == TypeTabShop.Houses)
        {
            if (isCanBuild) this.PostEvent(EventID.OnItemShopClick, data);
            else ShopRules.Notice(ShopRules.NeedCommunity);
            return;
        }
        if (!TutorialGate.IsRunning)
        {
            if (ShopRules.IsField(data) && objNeed is { ActiveSelf: true }) ShopRules.Notice(ShopRules.NeedCommunity);
            else this.PostEvent(EventID.OnItemShopClick, data);
            return;
        }
        if (data.id == "Fm_2" && PlayerPrefSave.stepTutorial == 3 && PlayerPrefSave.stepTutorialCurrent == 2)
        {
            PlayerPrefSave.stepTutorialCurrent = 3;
            this.PostEvent(EventID.OnItemShopClick, data);
            this.PostEvent(EventID.OnLoadTutorial);
        }
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (txtInfo is { text.Length: > 0 }) objInfo?.SetActive(true);
    }

    public void OnPointerExit(PointerEventData eventData) => objInfo?.SetActive(false);
}
